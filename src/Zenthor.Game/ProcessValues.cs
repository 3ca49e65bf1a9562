using Zenthor.Game.Hero;
using Zenthor.Game.Levels;
using Zenthor.Game.Play.Enemies;
using Zenthor.Game.Play.Missions;
using Zenthor.Game.Play.Stories;
using Zenthor.Game.Play;
using Zenthor.Game.Promo;

namespace Zenthor.Game;

/// <summary>
/// Every value the game keeps for the whole process, by its owner's name: the attempt's flags and
/// counters, the story's switches, the car the hero last stood by, the promotion feed of this run.
/// The parts share them as the game's rules say, so they stay static fields of their owners; this
/// is the one list of them, and <see cref="Reset"/> puts them back to how a fresh process starts,
/// for tests and tools that play several runs in one process.
/// </summary>
/// <remarks>
/// Not listed: caches of one live object (<c>SmoothCameraAdvanced.instance</c>,
/// <c>inapppurchase.instance</c>, the ads manager's <c>instance</c> and the runtime its
/// <c>Instance</c> searches), which their owners clear or replace when the object goes or a new
/// one wakes, and values made once and never changed (sounds, pictures, content rules).
/// What belongs to one run (settings, bindings, instance ids, the level catalogue, the ad
/// network) is not static at all: it hangs on the run's <c>Runtime.Extensions</c>, found by type.
/// </remarks>
public static class ProcessValues
{
    public static void Reset()
    {
        GameController.time_run = false;
        GameController.failed = false;
        GameController.Mission = false;
        GameController.key = false;
        EnemyController.kill = 0;
        EnemyController.enemyscore = 0;
        EnemyController.enemy_kill = 0;
        level_setting.enemies_count = 0;
        level_setting.missiontime = 0;
        story_can_enem_contr.active_enemies = false;
        story_can_enem_contr.continuehogya = false;
        Increase_Health.increasehealth = false;
        detection.current_car_No = 0;
        detection.current_car = null;
        CallForData.Fetched = false;
        parseJSON.title = "";
        parseJSON.icon = null;
        parseJSON.link = null;
        parseJSON.BackImageLink = null;
        parseJSON.IconImages = null;
        parseJSON.BackImages = null;
    }
}
