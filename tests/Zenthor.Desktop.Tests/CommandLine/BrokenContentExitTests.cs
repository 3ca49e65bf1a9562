/*
 * Starts the game headless on a private copy of the assets whose third level file is broken, and
 * checks exit codes and reports. The constructor makes the copy and renames a key in Level03.json;
 * Dispose removes the folder with the data and reports in it. One test passes its arguments
 * straight to Program.Start, while the others go through PlayLevel, which also hands back the
 * report as JSON. CrashReports adds the text of crash files to failure messages.
 */
namespace Zenthor.Desktop.Tests.CommandLine;

/// <summary>A broken content file stops a run that needs it with 65, not with an autopilot outcome; a broken level file stops only its level.</summary>
public sealed class BrokenContentExitTests : IDisposable
{
    private readonly TempFolder _temp = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so no run sees the data folder another one
    /// left.
    /// </summary>
    public BrokenContentExitTests()
    {
        foreach (var file in Directory.GetFiles(RepoPaths.Assets, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(_temp.Path, "assets", Path.GetRelativePath(RepoPaths.Assets, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }

        var level = Path.Combine(_temp.Path, "assets", "scenes", "levels", "Level03.json");
        // Just the key changes, so the file is still well-formed JSON and the fault lies in its
        // content.
        File.WriteAllText(level, File.ReadAllText(level).Replace("\"enemies\":", "\"enemys\":", StringComparison.Ordinal));
    }

    public void Dispose() => _temp.Dispose();

    // What an internal error left behind, so that a wrong exit code says why.
    private string CrashReports()
    {
        var data = Path.Combine(_temp.Path, "data");
        return Directory.Exists(data)
            ? string.Concat(Directory.GetFiles(data, "crash-*.txt").Select(File.ReadAllText))
            : "";
    }

    [Theory]
    [InlineData("--check-data")]
    [InlineData("--level", "3", "--autopilot", "--seconds", "5")]
    public void A_run_that_needs_the_broken_file_exits_65(params string[] arguments)
    {
        var errors = new StringWriter();

        var code = Program.Start(["--headless", "--assets", Path.Combine(_temp.Path, "assets"), "--data-dir", Path.Combine(_temp.Path, "data"), .. arguments], errors);

        Assert.True(code == 65, $"exit {code}, said: {errors}{CrashReports()}");
    }

    /// <summary>A headless run of one level of the broken copy: its exit code and its report.</summary>
    private (int Code, System.Text.Json.JsonElement Report) PlayLevel(int level)
    {
        var report = Path.Combine(_temp.Path, $"report{level}.json");
        // Without --autopilot, running out the 2 seconds is a normal end, which lets level 4 exit
        // with 0.
        var code = Program.Start(["--headless", "--assets", Path.Combine(_temp.Path, "assets"), "--data-dir", Path.Combine(_temp.Path, "data"),
            "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seconds", "2", "--report", report], new StringWriter());
        // Checked before parsing, so a missing report fails with the exit code and crash text and
        // not with a file error.
        Assert.True(File.Exists(report), $"exit {code}, no report{CrashReports()}");
        using var state = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
        // Clone detaches the element from the document, which is disposed on return; the caller
        // could not read it otherwise.
        return (code, state.RootElement.Clone());
    }

    [Fact]
    public void A_level_run_whose_scene_will_not_load_still_writes_its_report()
    {
        var (code, report) = PlayLevel(3);

        Assert.True(code == 65, $"exit {code}{CrashReports()}");
        Assert.Equal(3, report.GetProperty("saved").GetProperty("CurrentLevel").GetInt32());
    }

    [Fact]
    public void The_other_levels_still_play()
    {
        var (code, report) = PlayLevel(4);

        Assert.True(code == 0, $"exit {code}{CrashReports()}");
        Assert.Equal("MainScene", report.GetProperty("scene").GetString());
        Assert.Equal(4, report.GetProperty("level").GetInt32());
        Assert.Equal("playing", report.GetProperty("outcome").GetString());
    }
}
