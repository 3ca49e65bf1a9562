using Zenthor.Engine;
using Zenthor.Game.Levels;

namespace Zenthor.Game.Play;

/// <summary>
/// The line on the failure panel that says why the mission failed, written each time the panel
/// shows: the hero beaten, or the clock run out.
/// </summary>
public sealed class FailureReason : Component
{
    public const string TimeUp = "Time's up";
    public const string Defeated = "You were defeated";

    public TextLabel? label;

    /// <summary>Why an attempt failed: a beaten hero first (the clock may run out while the panel waits), then the clock.</summary>
    public static string Choose(bool heroBeaten, float timeLeft) => heroBeaten ? Defeated : timeLeft <= 0f ? TimeUp : "";

    protected override void OnEnable()
    {
        var controller = Runtime.Objects.FindComponent<GameController>();
        var beaten = controller?.currentController is { isDead: true };
        (label ?? SceneObject.GetComponent<TextLabel>())?.Text = Choose(beaten, level_setting.missiontime);
    }
}
