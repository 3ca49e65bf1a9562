/*
 * Runs CrashGuard.Run around actions that throw and checks what is left behind: the exit code, the
 * report file, the log line, the saved state and the console text. The first test has a working
 * disk, the second blocks the saved state's file, and the third gives the guard a folder that does
 * not exist. The last throws a SceneDataException, which must come out of Run unhandled. Every
 * test makes its own temporary folder and log, and they share one fixed clock.
 */
using Zenthor.Engine;

namespace Zenthor.Desktop.Tests.Crash;

/// <summary>An exception that escapes the frame loop: a report, the saved state on disk, one clear line, code 70.</summary>
public sealed class CrashGuardTests
{
    /// <summary>
    /// Gives the guard a constant time, so that the report's file name and first line can be
    /// compared as exact text.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    private static readonly FixedClock Clock = new(new DateTimeOffset(2026, 12, 24, 1, 2, 3, 456, TimeSpan.Zero));

    [Fact]
    public void The_error_is_reported_in_the_data_folder_and_the_log_and_the_saved_state_is_written()
    {
        using var temp = new TempFolder();
        var lines = new MemoryLogSink();
        // The log fills this sink and the guard is given the same one, which is how the report can
        // end with the last lines of the log.
        var recent = new RecentLogSink();
        using var log = new Log(lines, recent);
        using var saved = FileSavedState.Open(temp.Path, log);
        var errors = new StringWriter();
        var guard = new CrashGuard(temp.Path, log, recent, saved, errors, Clock);
        // The trailing space belongs to the message: the pattern below expects it before the line
        // break, so the text must reach the report untrimmed.
        log.Info("show statick ");

        var code = guard.Run(() =>
        {
            // A change made in the frame that fails, not yet handed to the writer.
            saved.SetInt("Score", 77);
            throw new InvalidOperationException("the wheel came off");
        });

        Assert.Equal(70, code);
        var report = Path.Combine(temp.Path, "crash-20261224T010203.456Z.txt");
        var text = File.ReadAllText(report);
        // The stack trace depends on the build and its paths, so the exact comparison ends at the
        // first "at".
        Assert.StartsWith($"Zenthor {AppVersion.Display} stopped on an internal error at 2026-12-24T01:02:03.456Z.\n\nSystem.InvalidOperationException: the wheel came off\n   at ", text, StringComparison.Ordinal);
        Assert.Contains("CrashGuardTests", text, StringComparison.Ordinal);
        // The log is not given the fixed clock, so the time of its line is matched by shape only.
        Assert.Matches(@"\nThe last lines of the log:\n\S+Z info  show statick \n", text);
        Assert.Contains("\"Score\": 77", File.ReadAllText(Path.Combine(temp.Path, "saved-state.json")), StringComparison.Ordinal);
        Assert.Contains($"error: the game stopped on an internal error (InvalidOperationException: the wheel came off); the crash report is {report}; the saved state is written", lines.Lines);
        Assert.Contains(lines.Lines, l => l.StartsWith("System.InvalidOperationException: the wheel came off\n   at ", StringComparison.Ordinal));
        // The console gets nothing when the report has found its place on disk.
        Assert.Empty(errors.ToString());
    }

    [Fact]
    public void When_the_saved_state_cannot_be_written_the_line_says_so()
    {
        using var temp = new TempFolder();
        var lines = new MemoryLogSink();
        var recent = new RecentLogSink();
        using var log = new Log(lines, recent);
        using var saved = FileSavedState.Open(temp.Path, log);
        // A directory under the temporary file's name makes the write fail, since no file can be
        // created there. It is made after Open, so only the later write meets it.
        Directory.CreateDirectory(Path.Combine(temp.Path, "saved-state.json.tmp"));
        var guard = new CrashGuard(temp.Path, log, recent, saved, new StringWriter(), Clock);

        var code = guard.Run(() =>
        {
            saved.SetInt("Score", 77);
            throw new InvalidOperationException("the wheel came off");
        });

        Assert.Equal(70, code);
        Assert.Contains(lines.Lines, l => l.StartsWith("error: the game stopped on an internal error (InvalidOperationException: the wheel came off); the crash report is ", StringComparison.Ordinal)
            && l.EndsWith("; the saved state could not be written", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(temp.Path, "saved-state.json")));
    }

    [Fact]
    public void Without_a_place_for_the_report_the_whole_text_goes_to_the_console()
    {
        using var temp = new TempFolder();
        var lines = new MemoryLogSink();
        var recent = new RecentLogSink();
        using var log = new Log(lines, recent);
        var errors = new StringWriter();
        // This folder is never created, so the report has nowhere to go. The saved state is held
        // in memory and needs no disk, which is why the line can still say it is written.
        var gone = Path.Combine(temp.Path, "gone");
        var guard = new CrashGuard(gone, log, recent, new MemorySavedState(), errors, Clock);

        Assert.Equal(70, guard.Run(() => throw new InvalidOperationException("the wheel came off")));

        Assert.StartsWith("System.InvalidOperationException: the wheel came off", errors.ToString(), StringComparison.Ordinal);
        Assert.Contains($"error: the game stopped on an internal error (InvalidOperationException: the wheel came off); no crash report could be written to {gone}; the saved state is written", lines.Lines);
    }

    [Fact]
    public void A_broken_content_file_is_not_a_crash()
    {
        using var temp = new TempFolder();
        using var log = new Log();
        var guard = new CrashGuard(temp.Path, log, new RecentLogSink(), new MemorySavedState(), new StringWriter(), Clock);

        // Run must let this type through to its caller instead of turning it into code 70; the
        // empty folder then shows that no report was written.
        Assert.Throws<SceneDataException>(() => guard.Run(() => throw new SceneDataException(["scenes/x.json: broken"])));
        Assert.Empty(Directory.GetFiles(temp.Path));
    }
}
