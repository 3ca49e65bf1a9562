/*
 * Adds two sections to the runtime's state report, "objective" and "story", each written by a
 * callback that reads the mission's state when it is invoked. Both callbacks get that state from
 * Parts, which prefers the set of parts the HUD already holds and otherwise looks them up from the
 * game controller. With no mission to describe, "objective" is written as null and "story" as an
 * empty array.
 */
using System.Text.Json;
using Zenthor.Engine;
using Zenthor.Game.Play.Missions;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Play.Hud;

/// <summary>
/// The mission fields of the state report: the objective line as the HUD shows it with each part
/// and whether it is done, and the level's story cut-scenes, started and finished.
/// </summary>
public static class MissionReport
{
    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Report.Section("objective", json => WriteObjective(runtime, json));
        runtime.Report.Section("story", json => WriteStories(runtime, json));
    }

    /// <summary>
    /// Returns null outside the gameplay scene, without a game controller, or when no objective
    /// root is found. The hud result can be set even when the returned parts are not the HUD's own,
    /// so callers must not take it as their source.
    /// </summary>
    private static ObjectiveParts? Parts(Runtime runtime, out ObjectiveHud? hud)
    {
        hud = null;
        if (runtime.Scenes.ActiveSceneName != SceneNames.Gameplay || runtime.Objects.FindComponent<GameController>() is not { } controller)
        {
            return null;
        }

        // The HUD's view keeps the fight part done once reached, though the count is reset at the win.
        hud = runtime.Objects.FindComponent<ObjectiveHud>();
        if (hud is { Parts.Root: not null })
        {
            return hud.Parts;
        }

        // Until the HUD has found its root, a fresh set is searched for on each call and not kept.
        var parts = new ObjectiveParts();
        parts.Find(controller);
        return parts.Root is null ? null : parts;
    }

    private static void WriteObjective(Runtime runtime, Utf8JsonWriter json)
    {
        var parts = Parts(runtime, out var hud);
        if (parts is null)
        {
            json.WriteNullValue();
            return;
        }

        json.WriteStartObject();
        // Empty when there is no HUD or it has no line label; the parts below are still written.
        json.WriteString("line", hud?.line?.Text ?? "");
        json.WriteStartArray("parts");
        var goal = parts.Goal;
        json.WriteStartObject();
        json.WriteString("part", "fight");
        json.WriteString("label", goal?.fight ?? "");
        json.WriteNumber("count", parts.FightCount);
        json.WriteNumber("of", parts.FightTarget);
        json.WriteBoolean("done", parts.FightDone);
        json.WriteEndObject();
        // Optional parts are left out altogether when the level lacks them, so a missing entry
        // differs from one with "done" false.
        if (parts.HasReveal)
        {
            Part(json, "reveal", goal?.reveal, parts.RevealDone);
        }

        if (parts.HasExtra)
        {
            Part(json, "key", goal?.extra, parts.ExtraDone);
        }

        if (parts.HasRescue)
        {
            Part(json, "rescue_free", goal?.rescueFree, parts.RescueFreed);
            Part(json, "rescue_reach", goal?.rescueReach, parts.RescueReached);
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static void Part(Utf8JsonWriter json, string part, string? label, bool done)
    {
        json.WriteStartObject();
        json.WriteString("part", part);
        json.WriteString("label", label ?? "");
        json.WriteBoolean("done", done);
        json.WriteEndObject();
    }

    private static void WriteStories(Runtime runtime, Utf8JsonWriter json)
    {
        json.WriteStartArray();
        if (Parts(runtime, out _) is { } parts)
        {
            foreach (var story in parts.Stories)
            {
                json.WriteStartObject();
                json.WriteNumber("at_kill", story.story_start_on_enemies);
                json.WriteBoolean("started", story.check);
                // Both flags are needed: a story that has not started also fails this test,
                // whatever conditiion_checker holds.
                json.WriteBoolean("finished", story.check && !story.conditiion_checker);
                json.WriteEndObject();
            }
        }

        json.WriteEndArray();
    }
}
