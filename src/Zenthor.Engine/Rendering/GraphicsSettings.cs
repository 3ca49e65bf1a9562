namespace Zenthor.Engine;

/// <summary>
/// The one place that decides the drawing quality. The player's choice is kept in the saved
/// state under <see cref="QualityKey"/> (0 auto, 1 low, 2 high) and read when the window opens;
/// on auto, a software OpenGL renderer (its renderer string names it) gets the low level and real
/// graphics hardware the high one. A settings screen shows <see cref="Runtime.Graphics"/> and
/// writes its choice with <see cref="WriteQuality"/>; it applies from the next start, as the
/// window's multisampling is fixed when it opens.
/// </summary>
public sealed class GraphicsSettings
{
    public const string QualityKey = "GraphicsQuality";

    /// <summary>Saved-state key of the 3D view's resolution: 0 follows the frame time, 50 to 100 fix it at that percent of the window.</summary>
    public const string RenderScaleKey = "RenderScale";

    /// <summary>The <see cref="RenderScaleKey"/> value that lets the scale follow the frame time.</summary>
    public const int DynamicRenderScale = 0;

    public const int MinRenderScalePercent = 50;
    public const int MaxRenderScalePercent = 100;

    // Names in the GL_RENDERER strings of Mesa's and others' CPU renderers.
    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "lavapipe", "microsoft basic render", "gdi generic"];

    /// <summary>What the player asked for (setting or command line).</summary>
    public GraphicsQuality Wanted { get; set; }

    /// <summary>The level in use: never <see cref="GraphicsQuality.Auto"/> once a window is open.</summary>
    public GraphicsQuality Chosen { get; set; } = GraphicsQuality.High;

    /// <summary>The OpenGL renderer string of the window, empty without one.</summary>
    public string Renderer { get; set; } = "";

    /// <summary>The share of the window's width and height the 3D view was last drawn at (1 without a window).</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>The saved render scale: <see cref="DynamicRenderScale"/>, or a percent from 50 to 100 (out-of-range values read as dynamic).</summary>
    public static int ReadRenderScale(ISavedState saved)
    {
        ArgumentNullException.ThrowIfNull(saved);
        var value = saved.GetInt(RenderScaleKey, DynamicRenderScale);
        return value is >= MinRenderScalePercent and <= MaxRenderScalePercent ? value : DynamicRenderScale;
    }

    public static void WriteRenderScale(ISavedState saved, int percent)
    {
        ArgumentNullException.ThrowIfNull(saved);
        saved.SetInt(RenderScaleKey, percent is >= MinRenderScalePercent and <= MaxRenderScalePercent ? percent : DynamicRenderScale);
    }

    public static GraphicsQuality ReadQuality(ISavedState saved)
    {
        ArgumentNullException.ThrowIfNull(saved);
        var value = saved.GetInt(QualityKey, (int)GraphicsQuality.Auto);
        return Enum.IsDefined((GraphicsQuality)value) ? (GraphicsQuality)value : GraphicsQuality.Auto;
    }

    public static void WriteQuality(ISavedState saved, GraphicsQuality quality)
    {
        ArgumentNullException.ThrowIfNull(saved);
        saved.SetInt(QualityKey, (int)quality);
    }

    public static bool IsSoftwareRenderer(string renderer)
    {
        foreach (var name in SoftwareNames)
        {
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The level to draw at: the wanted one, or on auto the one the renderer can carry.</summary>
    public static GraphicsQuality Choose(GraphicsQuality wanted, string renderer) =>
        wanted != GraphicsQuality.Auto ? wanted : IsSoftwareRenderer(renderer) ? GraphicsQuality.Low : GraphicsQuality.High;

    /// <summary>Parses "auto", "low" or "high" as given on the command line.</summary>
    public static bool TryParse(string? text, out GraphicsQuality quality)
    {
        if (text is not null && !int.TryParse(text, out _) && Enum.TryParse(text, ignoreCase: true, out quality) && Enum.IsDefined(quality))
        {
            return true;
        }

        quality = GraphicsQuality.Auto;
        return false;
    }
}
