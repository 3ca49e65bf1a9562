namespace Zenthor.Engine;

/// <summary>
/// Finds what the game ships beside its program (the content, the font, the licences): in the
/// program's folder, or in an app bundle's Resources folder beside it (macOS keeps the program
/// in Contents/MacOS and what it reads in Contents/Resources).
/// </summary>
public static class InstallFolder
{
    /// <summary>The path of <paramref name="relative"/> where it exists; the program's folder's when it exists nowhere.</summary>
    public static string Find(string relative) => Find(AppContext.BaseDirectory, relative);

    public static string Find(string programFolder, string relative)
    {
        ArgumentNullException.ThrowIfNull(programFolder);
        ArgumentNullException.ThrowIfNull(relative);
        var beside = Path.Combine(programFolder, relative);
        if (Path.Exists(beside))
        {
            return beside;
        }

        var resources = Path.GetFullPath(Path.Combine(programFolder, "..", "Resources", relative));
        return Path.Exists(resources) ? resources : beside;
    }
}
