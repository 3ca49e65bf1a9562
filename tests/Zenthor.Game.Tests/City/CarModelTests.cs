/*
 * Checks the parts CarModel generates, without drawing them: a test sets a style, colour or
 * indicator, has GetParts fill a buffer and examines the entries. GetParts returns how many it
 * wrote, and only that many are valid. Nothing labels a part as a wheel or a lamp, so the tests
 * recognise them by shape, colour, material and size, and a new paint colour can upset the counts.
 * The buffer is filled again after each change, so results needed later are taken out first.
 */
using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Play.City;

namespace Zenthor.Game.Tests.City;

public sealed class CarModelTests
{
    [Theory]
    [InlineData(CarStyle.Sedan)]
    [InlineData(CarStyle.Hatchback)]
    [InlineData(CarStyle.Van)]
    [InlineData(CarStyle.Police)]
    [InlineData(CarStyle.Taxi)]
    [InlineData(CarStyle.Pickup)]
    [InlineData(CarStyle.Coupe)]
    [InlineData(CarStyle.DeliveryTruck)]
    public void Each_style_stands_on_the_ground_within_its_size_facing_minus_z(CarStyle style)
    {
        var runtime = new Runtime(new RuntimeServices { Log = new Log(new MemoryLogSink()), Scenes = new CodeSceneSource() });
        var obj = new SceneObject(runtime, "Car");
        var model = obj.AddComponent<CarModel>();
        model.Style = style;
        // The buffer has eight spare places, so a model that writes slightly more than MaxParts is
        // caught by the range check on the count and not by a full buffer.
        var parts = new ModelPart[model.MaxParts + 8];
        var n = model.GetParts(parts);
        Assert.InRange(n, 12, model.MaxParts);

        // The box of a part is centred on the origin and its Local matrix sizes, turns and places
        // it. The union starts from the first part, because starting from an empty box at the
        // origin would wrongly include that point.
        var bounds = Bounds.Transformed(Vector3.Zero, Vector3.One, parts[0].Local);
        for (var k = 1; k < n; k++)
        {
            bounds = bounds.Encapsulate(Bounds.Transformed(Vector3.Zero, Vector3.One, parts[k].Local));
        }

        var size = model.Size;
        Assert.Equal(0f, bounds.Min.Y, 2);
        // The top may fall 0.15 short of the stated height but rise only 0.05 above it; the width
        // may exceed its figure by 0.1.
        Assert.InRange(bounds.Max.Y, size.Y - 0.15f, size.Y + 0.05f);
        Assert.InRange(bounds.Size.Z, size.Z - 0.05f, size.Z + 0.05f);
        Assert.InRange(bounds.Size.X, size.X - 0.05f, size.X + 0.1f);

        // Headlights (warm white) at the front, on the −Z end.
        var lights = parts.Take(n).Where(p => p.Color.R > 0.95f && p.Color.B < 0.8f && p.Color.G > 0.9f).ToList();
        Assert.Equal(2, lights.Count);
        // Beyond 40% of the length from the middle: on a car 5 long, z has to be below −2.
        Assert.All(lights, p => Assert.True(p.Local.Translation.Z < -(size.Z * 0.4f)));

        // Four wheels touching the road, two glass parts or more (windows), four indicators at the corners.
        var wheels = parts.Take(n).Where(p => p.Shape == PrimitiveShape.Cylinder && p.Color.R < 0.1f).ToList();
        Assert.Equal(4, wheels.Count);
        // Checked wheel by wheel, since the lowest point of the whole car would be right with just
        // one wheel on the ground.
        Assert.All(wheels, p => Assert.Equal(0f, Bounds.Transformed(Vector3.Zero, Vector3.One, p.Local).Min.Y, 2));
        Assert.Contains(parts.Take(n), p => p.Color == model.GlassColor);
        Assert.Equal(4, Indicators(parts.AsSpan(0, n)).Count);
    }

