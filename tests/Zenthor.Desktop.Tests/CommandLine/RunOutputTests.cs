/*
 * Checks what a run does when it plays through but cannot write one of its output files. Each test
 * puts a folder where the run wants to write a file, then plays level 4 for half a second. The
 * exit code must be 74, and the log in the data folder must name the file and the code the run
 * would have had.
 */
using System.Text.Json;

namespace Zenthor.Desktop.Tests.CommandLine;

/// <summary>The files a run writes at its end: one that cannot be written is told with the run's own outcome, under its own code.</summary>
public sealed class RunOutputTests
{
    [Fact]
    public void A_report_that_cannot_be_written_at_the_end_is_one_line_code_74_and_the_saved_state_is_kept()
    {
        using var temp = new TempFolder();
        var data = Path.Combine(temp.Path, "data");
        var report = Path.Combine(temp.Path, "report.json");

        // Something in the way of the report's temporary file, found only when the run ends.
        Directory.CreateDirectory(report + ".tmp");
        var code = Program.Start(["--headless", "--level", "4", "--seconds", "0.5", "--data-dir", data, "--report", report], new StringWriter());

        Assert.Equal(74, code);
        Assert.False(File.Exists(report));
        var line = Assert.Single(File.ReadAllLines(Path.Combine(data, "zenthor.log")), l => l.Contains("--report:", StringComparison.Ordinal));
        // The path is escaped because its dots, and backslashes on Windows, would act as regex
        // signs; .+ leaves the wording of the reason open.
        Assert.Matches($@" error --report: could not write {System.Text.RegularExpressions.Regex.Escape(report)} \(.+\); the run itself ended normally \(exit code 0 but for this\)$", line);
        Assert.DoesNotContain(File.ReadAllLines(Path.Combine(data, "zenthor.log")), l => l.Contains("internal error", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(data, "crash-*"));
        // Level 4 in the saved state shows that the failed report did not stop the save.
        using var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "saved-state.json")));
        Assert.Equal(4, saved.RootElement.GetProperty("CurrentLevel").GetInt32());
    }

    [Fact]
    public void A_recording_that_cannot_be_written_at_the_end_is_code_74_with_the_autopilots_outcome()
    {
        using var temp = new TempFolder();
        var data = Path.Combine(temp.Path, "data");
        var wav = Path.Combine(temp.Path, "a.wav");
        Directory.CreateDirectory(wav + ".cues");

        var code = Program.Start(["--headless", "--level", "4", "--autopilot", "--seconds", "0.5", "--data-dir", data, "--record-audio", wav], new StringWriter());

        Assert.Equal(74, code);
        // The same half second ends with 0 in the test above and with 2 here, because the
        // autopilot ran out of time.
        Assert.Single(File.ReadAllLines(Path.Combine(data, "zenthor.log")), l => l.EndsWith($"--record-audio: could not write {wav}; the run itself ended with --seconds run out (exit code 2 but for this)", StringComparison.Ordinal));
    }
}
