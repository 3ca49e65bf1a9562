using System.Globalization;

namespace Zenthor.Game.Shared;

/// <summary>The countdown's text, shared by the HUD clock, the result panel and level selection's best times.</summary>
public static class ClockFormat
{
    /// <summary>The clock text: minutes and seconds below an hour, hours too from an hour on; "00:00" at or below zero.</summary>
    public static string convertToHHMMSS(float seconds)
    {
        if (!(seconds > 0f))
        {
            return "00:00";
        }

        var hours = (int)MathF.Floor(seconds / 3600f);
        var minutes = (int)MathF.Floor((seconds % 3600f) / 60f);
        var rest = seconds % 60f;
        var hoursPart = hours == 0 ? "" : doubleDigitFormat((uint)hours) + ":";
        var minutesPart = minutes <= 0 ? "00" : doubleDigitFormat((uint)minutes);
        var secondsPart = rest <= 0 ? ":00" : ":" + doubleDigitFormat((uint)rest);
        return hoursPart + minutesPart + secondsPart;
    }

    /// <summary>The decimal text of a number, with a leading "0" below 10.</summary>
    public static string doubleDigitFormat(uint value) =>
        value < 10 ? "0" + value.ToString(CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);
}
