/*
 * Splits a city block into a small grid of plots and raises one building on each. FillBlock picks
 * the grid, the plot edges and the heights, and Building turns each plot into one object with its
 * model and boxes, using Mass for the walls and RoofDetails for the clutter on top. Layout choices
 * come from the city's shared random stream, where the order and number of draws matter to
 * everything built later. Facade and street-front choices come from separate streams seeded per
 * building, so they can change without moving the rest of the city.
 */
using System.Numerics;
using Zenthor.Engine;
using static Zenthor.Game.Play.City.CityBuildContext;

namespace Zenthor.Game.Play.City;

/// <summary>The ordinary buildings of a block: masses with the windows of their kind, parapets, fire escapes and roof details.</summary>
internal static class BuildingBuilder
{
    public static void FillBlock(CityBuildContext city, SceneObject block, int i, int j)
    {
        var l = city.Layout;
        var inner = (l.BlockSize * 0.5f) - l.PavementWidth;
        // Gives one to three plots along x and one or two along z. The second Chance is drawn only
        // when nx is 1, so the number of draws varies from block to block.
        var nx = city.Random.Chance(0.15f) ? 1 : 1 + city.Random.Next(3);
        var nz = nx == 1 && city.Random.Chance(0.5f) ? 1 : 1 + city.Random.Next(2);

        // Taller towards the middle of the city.
        var c = l.BlockCenter(i, j);
        var reach = MathF.Max(l.MaxX - l.MinX, l.MaxZ - l.MinZ) * 0.5f;
        // Runs from 1 at the origin down to 0 at half the city's longer side. Min stops corner
        // blocks, which can lie farther out than that, from going negative.
        var downtown = 1f - MathF.Min(1f, c.Length() / reach);

        var cutsX = Cuts(city, nx, inner);
        var cutsZ = Cuts(city, nz, inner);
        for (var a = 0; a < nx; a++)
        {
            for (var bz = 0; bz < nz; bz++)
            {
                // Street fronts sit close to the pavement; inner sides leave a gap to the neighbour.
                var x0 = cutsX[a] + (a == 0 ? city.Random.Range(0f, 0.8f) : city.Random.Range(0.6f, 1.4f));
                var x1 = cutsX[a + 1] - (a == nx - 1 ? city.Random.Range(0f, 0.8f) : city.Random.Range(0.6f, 1.4f));
                var z0 = cutsZ[bz] + (bz == 0 ? city.Random.Range(0f, 0.8f) : city.Random.Range(0.6f, 1.4f));
                var z1 = cutsZ[bz + 1] - (bz == nz - 1 ? city.Random.Range(0f, 0.8f) : city.Random.Range(0.6f, 1.4f));
                var t = MathF.Pow((float)city.Random.NextDouble(), 1.4f);
                // The power of 1.4 favours low buildings. At the centre the blend runs from 0.1 to
                // 1.1, at the rim only from 0 to 0.35: t = 0.5 gives 0.6 downtown and 0.175 at the
                // edge.
                var height = MathUtil.Lerp(city.Settings.MinHeight, city.Settings.MaxHeight, (t * (0.35f + (0.65f * downtown))) + (0.1f * downtown));
                // Sides on the block's edge face a street and get shop fronts.
                var fronts = new StreetSides(a == 0, a == nx - 1, bz == 0, bz == nz - 1);
                // The seed is unique to the plot: blocks are 64 apart, and the plot index a * nz +
                // bz never exceeds 5. Raising the grid beyond 64 plots would make neighbouring
                // blocks share seeds. Overflow simply wraps, which is harmless for a seed.
                Building(city, block, $"Building{(a * nz) + bz}", new Vector2((x0 + x1) * 0.5f, (z0 + z1) * 0.5f), new Vector2(x1 - x0, z1 - z0), height, fronts,
                    unchecked((city.Settings.Seed * 7919) + (((j * l.BlocksX) + i) * 64) + (a * nz) + bz));
            }
        }
    }

    private static float[] Cuts(CityBuildContext city, int n, float inner)
    {
        var cuts = new float[n + 1];
        cuts[0] = -inner;
        cuts[n] = inner;
        for (var k = 1; k < n; k++)
        {
            // Moves an inner cut by at most 12% of an even plot's width, so cuts stay in ascending
            // order. With inner = 20 and n = 2 the middle cut falls between −2.4 and 2.4.
            cuts[k] = -inner + (2f * inner * k / n) + city.Random.Range(-0.12f, 0.12f) * (2f * inner / n);
        }

        return cuts;
    }

