namespace Zenthor.Engine;

/// <summary>Which URLs the game may hand to the system: absolute http, https and mailto only.</summary>
public static class UrlPolicy
{
    public static bool IsOpenable(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            return false;
        }

        return uri.Scheme is "http" or "https" or "mailto";
    }
}
