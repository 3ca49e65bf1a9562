/*
 * Checks the figure meshes built for a handful of looks at each level of detail: their bone
 * weights, triangle counts, size and facing. Look turns a name from Looks into a figure's clothes
 * and body, and Build makes its mesh with a new builder and the paint regions of the one shared
 * atlas. The last test needs no mesh and pins the screen heights at which FigureDetail changes
 * level.
 */
using System.Numerics;
using Zenthor.Characters.Humanoid;
using Zenthor.Engine;

namespace Zenthor.Desktop.Tests.Rendering.Figures;

public sealed class FigureMeshTests
{
    private static readonly FigurePaintAtlas Atlas = new();

    public static TheoryData<string> Looks => ["hero", "coat", "overall", "dress", "armour", "broad"];

    /// <summary>
    /// Theory rows carry names, so a failure reads well. A name added to Looks needs an arm here,
    /// or its rows throw.
    /// </summary>
    private static FigureLook Look(string name) => name switch
    {
        "hero" => FigureLook.Default with { Cape = true, CapeColor = new Color(0.8f, 0.2f, 0.1f), Emblem = EmblemDesign.Orbit, EmblemColor = new Color(1, 0.8f, 0.2f), Belt = true },
        "coat" => FigureLook.Default with { Outfit = Outfit.Coat, Hair = HairStyle.Long, Gloves = false },
        "overall" => FigureLook.Default with { Outfit = Outfit.Overall, Hair = HairStyle.Buzz, Gloves = false },
        "dress" => FigureLook.Default with { Outfit = Outfit.Dress, Hair = HairStyle.Bun, Gloves = false },
        "armour" => FigureLook.Default with { Outfit = Outfit.Armour, Helmet = true, Cape = true, Hood = true },
        "broad" => FigureLook.Default with { Body = new BodyShape(1.3f, 1.2f, 1.1f, 1.25f, 0.9f), Hair = HairStyle.Ponytail, Outfit = Outfit.Hoodie },
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    private static FigureMesh Build(FigureLook look, int detail) =>
        new FigureMeshBuilder().Build(look, detail, Atlas.Face, Atlas.Emblem(look.Emblem, look.EmblemColor, look.Top));

    [Theory]
    [MemberData(nameof(Looks))]
    public void Every_vertex_is_bound_to_real_bones_with_weights_that_sum_to_one(string name)
    {
        var look = Look(name);
        for (var detail = 0; detail < FigureMeshBuilder.Details; detail++)
        {
            var mesh = Build(look, detail);
            // A cape hangs on slots numbered after the skeleton's own bones. Without one, a weight
            // on such a slot is an error, so the limit is tighter.
            var bones = look.Cape ? FigureMeshBuilder.BoneSlots : HumanoidSkeleton.BoneCount;
            Assert.True(mesh.VertexCount > 0);
            for (var i = 0; i < mesh.VertexCount; i++)
            {
                var w = mesh.Weights[i];
                Assert.True(MathF.Abs(w.Sum - 1f) < 1e-4f, $"{name} level {detail} vertex {i}: weights sum to {w.Sum}");
                // The first pair must carry weight, so a vertex can't keep its influences in the
                // later slots alone.
                Assert.True(w.W0 > 0f, $"{name} level {detail} vertex {i} has no first bone");
                Span<(byte Bone, float Weight)> pairs = [(w.B0, w.W0), (w.B1, w.W1), (w.B2, w.W2), (w.B3, w.W3)];
                foreach (var (bone, weight) in pairs)
                {
                    Assert.True(weight >= 0f);
                    // A pair with zero weight moves nothing, so its bone number is not checked.
                    Assert.True(weight == 0f || bone < bones, $"{name} level {detail} vertex {i} is bound to bone {bone}");
                }
            }

            Assert.Equal(0, mesh.Indices.Length % 3);
            Assert.All(mesh.Indices, index => Assert.True(index < mesh.VertexCount));
        }
    }

    [Theory]
    [MemberData(nameof(Looks))]
    public void Each_level_of_detail_has_fewer_triangles_than_the_one_before(string name)
    {
        var look = Look(name);
        // Lets level 0 pass whatever its count; from then on each level is held against the one
        // before, and equal counts fail.
        var previous = int.MaxValue;
        for (var detail = 0; detail < FigureMeshBuilder.Details; detail++)
        {
            var triangles = Build(look, detail).TriangleCount;
            Assert.True(triangles < previous, $"{name}: level {detail} has {triangles} triangles, level {detail - 1} {previous}");
            previous = triangles;
        }
    }

    [Fact]
    public void The_mesh_stands_on_the_ground_at_the_skeletons_height_and_faces_forward()
    {
        var mesh = Build(Look("hero"), 0);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        // The soles may sink a millimetre or float a centimetre, with the ground at y = 0.
        Assert.InRange(min.Y, -0.001f, 0.01f);
        Assert.InRange(max.Y, 1.88f, 1.96f);
        // The nose is the most forward point of the head: the face looks along −Z.
        var headFront = mesh.Positions.Where(p => p.Y > 1.7f && p.Y < 1.85f).Min(p => p.Z);
        // The back is measured in a strip 0.05 to either side of the middle, within the same band
        // of heights as the front. Forward is negative z, so the front is negated: a face at −0.13
        // with the back at 0.11 passes, as 0.13 > 0.11.
        var headBack = mesh.Positions.Where(p => p.Y > 1.7f && p.Y < 1.85f && MathF.Abs(p.X) < 0.05f).Max(p => p.Z);
        Assert.True(-headFront > headBack, $"face at z {headFront}, back of the head at {headBack}");
    }

    /// <summary>
    /// The pairs 360 and 359, and 50 and 49, pin the lower edges of levels 0 and 2, which include
    /// the edge itself. The change from 1 to 2 is held just to somewhere between 140 and 100
    /// pixels.
    /// </summary>
    [Theory]
    [InlineData(720f, 0)]
    [InlineData(360f, 0)]
    [InlineData(359f, 1)]
    [InlineData(140f, 1)]
    [InlineData(100f, 2)]
    [InlineData(50f, 2)]
    [InlineData(49f, 3)]
    [InlineData(4f, 3)]
    public void The_level_of_detail_follows_the_height_on_screen(float pixels, int level) =>
        Assert.Equal(level, FigureDetail.ForHeight(pixels));
}
