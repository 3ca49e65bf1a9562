using Zenthor.Engine;

namespace Zenthor.Game.Promo;

/// <summary>Opens a promoted game's link: only absolute http and https links, through the platform's opener.</summary>
public static class PromoLinks
{
    private const int MaxShown = 160;

    /// <summary>
    /// True when the link was handed to the platform, in its normalised form (spaces, control
    /// characters and the like escaped), which is also the form the log shows.
    /// </summary>
    public static bool Open(Runtime runtime, string url)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (Normalised(url) is not { } link)
        {
            runtime.Log.Warning($"promotion link not opened: \"{Shorten(url)}\" is not an absolute http or https address");
            return false;
        }

        return runtime.Platform.OpenUrl(link);
    }

    public static bool IsWebLink(string? url) => Normalised(url) is not null;

    /// <summary>The link as an absolute http or https URI writes it, or null when it is none.</summary>
    public static string? Normalised(string? url) =>
        !string.IsNullOrWhiteSpace(url) && Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.Host.Length > 0
            ? uri.AbsoluteUri
            : null;

    /// <summary>Text from the network, kept to a readable length for the log, unprintable characters escaped.</summary>
    public static string Shorten(string text) => PrintableText.Of(text, MaxShown);
}
