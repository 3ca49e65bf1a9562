namespace Zenthor.Desktop.Tests.CommandLine;

/// <summary>A broken content file stops a run that needs it with 65, not with an autopilot outcome.</summary>
public sealed class BrokenContentExitTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public BrokenContentExitTests()
    {
        foreach (var file in Directory.GetFiles(RepoPaths.Assets, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(_temp.Path, "assets", Path.GetRelativePath(RepoPaths.Assets, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }

        var level = Path.Combine(_temp.Path, "assets", "scenes", "levels", "Level03.json");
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

    [Fact]
    public void A_level_run_whose_scene_will_not_load_still_writes_its_report()
    {
        var report = Path.Combine(_temp.Path, "report.json");

        var code = Program.Start(["--headless", "--assets", Path.Combine(_temp.Path, "assets"), "--data-dir", Path.Combine(_temp.Path, "data"),
            "--level", "3", "--seconds", "5", "--report", report], new StringWriter());

        Assert.True(code == 65, $"exit {code}{CrashReports()}");
        using var state = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(3, state.RootElement.GetProperty("saved").GetProperty("CurrentLevel").GetInt32());
    }
}
