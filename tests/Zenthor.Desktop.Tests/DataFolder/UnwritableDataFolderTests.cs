/*
 * Runs the game headless against two kinds of bad data folder. One exists but refuses writes: the
 * run goes on, keeps its progress in memory and ends with 0. The other cannot be created at all,
 * and the run stops with 73. The first test reads the outcome from the JSON report as well as from
 * the error text, and checks less when run as root, since it then has no saved state of its own to
 * compare.
 */
using System.Text.Json;

namespace Zenthor.Desktop.Tests.DataFolder;

/// <summary>A data folder that refuses writes: the game says so in one line, plays on and saves nothing.</summary>
public sealed class UnwritableDataFolderTests
{
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_game_says_which_folder_and_why_plays_on_with_a_notice_and_leaves_the_saved_state_as_it_is()
    {
        using var temp = new TempFolder();
        // A folder without write permission stops everyone but root; /proc refuses new files to root too.
        var root = Environment.IsPrivilegedProcess;
        var data = root ? "/proc" : Path.Combine(temp.Path, "data");
        var saved = Path.Combine(data, "saved-state.json");
        if (!root)
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(saved, "{ \"Score\": 40 }\n");
            // This has to come after the file is written. Read and execute still let the game list
            // the folder and load the saved state, but not create anything in it.
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }

        try
        {
            // The report goes outside the data folder, since it must be writable.
            var report = Path.Combine(temp.Path, "report.json");
            var errors = new StringWriter();
            var code = Program.Start(["--headless", "--level", "3", "--seconds", "1", "--data-dir", data, "--report", report], errors);

            Assert.Equal(0, code);
            var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith($"zenthor: the data folder {data} cannot be written (", line, StringComparison.Ordinal);
            Assert.EndsWith("playing on without saving: this run's progress stays in memory and the log goes to the console only", line, StringComparison.Ordinal);

            using var state = JsonDocument.Parse(File.ReadAllText(report));
            Assert.Equal("MainScene", state.RootElement.GetProperty("scene").GetString());
            Assert.Equal($"Progress will not be saved this run: the data folder {data} cannot be written.", state.RootElement.GetProperty("not_saved").GetString());
            // The level chosen on the command line reaches the state in memory, although it cannot
            // be stored.
            Assert.Equal(3, state.RootElement.GetProperty("saved").GetProperty("CurrentLevel").GetInt32());
            if (!root)
            {
                // The score of 40 comes from the file, so a folder that refuses writes is still
                // read.
                Assert.Equal(40, state.RootElement.GetProperty("saved").GetProperty("Score").GetInt32());
                Assert.Equal("{ \"Score\": 40 }\n", File.ReadAllText(saved));
                // The saved state is still the only entry, so no log or temporary file was left
                // beside it.
                Assert.Equal(["saved-state.json"], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
            }
        }
        finally
        {
            if (!root)
            {
                // Without write permission on the folder its file could not be deleted, so the
                // mode is restored even when an assertion fails.
                File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_stops_the_run_with_73()
    {
        using var temp = new TempFolder();
        var file = Path.Combine(temp.Path, "a-file");
        // A path below a regular file cannot become a folder for any user, root included, so this
        // test needs no special case.
        File.WriteAllText(file, "");
        var errors = new StringWriter();

        var code = Program.Start(["--headless", "--seconds", "1", "--data-dir", Path.Combine(file, "data")], errors);

        Assert.Equal(73, code);
        Assert.StartsWith($"zenthor: The data folder {file}/data (given by --data-dir) could not be created (", Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
    }
}
