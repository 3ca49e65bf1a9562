using System.Diagnostics;
using System.Text.RegularExpressions;
using Zenthor.Game.Tests.Harness;

namespace Zenthor.Game.Tests.Hosting;

/// <summary>
/// The game killed at random moments across its saves leaves a whole saved state every time, one
/// of its own writes and never older than the last it reported (a short storm of ten kills; tools/killstorm.sh runs 200).
/// </summary>
public sealed class KillStormTests
{
    // Ten kills keep the suite quick on a busy machine; the script runs two hundred.
    private const int Kills = 10;

    [Fact]
    public async Task Kills_across_scores_wins_and_purchases_each_leave_a_whole_saved_state()
    {
        var tool = Path.Combine(RepoPaths.Root, "tools", "Zenthor.Soak", "bin", new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name, "net10.0", "Zenthor.Soak.dll");
        Assert.True(File.Exists(tool), $"the soak tool was not built at {tool}");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { tool, "killstorm", Kills.ToString(System.Globalization.CultureInfo.InvariantCulture), RepoPaths.Assets })
        {
            start.ArgumentList.Add(arg);
        }

        using var storm = Process.Start(start)!;
        var errors = storm.StandardError.ReadToEndAsync();
        var output = storm.StandardOutput.ReadToEnd();
        Assert.True(storm.WaitForExit(TimeSpan.FromMinutes(5)), "the storm did not end");
        var report = output + await errors;

        Assert.True(storm.ExitCode == 0, report);
        Assert.Contains($"kill storm: {Kills} kills in ", report, StringComparison.Ordinal);
        Assert.DoesNotContain("FAIL", report, StringComparison.Ordinal);

        // The storm only proves something if most kills landed after writes of the run killed,
        // not before its first; a busy machine slows play, so the scores and wins of each run vary.
        var held = Regex.Match(report, @"held the last reported write (\d+) times, a newer write not yet reported (\d+) times");
        Assert.True(held.Success, report);
        var afterWrites = int.Parse(held.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) + int.Parse(held.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(afterWrites * 2 >= Kills, report);

        // The kills are aimed at each kind of save: some must have come just after a score change
        // and some just after a level won, not all at one kind.
        var after = Regex.Match(report, @"just after it handed the writer a score change (\d+), a level won (\d+)");
        Assert.True(after.Success, report);
        Assert.True(int.Parse(after.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) > 0, report);
        Assert.True(int.Parse(after.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) > 0, report);
    }
}
