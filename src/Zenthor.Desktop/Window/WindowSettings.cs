using Zenthor.Game.Shared;
using RL = Raylib_cs.Raylib;
using RlConfigFlags = Raylib_cs.ConfigFlags;

namespace Zenthor.Desktop;

/// <summary>
/// Puts the window's part of the player's settings into effect: full screen (borderless),
/// vertical sync, the frame-rate cap and the interface scale. It looks once a frame and acts only
/// when the settings changed. An unpaced window (a benchmark's) keeps vsync off and no cap
/// whatever the settings say, so its frame times are the frames' own work and not a wait.
/// </summary>
public sealed class WindowSettings(bool paced = true)
{
    private int _applied = -1;

    /// <summary>The interface scale the canvas scaler multiplies by.</summary>
    public float UiScale { get; private set; } = 1f;

    public void Apply(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.Version == _applied)
        {
            return;
        }

        _applied = settings.Version;
        if (settings.Fullscreen != RL.IsWindowState(RlConfigFlags.BorderlessWindowMode))
        {
            RL.ToggleBorderlessWindowed();
        }

        if (settings.VSync && paced)
        {
            RL.SetWindowState(RlConfigFlags.VSyncHint);
        }
        else
        {
            RL.ClearWindowState(RlConfigFlags.VSyncHint);
        }

        RL.SetTargetFPS(paced ? settings.FrameRateCap : 0);
        UiScale = settings.UiScale;
    }

    /// <summary>F11 or Alt+Enter changed the window: the settings follow, so the choice is kept.</summary>
    public static void FullscreenToggled(GameSettings settings, Engine.Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Fullscreen = RL.IsWindowState(RlConfigFlags.BorderlessWindowMode);
        settings.Changed(runtime);
    }
}
