/*
 * Turns a tower index into one scene object: its parts are gathered in a PartList around the
 * tower's own axis, then SetModel takes the list and the object joins city.Buildings. The index
 * picks shape, colours and crown, with a round drum for indices 2, 5, 8 and so on and three
 * stacked tiers otherwise, while the height is drawn from the city's random stream. Both shapes
 * leave their roof height in top for the caller.
 */
using System.Numerics;
using Zenthor.Engine;
using static Zenthor.Game.Play.City.CityBuildContext;

namespace Zenthor.Game.Play.City;

/// <summary>The landmark towers near the middle of the city.</summary>
internal static class LandmarkBuilder
{
    /// <summary>A landmark tower of three tiers (or a round one) with a spire; returns the top roof's height.</summary>
    public static float Build(CityBuildContext city, SceneObject block, int index)
    {
        var l = city.Layout;
        var obj = city.NewObject($"Tower{index + 1}", block);
        obj.Transform.LocalPosition = new Vector3(0, PavementHeight, 0);
        var parts = new PartList();
        // Half the footprint: a block of 60 with a pavement of 4 gives 24, so the lowest tier is
        // 48 wide and a drum 38.4.
        var inner = (l.BlockSize * 0.5f) - l.PavementWidth - 2f;
        // The inner Max keeps the range from inverting: with a minimum of 60 and a maximum of 40,
        // the height is 60.
        var height = city.Random.Range(city.Settings.LandmarkMinHeight, MathF.Max(city.Settings.LandmarkMinHeight, city.Settings.LandmarkMaxHeight));
        var body = index % 2 == 0 ? new Color(0.7f, 0.75f, 0.8f) : new Color(0.82f, 0.74f, 0.6f);
        var glass = index % 3 == 1 ? new Color(0.55f, 0.62f, 0.45f) : new Color(0.18f, 0.34f, 0.5f);
        var top = 0f;
        // Each tower's crown has a lit band of its own colour, so it is told apart by night from afar too.
        var crown = LandmarkNames.Tower(index).Crown;
        if (index % 3 == 2)
        {
            // A round tower: stacked cylinders with bright rings, a box collider inside the drum.
            var diameter = inner * 1.6f;
            parts.Cylinder(Vector3.Zero, diameter, height, body);
            for (var y = 5f; y < height - 2f; y += 4f)
            {
                parts.Cylinder(new Vector3(0, y, 0), diameter + 0.2f, 1.4f, glass);
            }

            parts.Cylinder(new Vector3(0, height - 3f, 0), diameter + 0.5f, 1.2f, crown);
            // Mark changes the part added last, so it must directly follow the crown band; after
            // the next call it would light the cap.
            parts.Mark(SurfaceMaterial.Lamp);
            parts.Cylinder(new Vector3(0, height, 0), diameter * 0.7f, 6f, Shade(body, 0.8f));
            parts.Cylinder(new Vector3(0, height + 6f, 0), 0.8f, 24f, city.Settings.MetalColor);
            parts.Sphere(new Vector3(0, height + 30f, 0), new Vector3(0.8f), new Color(0.95f, 0.15f, 0.1f));
            // A square inside a circle has sides of about 0.707 of the diameter, so at 0.7 the
            // collider's corners stay just within the drum.
            var side = diameter * 0.7f;
            AddBox(obj, new Vector3(0, height * 0.5f, 0), new Vector3(side, height, side));
            top = PavementHeight + height;
        }
        else
        {
            // The shares add up to 1, so y ends at the full height: 100 splits into 45, 30 and 25.
            var tiers = (ReadOnlySpan<(float Size, float Share)>)[(1f, 0.45f), (0.74f, 0.3f), (0.5f, 0.25f)];
            var y = 0f;
            foreach (var (size, share) in tiers)
            {
                var w = 2f * inner * size;
                var h = height * share;
                BuildingBuilder.Mass(city, parts, new Vector3(0, y, 0), w, w, h, body, glass, 1.5f, index % 2 == 0 ? SurfaceMaterial.GlassTower : SurfaceMaterial.Office);
                AddBox(obj, new Vector3(0, y + (h * 0.5f), 0), new Vector3(w, h, w));
                y += h;
            }

            var topWidth = 2f * inner * tiers[^1].Size;
            for (var side = 0; side < 4; side++)
            {
                var n = side switch { 0 => new Vector3(1, 0, 0), 1 => new Vector3(-1, 0, 0), 2 => new Vector3(0, 0, 1), _ => new Vector3(0, 0, -1) };
                var size = n.X != 0 ? new Vector3(0.3f, 1f, topWidth + 0.6f) : new Vector3(topWidth + 0.6f, 1f, 0.3f);
                // Each strip lies against the top tier's wall, its extra 0.6 of length closing the
                // corners where two strips meet.
                parts.Box((n * ((topWidth * 0.5f) + 0.15f)) + new Vector3(0, y - 1.6f, 0), size, crown);
                parts.Mark(SurfaceMaterial.Lamp);
            }

            parts.Box(new Vector3(0, y + 2f, 0), new Vector3(inner * 0.6f, 4f, inner * 0.6f), Shade(body, 0.75f));
            parts.Cylinder(new Vector3(0, y + 4f, 0), 0.9f, height * 0.15f, city.Settings.MetalColor);
            parts.Cone(new Vector3(0, y + 4f + (height * 0.15f), 0), 1.2f, 4f, city.Settings.MetalColor);
            parts.Sphere(new Vector3(0, y + 8.2f + (height * 0.15f), 0), new Vector3(0.9f), crown);
            parts.Mark(SurfaceMaterial.Lamp);
            // Height above the ground, not the object's base; cap and spire are left out.
            top = PavementHeight + y;
        }

        SetModel(obj, parts);
        city.Buildings.Add(obj);
        return top;
    }
}
