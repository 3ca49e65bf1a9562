using Zenthor.Engine;

namespace Zenthor.Game.Play.Stories;

/// <summary>
/// The story panel's continue control. Its two process-wide flags tell a waiting <see cref="Story"/>
/// that the player has continued; each new instance clears them, so where it sits in the scene
/// decides when an earlier continue stops counting.
/// </summary>
public sealed class story_can_enem_contr : Component
{
    /// <summary>The player has continued: the waiting story may resume play.</summary>
    public static bool active_enemies;

    /// <summary>The player has continued: typing goes on without the tick.</summary>
    public static bool continuehogya;

    public SceneObject? story_canvas;

    protected override void Awake()
    {
        active_enemies = false;
        continuehogya = false;
    }

    public void story_continue()
    {
        story_canvas?.SetActive(false);
        continuehogya = true;
        active_enemies = true;
    }
}
