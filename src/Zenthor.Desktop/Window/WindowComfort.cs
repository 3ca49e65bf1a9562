using Zenthor.Engine;
using Zenthor.Game.Shared;
using RL = Raylib_cs.Raylib;

namespace Zenthor.Desktop;

/// <summary>
/// Two of the player's window settings: the brightness lift over the 3D view and the window's
/// size kept between runs (benchmarks and screenshots keep the default size, so they compare).
/// </summary>
public static class WindowComfort
{
    private const int GlOneMinusDstColor = 0x0307;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;

    /// <summary>
    /// A screen blend over the 3D view (before the interface, which stays as drawn) that lifts the
    /// darks of the night levels more than the lights. Nothing is drawn at 0.
    /// </summary>
    public static void LiftDarks(float brightness)
    {
        if (brightness <= 0f)
        {
            return;
        }

        var v = (byte)Math.Clamp(brightness * 0.35f * 255f, 0f, 255f);
        Raylib_cs.Rlgl.SetBlendFactors(GlOneMinusDstColor, GlOne, GlFuncAdd);
        RL.BeginBlendMode(Raylib_cs.BlendMode.Custom);
        RL.DrawRectangle(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight(), new Raylib_cs.Color(v, v, v, (byte)255));
        RL.EndBlendMode();
    }

    /// <summary>The window opens at the size the player left it (the settings load with the game, after the window).</summary>
    public static void RestoreSize(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.WindowWidth > 0 && settings.WindowHeight > 0 && !RL.IsWindowFullscreen())
        {
            RL.SetWindowSize(settings.WindowWidth, settings.WindowHeight);
        }
    }

    /// <summary>Keeps the window's size for the next start; full screen keeps the last windowed size.</summary>
    public static void RememberSize(GameSettings settings, Log log)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (RL.IsWindowFullscreen())
        {
            return;
        }

        var (w, h) = (RL.GetScreenWidth(), RL.GetScreenHeight());
        if (w != settings.WindowWidth || h != settings.WindowHeight)
        {
            settings.WindowWidth = w;
            settings.WindowHeight = h;
            settings.File?.Write(settings, log);
        }
    }
}
