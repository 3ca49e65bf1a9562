using System.Globalization;
using System.Text.Json;
using Zenthor.Engine;

namespace Zenthor.Game.Cameras;

/// <summary>
/// The camera's fields of the state report, under `camera`: how far the follow camera stands from
/// the hero's head, whether a wall has it pulled in and for how many seconds so far, and what the
/// fight framing shows (`none`, `lift` or `boss`).
/// </summary>
public static class CameraReport
{
    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Report.Section("camera", json => Write(runtime, json));
    }

    private static void Write(Runtime runtime, Utf8JsonWriter json)
    {
        var follow = runtime.Objects.FindComponent<SmoothCameraAdvanced>();
        if (follow is null)
        {
            json.WriteNullValue();
            return;
        }

        json.WriteStartObject();
        var guard = follow.wallGuard;
        json.WriteNumber("distance", Math.Round(guard.Distance, 2));
        json.WriteBoolean("pulled_in", guard.PulledIn);
        json.WriteNumber("pulled_in_seconds", Math.Round(guard.PulledInSeconds, 2));
        var framing = follow.SceneObject.GetComponent<FightFraming>()?.Kind ?? FramingKind.None;
        json.WriteString("framing", framing.ToString().ToLower(CultureInfo.InvariantCulture));
        json.WriteEndObject();
    }
}
