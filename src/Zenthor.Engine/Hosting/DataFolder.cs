namespace Zenthor.Engine;

/// <summary>
/// Finds the folder that holds the saved state and the log: <c>--data-dir</c> when given, else
/// <c>$XDG_DATA_HOME/zenthor</c>, else <c>$HOME/.local/share/zenthor</c>; creates it if missing.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "zenthor";

    public static string Resolve(string? dataDirOption) => Resolve(dataDirOption, Environment.GetEnvironmentVariable);

    /// <summary>As <see cref="Resolve(string?)"/>, reading the environment through <paramref name="environment"/>.</summary>
    public static string Resolve(string? dataDirOption, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        string folder;
        string origin;
        if (!string.IsNullOrWhiteSpace(dataDirOption))
        {
            folder = dataDirOption;
            origin = "given by --data-dir";
        }
        else if (environment("XDG_DATA_HOME") is { Length: > 0 } xdg && Path.IsPathFullyQualified(xdg))
        {
            // A relative XDG_DATA_HOME is invalid and must be ignored.
            folder = Path.Combine(xdg, AppFolderName);
            origin = "from XDG_DATA_HOME";
        }
        else if (environment("HOME") is { Length: > 0 } home)
        {
            folder = Path.Combine(home, ".local", "share", AppFolderName);
            origin = "from HOME";
        }
        else
        {
            throw new DataFolderException("There is no data folder for saved progress and the log because neither XDG_DATA_HOME nor HOME is set; choose one with --data-dir DIR.");
        }

        try
        {
            folder = Path.GetFullPath(folder);
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            var hint = origin == "given by --data-dir" ? "choose a folder you can write to with --data-dir DIR" : "choose another one with --data-dir DIR";
            throw new DataFolderException($"The data folder {folder} ({origin}) could not be created ({e.Message.TrimEnd('.')}); {hint}.", e);
        }

        return folder;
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
