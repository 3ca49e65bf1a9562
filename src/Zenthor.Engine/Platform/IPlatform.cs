namespace Zenthor.Engine;

/// <summary>What the game asks of the machine it runs on.</summary>
public interface IPlatform
{
    /// <summary>The application's package identifier, used in store links.</summary>
    string PackageIdentifier { get; }

    void Quit();

    /// <summary>Opens an absolute http, https or mailto URL with the system's opener; anything else is refused.</summary>
    bool OpenUrl(string url);

    /// <summary>Puts text on the system's clipboard; false where there is none.</summary>
    bool SetClipboard(string text);
}
