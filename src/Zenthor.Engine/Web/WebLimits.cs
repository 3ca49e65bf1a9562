namespace Zenthor.Engine;

/// <summary>
/// Bounds on what one download may cost. Everything that comes over the network is outside input:
/// a server may be slow, lie about sizes, loop its redirects or send pictures of absurd size.
/// </summary>
public sealed class WebLimits
{
    /// <summary>Whole-request limit: connecting, every redirect, the headers and the whole body.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Redirects followed before the request fails; each must lead to http or https.</summary>
    public int MaxRedirects { get; init; } = 3;

    /// <summary>Largest text body accepted, counted while reading.</summary>
    public long MaxTextBytes { get; init; } = 1024 * 1024;

    /// <summary>Largest image body accepted, counted while reading.</summary>
    public long MaxImageBytes { get; init; } = 4 * 1024 * 1024;

    /// <summary>Largest width and height an image's header may claim; larger ones are refused before decoding.</summary>
    public int MaxImageSide { get; init; } = 2048;

    /// <summary>
    /// Longest side of the texture handed to the game: bigger images are shrunk on the download
    /// thread, so one upload to the graphics card stays small enough for a frame.
    /// </summary>
    public int MaxTextureSide { get; init; } = 512;
}
