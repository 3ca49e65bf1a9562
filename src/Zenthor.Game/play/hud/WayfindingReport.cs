using System.Text.Json;
using Zenthor.Engine;
using Zenthor.Game.Play.City;

namespace Zenthor.Game.Play.Hud;

/// <summary>
/// What helps a player find their way, in the state report: the street-name plates and bus stops
/// the city put up, and each landmark with its name, map label, place and whether the minimap
/// shows it now.
/// </summary>
public static class WayfindingReport
{
    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Report.Section("streets", json => Write(runtime, json));
    }

    private static void Write(Runtime runtime, Utf8JsonWriter json)
    {
        if (runtime.Objects.FindComponent<CityBuilder>() is not { } city)
        {
            json.WriteNullValue();
            return;
        }

        var minimap = runtime.Objects.FindComponent<Minimap>();
        json.WriteStartObject();
        json.WriteNumber("street_signs", city.SignCount);
        json.WriteNumber("bus_stops", city.BusStops.Count);
        json.WritePropertyName("landmarks");
        json.WriteStartArray();
        foreach (var place in city.Landmarks)
        {
            var p = city.Transform.TransformPoint(place.Position);
            json.WriteStartObject();
            json.WriteString("name", place.Name);
            json.WriteString("map_label", place.MapLabel);
            json.WritePropertyName("position");
            json.WriteStartArray();
            json.WriteNumberValue(Math.Round(p.X, 1));
            json.WriteNumberValue(Math.Round(p.Y, 1));
            json.WriteNumberValue(Math.Round(p.Z, 1));
            json.WriteEndArray();
            json.WriteBoolean("on_minimap", minimap?.Shows(place.Name) ?? false);
            json.WriteEndObject();
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }
}
