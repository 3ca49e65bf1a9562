namespace Zenthor.Engine;

/// <summary>Records quit requests and opened URLs instead of touching the machine; for headless runs and tests.</summary>
public sealed class RecordingPlatform(string packageIdentifier = "com.zenthor.game") : IPlatform
{
    private readonly List<string> _opened = new();

    public string PackageIdentifier { get; } = packageIdentifier;
    public int QuitCount { get; private set; }
    public IReadOnlyList<string> OpenedUrls => _opened;

    public void Quit() => QuitCount++;

    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsOpenable(url))
        {
            return false;
        }

        _opened.Add(url);
        return true;
    }
}
