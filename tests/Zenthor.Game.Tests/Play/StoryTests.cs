/*
 * Steps levels frame by frame to check typed text, its tick sounds and how a story stops and
 * resumes play. One test drives a Typewriter on an object it makes itself; the others use the
 * panels of stored levels, found by scene path. The story tests steer the game through static
 * values (the kill count, the continue flags), which a story notices only when a later frame is
 * stepped.
 */
using Zenthor.Engine;
using Zenthor.Game.Levels;
using Zenthor.Game.Play.Enemies;
using Zenthor.Game.Play.Stories;
using Zenthor.Game.Play;

namespace Zenthor.Game.Tests.Play;

/// <summary>The typed briefing and the story cut-scenes, to the frame.</summary>
public class StoryTests
{
    private const double Frame = 1.0 / 60.0;

    [Fact]
    public void The_last_of_35_letters_shows_3_4_seconds_after_the_first_with_a_tick_every_other_letter_and_none_on_a_space()
    {
        using var level = new LevelRun(level: 2);
        var host = level.Runtime.CreateObject("Briefing");
        var label = host.AddComponent<TextLabel>();
        var tick = host.AddComponent<AudioSource>();
        var typewriter = new Typewriter();
        var text = new string('a', 20) + " " + new string('a', 13) + "!";
        var component = host.AddComponent<LevelInfo>();
        component.StartRoutine(typewriter.Type(text, label, tick, 0.1f, level.Runtime.Time));
        // The first letter is typed inside StartRoutine, before a frame has passed, so timing
        // starts here: 34 letters remain at 0.1 s each, 3.4 s.
        var first = level.Runtime.Time.Now;
        Assert.Equal("a", label.Text);
        Assert.Equal(1, tick.PlayCount);

        var frames = level.Run.StepUntil(() => label.Text.Length == 35, 400);
        // 3.4 s is 204 frames of 1/60 s. A count of 205 gives 3.41667 s, just over the upper
        // bound, so the range admits a single count; the 1e-6 absorbs rounding.
        Assert.InRange(frames * Frame, 3.4 - 1e-6, 3.4 + Frame - 1e-6);
        Assert.Equal(text, label.Text);
        // At 0.1 s a letter and 0.2 s at least between ticks: letters 0, 2, ..., 18; the space at 20
        // is skipped, so 21, 23, ..., 33: 17 ticks over 3.4 s.
        Assert.Equal(17, tick.PlayCount);
        Assert.True(level.Runtime.Time.Now - first < 3.42);
    }

    [Fact]
    public void The_briefing_of_the_stored_level_is_typed_on_the_instruction_panel()
    {
        using var level = new LevelRun(level: 20);
        var briefing = level.Run.Find("/HUD/Instructions/Box/Statement").GetComponent<MissonStatements>()!;
        Assert.Equal(20, briefing.currentLevel);
        level.Run.StepSeconds(12);
        Assert.Equal(briefing.missionStatements[19], briefing.textcomp!.Text);
        // A soft tick a few times a second, not one on every letter.
        var letters = briefing.missionStatements[19].Length;
        // Ticks are at least TickGap apart, so typing time divided by the gap, plus the first
        // tick, is the ceiling: 100 letters at 0.1 s with a 0.2 s gap give 51. Skipped spaces
        // lower the real count, hence the loose lower bound.
        var most = (int)(letters * briefing.letterPause / Typewriter.TickGap) + 1;
        Assert.InRange(briefing.tik!.PlayCount, most / 3, most);
        Assert.True(briefing.tik.PlayCount < letters / 2 + 1);
    }

    [Fact]
    public void A_story_at_three_starts_once_after_the_third_kill_and_continuing_mid_typing_resumes_play_silently()
    {
        // Level 7: a story at 3 kills reveals the second gang.
        using var level = new LevelRun(level: 7);
        level.Continue();
        var story = level.Run.Find("/Levels/Level07/Mission").GetComponent<Story>()!;
        var panel = story.story_canvas!;
        var text = story.story_statement_text!;
        var group = story.new_enemies_on!;
        Assert.Equal(3, story.story_start_on_enemies);
        Assert.False(group.ActiveSelf);

        EnemyController.kill = 2;
        level.Run.Step(5);
        Assert.False(story.check);
        Assert.True(GameController.time_run);

        EnemyController.kill = 3;
        level.Run.Step();
        Assert.True(story.check);
        Assert.False(GameController.time_run);
        Assert.False(level.Controller.mobile_control!.ActiveSelf);
        // Read once the story has stopped play; the mission time must still hold this value after
        // the panel has opened and typed.
        var clock = level_setting.missiontime;

        // 119 frames leave the panel closed; the 120th both opens it and types the first letter.
        level.Run.StepSeconds(2 - Frame);
        Assert.False(panel.ActiveSelf);
        level.Run.Step();
        Assert.True(panel.ActiveSelf);
        Assert.Equal(1, text.Text.Length);

        level.Run.StepSeconds(1);
        var typed = text.Text.Length;
        var ticks = story.tik!.PlayCount;
        Assert.InRange(typed, 2, story.missionStatements.Length - 1);
        Assert.Equal(clock, level_setting.missiontime);

        // Continue while typing: the panel closes, play resumes at the story's next update.
        panel.GetComponentInChildren<Button>()!.Click();
        Assert.False(panel.ActiveSelf);
        level.Run.Step();
        Assert.True(group.ActiveSelf);
        Assert.True(GameController.time_run);
        Assert.True(level.Controller.mobile_control!.ActiveSelf);
        Assert.False(story.conditiion_checker);

        // The rest is typed on the hidden panel, without a tick; the story never starts again.
        level.Run.StepSeconds(story.missionStatements.Length * story.letterPause);
        Assert.Equal(story.missionStatements, text.Text);
        Assert.True(story.tik.PlayCount <= ticks + 1);
        // Going from 4 back to 3 meets the start count again. 130 frames outlast the two-second
        // delay (120 frames), so a second start would have opened the panel by then.
        EnemyController.kill = 4;
        level.Run.Step();
        EnemyController.kill = 3;
        level.Run.Step(130);
        Assert.False(panel.ActiveSelf);
        Assert.True(GameController.time_run);
    }

    [Fact]
    public void A_continue_left_over_from_an_earlier_scene_does_not_reveal_a_waiting_story()
    {
        // The flags are static and outlive a scene, so they are set before the level loads to act
        // as a stale continue.
        story_can_enem_contr.active_enemies = true;
        story_can_enem_contr.continuehogya = true;
        using var level = new LevelRun(level: 3);
        level.Continue();
        level.Run.Step(3);
        var story = level.Run.Find("/Levels/Level03/Mission").GetComponent<Story>()!;
        Assert.False(story.new_enemies_on!.ActiveSelf);
        // Continuing a story turns this false, so true means the story is still waiting.
        Assert.True(story.conditiion_checker);
        Assert.False(story_can_enem_contr.active_enemies);
    }
}
