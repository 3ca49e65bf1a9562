using System.Globalization;
using System.Text;
using Zenthor.Engine;

namespace Zenthor.Desktop;

/// <summary>
/// What happens when an exception escapes the game's frame loop: its full text goes to the log
/// and to <c>crash-&lt;UTC time&gt;.txt</c> in the data folder (with the run's first log line and
/// its last lines), the saved state is written, and the console has one line saying what happened
/// and where the report is; the exit code is <see cref="ExitCodes.Internal"/>.
/// </summary>
public sealed class CrashGuard(string dataDir, Log log, RecentLogSink recent, ISavedState savedState, TextWriter errors, TimeProvider? clock = null)
{
    /// <summary>Runs <paramref name="body"/>; a broken content file is not a crash and passes on.</summary>
    public int Run(Func<int> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        try
        {
            return body();
        }
        catch (Exception e) when (e is not SceneDataException)
        {
            return Crashed(e);
        }
    }

    /// <summary>
    /// Reports <paramref name="e"/> and returns the exit code. <paramref name="flushSavedState"/> is
    /// false when the error came from another thread while the frame thread may still be writing it.
    /// </summary>
    public int Crashed(Exception e, bool flushSavedState = true)
    {
        ArgumentNullException.ThrowIfNull(e);
        var saved = flushSavedState && TryFlushSavedState();
        var report = WriteReport(e);
        var what = $"the game stopped on an internal error ({e.GetType().Name}: {e.Message})";
        var state = saved ? "; the saved state is written" : flushSavedState ? "; the saved state could not be written" : "";
        if (report is null)
        {
            log.Error($"{what}; no crash report could be written to {dataDir}{state}");
            errors.WriteLine(e.ToString());
        }
        else
        {
            log.Error($"{what}; the crash report is {report}{state}");
        }

        // The whole text in the log file too; the console has the line above.
        log.Info(e.ToString());
        log.Flush();
        return ExitCodes.Internal;
    }

    private bool TryFlushSavedState()
    {
        try
        {
            savedState.Flush();

            // A write that fails on the disk does not throw: the store knows whether it got there.
            return savedState is not FileSavedState file || file.IsAllWritten;
        }
        catch (Exception flushError) when (flushError is IOException or UnauthorizedAccessException or ObjectDisposedException or InvalidOperationException)
        {
            log.Error($"the saved state could not be written after the error: {flushError.Message}");
            return false;
        }
    }

    private string? WriteReport(Exception e)
    {
        var now = (clock ?? TimeProvider.System).GetUtcNow().UtcDateTime;
        var path = Path.Combine(dataDir, $"crash-{now.ToString("yyyyMMdd'T'HHmmss.fff'Z'", CultureInfo.InvariantCulture)}.txt");
        var text = new StringBuilder();
        text.Append("Zenthor ").Append(AppVersion.Display).Append(" stopped on an internal error at ").Append(now.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)).Append(".\n\n");
        text.Append(e).Append("\n\nThe last lines of the log:\n");
        foreach (var line in recent.Lines)
        {
            text.Append(line).Append('\n');
        }

        try
        {
            File.WriteAllText(path, text.ToString());
            return path;
        }
        catch (Exception writeError) when (writeError is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
