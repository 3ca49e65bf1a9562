/*
 * Covers the countdown from its text to its last seconds. The theories call two static formatters
 * of GameController and need no level. The last test runs level 2 and writes the static
 * level_setting.missiontime before stepping, which jumps straight to the moments around ten and
 * zero.
 */
using System.Text.Json;
using Zenthor.Engine;
using Zenthor.Game.Levels;
using Zenthor.Game.Play;
using Zenthor.Game.Play.Hud;

namespace Zenthor.Game.Tests.Play;

public class ClockTextTests
{
    /// <summary>
    /// Fractions are cut, not rounded (59.5 gives 00:59), and negative times show as zero. The
    /// hours part appears from 3600 on: 3661 is 1 h, 1 min and 1 s.
    /// </summary>
    [Theory]
    [InlineData(90f, "01:30")]
    [InlineData(59.5f, "00:59")]
    [InlineData(3661f, "01:01:01")]
    [InlineData(3600f, "01:00:00")]
    [InlineData(600f, "10:00")]
    [InlineData(61f, "01:01")]
    [InlineData(0.3f, "00:00")]
    [InlineData(0f, "00:00")]
    [InlineData(-12.5f, "00:00")]
    public void The_clock_shows_minutes_and_seconds_below_an_hour_and_hours_from_an_hour_on(float seconds, string expected) =>
        Assert.Equal(expected, GameController.convertToHHMMSS(seconds));

    [Theory]
    [InlineData(0u, "00")]
    [InlineData(7u, "07")]
    [InlineData(10u, "10")]
    [InlineData(123u, "123")]
    public void Double_digit_format_pads_below_ten(uint value, string expected) => Assert.Equal(expected, GameController.doubleDigitFormat(value));

    [Fact]
    public void The_last_ten_seconds_turn_red_and_tick_and_after_the_time_out_the_clock_and_the_report_stay_at_zero()
    {
        using var level = new LevelRun(level: 2);
        level.Continue();
        level.Run.Step(2);
        var timer = level.Run.Find("/HUD/Timer");
        var clock = timer.GetComponent<ClockWarning>()!;
        var label = timer.GetComponent<TextLabel>()!;
        var calm = label.Color;

        // One frame takes 10.5 to about 10.48, still above ten, so the colour must not change yet.
        level_setting.missiontime = 10.5f;
        level.Run.Step();
        Assert.False(clock.IsWarning);
        Assert.Equal(calm, label.Color);

        level_setting.missiontime = 9.95f;
        level.Run.Step();
        Assert.True(clock.IsWarning);
        Assert.Equal(clock.warnColor, label.Color);
        Assert.Equal(1, clock.Ticks);
        Assert.Equal(1, clock.tick!.PlayCount);
        // The first tick came at about 9.93. Three seconds later the clock is near 6.93, having
        // entered three more whole seconds, which makes four ticks.
        level.Run.StepSeconds(3);
        Assert.Equal(4, clock.Ticks);

        // This lasts about three frames; the rest of the two seconds runs below zero.
        level_setting.missiontime = 0.05f;
        level.Run.StepSeconds(2);
        Assert.True(level_setting.missiontime < 0f, "the countdown runs on below zero behind the failure panel");
        Assert.Equal("00:00", label.Text);
        Assert.Equal(clock.warnColor, label.Color);
        using var report = JsonDocument.Parse(level.Runtime.Report.Write(level.Runtime, 0));
        Assert.Equal(0.0, report.RootElement.GetProperty("time_left").GetDouble());
    }
}
