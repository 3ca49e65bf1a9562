using System.Numerics;
using Zenthor.Engine;
using static Zenthor.Game.Play.City.CityBuildContext;

namespace Zenthor.Game.Play.City;

/// <summary>Lays the ground, the asphalt and grass under the city, and the markings of every street.</summary>
internal static class StreetBuilder
{
    public static void Ground(CityBuildContext city, SceneObject ground)
    {
        var l = city.Layout;
        var parts = new PartList();
        var cx = (l.MinX + l.MaxX) * 0.5f;
        var cz = (l.MinZ + l.MaxZ) * 0.5f;
        // Asphalt over the whole grid (the blocks' pavements stand on it), grass all round.
        parts.Box(new Vector3(cx, -0.1f, cz), new Vector3(l.MaxX - l.MinX, 0.2f, l.MaxZ - l.MinZ), city.Settings.StreetColor);
        parts.Box(new Vector3(cx, -0.35f, cz + 200f), new Vector3(l.MaxX - l.MinX + 1200f, 0.5f, l.MaxZ - l.MinZ + 400f), city.Settings.GrassColor);
        SetModel(ground, parts);

        // One slab under everything the hero can reach.
        var minZ = l.MinZ - city.Settings.HarbourWidth;
        var maxZ = l.MaxZ + OuterPavement;
        AddBox(ground, new Vector3(cx, -1f, (minZ + maxZ) * 0.5f), new Vector3(l.MaxX - l.MinX + (2 * OuterPavement) + 8f, 2f, maxZ - minZ + 8f));
    }

    public static void Streets(CityBuildContext city, SceneObject streets)
    {
        var l = city.Layout;
        var crossings = new PartList();
        for (var i = 0; i <= l.BlocksX; i++)
        {
            for (var j = 0; j <= l.BlocksZ; j++)
            {
                crossings.Box(new Vector3(l.StreetX(i), 0.004f, l.StreetZ(j)), new Vector3(l.StreetWidth, 0.008f, l.StreetWidth), city.Settings.CrossingColor);
            }
        }

        SetModel(city.NewObject("Crossings", streets), crossings);

        var parts = new PartList();
        for (var i = 0; i <= l.BlocksX; i++)
        {
            parts.Clear();
            for (var j = 0; j < l.BlocksZ; j++)
            {
                SegmentMarkings(city, parts, new Vector2(l.StreetX(i), l.StreetZ(j) + l.HalfStreet), new Vector2(0, 1), (i + j) % 3 == 0, (i + j + 1) % 3 == 0);
            }

            SetModel(city.NewObject($"StreetX{i:D2}", streets), parts);
        }

        for (var j = 0; j <= l.BlocksZ; j++)
        {
            parts.Clear();
            for (var i = 0; i < l.BlocksX; i++)
            {
                SegmentMarkings(city, parts, new Vector2(l.StreetX(i) + l.HalfStreet, l.StreetZ(j)), new Vector2(1, 0), (i + j) % 3 == 0, (i + j + 1) % 3 == 0);
            }

            SetModel(city.NewObject($"StreetZ{j:D2}", streets), parts);
        }
    }

    /// <summary>A lane arrow painted at <paramref name="at"/>: a shaft and a head pointing along <paramref name="toward"/>.</summary>
    private static void Arrow(PartList parts, Vector3 at, Vector2 toward, Color paint)
    {
        var yaw = MathF.Atan2(toward.X, toward.Y) * MathUtil.Rad2Deg;
        var ahead = new Vector3(toward.X, 0, toward.Y);
        var side = new Vector3(-toward.Y, 0, toward.X);
        // The shaft lies on the world's axes like every other marking; the head's two strokes, too
        // short to read as a bar across the lane, are turned to the heading.
        parts.Box(at - (ahead * 0.4f), toward.X != 0 ? new Vector3(2.2f, 0.01f, 0.22f) : new Vector3(0.22f, 0.01f, 2.2f), paint);
        parts.Box(at + (ahead * 0.75f) + (side * 0.28f), new Vector3(0.22f, 0.01f, 0.9f), paint, yaw + 35f);
        parts.Box(at + (ahead * 0.75f) - (side * 0.28f), new Vector3(0.22f, 0.01f, 0.9f), paint, yaw - 35f);
    }

    /// <summary>Centre dashes, stop lines, lane arrows, a manhole and zebra crossings of one street segment between two crossings.</summary>
    private static void SegmentMarkings(CityBuildContext city, PartList parts, Vector2 start, Vector2 dir, bool zebraAtStart, bool zebraAtEnd)
    {
        var l = city.Layout;
        // Right of the traffic that arrives at the start crossing (it drives against dir, kerb on its right).
        var across = new Vector2(dir.Y, -dir.X);
        var length = l.BlockSize;
        const float y = 0.012f;
        const float h = 0.01f;
        Vector3 At(float along, float side) => new((start + (dir * along) + (across * side)).X, y, (start + (dir * along) + (across * side)).Y);
        Vector3 Size(float alongSize, float acrossSize) => dir.X != 0 ? new Vector3(alongSize, h, acrossSize) : new Vector3(acrossSize, h, alongSize);

        for (var s = 7f; s <= length - 7f; s += 6f)
        {
            parts.Box(At(s, 0), Size(3f, 0.18f), city.Settings.MarkingColor);
        }

        // Stop lines on the lane that arrives at each crossing, never on the lane that leaves it.
        parts.Box(At(4.6f, l.HalfStreet * 0.5f), Size(0.4f, l.HalfStreet - 0.4f), city.Settings.MarkingColor);
        parts.Box(At(length - 4.6f, -l.HalfStreet * 0.5f), Size(0.4f, l.HalfStreet - 0.4f), city.Settings.MarkingColor);

        // An arrow behind each stop line pointing the lane's way, and a manhole cover in one lane.
        Arrow(parts, At(9.5f, l.HalfStreet * 0.5f), -dir, city.Settings.MarkingColor);
        Arrow(parts, At(length - 9.5f, -l.HalfStreet * 0.5f), dir, city.Settings.MarkingColor);
        var lane = ((int)MathF.Abs(start.X + start.Y) / 8 % 2 == 0) ? 0.5f : -0.5f;
        parts.Cylinder(At(length * 0.5f + 3f, l.HalfStreet * lane) - new Vector3(0, 0.004f, 0), 0.9f, 0.012f, new Color(0.13f, 0.13f, 0.14f));

        for (var end = 0; end < 2; end++)
        {
            if ((end == 0 && !zebraAtStart) || (end == 1 && !zebraAtEnd))
            {
                continue;
            }

            var along = end == 0 ? 2.2f : length - 2.2f;
            for (var side = -l.HalfStreet + 1f; side <= l.HalfStreet - 1f; side += 1.6f)
            {
                parts.Box(At(along, side), Size(3f, 0.7f), city.Settings.MarkingColor);
            }
        }
    }
}
