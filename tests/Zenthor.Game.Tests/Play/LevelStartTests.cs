/*
 * Checks how a level opens and what the first buttons do. The tests give LevelRun a stored level
 * and hero, then read which level root and player are active, what the HUD shows and what was
 * logged. The later ones press Continue, Pause and Resume by clicking the real buttons, and
 * compare the static countdown with game time before and after.
 */
using Zenthor.Engine;
using Zenthor.Game.Levels;
using Zenthor.Game.Play;

namespace Zenthor.Game.Tests.Play;

public class LevelStartTests
{
    [Fact]
    public void A_fresh_start_plays_level_one_with_hero_zero_behind_the_instruction_panel()
    {
        // Null leaves the level unstored, so level one has to come from the game's own default.
        using var level = new LevelRun(level: null);
        var c = level.Controller;
        Assert.True(level.LevelRoot(1).ActiveSelf);
        // Range takes a start and a count: 19 numbers from 2 are levels 2 to 20.
        Assert.All(Enumerable.Range(2, 19), n => Assert.False(level.LevelRoot(n).ActiveSelf));
        Assert.True(c.Players[0].ActiveSelf);
        Assert.All(c.Players.Skip(1), p => Assert.False(p.ActiveSelf));
        Assert.True(c.Instruction_Pannel!.ActiveSelf);
        Assert.False(c.mobile_control!.ActiveSelf);
        Assert.False(level.Run.Find("/HUD/TouchStick/JoystickBase").GetComponent<Image>()!.Enabled);
        Assert.False(level.Run.Find("/HUD/TouchStick/JoystickKnob").GetComponent<Image>()!.Enabled);
        Assert.False(level.Run.Find("/HUD/TouchStick/JoystickBase").GetComponent<ScreenJoystick>()!.Enabled);
        Assert.Same(c.Players[0], c.currentPlayer);

        // The level's own numbers are published before the first check, and the hero stands at its start.
        var setting = level.LevelRoot(1).GetComponent<level_setting>()!;
        // Compares the static target with the number on this level's own component, so a value
        // left by another level would show.
        Assert.Equal(setting.enemies, level_setting.enemies_count);
        var start = setting.Position!.Transform;
        // The margin of 0.2 leaves room for a small shift in the first frame.
        Assert.True(System.Numerics.Vector3.Distance(start.Position, c.Players[0].Transform.Position) < 0.2f);
        Assert.Empty(level.Run.Problems);
    }

    [Theory]
    [InlineData(99, null, "stored level 99")]
    [InlineData(0, null, "stored level 0")]
    [InlineData(2, 9, "stored hero 9")]
    [InlineData(2, -1, "stored hero -1")]
    public void A_stored_level_or_hero_outside_the_lists_plays_level_one_or_hero_zero_and_says_so(int storedLevel, int? storedHero, string logged)
    {
        using var level = new LevelRun(level: storedLevel, hero: storedHero);
        var c = level.Controller;
        Assert.True(c.Players[0].ActiveSelf);
        // The level and the hero fall back separately: 99 and 0 become level 1, while the two hero
        // cases keep level 2 and change only the hero.
        var expectedLevel = storedLevel is >= 1 and <= 20 ? storedLevel : 1;
        Assert.True(level.LevelRoot(expectedLevel).ActiveSelf);
        Assert.Contains(level.Run.Lines.Lines, l => l.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void Continue_starts_the_countdown_shows_the_controls_and_logs_hide_banner()
    {
        using var level = new LevelRun(level: 2);
        var before = level_setting.missiontime;
        level.Run.Step(30);
        // Behind the panel the countdown must stand still, so the value is compared exactly after
        // half a second.
        Assert.Equal(before, level_setting.missiontime);
        level.Continue();
        Assert.True(GameController.time_run);
        Assert.True(level.Controller.mobile_control!.ActiveSelf);
        Assert.True(level.Run.Find("/HUD/TouchStick/JoystickBase").GetComponent<Image>()!.Enabled);
        Assert.True(level.Run.Find("/HUD/TouchStick/JoystickBase").GetComponent<ScreenJoystick>()!.Enabled);
        Assert.Contains("Hide Banner", level.Run.Lines.Lines);
        level.Run.Step(60);
        // Sixty frames are one second; three decimals allow for the rounding of sixty float
        // subtractions.
        Assert.Equal(before - 1f, level_setting.missiontime, 3);
        // The label is written before the frame's time is taken off, so it shows the clock as it
        // was one frame (1/60 s) earlier.
        Assert.Equal(GameController.convertToHHMMSS(level_setting.missiontime + (1f / 60f)), level.Controller.Timer!.Text);
    }

    [Fact]
    public void Pausing_slows_game_time_to_a_hundred_thousandth_and_resuming_restores_it()
    {
        using var level = new LevelRun(level: 2);
        level.Continue();
        level.Run.Find("/HUD/PauseButton").GetComponent<Button>()!.Click();
        Assert.True(level.Controller.canvas_Pause!.ActiveSelf);
        Assert.Equal(GameTime.PausedScale, level.Runtime.Time.TimeScale);
        Assert.Contains("Show Banner", level.Run.Lines.Lines);
        var before = level_setting.missiontime;
        var gameTime = level.Runtime.Time.Now;
        // Frames still run while paused; it is the scale that makes them count for almost nothing.
        level.Run.Step(600);
        // Ten seconds of real time are a ten-thousandth of a second of game time; the countdown
        // (a 32-bit float of about 100 s) cannot even show steps that small.
        Assert.Equal(10.0 * GameTime.PausedScale, level.Runtime.Time.Now - gameTime, 7);
        // The upper bound is the starting value itself, since the countdown may stand still but
        // must not rise. The extra 1e-4 below allows for float rounding.
        Assert.InRange(level_setting.missiontime, before - (10f * GameTime.PausedScale) - 1e-4f, before);
        level.Run.Find("/HUD/Pause/Box/Resume").GetComponent<Button>()!.Click();
        Assert.Equal(1f, level.Runtime.Time.TimeScale);
        Assert.False(level.Controller.canvas_Pause.ActiveSelf);
    }
}
