/*
 * Covers the light a level gets from its named hour, and the dust and debris raised by play. The
 * light tests run a level with LevelRun and compare its environment and sun with TimeOfDayLight,
 * or read the level files directly. The effect tests step a hero or a city frame by frame and look
 * at effect objects found by path, whose children are switched on and off, so a spent puff or
 * chunk is an inactive child and not a missing one.
 */
using System.Numerics;
using System.Text.Json;
using Zenthor.Engine;
using Zenthor.Game.Hero;
using Zenthor.Game.Play.City;
using Zenthor.Game.Tests.Hero;
using Zenthor.Game.Tests.Play;

namespace Zenthor.Game.Tests.City;

/// <summary>The level's hour sets the city's light; landings and knocks raise dust and debris.</summary>
public sealed class CityLightTests
{
    public static TheoryData<int, string> Hours => new()
    {
        { 1, "dawn" },
        { 2, "day" },
        { 4, "dusk" },
        { 20, "night" },
    };

    [Theory]
    [MemberData(nameof(Hours))]
    public void A_level_is_lit_by_the_hour_its_file_names(int level, string hour)
    {
        using var run = new LevelRun(level);
        run.Run.Step(2);

        Assert.True(TimeOfDayNames.TryParse(hour, out var time));
        // The expected values come from the same table the game uses, so this tests that the hour
        // reaches the scene and not whether the colours are right.
        var expected = TimeOfDayLight.For(time);
        var env = run.Runtime.Objects.FindComponent<SceneEnvironment>()!;
        var sun = run.Runtime.Objects.FindComponent<DirectionalLight>()!;
        Assert.Equal(expected.SkyTop, env.SkyTop);
        Assert.Equal(expected.WindowLight, env.WindowLight);
        Assert.Equal(expected.SunIntensity, sun.Intensity);
        // Low sun at dawn and dusk, east then west; high by day.
        var elevation = -sun.Transform.Forward.Y;
        // The light's direction has length 1, so minus its y is the sine of the sun's height: 0.3
        // is about 17° and 0.6 about 37°. Night goes with day here and needs a high light.
        Assert.True(time is TimeOfDay.Dawn or TimeOfDay.Dusk ? elevation < 0.3f : elevation > 0.6f, $"{hour}: sun elevation {elevation}");
        if (time is TimeOfDay.Dawn or TimeOfDay.Dusk)
        {
            // Light from a sun in the east (+X) travels toward −X, so x is negative at dawn and
            // positive at dusk.
            Assert.True(time == TimeOfDay.Dawn ? sun.Transform.Forward.X < -0.5f : sun.Transform.Forward.X > 0.5f, $"{hour}: light travels {sun.Transform.Forward}");
        }

        using var doc = JsonDocument.Parse(run.Runtime.Report.Write(run.Runtime, 0));
        Assert.Equal(hour, doc.RootElement.GetProperty("light").GetProperty("time_of_day").GetString());
        Assert.Empty(run.Run.Problems);
    }

    [Fact]
    public void The_twenty_levels_are_spread_over_the_four_hours()
    {
        var hours = new Dictionary<string, int>();
        foreach (var file in Directory.GetFiles(Path.Combine(Harness.RepoPaths.Assets, "scenes", "levels"), "Level*.json"))
        {
            // Level files may hold comments, which the parser rejects unless told to skip them.
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement.GetProperty("objects")[0];
            // Single throws when the first object names no hour or more than one, so each level
            // must name exactly one.
            var named = root.GetProperty("components").EnumerateArray()
                .Where(c => c.GetProperty("type").GetString() == nameof(LevelTimeOfDay))
                .Select(c => c.GetProperty("time_of_day").GetString()!)
                .Single();
            hours[named] = hours.GetValueOrDefault(named) + 1;
        }

        Assert.Equal(20, hours.Values.Sum());
        // An hour that no level names counts as 0 and fails here.
        Assert.All(TimeOfDayNames.All, name => Assert.True(hours.GetValueOrDefault(name) >= 3, $"only {hours.GetValueOrDefault(name)} levels at {name}"));
    }

    [Fact]
    public void Coming_down_from_flight_raises_a_ring_of_dust_and_a_walk_does_not()
    {
        using var h = new HeroRun();
        var dust = h.Hero.GetComponent<LandingDust>()!;
        h.Input.Hold(Key.W);
        h.Step(60);
        h.Input.Release(Key.W);
        Assert.Equal(0, dust.Shown);

        h.TakeOff(6f);
        h.Step(20);
        h.Press(Key.X);
        var landed = false;
        // Waits for the first dust instead of a fixed time, for at most 240 steps, so a landing
        // that raises none ends in the message below and not in an endless loop.
        for (var i = 0; i < 240 && !landed; i++)
        {
            h.Step();
            landed = dust.Shown > 0;
        }

        Assert.True(landed, $"no dust: grounded {h.Hero.IsGrounded}, flying {h.Hero.isFlying}");
        h.Step(5);
        var puffs = h.Runtime.Objects.FindByPath($"/{h.Hero.SceneObject.Name} landing dust")!;
        var shown = 0;
        foreach (var child in puffs.Transform.Children)
        {
            if (child.SceneObject.ActiveSelf)
            {
                shown++;
                Assert.True(Vector3.Distance(child.Position, h.Hero.Transform.Position) < 4f);
            }
        }

        Assert.Equal(8, shown);
        // Sixty more steps outlast the puffs; the children remain but are all switched off.
        h.Step(60);
        Assert.All(puffs.Transform.Children, c => Assert.False(c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Debris_flies_out_lands_on_the_ground_and_is_gone_after_its_life()
    {
        using var city = new CityFixture();
        var debris = city.Builder.SceneObject.GetComponentInChildren<StreetPropEffects>()!.Debris!;
        var at = new Vector3(0, 1f, 0);
        debris.Burst(at, Vector3.UnitX, 8, 5f, new Color(1, 0, 0), new Color(0, 0, 1), ground: 0f);
        city.Run(0.1f);
        // After 0.1 s none of the eight chunks may have expired yet.
        Assert.Equal(8, debris.Live);

        city.Run(1.2f);
        // By now 1.3 s have passed and some chunks may be gone, so only those still active are
        // measured.
        var chunks = city.Runtime.Objects.FindByPath("/Debris")!.Transform.Children.Where(c => c.SceneObject.ActiveSelf).ToList();
        Assert.NotEmpty(chunks);
        // Resting on the ground at height 0: below it a chunk has fallen through, and above 0.5 it
        // is still in the air.
        Assert.All(chunks, c => Assert.InRange(c.Position.Y, 0f, 0.5f));
        // Thrown along the blow, not back at the hitter.
        Assert.True(chunks.Average(c => c.Position.X) > 0.5f);

        // Brings the total to 2.3 s, by which time every chunk has to be gone.
        city.Run(1f);
        Assert.Equal(0, debris.Live);
        Assert.All(city.Runtime.Objects.FindByPath("/Debris")!.Transform.Children, c => Assert.False(c.SceneObject.ActiveSelf));
    }
}