    /// <summary>Which sides of a building face a street: west (−X), east (+X), north (−Z), south (+Z).</summary>
    private readonly record struct StreetSides(bool West, bool East, bool North, bool South);

    private static void Building(CityBuildContext city, SceneObject block, string name, Vector2 center, Vector2 footprint, float height, StreetSides fronts, int frontSeed)
    {
        var obj = city.NewObject(name, block);
        obj.Transform.LocalPosition = new Vector3(center.X, PavementHeight, center.Y);
        var parts = new PartList();
        var body = city.Random.Pick(city.Settings.BuildingColors, Color.Gray);
        var glass = city.Random.Pick(city.Settings.GlassColors, Color.Gray);
        var w = footprint.X;
        var d = footprint.Y;
        var stepped = height > 30f && city.Random.Chance(0.3f);
        var lower = stepped ? height * city.Random.Range(0.55f, 0.75f) : height;
        // Drawn whatever the facade turns out to be, although only plain walls use it, so the
        // shared stream does not depend on the facade kind.
        var bands = city.Random.Chance(0.5f) ? 1.4f : 0.9f;

        // The kind of facade and what goes with it draw from a stream of their own, so the city's
        // layout is the same whatever they pick.
        var style = new Random(frontSeed ^ 0x5EED);
        // Pick, BodyColor and the later call to RooftopBuilder.Top consume the style stream in
        // this order; swapping them changes the look of existing seeds.
        var kind = FacadeKinds.Pick(height, style);
        body = FacadeKinds.BodyColor(kind, body, glass, style);

        Mass(city, parts, Vector3.Zero, w, d, lower, body, glass, bands, kind);
        AddBox(obj, new Vector3(0, lower * 0.5f, 0), new Vector3(w, lower, d));
        var roofY = lower;
        var roofW = w;
        var roofD = d;
        if (stepped)
        {
            roofW = w * city.Random.Range(0.55f, 0.75f);
            roofD = d * city.Random.Range(0.55f, 0.75f);
            var upper = height - lower;
            // The narrower upper part starts at the top of the lower one. As its bottom is above
            // zero, Mass leaves out the shop base and starts the window bands lower.
            Mass(city, parts, new Vector3(0, lower, 0), roofW, roofD, upper, Shade(body, 1.08f), glass, 1.2f, kind);
            AddBox(obj, new Vector3(0, lower + (upper * 0.5f), 0), new Vector3(roofW, upper, roofD));
            roofY = height;
        }

        // One stream serves the fronts in the order west, east, north, south, so what a side gets
        // depends on which sides before it were built.
        var pick = new Random(frontSeed);
        if (fronts.West)
        {
            StreetFrontBuilder.Side(parts, new Vector2(-1, 0), w, d, city.Settings.DoorColor, pick);
        }

        if (fronts.East)
        {
            StreetFrontBuilder.Side(parts, new Vector2(1, 0), w, d, city.Settings.DoorColor, pick);
        }

        if (fronts.North)
        {
            StreetFrontBuilder.Side(parts, new Vector2(0, -1), w, d, city.Settings.DoorColor, pick);
        }

        if (fronts.South)
        {
            StreetFrontBuilder.Side(parts, new Vector2(0, 1), w, d, city.Settings.DoorColor, pick);
        }

        if (kind == SurfaceMaterial.BrickWalkUp)
        {
            // One side only, the first street side in the order south, north, east, west. It is
            // given the lower part's height, because a stepped upper part is set back from these
            // walls.
            var side = fronts.South ? new Vector2(0, 1) : fronts.North ? new Vector2(0, -1) : fronts.East ? new Vector2(1, 0) : new Vector2(-1, 0);
            RooftopBuilder.FireEscape(parts, side, w, d, lower, city.Settings.MetalColor);
        }

        RoofDetails(city, parts, roofY, roofW, roofD, body);
        RooftopBuilder.Top(parts, kind, roofY, roofW, roofD, body, style);
        SetModel(obj, parts);
        city.Buildings.Add(obj);
    }

