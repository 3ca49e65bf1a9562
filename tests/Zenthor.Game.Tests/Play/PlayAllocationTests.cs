using System.Globalization;
using Zenthor.Game.Tests.Harness;

namespace Zenthor.Game.Tests.Play;

public class PlayAllocationTests
{
    [Fact]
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
        // or may not have met already; the second is measured.
        OpenStoryPanel(out _, out _);
        var (story, used) = OpenStoryPanel(out var typed, out var shown);

        // Making every stage of a long text as the panel opens costs tens of kilobytes in one frame.
        Assert.True(shown);
        Assert.InRange(typed, 3, story.Length - 1);
        Assert.True(story.Length > 100, "the fixture needs a long text");
        Assert.True(used < 1024, string.Create(CultureInfo.InvariantCulture, $"{used} bytes allocated while the panel opened and typed"));
    }

    // Level 7: a story at 3 kills stops play, opens its panel two seconds later and types.
    private static (string Story, long Used) OpenStoryPanel(out int typed, out bool shown)
    {
        using var level = new LevelRun(level: 7);
        level.Continue();
        var story = level.Run.Find("/Levels/Level07/Mission").GetComponent<Story>()!;
        EnemyController.kill = 3;
        level.Run.Step();
        Assert.True(story.check);

        var before = GC.GetAllocatedBytesForCurrentThread();
        level.Run.StepSeconds(2.5f);
        var used = GC.GetAllocatedBytesForCurrentThread() - before;
        typed = story.story_statement_text!.Text.Length;
        shown = story.story_canvas!.ActiveSelf;
        return (story.missionStatements, used);
    }
}
