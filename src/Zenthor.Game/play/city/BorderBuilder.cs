/*
 * Closes the city off with raised pavements and poles on three sides, a harbour on the −Z side, a
 * rim of hills and four walls. Build works out the outer edges from the layout once and passes
 * them to HarbourBuilder and Hills, so that all of them meet on the same bounds. Hills places its
 * mounds through Hill, and both draw from the city's shared random stream, so an added, removed or
 * reordered draw changes whatever is drawn from it later. Only the pavement strips and the walls
 * get boxes from AddBox here.
 */
using System.Numerics;
using Zenthor.Engine;
using static Zenthor.Game.Play.City.CityBuildContext;

namespace Zenthor.Game.Play.City;

/// <summary>The edge of the city: outer pavements, the harbour, the hills and the invisible walls.</summary>
internal static class BorderBuilder
{
    public static void Build(CityBuildContext city, SceneObject border, SceneObject anchors)
    {
        var l = city.Layout;
        var y = PavementHeight;
        var west = l.MinX - OuterPavement;
        var east = l.MaxX + OuterPavement;
        var south = l.MaxZ + OuterPavement;
        var quayEdge = l.MinZ - city.Settings.HarbourWidth;

        // Pavements outside the ring street on the west, east and south.
        var outer = city.NewObject("OuterPavement", border);
        var parts = new PartList();
        // The west and east strips run the full depth down to the south edge and so own both
        // corners; the south strip spans only MinX to MaxX, which keeps the three from
        // overlapping. Centres at half of y put the top faces at PavementHeight.
        var strips = (ReadOnlySpan<(Vector3 Center, Vector3 Size)>)
        [
            (new Vector3(west + (OuterPavement * 0.5f), y * 0.5f, (l.MinZ + south) * 0.5f), new Vector3(OuterPavement, y, south - l.MinZ)),
            (new Vector3(east - (OuterPavement * 0.5f), y * 0.5f, (l.MinZ + south) * 0.5f), new Vector3(OuterPavement, y, south - l.MinZ)),
            (new Vector3((l.MinX + l.MaxX) * 0.5f, y * 0.5f, south - (OuterPavement * 0.5f)), new Vector3(l.MaxX - l.MinX, y, OuterPavement)),
        ];
        foreach (var (center, size) in strips)
        {
            parts.Box(center, size, city.Settings.PavementColor);
            AddBox(outer, center, size);
        }

        for (var z = l.MinZ + 8f; z < l.MaxZ; z += 24f)
        {
            parts.Cylinder(new Vector3(west + 1f, y, z), 0.18f, 7.5f, city.Settings.MetalColor);
            parts.Cylinder(new Vector3(east - 1f, y, z), 0.18f, 7.5f, city.Settings.MetalColor);
        }

        SetModel(outer, parts);

        HarbourBuilder.Build(city, border, anchors, west, east, quayEdge);
        Hills(city, border, west, east, south);

        // Invisible walls, kept out of ray casts so cameras and lasers do not meet them.
        var height = MathF.Max(10f, city.Settings.BorderHeight);
        // Each wall is 2 thick and centred 1 outside its edge, so its inner face lies exactly on
        // that edge. The extra 4 of length carries it 2 past each end, which closes the corners.
        var walls = (ReadOnlySpan<(string Name, Vector3 Center, Vector3 Size)>)
        [
            ("WallNorth", new Vector3((west + east) * 0.5f, height * 0.5f, quayEdge - 1f), new Vector3(east - west + 4f, height, 2f)),
            ("WallSouth", new Vector3((west + east) * 0.5f, height * 0.5f, south + 1f), new Vector3(east - west + 4f, height, 2f)),
            ("WallWest", new Vector3(west - 1f, height * 0.5f, (quayEdge + south) * 0.5f), new Vector3(2f, height, south - quayEdge + 4f)),
            ("WallEast", new Vector3(east + 1f, height * 0.5f, (quayEdge + south) * 0.5f), new Vector3(2f, height, south - quayEdge + 4f)),
        ];
        foreach (var (name, center, size) in walls)
        {
            var wall = city.NewObject(name, border);
            wall.Layer = Layers.IgnoreRaycast;
            AddBox(wall, center, size);
        }
    }

    private static void Hills(CityBuildContext city, SceneObject border, float west, float east, float south)
    {
        var hills = city.NewObject("Hills", border);
        var parts = new PartList();
        var north = city.Layout.MinZ - city.Settings.HarbourWidth;
        // Two rows of hills along the west, south and east: a green rim that closes the view.
        for (var row = 0; row < 2; row++)
        {
            // Row 0 stands 40 out and row 1 110 out. The random offset across the rim is only ever
            // added outward, so no hill's centre comes nearer than that.
            var distance = 40f + (row * 70f);
            for (var z = north + 20f; z <= south + distance; z += 45f)
            {
                Hill(city, parts, new Vector3(west - distance - city.Random.Range(0f, 25f), 0, z + city.Random.Range(-10f, 10f)), row);
                Hill(city, parts, new Vector3(east + distance + city.Random.Range(0f, 25f), 0, z + city.Random.Range(-10f, 10f)), row);
            }

            for (var x = west - distance + 30f; x <= east + distance - 30f; x += 45f)
            {
                Hill(city, parts, new Vector3(x + city.Random.Range(-10f, 10f), 0, south + distance + city.Random.Range(0f, 25f)), row);
            }
        }

        SetModel(hills, parts);
    }

    private static void Hill(CityBuildContext city, PartList parts, Vector3 at, int row)
    {
        // The sphere is centred at ground level, so its vertical size is twice the height wanted
        // above ground. The back row is scaled up to show over the front one: heights of 18 to 40
        // become 32.4 to 72.
        var width = city.Random.Range(60f, 110f) * (1f + (row * 0.4f));
        var height = city.Random.Range(18f, 40f) * (1f + (row * 0.8f));
        parts.Sphere(at, new Vector3(width, height * 2f, width * city.Random.Range(0.8f, 1.2f)), Shade(city.Settings.HillColor, city.Random.Range(0.8f, 1.1f) - (row * 0.1f)));
    }
}
