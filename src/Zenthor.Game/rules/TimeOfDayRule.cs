using Zenthor.Engine;
using Zenthor.Game.Play.City;

namespace Zenthor.Game.Rules;

/// <summary>A level names its hour as one of the four the sky and the light know, once.</summary>
public sealed class TimeOfDayRule : IContentRule
{
    public void Check(ContentCheck check)
    {
        foreach (var level in LevelRoots.Of(check))
        {
            var hours = LevelRoots.All<LevelTimeOfDay>(level);
            if (hours.Count > 1)
            {
                check.Problem(level, $"a level names its time of day once, this one {hours.Count} times");
            }

            foreach (var hour in hours)
            {
                if (!TimeOfDayNames.TryParse(hour.time_of_day, out _))
                {
                    check.Problem(hour, "time_of_day", $"\"{hour.time_of_day}\" is not a time of day ({string.Join(", ", TimeOfDayNames.All)})");
                }
            }
        }
    }
}
