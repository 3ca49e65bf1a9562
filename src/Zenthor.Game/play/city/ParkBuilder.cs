using System.Numerics;
using Zenthor.Engine;
using static Zenthor.Game.Play.City.CityBuildContext;

namespace Zenthor.Game.Play.City;

/// <summary>A park block: lawn, crossing paths, a pond, trees, benches, lamps and flower beds.</summary>
internal static class ParkBuilder
{
    public static void Build(CityBuildContext city, PartList parts)
    {
        var l = city.Layout;
        var inner = (l.BlockSize * 0.5f) - 1.2f;
        var y = PavementHeight;
        parts.Box(new Vector3(0, y + 0.03f, 0), new Vector3(inner * 2f, 0.06f, inner * 2f), city.Settings.GrassColor);
        parts.Box(new Vector3(0, y + 0.07f, 0), new Vector3(3f, 0.03f, inner * 2f), city.Settings.PathColor);
        parts.Box(new Vector3(0, y + 0.07f, 0), new Vector3(inner * 2f, 0.03f, 3f), city.Settings.PathColor);
        parts.Cylinder(new Vector3(0, y + 0.05f, 0), 7f, 0.04f, city.Settings.PathColor);

        var pond = city.Random.Chance(0.6f) ? new Vector2(city.Random.Chance(0.5f) ? 1 : -1, city.Random.Chance(0.5f) ? 1 : -1) * (inner * 0.5f) : new Vector2(1000f, 1000f);
        if (pond.X < 999f)
        {
            parts.Cylinder(new Vector3(pond.X, y + 0.02f, pond.Y), 10f, 0.1f, city.Settings.PathColor);
            parts.Cylinder(new Vector3(pond.X, y + 0.04f, pond.Y), 9f, 0.1f, city.Settings.WaterColor);
        }

        var trees = 14 + (int)(20 * city.Settings.PropDensity);
        for (var k = 0; k < trees; k++)
        {
            var p = new Vector2(city.Random.Range(-inner + 1.5f, inner - 1.5f), city.Random.Range(-inner + 1.5f, inner - 1.5f));
            if (MathF.Abs(p.X) < 3f || MathF.Abs(p.Y) < 3f || Vector2.Distance(p, pond) < 7f)
            {
                continue;
            }

            var bottom = new Vector3(p.X, y, p.Y);
            var shade = Shade(city.Settings.TreeColor, city.Random.Range(0.8f, 1.2f));
            parts.Cylinder(bottom, 0.4f, 2.2f, new Color(0.36f, 0.26f, 0.18f));
            if (city.Random.Chance(0.35f))
            {
                parts.Cone(bottom + new Vector3(0, 1.4f, 0), city.Random.Range(2.8f, 3.8f), city.Random.Range(5f, 7.5f), Shade(shade, 0.8f));
            }
            else
            {
                var crown = city.Random.Range(3.2f, 5f);
                parts.Sphere(bottom + new Vector3(0, 2f + (crown * 0.4f), 0), new Vector3(crown, crown * 0.9f, crown), shade);
            }
        }

        // Benches and lamps along the paths, flower beds by the middle.
        for (var k = 0; k < 4; k++)
        {
            var dir = k switch { 0 => new Vector2(1, 0), 1 => new Vector2(-1, 0), 2 => new Vector2(0, 1), _ => new Vector2(0, -1) };
            var side = new Vector2(-dir.Y, dir.X);
            var bench = (dir * 9f) + (side * 2.3f);
            var benchSize = dir.X != 0 ? new Vector3(1.8f, 0.08f, 0.5f) : new Vector3(0.5f, 0.08f, 1.8f);
            parts.Box(new Vector3(bench.X, y + 0.45f, bench.Y), benchSize, new Color(0.45f, 0.3f, 0.18f));
            var lampAt = (dir * (inner - 2f)) + (side * 2.2f);
            parts.Cylinder(new Vector3(lampAt.X, y, lampAt.Y), 0.14f, 4f, city.Settings.MetalColor);
            parts.Sphere(new Vector3(lampAt.X, y + 4.1f, lampAt.Y), new Vector3(0.5f), new Color(1f, 0.93f, 0.7f));
            var bed = (dir * 5.5f) + (side * 5.5f);
            parts.Box(new Vector3(bed.X, y + 0.2f, bed.Y), new Vector3(3f, 0.4f, 3f), k % 2 == 0 ? new Color(0.85f, 0.3f, 0.45f) : new Color(0.95f, 0.8f, 0.25f));
        }
    }
}
