namespace Zenthor.Desktop;

/// <summary>
/// How often a person in view is posed, by how tall it stands on the screen: every frame while
/// its limbs are big enough to follow, every second frame further off, every fourth as a few
/// pixels in the distance, where a step is a flicker of a pixel or two.
/// </summary>
internal static class FigurePoseRate
{
    /// <summary>The least height in pixels for posing every frame, then every second frame.</summary>
    private const float EveryFrame = 120f;
    private const float EverySecondFrame = 45f;

    /// <summary>Frames between two poses of a person <paramref name="pixels"/> tall on the screen.</summary>
    public static int ForHeight(float pixels) => pixels >= EveryFrame ? 1 : pixels >= EverySecondFrame ? 2 : 4;
}
