using System.Text.Json;
using Zenthor.Engine;
using Zenthor.Game.Play;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Hero;

/// <summary>
/// The hero's part of the state report: where it is (the car's place while it is the car),
/// whether it stands or flies, its form, health and stamina, whether it holds a car, how each of
/// the four powers stands, and the moments of the run as <see cref="HeroTimeline"/> noted them.
/// </summary>
public static class HeroReport
{
    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Report.Section("hero", json => Write(runtime, json));
    }

    private static void Write(Runtime runtime, Utf8JsonWriter json)
    {
        if (runtime.Scenes.ActiveSceneName != SceneNames.Gameplay || runtime.Objects.FindComponent<GameController>() is not { } game)
        {
            json.WriteNullValue();
            return;
        }

        var hero = game.currentController as HeroController;
        var transform = runtime.Objects.FindComponent<transform_control>();
        var form = transform?.Form ?? "hero";
        var powers = runtime.Objects.FindComponent<Power_Handler>();
        var pick = runtime.Objects.FindComponent<pick_script>();
        json.WriteStartObject();
        var place = form == "car" && transform?.car is { } car ? car.Transform.Position : hero?.Transform.Position ?? default;
        json.WriteStartArray("position");
        json.WriteNumberValue(Math.Round(place.X, 3));
        json.WriteNumberValue(Math.Round(place.Y, 3));
        json.WriteNumberValue(Math.Round(place.Z, 3));
        json.WriteEndArray();
        json.WriteBoolean("grounded", hero?.IsGrounded ?? false);
        json.WriteBoolean("flying", hero?.isFlying ?? false);
        json.WriteString("form", form);
        json.WriteNumber("health", Math.Round(hero?.currentHealth ?? 0f, 2));
        json.WriteNumber("stamina", Math.Round(hero?.CurrentStamina ?? 0f, 2));
        json.WriteBoolean("holding_car", pick?.Holding ?? false);
        json.WriteStartObject("powers");
        for (var i = 1; i <= 4; i++)
        {
            json.WriteString(i.ToString(System.Globalization.CultureInfo.InvariantCulture), powers?.StateOf(i) ?? "hidden");
        }

        json.WriteEndObject();
        json.WriteStartArray("timeline");
        if (runtime.Objects.FindComponent<HeroTimeline>() is { } timeline)
        {
            for (var i = 0; i < timeline.Count; i++)
            {
                var (time, what) = timeline[i];
                json.WriteStartObject();
                json.WriteNumber("t", Math.Round(time, 2));
                json.WriteString("event", what);
                json.WriteEndObject();
            }
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }
}
