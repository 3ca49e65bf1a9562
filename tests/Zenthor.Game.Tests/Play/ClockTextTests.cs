using Zenthor.Game.Play;

namespace Zenthor.Game.Tests.Play;

public class ClockTextTests
{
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
}
