namespace Zenthor.Engine;

/// <summary>
/// Finds the folder that holds the saved state and the log: <c>--data-dir</c> when given, else the
/// system's usual place (<see cref="PlatformFolders.Data"/>: on Linux <c>$XDG_DATA_HOME/zenthor</c>,
/// else <c>$HOME/.local/share/zenthor</c>); creates it if missing.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = PlatformFolders.LinuxName;

    public const string GivenByOption = "given by --data-dir";

    public static FolderChoice Resolve(string? dataDirOption) => Resolve(dataDirOption, PlatformFolders.Current);

    /// <summary>As <see cref="Resolve(string?)"/>, with the system's folders from <paramref name="folders"/>.</summary>
    public static FolderChoice Resolve(string? dataDirOption, PlatformFolders folders)
    {
        ArgumentNullException.ThrowIfNull(folders);
        string folder;
        string origin;
        if (!string.IsNullOrWhiteSpace(dataDirOption))
        {
            folder = dataDirOption;
            origin = GivenByOption;
        }
        else if (folders.Data() is { } chosen)
        {
            (folder, origin) = chosen;
        }
        else
        {
            throw new DataFolderException("There is no data folder for saved progress and the log because the system names no folder for application data (neither XDG_DATA_HOME nor HOME is set); choose one with --data-dir DIR.");
        }

        try
        {
            folder = Path.GetFullPath(folder);
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            var hint = origin == GivenByOption ? "choose a folder you can write to with --data-dir DIR" : "choose another one with --data-dir DIR";
            throw new DataFolderException($"The data folder {folder} ({origin}) could not be created ({e.Message.TrimEnd('.')}); {hint}.", e);
        }

        return new FolderChoice(folder, origin);
    }

    /// <summary>
    /// Null when a file can be made in <paramref name="folder"/>; otherwise why not, in a few
    /// words. A real file is tried, since permissions, read-only mounts and full disks all look
    /// alike from outside.
    /// </summary>
    public static string? WriteProblem(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
        try
        {
            using (var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                stream.WriteByte(0);
                stream.Flush(flushToDisk: false);
            }

            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return "permission denied";
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return "no file can be made there";
        }
        catch (IOException e)
        {
            return e.Message.TrimEnd('.');
        }
    }
}
