/*
 * Walks the four edges of a block, setting evenly spaced lamp posts along each and filling the
 * gaps between them by chance, then puts a signal post at each corner. Each edge has its own
 * frame, so one set of offsets serves all four. Fixed pieces go into the caller's part list in
 * block space, while props and lamp pools go to the city with the block's origin added. The
 * chances come from the city's shared random stream, so the order of the draws is part of the
 * result.
 */
using System.Numerics;
using Zenthor.Engine;
using static Zenthor.Game.Play.City.CityBuildContext;

namespace Zenthor.Game.Play.City;

/// <summary>
/// Lamps, traffic lights, benches, bins, hydrants and street trees round a block's pavement. Lamp
/// posts, traffic lights and trees are fixed, part of the block's model; benches, bins and hydrants
/// are props of their own that can be knocked over.
/// </summary>
internal static class StreetFurnitureBuilder
{
    /// <summary>
    /// The least gap between posts on an edge with room for it; Build widens the gap so that the
    /// posts fill the edge evenly.
    /// </summary>
    private const float LightSpacing = 16f;
    private const float BenchMass = 40f;
    private const float BinMass = 15f;
    private const float HydrantMass = 50f;

    /// <summary>
    /// Adds the fixed furniture of a block of kerb-to-kerb size <paramref name="b"/> to its parts,
    /// and its props to the city at the block's place <paramref name="origin"/>.
    /// </summary>
    public static void Build(CityBuildContext city, PartList parts, Vector3 origin, float b, bool streetTrees)
    {
        var half = b * 0.5f;
        var y = PavementHeight;
        var lamp = new Color(1f, 0.93f, 0.7f);
        for (var edge = 0; edge < 4; edge++)
        {
            // Edge frame: outward normal n, along-axis a.
            var n = edge switch { 0 => new Vector2(1, 0), 1 => new Vector2(-1, 0), 2 => new Vector2(0, 1), _ => new Vector2(0, -1) };
            var a = new Vector2(-n.Y, n.X);
            // Turns a place along the edge and a distance in from the kerb into block space: with
            // half 30 on edge 0, At(-5, 0.6) gives X 29.4 and Z -5.
            Vector3 At(float along, float fromKerb) => new((n.X * (half - fromKerb)) + (a.X * along), y, (n.Y * (half - fromKerb)) + (a.Y * along));
            // Sizes are written with X along the kerb and Z across it, and X and Z swap on the ±X
            // edges; the lamp arm's 1.9 thus reaches out over the road on each edge.
            Vector3 Oriented(Vector3 alongSize) => a.X != 0 ? alongSize : new Vector3(alongSize.Z, alongSize.Y, alongSize.X);

            // Three units stay free at both ends. For b = 60, 54 / 16 rounds down to 3 gaps of 18,
            // with posts at -27, -9, 9 and 27.
            var count = Math.Max(1, (int)((b - 6f) / LightSpacing));
            var spacing = (b - 6f) / count;
            for (var k = 0; k <= count; k++)
            {
                var along = -half + 3f + (k * spacing);
                var pole = At(along, 0.6f);
                parts.Cylinder(pole, 0.18f, 7.5f, city.Settings.MetalColor);
                var arm = pole + new Vector3(n.X * 0.9f, 7.4f, n.Y * 0.9f);
                parts.Box(arm, Oriented(new Vector3(0.12f, 0.12f, 1.9f)), city.Settings.MetalColor);
                parts.Box(arm + new Vector3(n.X * 0.8f, -0.15f, n.Y * 0.8f), Oriented(new Vector3(0.4f, 0.15f, 0.7f)), lamp);
                parts.Mark(SurfaceMaterial.Lamp);
                // The 1.7 is the arm's 0.9 plus the head's 0.8, which puts the pool right under
                // the head; change them together.
                city.AddLampPools(origin + pole + new Vector3(n.X * 1.7f, 0, n.Y * 1.7f), n);

                // The last post has no gap after it to furnish.
                if (k == count)
                {
                    continue;
                }

                var mid = along + (spacing * 0.5f);
                // Without street trees no number is drawn here, so the flag also shifts the later
                // draws.
                if (streetTrees && city.Random.Chance(0.5f * city.Settings.PropDensity))
                {
                    var t = At(mid - 3f, 1.3f);
                    parts.Cylinder(t, 0.3f, 2.6f, new Color(0.36f, 0.26f, 0.18f));
                    var crown = city.Random.Range(2.6f, 3.6f);
                    parts.Sphere(t + new Vector3(0, 2.4f + (crown * 0.4f), 0), new Vector3(crown), Shade(city.Settings.TreeColor, city.Random.Range(0.85f, 1.15f)));
                }

                if (!city.Random.Chance(city.Settings.PropDensity))
                {
                    continue;
                }

                // One roll shares out the props: 45% benches, 25% bins, 30% hydrants.
                var roll = city.Random.NextDouble();
                var prop = new PartList();
                if (roll < 0.45)
                {
                    var wood = new Color(0.45f, 0.3f, 0.18f);
                    prop.Box(new Vector3(0, 0.45f, 0), Oriented(new Vector3(0.5f, 0.08f, 1.8f)), wood);
                    prop.Box(new Vector3(-n.X * 0.25f, 0.75f, -n.Y * 0.25f), Oriented(new Vector3(0.06f, 0.45f, 1.8f)), wood);
                    prop.Box(new Vector3(0, 0.2f, 0), Oriented(new Vector3(0.45f, 0.4f, 1.5f)), city.Settings.MetalColor);
                    city.AddProp("Bench", origin + At(mid, 1.8f), prop, Oriented(new Vector3(0.56f, 0.98f, 1.8f)), BenchMass);
                }
                else if (roll < 0.7)
                {
                    prop.Cylinder(Vector3.Zero, 0.55f, 0.95f, new Color(0.18f, 0.32f, 0.22f));
                    prop.Cylinder(new Vector3(0, 0.95f, 0), 0.6f, 0.08f, city.Settings.MetalColor);
                    // The height covers both parts: 0.95 of body plus 0.08 of lid.
                    city.AddProp("Bin", origin + At(mid + 1.5f, 0.9f), prop, new Vector3(0.6f, 1.03f, 0.6f), BinMass);
                }
                else
                {
                    var red = new Color(0.8f, 0.12f, 0.1f);
                    prop.Cylinder(Vector3.Zero, 0.3f, 0.65f, red);
                    prop.Sphere(new Vector3(0, 0.68f, 0), new Vector3(0.32f), red);
                    prop.Box(new Vector3(0, 0.42f, 0), Oriented(new Vector3(0.5f, 0.12f, 0.12f)), red);
                    city.AddProp("Hydrant", origin + At(mid, 0.7f), prop, new Vector3(0.34f, 0.84f, 0.34f), HydrantMass);
                }
            }
        }

        // Traffic lights at the four corners.
        for (var cx = -1; cx <= 1; cx += 2)
        {
            for (var cz = -1; cz <= 1; cz += 2)
            {
                var p = new Vector3(cx * (half - 0.7f), y, cz * (half - 0.7f));
                parts.Cylinder(p, 0.16f, 4.2f, city.Settings.MetalColor);
                // The lamps are lit one at a time by the block's TrafficLights.
                parts.Box(p + new Vector3(0, 4.3f, 0), new Vector3(0.42f, 1.2f, 0.42f), new Color(0.12f, 0.12f, 0.12f));
            }
        }
    }
}
