/*
 * Adds the square's parts to the caller's list, laid out symmetrically about the origin apart from
 * the flags, which stand along the negative Z side. It draws no random numbers, so equal settings
 * and layout give the same square.
 */
using System.Numerics;
using Zenthor.Engine;
using static Zenthor.Game.Play.City.CityBuildContext;

namespace Zenthor.Game.Play.City;

/// <summary>The paved square in the middle of the city with its fountain, benches, trees and flags.</summary>
internal static class PlazaBuilder
{
    public static void Build(CityBuildContext city, PartList parts)
    {
        var l = city.Layout;
        var inner = (l.BlockSize * 0.5f) - 1f;
        var y = PavementHeight;
        var stone = new Color(0.7f, 0.68f, 0.64f);
        parts.Box(new Vector3(0, y + 0.02f, 0), new Vector3(inner * 2f, 0.04f, inner * 2f), city.Settings.PlazaColor);
        // Its top lies 0.01 above the outer paving's, which keeps the two faces from coinciding
        // and flickering.
        parts.Box(new Vector3(0, y + 0.03f, 0), new Vector3(inner * 1.4f, 0.04f, inner * 1.4f), Shade(city.Settings.PlazaColor, 0.9f));

        // Fountain.
        parts.Cylinder(new Vector3(0, y, 0), 9f, 0.7f, stone);
        // The basin is a solid cylinder, so the water has to rise through it: its top is at 0.75
        // against the stone's 0.7, and the smaller diameter leaves a rim 0.4 wide.
        parts.Cylinder(new Vector3(0, y + 0.05f, 0), 8.2f, 0.7f, city.Settings.WaterColor);
        parts.Cylinder(new Vector3(0, y, 0), 1.1f, 2.6f, stone);
        parts.Cylinder(new Vector3(0, y + 2.6f, 0), 3.2f, 0.35f, stone);
        parts.Cylinder(new Vector3(0, y + 2.65f, 0), 2.8f, 0.35f, city.Settings.WaterColor);
        parts.Cylinder(new Vector3(0, y + 2.9f, 0), 0.4f, 1.6f, stone);

        // Benches round it, planted trees and flag poles.
        for (var k = 0; k < 8; k++)
        {
            var angle = k * MathF.PI / 4f;
            var p = new Vector3(MathF.Sin(angle) * 7.5f, y + 0.45f, MathF.Cos(angle) * 7.5f);
            // The angle that places the bench also turns it, keeping its long side tangent to the
            // fountain: k = 2 puts it at X 7.5, turned 90 degrees to run along Z.
            parts.Box(p, new Vector3(1.8f, 0.1f, 0.5f), new Color(0.45f, 0.3f, 0.18f), angle * MathUtil.Rad2Deg);
        }

        for (var cx = -1; cx <= 1; cx += 2)
        {
            for (var cz = -1; cz <= 1; cz += 2)
            {
                var p = new Vector3(cx * inner * 0.62f, y, cz * inner * 0.62f);
                parts.Box(p + new Vector3(0, 0.35f, 0), new Vector3(2.6f, 0.7f, 2.6f), stone);
                // Broad trees on one diagonal of the square, birches on the other.
                var broad = cx == cz;
                // Raised by 0.7, the planter's full height, so the trunk starts at its top.
                TreeBuilder.Tree(parts, p + new Vector3(0, 0.7f, 0), broad ? TreeKind.Broadleaf : TreeKind.Birch, broad ? 3.6f : 3.0f, city.Settings.TreeColor, cx * 0.25f);
            }
        }

        for (var k = -1; k <= 1; k++)
        {
            var p = new Vector3(k * 4f, y, -inner + 2f);
            parts.Cylinder(p, 0.15f, 10f, new Color(0.85f, 0.85f, 0.85f));
            // Half the flag's 1.8 width is the offset, so its edge meets the pole's axis.
            parts.Box(p + new Vector3(0.9f, 9.2f, 0), new Vector3(1.8f, 1.1f, 0.05f), k == 0 ? new Color(0.15f, 0.3f, 0.7f) : new Color(0.85f, 0.2f, 0.15f));
        }
    }
}
