namespace Zenthor.Engine;

/// <summary>The desktop systems the game is built for; they differ in where files go and how links open.</summary>
public enum DesktopOs
{
    Linux,
    Windows,
    MacOs,
}

/// <summary>A folder the game chose, and in a few words why, for the log's first line.</summary>
public readonly record struct FolderChoice(string Path, string Origin);

/// <summary>
/// Where the game keeps its files on each system when no option names a folder. Linux follows
/// the XDG base directories (<c>$XDG_DATA_HOME</c>, else <c>~/.local/share</c>; config likewise),
/// and with <c>HOME</c> unset asks the system for the user's home; Windows uses the local
/// application data folder for the saved state and the log and the roaming one for settings;
/// macOS uses <c>~/Library/Application Support</c> and <c>~/Library/Logs</c>. The system's folders
/// come from <see cref="Environment.GetFolderPath(Environment.SpecialFolder, Environment.SpecialFolderOption)"/>
/// with <c>DoNotVerify</c>, since the game makes its own folder.
/// </summary>
public sealed class PlatformFolders(DesktopOs os, Func<string, string?> environment, Func<Environment.SpecialFolder, string> systemFolder)
{
    /// <summary>The folder name on Linux, where names are lower case by custom.</summary>
    public const string LinuxName = "zenthor";

    /// <summary>The folder name on Windows and macOS.</summary>
    public const string ProductName = "Zenthor";

    /// <summary>This machine's folders, read from its environment.</summary>
    public static PlatformFolders Current { get; } = new(CurrentOs, Environment.GetEnvironmentVariable,
        folder => Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify));

    public static DesktopOs CurrentOs =>
        OperatingSystem.IsWindows() ? DesktopOs.Windows : OperatingSystem.IsMacOS() ? DesktopOs.MacOs : DesktopOs.Linux;

    public DesktopOs Os => os;

    /// <summary>The saved state's folder; null when the system names none.</summary>
    public FolderChoice? Data() => os switch
    {
        DesktopOs.Windows => FromSystem(Environment.SpecialFolder.LocalApplicationData, ProductName, "the local application data folder"),
        DesktopOs.MacOs => InHome(["Library", "Application Support", ProductName]),
        _ => Xdg("XDG_DATA_HOME", [".local", "share"], Environment.SpecialFolder.LocalApplicationData),
    };

    /// <summary>The settings file's folder; null when the system names none.</summary>
    public FolderChoice? Config() => os switch
    {
        DesktopOs.Windows => FromSystem(Environment.SpecialFolder.ApplicationData, ProductName, "the roaming application data folder"),
        DesktopOs.MacOs => InHome(["Library", "Application Support", ProductName]),
        _ => Xdg("XDG_CONFIG_HOME", [".config"], Environment.SpecialFolder.ApplicationData),
    };

    /// <summary>The log's and crash reports' folder; null to keep them beside the saved state.</summary>
    public FolderChoice? Logs() => os == DesktopOs.MacOs ? InHome(["Library", "Logs", ProductName]) : null;

    private FolderChoice? Xdg(string variable, string[] underHome, Environment.SpecialFolder fallback)
    {
        // A relative XDG path is invalid and must be ignored.
        if (environment(variable) is { Length: > 0 } xdg && Path.IsPathFullyQualified(xdg))
        {
            return new FolderChoice(Path.Combine(xdg, LinuxName), "from " + variable);
        }

        if (environment("HOME") is { Length: > 0 } home)
        {
            return new FolderChoice(Path.Combine([home, .. underHome, LinuxName]), "from HOME");
        }

        // Without HOME the runtime asks the user database for the home folder.
        return FromSystem(fallback, LinuxName, $"the system's folder for the user, as neither {variable} nor HOME is set");
    }

    private FolderChoice? InHome(string[] parts)
    {
        var home = systemFolder(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? null : new FolderChoice(Path.Combine([home, .. parts]), "the system's folder for the user");
    }

    private FolderChoice? FromSystem(Environment.SpecialFolder folder, string name, string origin)
    {
        var path = systemFolder(folder);
        return string.IsNullOrEmpty(path) || !Path.IsPathFullyQualified(path) ? null : new FolderChoice(Path.Combine(path, name), origin);
    }
}
