using System.Globalization;
using Zenthor.Engine;
using Zenthor.Game.Play.Enemies;
using Zenthor.Game.Play.Stories;
using Zenthor.Game.Play;
using Zenthor.Game.Shared;
using Zenthor.Game.Tests.Harness;
using Zenthor.Testing;

namespace Zenthor.Game.Tests.Play;

public class PlayAllocationTests
{
    [OptimizedBuildFact]
    public void A_fight_through_the_last_level_allocates_nothing_after_the_first_two_seconds()
    {
        LevelRun.ResetProcessValues();
        using var run = new GameRun(
            gameOptions: new Dictionary<string, string> { [GameOptionNames.Level] = "20", [GameOptionNames.Autopilot] = "1" });
        run.Step(120);

        var before = GC.GetAllocatedBytesForCurrentThread();
        run.Step(60 * 20);
        var used = GC.GetAllocatedBytesForCurrentThread() - before;

        // The measured stretch must hold the costly moments: blows landing and enemies going down.
        Assert.True(EnemyController.kill >= 2, $"only {EnemyController.kill} enemies beaten in the measured stretch");
        Assert.False(GameController.Mission, "the level ended inside the measured stretch");
        Assert.True(used == 0, string.Create(CultureInfo.InvariantCulture, $"{used} bytes allocated over 1,200 frames of play"));
    }

    [Fact]
    public void A_story_panel_opening_mid_level_types_text_made_with_the_level()
    {
        // The first run meets the process's first-time costs (types, statics) that other tests may
        // or may not have met already; the next are measured. On a loaded machine a run now and
        // then pays a one-off somewhere in its frames (936 bytes seen, in the physics step one time
        // and in navigation another, with and without a collection in the frames), which the next
        // run does not; an allocation of the panel's own comes back in every run. So the panel
        // passes when one of a few runs with no collection in its frames allocates exactly nothing.
        OpenStoryPanel(out _, out _, out _);
        string story;
        long used;
        int typed;
        bool shown;
        var seen = new List<long>();
        var attempts = 0;
        do
        {
            (story, used) = OpenStoryPanel(out typed, out shown, out var collected);
            if (!collected)
            {
                seen.Add(used);
            }
        }
        while (used != 0 && seen.Count < 5 && ++attempts < 15);

        // Making every stage of a long text as the panel opens costs tens of kilobytes in one frame.
        Assert.True(shown);
        Assert.InRange(typed, 3, story.Length - 1);
        Assert.True(story.Length > 100, "the fixture needs a long text");
        // The typing's routine is made with the level too.
        Assert.True(used == 0, string.Create(CultureInfo.InvariantCulture, $"bytes allocated while the panel opened and typed, in each run without a collection: {string.Join(", ", seen)}"));
    }

    [Fact]
    public void A_crew_hidden_since_the_level_loaded_comes_out_mid_fight_making_nothing()
    {
        // As with the story panel, the first run meets the process's first-time costs.
        ShowLastCrew(probed: false, out _, out _);
        long used;
        var attempts = 0;
        bool collected;
        do
        {
            used = ShowLastCrew(probed: false, out _, out collected);
        }
        while (collected && ++attempts < 10);

        if (used == 0)
        {
            return;
        }

        // Their animators, tracers, hit handlers and physics bodies were made when shown: a run
        // with the probe names what (its own bookkeeping adds to that run's count).
        ShowLastCrew(probed: true, out var probe, out _);
        var named = string.Join(", ", probe.Top(6).Select(static x => $"{x.Key} {x.Value} B"));
        Assert.Fail(string.Create(CultureInfo.InvariantCulture, $"{used} bytes allocated as the crew came out and fought: {named}"));
    }

    // Level 20's last crew (a brute and two gunners) waits hidden until the boss calls it.
    private static long ShowLastCrew(bool probed, out AllocationProbe probe, out bool collected)
    {
        using var level = new LevelRun(level: 20);
        level.Continue();
        level.Run.Step(120);
        var crew = level.Run.Find("/Levels/Level20/Group3");
        Assert.False(crew.ActiveSelf);
        probe = level.Runtime.AllocationProbe;
        probe.Enabled = probed;

        var collections = Collections();
        var before = GC.GetAllocatedBytesForCurrentThread();
        crew.SetActive(true);
        level.Run.Step(90);
        var used = GC.GetAllocatedBytesForCurrentThread() - before;
        collected = Collections() != collections;
        probe.Enabled = false;

        // The crew is out and fighting: shown, hunting, its bodies in the physics world.
        Assert.True(crew.ActiveInHierarchy);
        var hunting = level.ActiveEnemies().Count(e => e.Transform.IsChildOf(crew.Transform));
        Assert.True(hunting >= 3, $"{hunting} of the last crew are out");
        return used;
    }

    // Level 7: a story at 3 kills stops play, opens its panel two seconds later and types.
    private static (string Story, long Used) OpenStoryPanel(out int typed, out bool shown, out bool collected)
    {
        using var level = new LevelRun(level: 7);
        level.Continue();
        var story = level.Run.Find("/Levels/Level07/Mission").GetComponent<Story>()!;
        EnemyController.kill = 3;
        level.Run.Step();
        Assert.True(story.check);

        var collections = Collections();
        var before = GC.GetAllocatedBytesForCurrentThread();
        level.Run.StepSeconds(2.5f);
        var used = GC.GetAllocatedBytesForCurrentThread() - before;
        collected = Collections() != collections;
        typed = story.story_statement_text!.Text.Length;
        shown = story.story_canvas!.ActiveSelf;
        return (story.missionStatements, used);
    }

    private static int Collections() => GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
}
