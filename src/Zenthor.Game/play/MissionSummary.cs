using System.Globalization;
using Zenthor.Engine;
using Zenthor.Game.Levels;
using Zenthor.Game.Play.Enemies;

namespace Zenthor.Game.Play;

/// <summary>
/// The line on the mission-complete panel beside the points: the time left on the stopped clock
/// and the enemies beaten in this attempt, written each time the panel shows.
/// </summary>
public sealed class MissionSummary : Component
{
    public TextLabel? label;

    /// <summary>The summary text for a clock stopped at <paramref name="timeLeft"/> seconds and <paramref name="beaten"/> enemies.</summary>
    public static string Describe(float timeLeft, int beaten) =>
        string.Create(CultureInfo.InvariantCulture, $"Time left {GameController.convertToHHMMSS(timeLeft)}   ·   Enemies beaten {beaten}");

    protected override void OnEnable()
    {
        // The kill counter is reset when the level completes; the points gained still hold 100 per enemy.
        (label ?? SceneObject.GetComponent<TextLabel>())?.Text = Describe(level_setting.missiontime, EnemyController.enemyscore / 100);
    }
}