    /// <summary>
    /// A box of a building with a darker base and a parapet. A facade kind gives its walls the
    /// windows of that kind; a plain one gets window bands round all four sides.
    /// </summary>
    public static void Mass(CityBuildContext city, PartList parts, Vector3 bottom, float w, float d, float h, Color body, Color glass, float bandHeight,
        SurfaceMaterial facade = SurfaceMaterial.Plain)
    {
        parts.Box(bottom + new Vector3(0, h * 0.5f, 0), new Vector3(w, h, d), body);
        parts.Mark(facade);
        if (bottom.Y < 0.01f)
        {
            // The base sticks out 0.06 on each side and the glass strip 0.08, so the strip shows
            // in front of the base instead of flickering in the same plane.
            parts.Box(bottom + new Vector3(0, 1.6f, 0), new Vector3(w + 0.12f, 3.2f, d + 0.12f), Shade(body, 0.7f));
            parts.Box(bottom + new Vector3(0, 1.7f, 0), new Vector3(w + 0.16f, 1.8f, d + 0.16f), Shade(glass, 1.3f));
            parts.Mark(SurfaceMaterial.ShopWindow);
        }

        if (facade == SurfaceMaterial.Plain)
        {
            var first = bottom.Y < 0.01f ? 4.6f : 1.6f;
            // Counts the bands that fit at 3.4 apart with 1.2 left under the roof. A ground-level
            // mass with h = 20 gives (20 − 4.6 − 1.2) / 3.4 = 4.18, so 5 bands, from 4.6 up to
            // 18.2.
            var floors = (int)((h - first - 1.2f) / 3.4f) + 1;
            var spacing = 3.4f;
            if (floors > 36)
            {
                // Caps the number of boxes on very tall walls: 36 bands have 35 gaps, so the wider
                // spacing still puts the last band 1.2 below the top.
                spacing = (h - first - 1.2f) / 35f;
                floors = 36;
            }

            for (var f = 0; f < floors; f++)
            {
                parts.Box(bottom + new Vector3(0, first + (f * spacing), 0), new Vector3(w + 0.1f, bandHeight, d + 0.1f), glass);
            }
        }

        parts.Box(bottom + new Vector3(0, h + 0.25f, 0), new Vector3(w + 0.3f, 0.5f, d + 0.3f), Shade(body, 0.8f));
        parts.Box(bottom + new Vector3(0, h + 0.02f, 0), new Vector3(w - 0.4f, 0.06f, d - 0.4f), city.Settings.RoofColor);
    }

    private static void RoofDetails(CityBuildContext city, PartList parts, float roofY, float w, float d, Color body)
    {
        // Keeps the centres of roof items 1.8 in from the edge. The floor of 0.2 keeps the range
        // from turning inside out on roofs narrower than 3.6.
        var hx = MathF.Max(0.2f, (w * 0.5f) - 1.8f);
        var hz = MathF.Max(0.2f, (d * 0.5f) - 1.8f);
        Vector3 Spot() => new(city.Random.Range(-hx, hx), roofY, city.Random.Range(-hz, hz));

        if (city.Random.Chance(0.4f))
        {
            parts.Box(Spot() + new Vector3(0, 1.3f, 0), new Vector3(3f, 2.6f, 3.2f), Shade(body, 0.85f));
        }

        if (city.Random.Chance(0.4f))
        {
            // Kept in a variable because each call to Spot draws a new place, and the base, tank
            // and cone must stack on one point.
            var p = Spot();
            parts.Box(p + new Vector3(0, 0.6f, 0), new Vector3(1.8f, 1.2f, 1.8f), city.Settings.MetalColor);
            parts.Cylinder(p + new Vector3(0, 1.2f, 0), 2.3f, 2.4f, new Color(0.5f, 0.36f, 0.24f));
            parts.Cone(p + new Vector3(0, 3.6f, 0), 2.5f, 0.9f, new Color(0.3f, 0.3f, 0.3f));
        }

        var ac = city.Random.Next(4);
        for (var k = 0; k < ac; k++)
        {
            var p = Spot();
            parts.Box(p + new Vector3(0, 0.45f, 0), new Vector3(1.4f, 0.9f, 1.4f), new Color(0.78f, 0.78f, 0.76f));
            parts.Cylinder(p + new Vector3(0, 0.9f, 0), 1f, 0.08f, city.Settings.MetalColor);
        }

        if (city.Random.Chance(0.35f))
        {
            var p = Spot();
            var tall = city.Random.Range(4f, 11f);
            parts.Cylinder(p, 0.14f, tall, city.Settings.MetalColor);
            parts.Sphere(p + new Vector3(0, tall, 0), new Vector3(0.35f), new Color(0.95f, 0.15f, 0.1f));
        }
    }
}
