using System.Text.Json;
using Zenthor.Characters.Combat;
using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Play.Fight;

/// <summary>
/// The fight's fields of the state report: the `difficulty` played, and under `fight` how many
/// enemies are hunting the hero, how many the level sent after him, the charges and boss slams
/// that landed, the times gunners went into cover, the times a car stopped short of the fight,
/// and the camera shakes and hit-stops shown.
/// </summary>
public static class FightReport
{
    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Report.Section("difficulty", json => json.WriteStringValue(DifficultyTuning.Name(GameSettings.Of(runtime).Difficulty)));
        runtime.Report.Section("fight", json => Write(runtime, json));
    }

    private static void Write(Runtime runtime, Utf8JsonWriter json)
    {
        json.WriteStartObject();
        var hunting = 0;
        var enemies = new List<EnemyAI>();
        runtime.Objects.FindComponents(enemies);
        foreach (var e in enemies)
        {
            hunting += e.IsHunting && !e.isDead ? 1 : 0;
        }

        var level = runtime.Objects.FindComponent<LevelAggression>();
        json.WriteNumber("hunting", hunting);
        json.WriteNumber("charge_hits", level?.ChargeHits ?? 0);
        json.WriteNumber("covers_taken", level?.CoversTaken ?? 0);
        json.WriteNumber("sent_by_level", level?.Sent ?? 0);
        json.WriteNumber("traffic_stops", FightSpots.Of(runtime)?.TrafficStops ?? 0);
        var boss = runtime.Objects.FindComponent<BossPattern>();
        json.WriteNumber("boss_slams", boss?.Slams ?? 0);
        json.WriteNumber("boss_slam_hits", boss?.ShockHits ?? 0);
        var effects = runtime.Objects.FindComponent<FightEffects>();
        json.WriteNumber("shakes", effects?.Shakes ?? 0);
        json.WriteNumber("hit_stops", effects?.HitStops ?? 0);
        json.WriteEndObject();
    }
}
