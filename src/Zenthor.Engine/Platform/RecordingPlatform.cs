namespace Zenthor.Engine;

/// <summary>Records quit requests, opened URLs and the clipboard instead of touching the machine; for headless runs and tests.</summary>
public sealed class RecordingPlatform(string packageIdentifier = "com.zenthor.game") : IPlatform
{
    private readonly List<string> _opened = new();

    public string PackageIdentifier { get; } = packageIdentifier;
    public int QuitCount { get; private set; }
    public IReadOnlyList<string> OpenedUrls => _opened;

    /// <summary>The text put on the clipboard last, or null.</summary>
    public string? Clipboard { get; private set; }

    /// <summary>When set, the opener fails as a machine without a browser would: nothing opens.</summary>
    public bool OpenerFails { get; set; }

    public void Quit() => QuitCount++;

    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsOpenable(url) || OpenerFails)
        {
            return false;
        }

        _opened.Add(url);
        return true;
    }

    public bool SetClipboard(string text)
    {
        Clipboard = text;
        return true;
    }
}
