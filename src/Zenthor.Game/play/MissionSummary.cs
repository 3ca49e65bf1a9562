using System.Globalization;
using Zenthor.Engine;
using Zenthor.Game.Levels;
using Zenthor.Game.Play.Enemies;

namespace Zenthor.Game.Play;

/// <summary>
/// The figures of the mission-complete panel, written each time it shows, on every kind of level
/// (a rescue ends with its own sequence, not the controller's check): the points gained, 100 for
/// each enemy beaten in this attempt as the game counts them; what the saved score gained, since
/// each enemy pays its own value into it; and the line with the time left and the enemies beaten.
/// </summary>
public sealed class MissionSummary : Component
{
    public TextLabel? label;

    /// <summary>The big figure: points gained by the game's rule, 100 an enemy.</summary>
    public TextLabel? points;

    /// <summary>The saved score's growth in this attempt, labelled.</summary>
    public TextLabel? scoreGained;

    /// <summary>The summary text for a clock stopped at <paramref name="timeLeft"/> seconds and <paramref name="beaten"/> enemies.</summary>
    public static string Describe(float timeLeft, int beaten) =>
        string.Create(CultureInfo.InvariantCulture, $"Time left {GameController.convertToHHMMSS(timeLeft)}   ·   Enemies beaten {beaten}");

    /// <summary>The labelled line for the saved score's growth.</summary>
    public static string DescribeScore(int gained) =>
        string.Create(CultureInfo.InvariantCulture, $"Your score +{gained:N0} (each enemy adds its own value)");

    protected override void OnEnable()
    {
        var controller = Runtime.Objects.FindComponent<GameController>();
        // Counted from level start, so neither the kill counter's reset at the win nor a rescue's own ending loses them.
        var beaten = controller?.BeatenThisAttempt ?? EnemyController.enemyscore / 100;
        (label ?? SceneObject.GetComponent<TextLabel>())?.Text = Describe(level_setting.missiontime, beaten);
        points?.Text = (beaten * 100).ToString(CultureInfo.InvariantCulture);
        scoreGained?.Text = DescribeScore(controller?.ScoreGainedThisAttempt ?? 0);
    }
}
