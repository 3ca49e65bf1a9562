/*
 * Builds the harbour beyond the city's low-Z side. Quay, water, bollards, cranes and ship are
 * gathered in one part list and become a single model, while each container stack is its own child
 * object with its own model and box. Of the large model only the quay slab gets a collision box
 * here. Ship cargo and stacks draw from the city's shared random stream, so their order affects
 * what a seed builds.
 */
using System.Numerics;
using Zenthor.Engine;
using static Zenthor.Game.Play.City.CityBuildContext;

namespace Zenthor.Game.Play.City;

/// <summary>The quay on the north side: its edge, bollards, cranes, a ship and the container stacks.</summary>
internal static class HarbourBuilder
{
    /// <summary>
    /// The quay runs from west to east in X and from quayEdge to the layout's MinZ in Z, so
    /// quayEdge must be below MinZ and west below east for positive sizes.
    /// </summary>
    public static void Build(CityBuildContext city, SceneObject border, SceneObject anchors, float west, float east, float quayEdge)
    {
        var l = city.Layout;
        var y = PavementHeight;
        var harbour = city.NewObject("Harbour", border);
        var parts = new PartList();
        var quayCenter = new Vector3((west + east) * 0.5f, y * 0.5f, (quayEdge + l.MinZ) * 0.5f);
        var quaySize = new Vector3(east - west, y, l.MinZ - quayEdge);
        parts.Box(quayCenter, quaySize, new Color(0.6f, 0.58f, 0.55f));
        AddBox(harbour, quayCenter, quaySize);
        // The quay's wall, from 0.15 down to -2.15, reaching below the water.
        parts.Box(new Vector3(quayCenter.X, -1f, quayEdge + 0.3f), new Vector3(east - west, 2.3f, 0.6f), new Color(0.42f, 0.4f, 0.38f));
        // The water's top lies at -1; it starts at the quay edge, runs 400 out and passes each end
        // of the quay by 600.
        parts.Box(new Vector3(quayCenter.X, -1.25f, quayEdge - 200f), new Vector3(east - west + 1200f, 0.5f, 400f), city.Settings.WaterColor);
        for (var x = west + 4f; x < east; x += 9f)
        {
            parts.Cylinder(new Vector3(x, y, quayEdge + 1f), 0.5f, 0.7f, city.Settings.MetalColor);
        }

        // Gantry cranes over the water on the east half.
        var yellow = new Color(0.9f, 0.65f, 0.1f);
        for (var k = 0; k < 2; k++)
        {
            var x = (east * 0.35f) + (k * 40f);
            var z = quayEdge + 8f;
            foreach (var dx in (ReadOnlySpan<float>)[-5f, 5f])
            {
                foreach (var dz in (ReadOnlySpan<float>)[-5f, 5f])
                {
                    parts.Box(new Vector3(x + dx, y + 14f, z + dz), new Vector3(0.8f, 28f, 0.8f), yellow);
                }
            }

            // The boom spans z - 34 to z + 10, so it reaches 26 past the quay edge over the water.
            parts.Box(new Vector3(x, y + 28.5f, z - 12f), new Vector3(11f, 1.6f, 44f), yellow);
            parts.Box(new Vector3(x, y + 30.5f, z + 2f), new Vector3(4f, 3f, 5f), new Color(0.3f, 0.3f, 0.32f));
        }

        // A ship at anchor beyond the quay.
        var ship = new Vector3(west * 0.3f, -1f, quayEdge - 40f);
        parts.Box(ship + new Vector3(0, 2f, 0), new Vector3(60f, 6f, 12f), new Color(0.15f, 0.2f, 0.32f));
        parts.Box(ship + new Vector3(0, 5.2f, 0), new Vector3(58f, 0.4f, 11f), new Color(0.6f, 0.22f, 0.15f));
        parts.Box(ship + new Vector3(22f, 9f, 0), new Vector3(10f, 7f, 10f), new Color(0.92f, 0.92f, 0.9f));
        parts.Cylinder(ship + new Vector3(18f, 12.5f, 0), 2.4f, 6f, new Color(0.8f, 0.2f, 0.15f));
        for (var k = 0; k < 5; k++)
        {
            parts.Box(ship + new Vector3(-22f + (k * 8f), 7f, 0), new Vector3(6f, 3f, 10f), city.Random.Pick(city.Settings.CarColors, Color.Red));
        }

        // Takes the finished list, so parts for the quay, cranes or ship belong above this call.
        SetModel(harbour, parts);

        // Container stacks on the west half of the quay: one collider each, cover for fights.
        for (var k = 0; k < 6; k++)
        {
            var stack = city.NewObject($"Containers{k + 1}", harbour);
            // Stacks are 22 apart and shift by up to 3, so centres stay at least 16 apart and the
            // 12 long containers keep a gap of 4. Positions count from west alone, so the last
            // stack can reach west + 149.
            var x = west + 30f + (k * 22f) + city.Random.Range(-3f, 3f);
            var z = quayEdge + 9f + city.Random.Range(-1.5f, 1.5f);
            stack.Transform.LocalPosition = new Vector3(x, y, z);
            var levels = 1 + city.Random.Next(3);
            var stackParts = new PartList();
            for (var level = 0; level < levels; level++)
            {
                for (var row = 0; row < 2; row++)
                {
                    var color = city.Random.Pick(city.Settings.CarColors, Color.Red);
                    stackParts.Box(new Vector3(0, (level * 2.6f) + 1.3f, (row * 2.6f) - 1.3f), new Vector3(12f, 2.55f, 2.5f), Shade(color, 0.8f));
                    // A darker band slightly larger than the container, so that it stands out from
                    // the sides instead of sharing their faces.
                    stackParts.Box(new Vector3(0, (level * 2.6f) + 1.3f, (row * 2.6f) - 1.3f), new Vector3(12.05f, 0.25f, 2.55f), Shade(color, 0.6f));
                }
            }

            SetModel(stack, stackParts);
            // One box covers both rows and all levels: three levels give a height of 7.8 centred
            // at 3.9, and the depth of 5.1 spans the rows' outer faces.
            AddBox(stack, new Vector3(0, levels * 1.3f, 0), new Vector3(12f, levels * 2.6f, 5.1f));
        }

        city.AddAnchor(anchors, "Harbour", new Vector3(0, y, (quayEdge + l.MinZ) * 0.5f));
        city.Landmarks.Add(new Landmark(LandmarkNames.Harbour.Name, LandmarkNames.Harbour.Label, new Vector3(0, y, (quayEdge + l.MinZ) * 0.5f), LandmarkNames.Harbour.Color));
    }
}
