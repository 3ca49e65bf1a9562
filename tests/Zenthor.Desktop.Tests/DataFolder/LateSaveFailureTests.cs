/*
 * Makes writes of the saved state fail by putting a directory where its temporary file goes, then
 * checks how the player is told. One test drives a GameSession frame by frame, puts the blocker in
 * after a clean start and takes it away again. The other starts the whole program with the blocker
 * already there and reads the report and log it leaves.
 */
using System.Text.Json;
using Zenthor.Engine;
using Zenthor.Game;

namespace Zenthor.Desktop.Tests.DataFolder;

/// <summary>A data folder that takes the first writes and refuses later ones: the player is told, on screen and at the end.</summary>
public sealed class LateSaveFailureTests
{
    /// <summary>
    /// Writes the run's report in memory and takes its "not_saved" text; null means the report has
    /// no such entry, so nothing is known to be failing.
    /// </summary>
    private static string? NotSaved(GameSession session)
    {
        using var report = JsonDocument.Parse(session.Runtime.Report.Write(session.Runtime, session.Stats.Frames));
        return report.RootElement.TryGetProperty("not_saved", out var text) ? text.GetString() : null;
    }

    [Fact]
    public void The_strip_shows_while_writes_fail_and_goes_once_one_gets_through()
    {
        using var temp = new TempFolder();
        var game = new ZenthorGame();
        using var log = new Log();
        using var saved = FileSavedState.Open(temp.Path, log);
        // A short interval brings the retry soon after the blocker goes, well inside the ten
        // seconds that Until allows.
        saved.RetryInterval = TimeSpan.FromMilliseconds(20);
        var options = new HostOptions { AssetsDirectory = RepoPaths.Assets, DataDirectory = temp.Path, Headless = true, StartScene = "UiTest" };
        using var session = new GameSession(options, game, new FileSceneSource(RepoPaths.Assets, game.ComponentAssemblies), log, saved);
        session.Start();
        session.RunFrames(5);
        Assert.Null(NotSaved(session));

        var blocker = Path.Combine(temp.Path, FileSavedState.FileName + ".tmp");
        Directory.CreateDirectory(blocker);
        session.Runtime.SavedState.SetInt("Score", 300);
        // How many frames a failed write or a retry takes is not fixed, so frames are run until
        // the condition holds or ten real seconds pass. The condition is asked once more at the
        // end, so one met by the last frame still counts.
        bool Until(Func<bool> done)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!done() && clock.Elapsed < TimeSpan.FromSeconds(10))
            {
                session.Frame(1f / 60f);
            }

            return done();
        }

        Assert.True(Until(() => NotSaved(session) is not null), "no strip while the writes fail");
        Assert.StartsWith("Progress is not being saved: could not write saved-state.json (", NotSaved(session), StringComparison.Ordinal);
        Assert.EndsWith("; the game keeps trying.", NotSaved(session), StringComparison.Ordinal);
        Assert.NotNull(session.Runtime.Objects.FindByPath("/" + NotSavedNotice.ObjectName));

        // This overload deletes only an empty directory, so it would throw if the game had put
        // anything inside.
        Directory.Delete(blocker);
        Assert.True(Until(() => NotSaved(session) is null), "the strip stayed after the write got through");
        Assert.True(saved.IsAllWritten);
        Assert.Contains("\"Score\": 300", File.ReadAllText(Path.Combine(temp.Path, FileSavedState.FileName)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_run_whose_writes_all_fail_says_at_its_end_what_was_not_saved()
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(Path.Combine(temp.Path, FileSavedState.FileName + ".tmp"));
        var report = Path.Combine(temp.Path, "report.json");

        var code = Program.Start(["--headless", "--level", "3", "--seconds", "1", "--data-dir", temp.Path, "--report", report], new StringWriter());

        // Losing the progress does not change the exit code; the report and the log carry the
        // news.
        Assert.Equal(0, code);
        using var state = JsonDocument.Parse(File.ReadAllText(report));
        Assert.StartsWith("Progress is not being saved: could not write saved-state.json (", state.RootElement.GetProperty("not_saved").GetString(), StringComparison.Ordinal);
        var log = File.ReadAllLines(Path.Combine(temp.Path, "zenthor.log"));
        var line = Assert.Single(log, l => l.Contains("this run's progress was not saved", StringComparison.Ordinal));
        // "saved: none" is expected because no save was ever on disk, while level 3 comes from the
        // --level option. The ".*" leaves room for other values listed before it.
        Assert.Matches(@" error saved state: this run's progress was not saved \(could not write saved-state\.json \([^)]+\)\): .*CurrentLevel 3 \(saved: none\)", line);
    }
}
