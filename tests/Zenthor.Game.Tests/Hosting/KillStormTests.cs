using System.Diagnostics;
using System.Text.RegularExpressions;
using Zenthor.Game.Tests.Harness;

namespace Zenthor.Game.Tests.Hosting;

/// <summary>
/// The game killed at random moments across its saves leaves a whole saved state every time, one
/// of its own writes and never older than the last it reported (a short storm; tools/killstorm.sh runs 200).
/// </summary>
public sealed class KillStormTests
{
    private const int Kills = 20;

    [Fact]
    public async Task Twenty_kills_across_scores_wins_and_purchases_each_leave_a_whole_saved_state()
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

        // The storm only proves something if its kills landed after real writes of play.
        var writes = Regex.Match(report, @"(\d+) writes reported on disk");
        Assert.True(writes.Success && int.Parse(writes.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= Kills, report);
        var moments = Regex.Match(report, @"after a score change (\d+), after a level won (\d+)");
        Assert.True(moments.Success && int.Parse(moments.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) > 0
            && int.Parse(moments.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) > 0, report);
    }
}
