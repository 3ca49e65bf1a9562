using System.Numerics;
using Zenthor.Engine;
using static Zenthor.Game.Play.City.CityBuildContext;

namespace Zenthor.Game.Play.City;

/// <summary>
/// What stands on a building's walls and roof beyond its masses: a walk-up's fire escape, low
/// parapets round the roofs the hero looks down on, and rooftops worth landing on (a helipad with
/// its lights on a glass tower, a roof garden on an apartment block).
/// </summary>
internal static class RooftopBuilder
{
    private const float FirstFloor = 4.75f;

    /// <summary>
    /// Landings, rails and stairs up the middle of one side of a walk-up of height <paramref name="h"/>,
    /// one landing a floor from the first floor up; <paramref name="normal"/> is the side's outward axis.
    /// </summary>
    public static void FireEscape(PartList parts, Vector2 normal, float w, float d, float h, Color metal)
    {
        var (_, floor) = FacadeAtlas.CellOf(SurfaceMaterial.BrickWalkUp);
        var alongX = normal.Y != 0;
        var half = alongX ? d * 0.5f : w * 0.5f;
        var length = alongX ? w : d;
        const float width = 3.4f;
        const float depth = 1.1f;
        if (length < width + 2f)
        {
            return;
        }

        var outward = new Vector3(normal.X, 0, normal.Y);
        Vector3 Size(float a, float up, float o) => alongX ? new Vector3(a, up, o) : new Vector3(o, up, a);
        var dark = Shade(metal, 0.8f);
        for (var y = FirstFloor + 0.05f; y < h - 1.5f; y += floor)
        {
            var landing = (outward * (half + (depth * 0.5f))) + new Vector3(0, y, 0);
            parts.Box(landing, Size(width, 0.08f, depth), metal);
            parts.Box(landing + (outward * (depth * 0.5f)) + new Vector3(0, 0.9f, 0), Size(width, 0.06f, 0.06f), dark);
            parts.Box(landing + (outward * (depth * 0.5f)) + new Vector3(0, 0.45f, 0), Size(width, 0.9f, 0.02f), Shade(metal, 0.6f));
            if (y + floor < h - 1.5f)
            {
                // A stair from this landing's one end up to the next landing's other end.
                var rise = floor;
                var run = width - 0.6f;
                var slope = MathF.Atan2(rise, run);
                var middle = landing + new Vector3(0, rise * 0.5f, 0) - (outward * 0.15f);
                var turn = alongX ? Matrix4x4.CreateRotationZ(slope) : Matrix4x4.CreateRotationX(-slope);
                var stair = Matrix4x4.CreateScale(alongX ? new Vector3(MathF.Sqrt((rise * rise) + (run * run)), 0.08f, 0.7f) : new Vector3(0.7f, 0.08f, MathF.Sqrt((rise * rise) + (run * run))))
                    * turn * Matrix4x4.CreateTranslation(middle);
                parts.Posed(PrimitiveShape.Box, stair, dark);
            }
        }
    }

    /// <summary>The parapet round a low roof, and now and then a rooftop to land on.</summary>
    public static void Top(PartList parts, SurfaceMaterial kind, float roofY, float w, float d, Color body, Random style)
    {
        var top = roofY + 0.5f;
        if (roofY < 40f)
        {
            var wall = Shade(body, 0.85f);
            const float t = 0.25f;
            const float up = 0.8f;
            parts.Box(new Vector3(0, top + (up * 0.5f), (d * 0.5f) + 0.02f), new Vector3(w + 0.3f, up, t), wall);
            parts.Box(new Vector3(0, top + (up * 0.5f), (-d * 0.5f) - 0.02f), new Vector3(w + 0.3f, up, t), wall);
            parts.Box(new Vector3((w * 0.5f) + 0.02f, top + (up * 0.5f), 0), new Vector3(t, up, d - 0.2f), wall);
            parts.Box(new Vector3((-w * 0.5f) - 0.02f, top + (up * 0.5f), 0), new Vector3(t, up, d - 0.2f), wall);
        }

        var room = MathF.Min(w, d);
        if (kind == SurfaceMaterial.GlassTower && room >= 14f && style.NextDouble() < 0.4)
        {
            // A helipad: a dark pad, a white H, four lights that glow after dark.
            var pad = room - 4f;
            parts.Cylinder(new Vector3(0, roofY + 0.02f, 0), pad, 0.12f, new Color(0.22f, 0.23f, 0.25f));
            parts.Cylinder(new Vector3(0, roofY + 0.1f, 0), pad * 0.78f, 0.05f, new Color(0.85f, 0.7f, 0.15f));
            parts.Cylinder(new Vector3(0, roofY + 0.12f, 0), pad * 0.72f, 0.05f, new Color(0.22f, 0.23f, 0.25f));
            var white = new Color(0.92f, 0.92f, 0.9f);
            var s = pad * 0.18f;
            parts.Box(new Vector3(-s, roofY + 0.17f, 0), new Vector3(0.5f, 0.04f, 2.4f * s), white);
            parts.Box(new Vector3(s, roofY + 0.17f, 0), new Vector3(0.5f, 0.04f, 2.4f * s), white);
            parts.Box(new Vector3(0, roofY + 0.17f, 0), new Vector3(2f * s, 0.04f, 0.5f), white);
            var corner = (pad * 0.5f) - 0.3f;
            for (var k = 0; k < 4; k++)
            {
                var a = (k * MathF.PI * 0.5f) + (MathF.PI * 0.25f);
                parts.Sphere(new Vector3(MathF.Cos(a) * corner, roofY + 0.2f, MathF.Sin(a) * corner), new Vector3(0.3f), new Color(1f, 0.85f, 0.3f));
                parts.Mark(SurfaceMaterial.Lamp);
            }
        }
        else if (kind == SurfaceMaterial.Apartment && room >= 10f && style.NextDouble() < 0.35)
        {
            // A roof garden: a lawn, a path, two planted trees and a bench.
            var lawn = new Color(0.3f, 0.52f, 0.24f);
            parts.Box(new Vector3(0, roofY + 0.12f, 0), new Vector3(w - 2f, 0.2f, d - 2f), lawn);
            parts.Box(new Vector3(0, roofY + 0.23f, 0), new Vector3(1.2f, 0.04f, d - 2.2f), new Color(0.74f, 0.68f, 0.56f));
            for (var k = -1; k <= 1; k += 2)
            {
                var p = new Vector3(k * ((w * 0.25f) + 0.5f), roofY + 0.2f, k * (d * 0.2f));
                parts.Cylinder(p, 0.22f, 1.6f, new Color(0.36f, 0.26f, 0.18f));
                parts.Sphere(p + new Vector3(0, 2.2f, 0), new Vector3(2.2f), Shade(lawn, 0.8f));
            }

            parts.Box(new Vector3(1.4f, roofY + 0.6f, 0), new Vector3(0.5f, 0.1f, 1.8f), new Color(0.45f, 0.3f, 0.18f));
        }
    }
}
