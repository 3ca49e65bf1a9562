using Zenthor.Engine;

namespace Zenthor.Game.Shared;

/// <summary>
/// Whether play input is held this frame: while any of the panels the HUD names is up (the
/// briefing, a story panel, pause, a result panel, the settings), the keys, the pad and the
/// on-screen controls move neither the hero nor the car, and no ability fires. A full-screen ad
/// holds all input on its own. One per running game; the HUD names its panels when it starts.
/// </summary>
public sealed class PlayHold
{
    private readonly List<SceneObject> _panels = new(12);

    public static PlayHold Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Extensions.Get<PlayHold>() is not { } hold)
        {
            hold = new PlayHold();
            runtime.Extensions.Set(hold);
        }

        return hold;
    }

    /// <summary>The panels that hold play while they show, replacing those of an earlier scene.</summary>
    public void HoldWhileShown(IReadOnlyList<SceneObject> panels)
    {
        ArgumentNullException.ThrowIfNull(panels);
        _panels.Clear();
        _panels.AddRange(panels);
    }

    public void Release() => _panels.Clear();

    public bool IsHeld
    {
        get
        {
            for (var i = 0; i < _panels.Count; i++)
            {
                var panel = _panels[i];
                if (!panel.IsDestroyed && panel.ActiveInHierarchy)
                {
                    return true;
                }
            }

            return false;
        }
    }
}
