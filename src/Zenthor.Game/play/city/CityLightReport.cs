using System.Text.Json;
using Zenthor.Engine;

namespace Zenthor.Game.Play.City;

/// <summary>The city's light in the state report: the level's time of day and what the environment shows for it.</summary>
public static class CityLightReport
{
    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Report.Section("light", json => Write(runtime, json));
    }

    private static void Write(Runtime runtime, Utf8JsonWriter json)
    {
        if (runtime.Objects.FindComponent<SceneEnvironment>() is not { } environment)
        {
            json.WriteNullValue();
            return;
        }

        json.WriteStartObject();
        json.WriteString("time_of_day", TimeOfDayNames.NameOf(LevelTimeOfDay.Current));
        json.WriteNumber("window_light", Math.Round(environment.WindowLight, 2));
        json.WriteNumber("lamp_light", Math.Round(environment.LampLight, 2));
        json.WriteNumber("cloud_cover", Math.Round(environment.CloudCover, 2));
        // Pools of light under the lamps, shown while the lamps are lit.
        json.WriteNumber("lamp_pools", runtime.Objects.FindComponent<GroundGlow>() is { } pools ? pools.Spots.Count : 0);
        json.WriteEndObject();
    }
}
