/*
 * Plays the key script docs/demos/abilities.txt against level 2 for 39 seconds of stepped time,
 * then parses the JSON report the runtime writes and checks the hero's timeline and end state from
 * it.
 */
using System.Text.Json;
using Zenthor.Game.Shared;
using Zenthor.Game.Tests.Harness;
using Zenthor.Game.Tests.Play;

namespace Zenthor.Game.Tests.Hero;

public class DemoScriptTests
{
    [Fact]
    public void The_abilities_demo_goes_through_every_ability_in_order_on_level_two()
    {
        LevelRun.ResetProcessValues();
        var script = File.ReadAllText(Path.Combine(RepoPaths.Root, "docs", "demos", "abilities.txt"));
        using var run = new GameRun(inputScript: script, gameOptions: new Dictionary<string, string> { [GameOptionNames.Level] = "2" });
        run.StepSeconds(39);

        using var doc = JsonDocument.Parse(run.Runtime.Report.Write(run.Runtime, 0));
        var hero = doc.RootElement.GetProperty("hero");
        var events = hero.GetProperty("timeline").EnumerateArray().Select(e => e.GetProperty("event").GetString()!).ToList();

        // The whole list is compared in order, so an extra, missing or swapped event fails the
        // test. A change to the demo script that alters which abilities run, or when, needs the
        // same change here.
        Assert.Equal(
            ["took off", "flight ended", "power 1 fired", "power 1 done", "power 3 fired", "power 3 done", "power 4 fired", "power 4 done",
                "car lifted", "car thrown", "transforming", "car form", "hero form"],
            events);
        Assert.Equal("hero", hero.GetProperty("form").GetString());
        Assert.True(hero.GetProperty("grounded").GetBoolean());
        Assert.Equal("used", hero.GetProperty("powers").GetProperty("1").GetString());
    }
}
