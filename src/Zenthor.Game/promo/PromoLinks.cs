using Zenthor.Engine;

namespace Zenthor.Game.Promo;

/// <summary>Opens a promoted game's link: only absolute http and https links, through the platform's opener.</summary>
public static class PromoLinks
{
    private const int MaxShown = 160;

    /// <summary>True when the link was handed to the platform.</summary>
    public static bool Open(Runtime runtime, string url)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!IsWebLink(url))
        {
            runtime.Log.Warning($"promotion link not opened: \"{Shorten(url)}\" is not an absolute http or https address");
            return false;
        }

        return runtime.Platform.OpenUrl(url);
    }

    public static bool IsWebLink(string? url) =>
        !string.IsNullOrWhiteSpace(url) && Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.Host.Length > 0;

    /// <summary>Text from the network, kept to a readable length for the log.</summary>
    public static string Shorten(string text) => text.Length <= MaxShown ? text : string.Concat(text.AsSpan(0, MaxShown), "…");
}
