/*
 * Adds a "cars" section to the runtime's state report. Register hands over a callback that looks
 * up the city and tallies its parked and driving cars each time it runs, so nothing is kept
 * between reports.
 */
using System.Text.Json;
using Zenthor.Engine;

namespace Zenthor.Game.Play.City;

/// <summary>The city's cars in the state report: how many of each style are parked and driving, and what the traffic signals now.</summary>
public static class CityCarsReport
{
    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Report.Section("cars", json => Write(runtime, json));
    }

    private static void Write(Runtime runtime, Utf8JsonWriter json)
    {
        // Without a city the section still gets a value, null.
        if (runtime.Objects.FindComponent<CityBuilder>() is not { } city)
        {
            json.WriteNullValue();
            return;
        }

        var styles = Enum.GetValues<CarStyle>();
        // Counts are stored by a style's numeric value but written by its position in this array,
        // so the styles must number from 0 without gaps.
        var counts = new int[styles.Length];
        foreach (var car in city.ParkedCars)
        {
            Count(car, counts);
        }

        var turning = 0;
        var braking = 0;
        foreach (var traffic in city.TrafficCars)
        {
            Count(traffic.SceneObject, counts);
            turning += traffic.GetComponent<TurnSignals>() is { Side: not TurnSide.None } ? 1 : 0;
            braking += traffic.GetComponent<CarModel>() is { Braking: true } ? 1 : 0;
        }

        json.WriteStartObject();
        json.WriteNumber("parked", city.ParkedCars.Count);
        json.WriteNumber("moving", city.TrafficCars.Count);
        json.WriteStartObject("styles");
        for (var i = 0; i < styles.Length; i++)
        {
            json.WriteNumber(styles[i].ToString(), counts[i]);
        }

        json.WriteEndObject();
        json.WriteNumber("signalling_turn", turning);
        json.WriteNumber("braking", braking);
        json.WriteEndObject();
    }

    private static void Count(SceneObject car, int[] counts)
    {
        // The unsigned cast turns a negative style into a huge number, so one comparison checks
        // both bounds. Cars without a model are skipped, and the style counts can then sum to less
        // than parked plus moving.
        if (car.GetComponent<CarModel>() is { } model && (uint)model.Style < (uint)counts.Length)
        {
            counts[(int)model.Style]++;
        }
    }
}
