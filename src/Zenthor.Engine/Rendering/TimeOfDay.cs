namespace Zenthor.Engine;

/// <summary>The hour a level is played at: what the sun, the sky, the fog and the city's lights follow.</summary>
public enum TimeOfDay
{
    Dawn,
    Day,
    Dusk,
    Night,
}

/// <summary>The names a level file gives the times of day, and reading them back.</summary>
public static class TimeOfDayNames
{
    /// <summary>Every name a level file may give, in the order of the day.</summary>
    public static readonly string[] All = ["dawn", "day", "dusk", "night"];

    public static string NameOf(TimeOfDay time) => All[(int)time];

    /// <summary>Reads a name exactly as a level file must give it (lower case); anything else is false.</summary>
    public static bool TryParse(string? name, out TimeOfDay time)
    {
        for (var i = 0; i < All.Length; i++)
        {
            if (string.Equals(All[i], name, StringComparison.Ordinal))
            {
                time = (TimeOfDay)i;
                return true;
            }
        }

        time = TimeOfDay.Day;
        return false;
    }
}
