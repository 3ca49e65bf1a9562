using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Desktop.Tests.Rendering;

public sealed class BakedGeometryTests
{
    // Faces of a unit box: +X, −X, +Y, −Y, +Z, −Z.
    private const int PlusX = 1 << 0;
    private const int MinusX = 1 << 1;
    private const int MinusY = 1 << 3;
    private const int AllFaces = 0b111111;

    private static Matrix4x4 Box(Vector3 centre, Vector3 size) => Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre);

    public static TheoryData<string, Matrix4x4, Matrix4x4, int> Cases => new()
    {
        // A window band's back lies against its wall: only that face goes.
        { "band against the wall", Box(new(5.05f, 3, 0), new(0.1f, 0.4f, 4)), Box(Vector3.Zero, new(10, 10, 10)), MinusX },
        // A slab on a roof: its underside lies on the roof, inside the building's top.
        { "slab on the roof", Box(new(0, 10.25f, 0), new(2, 0.5f, 2)), Box(new(0, 5, 0), new(10, 10, 10)), MinusY },
        // A box on the wall's surface facing out shows its own colour there: kept.
        { "face on the wall looking out", Box(new(4.95f, 3, 0), new(0.1f, 0.4f, 4)), Box(Vector3.Zero, new(10, 10, 10)), AllFaces & ~PlusX },
        // Two boxes side by side, a gap between: nothing hidden.
        { "apart", Box(new(0, 0, 0), Vector3.One), Box(new(3, 0, 0), Vector3.One), 0 },
        // Overhanging its support, a face is only partly covered: kept.
        { "overhang", Box(new(0, 1.5f, 0), new(4, 1, 1)), Box(Vector3.Zero, new(2, 2, 2)), 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_face_is_left_out_only_where_another_box_covers_it(string name, Matrix4x4 self, Matrix4x4 other, int expected)
    {
        Matrix4x4[] boxes = [self, other];
        var inverses = boxes.Select(b => Matrix4x4.Invert(b, out var i) ? i : default).ToArray();
        var bounds = boxes.Select(b => Bounds.Transformed(Vector3.Zero, Vector3.One, b)).ToArray();

        var hidden = BakedGeometry.HiddenFaces(0, boxes, inverses, bounds);

        Assert.True(expected == hidden, $"{name}: hidden faces {Convert.ToString(hidden, 2)}, expected {Convert.ToString(expected, 2)}");
    }

    [Fact]
    public void A_box_is_written_face_by_face_by_the_way_each_faces_without_its_hidden_or_thin_faces()
    {
        var geometry = new BakedGeometry();
        var placed = Box(new(0, 2, 0), new(4, 0.1f, 2));
        var written = new int[BakedGeometry.Groups];
        for (var g = 0; g < BakedGeometry.Groups; g++)
        {
            var before = geometry.IndexCount;
            geometry.AddBox(placed, BakedGeometry.Pack(new Color(1, 0, 0)), hiddenFaces: MinusY, g);
            written[g] = (geometry.IndexCount - before) / 6;
        }

        // One face a side, the underside hidden, nothing that faces off the axes.
        Assert.Equal([1, 1, 1, 0, 1, 1, 0], written);
        for (var i = 0; i < geometry.VertexCount; i++)
        {
            var v = geometry.Vertices[i];
            Assert.InRange(v.Position.Y, 1.95f - 1e-4f, 2.05f + 1e-4f);
            Assert.Equal(1f, v.Normal.Length(), 3);
        }

        // From afar the 10 cm sides are under a pixel: only the top and bottom are kept (the bottom hidden).
        geometry.Clear();
        for (var g = 0; g < BakedGeometry.Groups; g++)
        {
            geometry.AddBox(placed, 0, MinusY, g, thinnest: 0.2f);
        }

        Assert.Equal(6, geometry.IndexCount);
        Assert.Equal(1f, geometry.Vertices[0].Normal.Y, 4);
    }
}

public sealed class BakedGeometrySharingTests
{
    [Fact]
    public void A_coarser_level_takes_the_nearest_levels_faces_by_their_indices_and_writes_only_what_is_new()
    {
        var near = new BakedGeometry();
        var far = new BakedGeometry(near);
        var slab = Matrix4x4.CreateScale(4, 0.1f, 2) * Matrix4x4.CreateTranslation(0, 2, 0);
        Span<int> starts = [-1, -1, -1, -1, -1, -1];
        for (var g = 0; g < BakedGeometry.Groups; g++)
        {
            near.AddBox(slab, 7, hiddenFaces: 0, g, thinnest: 0f, starts);
        }

        var nearVertices = near.VertexCount;
        Assert.Equal(24, nearVertices);
        Assert.DoesNotContain(-1, starts.ToArray());

        // From afar only the top and the bottom are wide enough, and they are the near level's own.
        for (var g = 0; g < BakedGeometry.Groups; g++)
        {
            far.AddBox(slab, 7, hiddenFaces: 0, g, thinnest: 0.2f, starts);
        }

        Assert.Equal(nearVertices, far.VertexCount);
        Assert.Equal(12, far.IndexCount);
        Assert.Equal(near.Indices.AsSpan(starts[2], 6).ToArray(), far.Indices.AsSpan(0, 6).ToArray());
        Assert.Equal(near.Indices.AsSpan(starts[3], 6).ToArray(), far.Indices.AsSpan(6, 6).ToArray());

        // What the near level never wrote (a coarser mesh) goes into the same vertices, after its own.
        far.AddMesh(MeshData.Round(PrimitiveShape.Sphere, ViewCulling.Details - 1), Matrix4x4.CreateTranslation(0, 5, 0), 7);
        Assert.True(near.VertexCount > nearVertices);
        Assert.Same(near.Vertices, far.Vertices);
        Assert.All(far.Indices.AsSpan(12, far.IndexCount - 12).ToArray(), i => Assert.InRange((int)i, nearVertices, near.VertexCount - 1));
    }
}

public sealed class BakedCityPlaceTests
{
    public static TheoryData<string, Matrix4x4, bool> Moves => new()
    {
        // A bench settling onto the pavement as the level starts.
        { "settled 2.7 mm", Matrix4x4.CreateTranslation(0, -0.0027f, 0), true },
        { "pushed 2 cm", Matrix4x4.CreateTranslation(0.02f, 0, 0), false },
        { "turned 1°", Matrix4x4.CreateRotationY(MathF.PI / 180f), false },
        { "tipped over", Matrix4x4.CreateRotationX(MathF.PI / 2f), false },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_baked_model_stays_baked_only_while_it_stands_where_it_was_baked(string name, Matrix4x4 move, bool same)
    {
        var baked = Matrix4x4.CreateScale(2f, 1f, 1f) * Matrix4x4.CreateTranslation(40f, 0.18f, -260f);

        Assert.True(same == BakedCity.SamePlace(move * baked, baked), name);
    }
}
