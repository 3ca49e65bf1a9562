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
    public void Each_style_stands_on_the_ground_within_its_size_facing_minus_z(CarStyle style)
    {
        var runtime = new Runtime(new RuntimeServices { Log = new Log(new MemoryLogSink()), Scenes = new CodeSceneSource() });
        var obj = new SceneObject(runtime, "Car");
        var model = obj.AddComponent<CarModel>();
        model.Style = style;
        var parts = new ModelPart[model.MaxParts + 8];
        var n = model.GetParts(parts);
        Assert.InRange(n, 12, model.MaxParts);

        var bounds = Bounds.Transformed(Vector3.Zero, Vector3.One, parts[0].Local);
        for (var k = 1; k < n; k++)
        {
            bounds = bounds.Encapsulate(Bounds.Transformed(Vector3.Zero, Vector3.One, parts[k].Local));
        }

        var size = model.Size;
        Assert.Equal(0f, bounds.Min.Y, 2);
        Assert.InRange(bounds.Max.Y, size.Y - 0.15f, size.Y + 0.05f);
        Assert.InRange(bounds.Size.Z, size.Z - 0.05f, size.Z + 0.05f);
        Assert.InRange(bounds.Size.X, size.X - 0.05f, size.X + 0.1f);

        // Headlights (warm white) at the front, on the −Z end.
        var lights = parts.Take(n).Where(p => p.Color.R > 0.95f && p.Color.B < 0.8f && p.Color.G > 0.9f).ToList();
        Assert.Equal(2, lights.Count);
        Assert.All(lights, p => Assert.True(p.Local.Translation.Z < -(size.Z * 0.4f)));
    }

    [Fact]
    public void Changing_the_style_or_colour_changes_the_parts()
    {
        var runtime = new Runtime(new RuntimeServices { Log = new Log(new MemoryLogSink()), Scenes = new CodeSceneSource() });
        var model = new SceneObject(runtime, "Car").AddComponent<CarModel>();
        var parts = new ModelPart[model.MaxParts];
        var sedan = parts.AsSpan(0, model.GetParts(parts)).ToArray();
        model.BodyColor = new Color(0.1f, 0.9f, 0.1f);
        var green = parts.AsSpan(0, model.GetParts(parts)).ToArray();
        Assert.Contains(green, p => p.Color == model.BodyColor);
        Assert.DoesNotContain(sedan, p => p.Color == model.BodyColor);

        model.Style = CarStyle.Police;
        var police = parts.AsSpan(0, model.GetParts(parts)).ToArray();
        Assert.True(police.Length > green.Length);
        Assert.Contains(police, p => p.Color.B > 0.9f && p.Color.R < 0.2f);
    }
}
