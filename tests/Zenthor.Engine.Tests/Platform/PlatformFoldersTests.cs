namespace Zenthor.Engine.Tests.Platform;

/// <summary>Where each system keeps the game's files when no option names a folder.</summary>
public sealed class PlatformFoldersTests
{
    private static readonly char S = Path.DirectorySeparatorChar;

    // The system's folders as a stand-in runtime reports them: "" where it reports none.
    private static Func<Environment.SpecialFolder, string> System(bool known) => folder => !known ? "" : folder switch
    {
        Environment.SpecialFolder.LocalApplicationData => $"{S}sys{S}local",
        Environment.SpecialFolder.ApplicationData => $"{S}sys{S}roaming",
        Environment.SpecialFolder.UserProfile => $"{S}sys{S}home",
        _ => "",
    };

    [Theory]
    // Linux keeps to the XDG variables, then HOME, then the runtime's answer from the user database.
    [InlineData(DesktopOs.Linux, "/x/data", "/x/config", "/h", true, "/x/data/zenthor", "from XDG_DATA_HOME", "/x/config/zenthor", null)]
    [InlineData(DesktopOs.Linux, "rel/data", "rel/config", "/h", true, "/h/.local/share/zenthor", "from HOME", "/h/.config/zenthor", null)]
    [InlineData(DesktopOs.Linux, null, null, null, true, "/sys/local/zenthor", "the system's folder for the user, as neither XDG_DATA_HOME nor HOME is set", "/sys/roaming/zenthor", null)]
    [InlineData(DesktopOs.Linux, null, null, null, false, null, null, null, null)]
    // Windows and macOS ask the system and pay no heed to XDG or HOME.
    [InlineData(DesktopOs.Windows, "/x/data", "/x/config", "/h", true, "/sys/local/Zenthor", "the local application data folder", "/sys/roaming/Zenthor", null)]
    [InlineData(DesktopOs.Windows, null, null, null, false, null, null, null, null)]
    [InlineData(DesktopOs.MacOs, "/x/data", null, "/h", true, "/sys/home/Library/Application Support/Zenthor", "the system's folder for the user", "/sys/home/Library/Application Support/Zenthor", "/sys/home/Library/Logs/Zenthor")]
    public void Each_system_has_its_own_places(DesktopOs os, string? xdgData, string? xdgConfig, string? home, bool systemKnows,
        string? data, string? dataOrigin, string? config, string? logs)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = Native(xdgData), ["XDG_CONFIG_HOME"] = Native(xdgConfig), ["HOME"] = Native(home) };
        var folders = new PlatformFolders(os, name => env.GetValueOrDefault(name), System(systemKnows));

        Assert.Equal(Native(data), folders.Data()?.Path);
        Assert.Equal(dataOrigin, folders.Data()?.Origin);
        Assert.Equal(Native(config), folders.Config()?.Path);
        Assert.Equal(Native(logs), folders.Logs()?.Path);
    }

    private static string? Native(string? path) => path?.Replace('/', S);
}
