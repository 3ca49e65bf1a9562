using System.Numerics;
using Zenthor.Engine;
using static Zenthor.Game.Play.City.CityBuildContext;

namespace Zenthor.Game.Play.City;

/// <summary>
/// A park block: lawn, paths that cross in the middle with diagonals to its corners (the one
/// towards the pond ending at its rim), a pond, trees of several kinds and sizes, bushes by the
/// diagonals, benches, lamps and flower beds.
/// </summary>
internal static class ParkBuilder
{
    private const float DiagonalWidth = 2.2f;

    /// <summary>
    /// Block (i, j)'s park. Where its trees stand comes from the city's random stream as it always
    /// did; their kinds, sizes and the bushes come from a stream of the park's own, so the rest of
    /// the city is built the same.
    /// </summary>
    public static void Build(CityBuildContext city, PartList parts, int i, int j)
    {
        var pick = new Random((city.Settings.Seed * 7919) + (i * 131) + (j * 17));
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

        Diagonals(city, parts, pick, inner, pond);

        var trees = 14 + (int)(20 * city.Settings.PropDensity);
        for (var k = 0; k < trees; k++)
        {
            var p = new Vector2(city.Random.Range(-inner + 1.5f, inner - 1.5f), city.Random.Range(-inner + 1.5f, inner - 1.5f));
            if (MathF.Abs(p.X) < 3f || MathF.Abs(p.Y) < 3f || Vector2.Distance(p, pond) < 7f)
            {
                continue;
            }

            // The same draws from the city's stream as ever, whatever the tree becomes.
            var shade = Shade(city.Settings.TreeColor, city.Random.Range(0.8f, 1.2f));
            TreeKind kind;
            float crown;
            if (city.Random.Chance(0.35f))
            {
                var across = city.Random.Range(2.8f, 3.8f);
                var tall = city.Random.Range(5f, 7.5f);
                kind = pick.Next(3) == 0 ? TreeKind.Poplar : TreeKind.Conifer;
                crown = kind == TreeKind.Conifer ? across * tall / 6.25f : across * 0.8f;
            }
            else
            {
                crown = city.Random.Range(3.2f, 5f);
                kind = pick.Next(4) == 0 ? TreeKind.Birch : TreeKind.Broadleaf;
            }

            if (OnDiagonal(p, pond, inner))
            {
                continue;
            }

            // Young and old trees side by side.
            crown *= 0.7f + (0.6f * pick.NextSingle());
            TreeBuilder.Tree(parts, new Vector3(p.X, y, p.Y), kind, crown, shade, (pick.NextSingle() * 2f) - 1f);
        }

        // More of the park's own between them, of every kind.
        for (var k = 0; k < 12; k++)
        {
            var p = new Vector2((pick.NextSingle() * 2f) - 1f, (pick.NextSingle() * 2f) - 1f) * (inner - 2f);
            var kind = (TreeKind)pick.Next(4);
            var crown = 2.6f + (2f * pick.NextSingle());
            var shade = Shade(city.Settings.TreeColor, 0.8f + (0.4f * pick.NextSingle()));
            if (MathF.Abs(p.X) < 3f || MathF.Abs(p.Y) < 3f || Vector2.Distance(p, pond) < 7f || OnDiagonal(p, pond, inner))
            {
                continue;
            }

            TreeBuilder.Tree(parts, new Vector3(p.X, y, p.Y), kind, crown, shade, (pick.NextSingle() * 2f) - 1f);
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

    // A path from the middle's circle to each corner of the lawn, or to the pond's rim on its side; bushes along it.
    private static void Diagonals(CityBuildContext city, PartList parts, Random pick, float inner, Vector2 pond)
    {
        var y = PavementHeight;
        for (var k = 0; k < 4; k++)
        {
            var corner = new Vector2((k & 1) == 0 ? 1 : -1, (k & 2) == 0 ? 1 : -1);
            var dir = Vector2.Normalize(corner);
            var towardPond = pond.X < 999f && Vector2.Dot(Vector2.Normalize(pond), dir) > 0.99f;
            var from = 3.2f;
            var to = towardPond ? pond.Length() - 5f : (inner - 0.8f) * MathF.Sqrt(2f);
            var mid = dir * ((from + to) * 0.5f);
            var yaw = MathF.Atan2(dir.X, dir.Y) * MathUtil.Rad2Deg;
            parts.Box(new Vector3(mid.X, y + 0.07f, mid.Y), new Vector3(DiagonalWidth, 0.03f, to - from), city.Settings.PathColor, yaw);

            var across = new Vector2(-dir.Y, dir.X);
            for (var b = 0; b < 2; b++)
            {
                var along = from + ((to - from) * (b == 0 ? 0.4f : 0.75f));
                var at = (dir * along) + (across * (b == 0 ? 2.2f : -2.2f));
                var size = 1.2f + (0.7f * pick.NextSingle());
                TreeBuilder.Tree(parts, new Vector3(at.X, y, at.Y), TreeKind.Bush, size, Shade(city.Settings.TreeColor, 0.8f + (0.3f * pick.NextSingle())), 0f);
            }
        }
    }

    // Whether a tree there would stand on a diagonal path (the part of it that is laid).
    private static bool OnDiagonal(Vector2 p, Vector2 pond, float inner)
    {
        var corner = new Vector2(MathF.Sign(p.X), MathF.Sign(p.Y));
        var dir = Vector2.Normalize(corner);
        var along = Vector2.Dot(p, dir);
        var off = MathF.Abs((p.X * dir.Y) - (p.Y * dir.X));
        var towardPond = pond.X < 999f && Vector2.Dot(Vector2.Normalize(pond), dir) > 0.99f;
        var end = towardPond ? pond.Length() - 5f : (inner - 0.8f) * MathF.Sqrt(2f);
        return off < (DiagonalWidth * 0.5f) + 1f && along < end + 1f;
    }
}