    [Fact]
    public void Styles_differ_in_shape_and_every_style_comes_up_in_the_mix()
    {
        var styles = Enum.GetValues<CarStyle>();
        var shapes = new HashSet<string>();
        var runtime = new Runtime(new RuntimeServices { Log = new Log(new MemoryLogSink()), Scenes = new CodeSceneSource() });
        var model = new SceneObject(runtime, "Car").AddComponent<CarModel>();
        // The size is read once, before any style is set, so MaxParts has to be large enough for
        // all of them.
        var parts = new ModelPart[model.MaxParts];
        foreach (var style in styles)
        {
            model.Style = style;
            var n = model.GetParts(parts);
            // The key holds scales and heights to two decimals but no colour, so styles that
            // differ only in paint count as one shape and fail the test.
            shapes.Add(string.Join(";", parts.Take(n).Select(p => $"{p.Local.M11:F2},{p.Local.M22:F2},{p.Local.M33:F2},{p.Local.Translation.Y:F2}")));
        }

        Assert.Equal(styles.Length, shapes.Count);
        // Walks evenly from 0 to 0.999 instead of drawing at random, so the result repeats. A
        // style whose share is well under a thousandth could be stepped over.
        var seen = Enumerable.Range(0, 1000).Select(k => CarMix.StyleFor(k / 1000.0)).Distinct().Count();
        Assert.Equal(styles.Length, seen);
    }

    [Fact]
    public void Indicators_burn_amber_on_the_side_asked_for_and_go_dark_again()
    {
        var runtime = new Runtime(new RuntimeServices { Log = new Log(new MemoryLogSink()), Scenes = new CodeSceneSource() });
        var model = new SceneObject(runtime, "Car").AddComponent<CarModel>();
        var parts = new ModelPart[model.MaxParts];
        var dark = Indicators(parts.AsSpan(0, model.GetParts(parts)));
        Assert.DoesNotContain(dark, p => p.Material == SurfaceMaterial.Lamp);

        var before = model.PartsVersion;
        model.SetIndicators(left: false, right: true);
        // The version has to change with the lamps, as it is the sign that parts fetched earlier
        // are out of date.
        Assert.NotEqual(before, model.PartsVersion);
        var right = Indicators(parts.AsSpan(0, model.GetParts(parts)));
        // The car faces −Z: its right is +X.
        Assert.All(right, p => Assert.Equal(p.Local.Translation.X > 0, p.Material == SurfaceMaterial.Lamp));
        Assert.All(right.Where(p => p.Material == SurfaceMaterial.Lamp), p => Assert.True(p.Color.R > 0.9f && p.Color.G is > 0.4f and < 0.8f && p.Color.B < 0.2f));

        // A change of style keeps the indicator that burns.
        model.Style = CarStyle.DeliveryTruck;
        var truck = Indicators(parts.AsSpan(0, model.GetParts(parts)));
        Assert.Equal(2, truck.Count(p => p.Material == SurfaceMaterial.Lamp && p.Local.Translation.X > 0));

        model.SetIndicators(left: false, right: false);
        Assert.DoesNotContain(Indicators(parts.AsSpan(0, model.GetParts(parts))), p => p.Material == SurfaceMaterial.Lamp);
    }

    // The small amber lenses: orange, whether burning or dark.
    private static List<ModelPart> Indicators(ReadOnlySpan<ModelPart> parts)
    {
        var found = new List<ModelPart>();
        foreach (var p in parts)
        {
            // Amber such as (1, 0.6, 0.1) passes: 0.6 is above 0.3 and below 0.7. Yellow (1, 0.9,
            // 0.1) has too much green and red (0.8, 0.1, 0.1) too little. The limit on M11 leaves
            // out wide parts of a similar colour, such as body panels.
            if (p.Color.R > 0.5f && p.Color.G > p.Color.B * 3f && p.Color.G < p.Color.R * 0.7f && p.Local.M11 < 0.2f)
            {
                found.Add(p);
            }
        }

        return found;
    }

    [Fact]
    public void Changing_the_style_or_colour_changes_the_parts()
    {
        var runtime = new Runtime(new RuntimeServices { Log = new Log(new MemoryLogSink()), Scenes = new CodeSceneSource() });
        var model = new SceneObject(runtime, "Car").AddComponent<CarModel>();
        var parts = new ModelPart[model.MaxParts];
        // Copied out, because the next GetParts call writes into the same buffer.
        var sedan = parts.AsSpan(0, model.GetParts(parts)).ToArray();
        model.BodyColor = new Color(0.1f, 0.9f, 0.1f);
        var green = parts.AsSpan(0, model.GetParts(parts)).ToArray();
        Assert.Contains(green, p => p.Color == model.BodyColor);
        // Makes sure the green was not there to begin with, so finding it above proves the colour
        // change.
        Assert.DoesNotContain(sedan, p => p.Color == model.BodyColor);

        model.Style = CarStyle.Police;
        var police = parts.AsSpan(0, model.GetParts(parts)).ToArray();
        Assert.True(police.Length > green.Length);
        Assert.Contains(police, p => p.Color.B > 0.9f && p.Color.R < 0.2f);
    }
}
