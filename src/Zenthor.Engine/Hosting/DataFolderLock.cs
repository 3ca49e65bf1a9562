namespace Zenthor.Engine;

/// <summary>
/// One running copy of the game per data folder. The copy that starts first holds an exclusive
/// lock on <c>zenthor.lock</c> for as long as it runs; the system lets go of it when the process
/// ends however it ends (a kill included), so a lock never outlives its copy. A second copy on
/// the same folder is told so and stops before it reads or writes anything there.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "zenthor.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the folder's lock. Null with <paramref name="inUse"/> true when another copy holds it;
    /// null with <paramref name="inUse"/> false when no lock file can be made (the copy then plays
    /// on as before, since a folder that refuses the lock file refuses saves too).
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out bool inUse, out string problem)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var path = Path.Combine(folder, FileName);
        inUse = false;
        problem = "";
        FileStream file;
        try
        {
            // FileShare.None is an exclusive advisory lock on Unix and a sharing lock on Windows.
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
        }
        catch (IOException e) when (File.Exists(path) && !Directory.Exists(path))
        {
            inUse = true;
            problem = e.Message.TrimEnd('.');
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message.TrimEnd('.');
            return null;
        }

        try
        {
            // Which process holds it, for a person who looks.
            file.SetLength(0);
            file.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n"));
            file.Flush();
        }
        catch (IOException)
        {
            // The lock holds all the same.
        }

        return new DataFolderLock(file);
    }

    public void Dispose() => _file.Dispose();
}
