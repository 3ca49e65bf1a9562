using System.Text.Json;
using Zenthor.Engine;

namespace Zenthor.Game.Play.City;

/// <summary>The street props' part of the state report: how many stand in the city, how many have been knocked over, how many the simulation steps now.</summary>
public static class PropsReport
{
    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Report.Section("props", json => Write(runtime, json));
    }

    private static void Write(Runtime runtime, Utf8JsonWriter json)
    {
        if (runtime.Objects.FindComponent<CityBuilder>() is not { } city)
        {
            json.WriteNullValue();
            return;
        }

        var knocked = 0;
        var awake = 0;
        foreach (var prop in city.Props)
        {
            knocked += prop.KnockedOver ? 1 : 0;
            awake += prop.GetComponent<Rigidbody>() is { IsSleeping: false } ? 1 : 0;
        }

        json.WriteStartObject();
        json.WriteNumber("count", city.Props.Count);
        json.WriteNumber("knocked", knocked);
        json.WriteNumber("awake", awake);
        json.WriteEndObject();
    }
}
