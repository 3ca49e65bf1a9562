using System.Text.Json;
using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Play.Hud;

/// <summary>
/// The desktop HUD's fields of the state report: whether the ability bar or the touch controls
/// show, the bar's slots on show, and whether a panel holds play.
/// </summary>
public static class HudReport
{
    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Report.Section("hud", json => Write(runtime, json));
    }

    private static void Write(Runtime runtime, Utf8JsonWriter json)
    {
        if (runtime.Scenes.ActiveSceneName != SceneNames.Gameplay || runtime.Objects.FindComponent<AbilityBar>() is not { } bar)
        {
            json.WriteNullValue();
            return;
        }

        json.WriteStartObject();
        json.WriteString("controls", bar.Mode);
        json.WritePropertyName("bar");
        json.WriteStartArray();
        var shown = new List<string>();
        bar.ShownSlots(shown);
        foreach (var name in shown)
        {
            json.WriteStringValue(name);
        }

        json.WriteEndArray();
        json.WriteBoolean("held", PlayHold.Of(runtime).IsHeld);
        json.WriteEndObject();
    }
}
