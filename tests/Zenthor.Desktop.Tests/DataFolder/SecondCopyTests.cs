/*
 * Takes the data folder's lock in the test process and runs the built program as a child on the
 * same folder, which must refuse and leave the files as they were. Once the lock is released, the
 * same command must run normally.
 */
using Zenthor.Engine;

namespace Zenthor.Desktop.Tests.DataFolder;

/// <summary>Two copies of the game on one data folder: the second stops at once with one line, and touches nothing of the first's.</summary>
public sealed class SecondCopyTests
{
    [Fact]
    public void A_second_copy_on_a_folder_in_use_stops_with_75_and_one_line_and_runs_once_the_first_has_gone()
    {
        using var temp = new TempFolder();
        var saved = Path.Combine(temp.Path, "saved-state.json");
        File.WriteAllText(saved, "{ \"Score\": 1200, \"Level1\": 1 }\n");
        // Known text in both files makes any write by the second copy show up as a difference.
        File.WriteAllText(Path.Combine(temp.Path, "zenthor.log"), "the first copy's log\n");
        string[] arguments = ["--headless", "--level", "2", "--seconds", "0.5", "--data-dir", temp.Path];

        // The first copy: this process holds the folder as a running game does.
        using (var first = DataFolderLock.TryTake(temp.Path, out var inUse, out _))
        {
            Assert.NotNull(first);
            Assert.False(inUse);

            // Must run inside the using block: the lock is given up at its end, and the run after
            // it depends on that.
            var second = ProgramRun.Game(arguments);

            Assert.Equal(75, second.ExitCode);
            // Fails on any further line, so no warning or stack trace may come with the message.
            var line = Assert.Single(second.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal($"zenthor: another copy of the game is running on the data folder {temp.Path}; switch to that one, or close it first (a second copy needs a folder of its own: --data-dir DIR)", line);
            Assert.Equal("{ \"Score\": 1200, \"Level1\": 1 }\n", File.ReadAllText(saved));
            Assert.Equal("the first copy's log\n", File.ReadAllText(Path.Combine(temp.Path, "zenthor.log")));
            Assert.False(File.Exists(Path.Combine(temp.Path, "zenthor.1.log")));
        }

        var after = ProgramRun.Game(arguments);
        Assert.True(after.ExitCode == 0, after.StandardError);
        Assert.Contains("\"CurrentLevel\": 2", File.ReadAllText(saved), StringComparison.Ordinal);
        // The new level is added to the existing save: the score written at the start must outlive
        // the run.
        Assert.Contains("\"Score\": 1200", File.ReadAllText(saved), StringComparison.Ordinal);
    }
}
