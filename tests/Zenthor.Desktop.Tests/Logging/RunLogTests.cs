/*
 * Runs the program headless in this process, then reads zenthor.log back to check the whole first
 * line and two of the later ones.
 */
namespace Zenthor.Desktop.Tests.Logging;

/// <summary>The log of a run as a person reading it after the fact meets it.</summary>
public sealed class RunLogTests
{
    [Fact]
    public void The_first_line_says_version_system_options_and_data_folder_and_the_games_own_lines_follow_unchanged()
    {
        using var temp = new TempFolder();
        var errors = new StringWriter();

        var code = Program.Start(["--headless", "--seconds", "2.5", "--data-dir", temp.Path], errors);

        Assert.Equal(0, code);
        var lines = File.ReadAllLines(Path.Combine(temp.Path, "zenthor.log"));
        // The version and paths are escaped so that their dots match literally; the time, system,
        // .NET version and settings folder vary by machine and are matched by shape.
        Assert.Matches(
            @"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z info  zenthor " + System.Text.RegularExpressions.Regex.Escape(Zenthor.Engine.AppVersion.Display) + @" on .+, \.NET \d+\.\d+\.\d+; options: --headless --seconds 2\.5 --data-dir "
                + System.Text.RegularExpressions.Regex.Escape(temp.Path) + "; data folder: " + System.Text.RegularExpressions.Regex.Escape(temp.Path) + @" \(given by --data-dir\); settings folder: \S.* \(.+\)$",
            lines[0]);
        Assert.Contains(lines, l => l.EndsWith(" info  show statick ", StringComparison.Ordinal));
        // The scene loads about 2 seconds in, so the run of 2.5 seconds is just long enough to log
        // it.
        Assert.Contains(lines, l => l.Contains(" info  scene \"MainMenu\" loaded at 2.0", StringComparison.Ordinal));
    }
}
