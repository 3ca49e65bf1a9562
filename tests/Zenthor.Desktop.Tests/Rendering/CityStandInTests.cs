/*
 * Checks how the baked city gives up detail with distance: which level a chunk is drawn at, and
 * what a level's triangles cover. The level tests hand BakedCity plain numbers, with no city
 * behind them. The building test runs CityFixture for one frame, snapshots its runtime, bakes with
 * the view from Judge, and uses Drawn to measure each model at two neighbouring levels. The hill
 * test writes one mesh straight into a BakedGeometry and counts what was kept.
 */
using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Play.City;

namespace Zenthor.Desktop.Tests.Rendering;

/// <summary>The far city drawn as stand-ins: chosen by size on screen, and standing in for every building.</summary>
public sealed class CityStandInTests
{
    private static readonly Bounds Chunk = new(new Vector3(-12, 0, -12), new Vector3(12, 30, 12));

    public static TheoryData<string, float, float, int> Levels => new()
    {
        // Distance from the chunk's box; how much farther it looks than in the picture it was judged for.
        { "beside it", 10f, 1f, 0 },
        { "down the street", 70f, 1f, 1 },
        { "over the roofs", 200f, 1f, 2 },
        { "from the air", 300f, 1f, CityBake.StandIn },
        // The same chunk in a picture drawn at half the scale is half as many pixels across.
        { "down the street at half scale", 70f, 2f, 2 },
        { "over the roofs at half scale", 200f, 2f, CityBake.StandIn },
        // In a picture twice the size it keeps more of its detail.
        { "from the air at twice the size", 300f, 0.5f, 2 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_chunk_is_drawn_at_the_level_its_size_on_screen_asks_for(string name, float distance, float stretch, int expected)
    {
        // Height 10 and z 0 lie within the box's own spans, so the nearest point is straight
        // across on the +X face and the gap to the box is exactly the distance of the row.
        var eye = new Vector3(Chunk.Max.X + distance, 10, 0);

        Assert.True(expected == BakedCity.LevelOf(Chunk, eye, stretch), name);
    }

    [Fact]
    public void The_stretch_is_the_judged_pictures_pixels_over_this_ones()
    {
        // 600 judged pixels over 300 gives 2: the same thing covers half the pixels, as if it
        // stood twice as far away.
        Assert.Equal(2f, BakedCity.Stretch(600f, 300f));
        // A picture with no height, as 0 here, counts as unstretched instead of dividing by zero.
        Assert.Equal(1f, BakedCity.Stretch(600f, 0f));
    }

    [Fact]
    public void Every_building_has_a_stand_in_that_covers_its_masses_with_far_fewer_triangles()
    {
        using var city = new CityFixture();
        var snapshots = new BakedCity().Snapshot(city.Runtime);
        var bake = CityBake.Make(snapshots, Judge(), loadCount: 0);
        // Maps a model to its index in Models, the number chunks carry to name their model. Keys
        // compare by identity, so two models can't be taken for one however alike they are.
        var slotOf = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < bake.Models.Length; i++)
        {
            slotOf[bake.Models[i].Owner] = i;
        }

        // Without a building the loop below would pass having checked nothing.
        Assert.NotEmpty(city.Buildings);
        foreach (var building in city.Buildings)
        {
            var model = building.GetComponent<CityPartsModel>()!;
            Assert.True(slotOf.TryGetValue(model, out var slot), $"{building.Name} is not baked");
            var standIn = Drawn(bake, slot, CityBake.StandIn, out var triangles);
            // Just the count matters here; the box of the next finer level is dropped.
            Drawn(bake, slot, CityBake.StandIn - 1, out var farTriangles);
            // Has to hold before the box is used: with nothing drawn, Drawn returns its inverted
            // starting box.
            Assert.True(triangles > 0, $"{building.Name} has no stand-in");
            Assert.True(triangles <= farTriangles, $"{building.Name}: {triangles} stand-in triangles against {farTriangles} far");
            var colliders = new List<BoxCollider>();
            building.GetComponents(colliders);
            Assert.NotEmpty(colliders);
            foreach (var collider in colliders)
            {
                // The collider's centre and size are local to the building, so they go through its
                // matrix to be compared with the baked positions.
                var mass = Bounds.Transformed(collider.Center, collider.Size, building.Transform.LocalToWorld);
                const float slack = 0.05f;
                Assert.True(standIn.Min.X <= mass.Min.X + slack && standIn.Min.Z <= mass.Min.Z + slack && standIn.Max.X >= mass.Max.X - slack &&
                    standIn.Max.Z >= mass.Max.Z - slack && standIn.Max.Y >= mass.Max.Y - slack,
                    $"{building.Name}: stand-in {standIn.Min}–{standIn.Max} does not cover its mass {mass.Min}–{mass.Max}");
            }
        }

        // Street furniture, roof props, kerbs and wheels go: the far city at a fraction of its triangles.
        Assert.True(bake.TrianglesAt[CityBake.StandIn] * 2 < bake.TrianglesAt[CityBake.StandIn - 1],
            $"stand-ins {bake.TrianglesAt[CityBake.StandIn]} triangles against {bake.TrianglesAt[CityBake.StandIn - 1]} far");
    }

    [Fact]
    public void A_hills_buried_half_is_not_written()
    {
        var geometry = new BakedGeometry();
        var unit = MeshData.Round(PrimitiveShape.Sphere, 0);
        // Stretches the unit sphere to reach from y = −30 to 30 about the origin, which puts about
        // half of it below ground.
        var hill = Matrix4x4.CreateScale(80, 60, 80);

        geometry.AddMesh(unit, hill, 0, floor: CityBake.Buried);

        var whole = unit.Indices.Length / 3;
        var written = geometry.IndexCount / 3;
        // More than half must stay, because triangles crossing the floor are kept whole, yet
        // clearly not all. For a mesh of 80 triangles the range would be 41 to 59.
        Assert.InRange(written, (whole / 2) + 1, (whole * 3 / 4) - 1);
        // A triangle is judged by its highest corner, so one that merely dips under the floor
        // passes.
        for (var t = 0; t < geometry.IndexCount; t += 3)
        {
            var top = MathF.Max(geometry.Vertices[geometry.Indices[t]].Position.Y,
                MathF.Max(geometry.Vertices[geometry.Indices[t + 1]].Position.Y, geometry.Vertices[geometry.Indices[t + 2]].Position.Y));
            Assert.True(top >= CityBake.Buried, $"triangle {t / 3} lies wholly below the ground");
        }

        // Every vertex written belongs to a triangle written.
        Assert.Equal(geometry.VertexCount, geometry.Indices.AsSpan(0, geometry.IndexCount).ToArray().Distinct().Count());
    }

    // The box of what a model's chunks draw at a level, and how many triangles.
    private static Bounds Drawn(CityBake bake, int slot, int level, out long triangles)
    {
        var geometry = bake.Geometry[level]!;
        // Starts inverted, so the first vertex sets both corners.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        triangles = 0;
        for (var c = 0; c < bake.ChunkCount; c++)
        {
            if (bake.Chunks[c].Model != slot)
            {
                continue;
            }

            for (var g = 0; g < CityBake.Groups; g++)
            {
                // Ranges run by level, then chunk, then group. With 10 chunks and 3 groups, level
                // 2, chunk 4, group 1 is ((2 × 10 + 4) × 3) + 1 = 73.
                var range = (((level * bake.ChunkCount) + c) * CityBake.Groups) + g;
                // Starts and lengths count indices, not triangles, hence the division by three
                // below.
                for (var i = bake.RangeStart[range]; i < bake.RangeStart[range] + bake.RangeLength[range]; i++)
                {
                    var at = geometry.Vertices[geometry.Indices[i]].Position;
                    min = Vector3.Min(min, at);
                    max = Vector3.Max(max, at);
                }

                triangles += bake.RangeLength[range] / 3;
            }
        }

        return new Bounds(min, max);
    }

    // A 1280×720 picture at 60° looking over the city.
    private static ViewCulling Judge()
    {
        var view = new ViewCulling();
        var eye = new Vector3(150, 160, 330);
        var viewProjection = Matrix4x4.CreateLookAt(eye, Vector3.Zero, Vector3.UnitY) *
            Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, 1280f / 720f, 0.1f, 1000f);
        // The eye, the angle of 60 and the height of 720 repeat what the matrix was made from;
        // change them together.
        view.Set(viewProjection, eye, 60f, 720, 900f, RenderQuality.Low);
        return view;
    }

    /// <summary>The default city, built by its first frame in a headless runtime.</summary>
    private sealed class CityFixture : IDisposable
    {
        public CityFixture()
        {
            Runtime = new Runtime(new RuntimeServices { Log = new Log(new MemoryLogSink()), Scenes = new CodeSceneSource() }) { CatchComponentErrors = false };
            var root = new SceneObject(Runtime, "City");
            Builder = root.AddComponent<CityBuilder>();
            Runtime.AddRoot(root);
            Runtime.Frame(1f / 60f);
        }

        public Runtime Runtime { get; }
        public CityBuilder Builder { get; }
        public IReadOnlyList<SceneObject> Buildings => Builder.Buildings;

        public void Dispose() => Runtime.Dispose();
    }
}
