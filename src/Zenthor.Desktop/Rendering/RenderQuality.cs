using Zenthor.Engine;

namespace Zenthor.Desktop;

/// <summary>
/// What a quality level means to the renderer: how the light is worked out, how far the world is
/// drawn, and how small on screen a shape may be before it is dropped or drawn coarser.
/// </summary>
public sealed class RenderQuality
{
    public required GraphicsQuality Level { get; init; }

    /// <summary>Light worked out per pixel (with highlights) rather than per vertex.</summary>
    public required bool PerPixelLight { get; init; }

    public required bool Multisampling { get; init; }

    /// <summary>Nothing further than this is drawn; the fog is complete by then.</summary>
    public required float DrawDistance { get; init; }

    /// <summary>Shapes whose bounding sphere covers fewer pixels across than this are not drawn.</summary>
    public required float SmallestPixels { get; init; }

    /// <summary>
    /// How wide on screen (in pixels, across its round side) a round shape must be for each mesh
    /// but the coarsest: at least the first for the finest, the second for the next, and so on;
    /// narrower than the last, the coarsest. One fewer than <see cref="ViewCulling.Details"/>.
    /// </summary>
    public required float[] DetailPixels { get; init; }

    public static RenderQuality For(GraphicsQuality level) => level == GraphicsQuality.Low ? Low : High;

    /// <summary>For software renderers: every vertex costs time on the drawing thread.</summary>
    public static RenderQuality Low { get; } = new()
    {
        Level = GraphicsQuality.Low,
        PerPixelLight = false,
        Multisampling = false,
        DrawDistance = 520f,
        SmallestPixels = 4f,
        DetailPixels = [240f, 52f, 12f, 5f],
    };

    public static RenderQuality High { get; } = new()
    {
        Level = GraphicsQuality.High,
        PerPixelLight = true,
        Multisampling = true,
        DrawDistance = 900f,
        SmallestPixels = 1f,
        DetailPixels = [115f, 23f, 6f, 2.5f],
    };
}
