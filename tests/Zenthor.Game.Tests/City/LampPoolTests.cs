using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Play.City;

namespace Zenthor.Game.Tests.City;

/// <summary>The pools of light under the street lamps lie on the ground below the lamp heads.</summary>
public sealed class LampPoolTests
{
    private const float PavementHeight = 0.15f;

    [Theory]
    [MemberData(nameof(CityFixture.Grids), MemberType = typeof(CityFixture))]
    public void Every_lamp_lights_the_road_below_its_head_and_the_pavement_round_its_post(int seed, int blocks, float blockSize, float streetWidth, float pavement, int landmarks)
    {
        using var city = CityFixture.Grid(seed, blocks, blockSize, streetWidth, pavement, landmarks);
        var heads = LampHeads(city.Runtime);
        var pools = city.Runtime.Objects.FindComponent<GroundGlow>()!;
        var world = pools.Transform.LocalToWorld;
        var spots = pools.Spots.Select(s => (Centre: Vector3.Transform(s.Centre, world), s.Radius)).ToList();

        Assert.NotEmpty(heads);
        Assert.Equal(2 * heads.Count, spots.Count);
        var road = spots.Where(s => city.Layout.IsOnStreet(s.Centre.X, s.Centre.Z)).ToList();
        var walk = spots.Where(s => !city.Layout.IsOnStreet(s.Centre.X, s.Centre.Z)).ToList();
        Assert.Equal(heads.Count, road.Count);
        // A road pool lies on the asphalt right under a head; a pavement pool on the pavement within
        // a few metres of one, smaller.
        Assert.All(road, s =>
        {
            Assert.InRange(s.Centre.Y, 0.01f, 0.05f);
            Assert.Contains(heads, h => Vector2.Distance(new Vector2(h.X, h.Z), new Vector2(s.Centre.X, s.Centre.Z)) < 0.05f);
        });
        Assert.All(walk, s =>
        {
            Assert.InRange(s.Centre.Y, PavementHeight + 0.01f, PavementHeight + 0.05f);
            Assert.Contains(heads, h => Vector2.Distance(new Vector2(h.X, h.Z), new Vector2(s.Centre.X, s.Centre.Z)) is > 1f and < 3f);
            Assert.True(s.Radius < road[0].Radius);
        });
    }

    // The lamp heads of the blocks' fixed parts: small glowing boxes some seven metres up.
    private static List<Vector3> LampHeads(Runtime runtime)
    {
        var heads = new List<Vector3>();
        var models = new List<CityPartsModel>();
        foreach (var root in runtime.Objects.Roots)
        {
            root.GetComponentsInChildren(models);
        }

        var parts = new ModelPart[4096];
        foreach (var model in models)
        {
            var n = model.GetParts(parts.AsSpan(0, Math.Min(parts.Length, model.MaxParts)));
            var world = model.Transform.LocalToWorld;
            for (var i = 0; i < n; i++)
            {
                var at = Vector3.Transform(parts[i].Local.Translation, world);
                if (parts[i].Material == SurfaceMaterial.Lamp && at.Y is > 6.8f and < 7.8f && parts[i].Local.M22 < 0.2f)
                {
                    heads.Add(at);
                }
            }
        }

        return heads;
    }
}
