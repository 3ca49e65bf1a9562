using System.Text.Json;
using Zenthor.Engine;
using Zenthor.Game.Flow;
using Zenthor.Game.Levels;
using Zenthor.Game.Play.Enemies;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Play;

/// <summary>
/// The level-play fields of the state report: the level, the enemy counters, the clock, the key,
/// how the attempt stands and which of the game controller's panels show.
/// </summary>
public static class PlayReport
{
    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var report = runtime.Report;
        report.Section("level", json => json.WriteNumberValue(runtime.SavedState.GetInt(SavedKeys.CurrentLevel, 1)));
        report.Section("kill", json => json.WriteNumberValue(EnemyController.kill));
        report.Section("target", json => json.WriteNumberValue(level_setting.enemies_count));
        // The countdown runs on below zero behind the failure panel; the clock and the report stop at 0.
        report.Section("time_left", json => json.WriteNumberValue(Math.Round(MathF.Max(0f, level_setting.missiontime), 2)));
        report.Section("key", json => json.WriteBooleanValue(GameController.key));
        report.Section("outcome", json => json.WriteStringValue(Outcome(runtime)));
        report.Section("panels", json => WritePanels(runtime, json));
    }

    /// <summary>
    /// The scene name is tested first, so outside gameplay no object search runs and callers get
    /// null.
    /// </summary>
    private static GameController? Controller(Runtime runtime) =>
        runtime.Scenes.ActiveSceneName == SceneNames.Gameplay ? runtime.Objects.FindComponent<GameController>() : null;

    private static string Outcome(Runtime runtime)
    {
        var controller = Controller(runtime);
        if (controller is null)
        {
            return "none";
        }

        // Tested before the failed panel, so "complete" wins if both show.
        if (controller.canvas_MC is { } complete && complete.ActiveInHierarchy)
        {
            return "complete";
        }

        return controller.canvas_failed is { } failed && failed.ActiveInHierarchy ? "failed" : "playing";
    }

    private static void WritePanels(Runtime runtime, Utf8JsonWriter json)
    {
        json.WriteStartArray();
        if (Controller(runtime) is { } c)
        {
            foreach (var panel in new[] { c.Instruction_Pannel, c.canvas_Pause, c.canvas_failed, c.canvas_MC, c.rate_pannel, c.mobile_control })
            {
                if (panel is not null && panel.ActiveInHierarchy)
                {
                    json.WriteStringValue(panel.Name);
                }
            }
        }

        // Runs even without a controller, and must stay before the array's end because the dialogs
        // go into the same array.
        FlowReport.WriteDialogs(runtime, json);
        json.WriteEndArray();
    }
}
