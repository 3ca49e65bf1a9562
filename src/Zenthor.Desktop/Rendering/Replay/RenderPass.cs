namespace Zenthor.Desktop;

/// <summary>The parts of a frame whose pixels are counted apart (see <see cref="GlPlayer"/>).</summary>
internal enum RenderPass
{
    /// <summary>The clear and the baked city.</summary>
    City,

    /// <summary>The instance lists' solid shapes and the figures.</summary>
    Lists,

    Sky,

    /// <summary>See-through surfaces and glow, over everything solid.</summary>
    SeeThrough,

    /// <summary>The 3D view drawn below the window's resolution, scaled up over the window.</summary>
    Upscale,

    /// <summary>The interface, the ads and the end of the frame.</summary>
    Ui,
}

internal static class RenderPasses
{
    public const int Count = 6;

    public static readonly string[] Names = ["city", "lists", "sky", "see_through", "upscale", "ui"];
}
