using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Play.City;

namespace Zenthor.Game.Tests.City;

/// <summary>The parks' trees: of several kinds and sizes, and none planted on a path or in the pond.</summary>
public sealed class ParkTests
{
    [Theory]
    [MemberData(nameof(CityFixture.Grids), MemberType = typeof(CityFixture))]
    public void Park_trees_vary_and_stand_off_the_paths_and_out_of_the_pond(int seed, int blocks, float blockSize, float streetWidth, float pavement, int landmarks)
    {
        using var city = CityFixture.Grid(seed, blocks, blockSize, streetWidth, pavement, landmarks);
        var b = city.Builder;
        var models = new List<CityPartsModel>();
        b.SceneObject.GetComponentsInChildren(models);
        var trunkSizes = new HashSet<(float, float)>();
        var parks = 0;
        for (var i = 0; i < city.Layout.BlocksX; i++)
        {
            for (var j = 0; j < city.Layout.BlocksZ; j++)
            {
                if (b.KindOf(i, j) != CityBlockKind.Park)
                {
                    continue;
                }

                parks++;
                var model = models.Single(m => m.SceneObject.Name == $"Block{i:D2}_{j:D2}");
                var parts = model.Parts.ToArray();
                // Paths and the pond lie flat; a trunk is an upright cylinder thicker than a lamp post.
                var paths = parts.Where(p => p.Color == b.PathColor || p.Color == b.WaterColor).ToList();
                var trunks = parts.Where(p => p.Shape == PrimitiveShape.Cylinder && p.Color != b.MetalColor && Size(p).Y > 1.4f && Size(p).X is > 0.2f and < 0.5f).ToList();
                Assert.True(trunks.Count >= 8, $"block ({i}, {j}) has {trunks.Count} trees");
                foreach (var t in trunks)
                {
                    trunkSizes.Add((MathF.Round(Size(t).X, 2), MathF.Round(Size(t).Y, 1)));
                    var foot = t.Local.Translation;
                    foreach (var path in paths)
                    {
                        Assert.False(Covers(path, foot), $"a tree at {foot} of block ({i}, {j}) stands on a path or in the pond");
                    }
                }
            }
        }

        Assert.True(parks > 0);
        // Broad trees, conifers, poplars and birches have trunks of their own.
        Assert.True(trunkSizes.Count >= 3, $"trunks of {trunkSizes.Count} kinds");
    }

    private static Vector3 Size(ModelPart p) => new(
        new Vector3(p.Local.M11, p.Local.M12, p.Local.M13).Length(),
        new Vector3(p.Local.M21, p.Local.M22, p.Local.M23).Length(),
        new Vector3(p.Local.M31, p.Local.M32, p.Local.M33).Length());

    // Whether the flat part covers the ground point: inside the box, or the disc of a cylinder.
    private static bool Covers(ModelPart flat, Vector3 point)
    {
        Matrix4x4.Invert(flat.Local, out var inverse);
        var local = Vector3.Transform(point, inverse);
        return flat.Shape == PrimitiveShape.Cylinder
            ? (local.X * local.X) + (local.Z * local.Z) < 0.25f
            : MathF.Abs(local.X) < 0.5f && MathF.Abs(local.Z) < 0.5f;
    }
}
