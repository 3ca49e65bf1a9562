using Zenthor.Engine;
using RL = Raylib_cs.Raylib;
using RlConfigFlags = Raylib_cs.ConfigFlags;
using RlKey = Raylib_cs.KeyboardKey;
using RlTraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Zenthor.Desktop;

/// <summary>Opening the game's window: at the quality asked for, with or without vsync and multisampling.</summary>
public sealed partial class WindowHost
{
    /// <summary>
    /// Opens the window at the quality asked for. On auto it opens without multisampling, reads
    /// what renders it, and opens again with multisampling only on real graphics hardware, so a
    /// software renderer never pays for it.
    /// </summary>
    private static bool OpenQualityWindow(GraphicsQuality wanted, bool vsync, out GraphicsQuality chosen, out string renderer, out string problem)
    {
        chosen = wanted;
        renderer = "";
        if (!OpenWindow(out problem, vsync, msaa: wanted == GraphicsQuality.High))
        {
            return false;
        }

        renderer = GlRendererName.Read();
        chosen = GraphicsSettings.Choose(wanted, renderer);
        if (wanted == GraphicsQuality.Auto && chosen == GraphicsQuality.High)
        {
            RL.CloseWindow();
            return OpenWindow(out problem, vsync, msaa: true);
        }

        return true;
    }

    /// <summary>Opens the raylib window; false with the reason when there is no display or no OpenGL 3.3.</summary>
    public static bool OpenWindow(out string problem, bool vsync = true, bool msaa = true, int width = DefaultWidth, int height = DefaultHeight, string title = Title)
    {
        using var probe = DisplayProbe.Connect();
        problem = probe.Problem ?? "";
        if (problem.Length > 0)
        {
            return false;
        }

        RL.SetTraceLogLevel(RlTraceLogLevel.Warning);
        var flags = RlConfigFlags.ResizableWindow;
        if (msaa)
        {
            flags |= RlConfigFlags.Msaa4xHint;
        }

        if (vsync)
        {
            flags |= RlConfigFlags.VSyncHint;
        }

        RL.SetConfigFlags(flags);
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady())
        {
            problem = "the display refused an OpenGL 3.3 window";
            return false;
        }

        // Escape belongs to the game (pause, back), never to raylib's quit.
        RL.SetExitKey(RlKey.Null);
        RL.SetWindowMinSize(480, 270);
        WindowIcon.Apply();
        return true;
    }
}
