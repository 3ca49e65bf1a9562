using System.Numerics;
using Zenthor.Engine;
using static Zenthor.Game.Play.City.CityBuildContext;

namespace Zenthor.Game.Play.City;

/// <summary>
/// A street-name sign at every crossing: a post at one of its corners carrying two plates, the
/// lower one along the street that runs west to east and the upper one along the avenue that runs
/// north to south, each naming the street it runs along. The plates' faces come from the sign
/// atlas, mapped by where they stand in the world (see <see cref="SignAtlas"/>), so each plate's
/// start is put on a whole number of plate lengths and its bottom on the atlas's heights. Merged
/// into the block's model: no object of their own.
/// </summary>
internal static class StreetSignBuilder
{
    /// <summary>How far the post stands in from both kerbs of its corner.</summary>
    public const float FromKerb = 1.8f;

    private const float Thickness = 0.05f;
    private const float PostWidth = 0.1f;

    /// <summary>Adds the signs of the crossings block (i, j) carries to its parts (block space).</summary>
    public static void Build(CityBuildContext city, PartList parts, int i, int j)
    {
        var l = city.Layout;
        var centre = l.BlockCenter(i, j);
        var half = l.BlockSize * 0.5f;
        for (var dx = 0; dx <= 1; dx++)
        {
            for (var dz = 0; dz <= 1; dz++)
            {
                var (ci, cj) = (i + dx, j + dz);
                if (Owner(l, ci, cj) != (i, j))
                {
                    continue;
                }

                var sx = dx == 0 ? -1f : 1f;
                var sz = dz == 0 ? -1f : 1f;
                var post = new Vector2(sx * (half - FromKerb), sz * (half - FromKerb));
                Sign(city, parts, post, centre, new Vector2(sx, sz), StreetNames.StreetSign(cj), StreetNames.AvenueSign(ci));
                city.SignCount += 2;
            }
        }
    }

    /// <summary>
    /// A plate naming <paramref name="material"/>'s row, running along X (faces ±Z) or along Z, hung
    /// beside a post at <paramref name="post"/> (block space, <paramref name="origin"/> the block's
    /// place in the city) on the street side <paramref name="toStreet"/>, its bottom on stacked plate
    /// <paramref name="level"/>. The plate's start is put on a whole plate length so its face reads.
    /// </summary>
    public static void Plate(PartList parts, Vector2 post, Vector2 origin, bool alongX, Vector2 toStreet, int level, SurfaceMaterial material, Color back)
    {
        const float length = SignAtlas.PlateLength;
        var along = alongX ? post.X + origin.X : post.Y + origin.Y;
        var start = MathF.Floor(along / length) * length;
        var mid = start + (length * 0.5f) - (alongX ? origin.X : origin.Y);
        var bottom = SignAtlas.PlateBottom + (level * SignAtlas.PlatePitch);
        var y = bottom + (SignAtlas.PlateHeight * 0.5f);
        var offset = (PostWidth + Thickness) * 0.5f;
        if (alongX)
        {
            parts.Box(new Vector3(mid, y, post.Y + (MathF.Sign(toStreet.Y) * offset)), new Vector3(length, SignAtlas.PlateHeight, Thickness), back);
        }
        else
        {
            parts.Box(new Vector3(post.X + (MathF.Sign(toStreet.X) * offset), y, mid), new Vector3(Thickness, SignAtlas.PlateHeight, length), back);
        }

        parts.Mark(material);
    }

    /// <summary>The block that carries the sign of crossing (ci, cj): the one south-east of it where there is one.</summary>
    public static (int I, int J) Owner(CityLayout l, int ci, int cj)
    {
        var i = ci < l.BlocksX ? ci : ci - 1;
        var j = cj < l.BlocksZ ? cj : cj - 1;
        return (i, j);
    }

    private static void Sign(CityBuildContext city, PartList parts, Vector2 post, Vector2 origin, Vector2 toStreet, SurfaceMaterial street, SurfaceMaterial avenue)
    {
        var metal = city.Settings.MetalColor;
        var green = new Color(0.08f, 0.36f, 0.2f);
        var top = SignAtlas.PlateBottom + SignAtlas.PlatePitch + SignAtlas.PlateHeight + 0.1f;
        parts.Box(new Vector3(post.X, (PavementHeight + top) * 0.5f, post.Y), new Vector3(PostWidth, top - PavementHeight, PostWidth), metal);
        Plate(parts, post, origin, alongX: true, toStreet, 0, street, green);
        Plate(parts, post, origin, alongX: false, toStreet, 1, avenue, green);
    }
}
