using Zenthor.Engine;

namespace Zenthor.Desktop;

/// <summary>
/// Checks, before a run, that a file the run is asked to write at its end (a report, a recording,
/// a screenshot) can be written there, so a long run is not lost to a typo in its last step.
/// </summary>
internal static class OutputPath
{
    /// <summary>Null when <paramref name="path"/> can be written; otherwise why not, in a few words.</summary>
    public static string? Problem(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return "needs a file name, not an empty value";
        }

        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"\"{path}\" is not a usable file name ({e.Message.TrimEnd('.')})";
        }

        if (Directory.Exists(full) || full.EndsWith(Path.DirectorySeparatorChar))
        {
            return $"{path} is a folder; give a file name";
        }

        // The folders that are missing are made at the end; the nearest one that exists must take files.
        var folder = Path.GetDirectoryName(full);
        while (folder is not null && !Directory.Exists(folder))
        {
            if (File.Exists(folder))
            {
                return $"cannot write {path}: {folder} is a file, not a folder";
            }

            folder = Path.GetDirectoryName(folder);
        }

        if (folder is null)
        {
            return $"cannot write {path}: none of its folders exists";
        }

        return DataFolder.WriteProblem(folder) is { } why ? $"cannot write {path}: the folder {folder} refuses files ({why})" : null;
    }
}
