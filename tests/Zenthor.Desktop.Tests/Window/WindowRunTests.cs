/*
 * Runs the built program as a separate process and judges it by what it leaves behind: exit code,
 * log, console output and screenshots. The window tests call Require on the shared display first,
 * then give each run its own temporary data folder, so logs and pictures never mix. Pictures are
 * checked by the mean colour of a region or the share of its pixels near a colour, which tolerates
 * small drawing differences. The last test starts the program without the display fixture, to see
 * how it fails.
 */
namespace Zenthor.Desktop.Tests.Window;

/// <summary>The real program in a real window, under a virtual display.</summary>
public sealed class WindowRunTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    /// <summary>
    /// The gold looked for in the title, the heading and the confirm control; each check adds its
    /// own tolerance.
    /// </summary>
    private static readonly (int R, int G, int B) Gold = (242, 178, 51);

    [SkippableFact]
    public void The_window_shows_the_splash_and_writes_the_screenshot_asked_for()
    {
        display.Require();
        using var temp = new TempFolder();
        // The test does not create the shots folder, so the program has to make it when it saves
        // the picture.
        var shot = Path.Combine(temp.Path, "shots", "splash.png");

        // The picture is due at 1 s and the run ends at 1.5 s; an end before the shot's time would
        // leave no file to check.
        var run = display.RunGame(["--screenshot", shot, "--at", "1", "--seconds", "1.5", "--data-dir", temp.Path]);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.StandardError}\nstdout:\n{run.StandardOutput}");
        Assert.True(File.Exists(shot), $"no screenshot at {shot}; stderr:\n{run.StandardError}");
        // The splash's own line is in the log; the console keeps to warnings and errors.
        var log = File.ReadAllText(Path.Combine(temp.Path, "zenthor.log"));
        Assert.Contains("show statick \n", log, StringComparison.Ordinal);
        // Text is drawn with the font shipped beside the program, whatever fonts the machine has.
        Assert.Contains($"ui: text is drawn with {Path.Combine(Path.GetDirectoryName(RepoPaths.ProgramDll)!, "fonts", "Inter-Bold.ttf")}\n", log, StringComparison.Ordinal);
        Assert.DoesNotContain("show statick", run.StandardError, StringComparison.Ordinal);
        var picture = Picture.Load(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));

        // The high sky is a deep indigo.
        var sky = picture.Mean(100, 4, 400, 40);
        // The region is judged by the order of its channels and a cap on their sum: blue must
        // lead, and the whole must stay dark.
        Assert.True(sky.B > sky.R && sky.B > sky.G && sky.R + sky.G + sky.B < 190, $"sky {sky}");

        // The sun glows to the right of the title, above the far roofs.
        var sun = picture.Mean(1000, 335, 1060, 385);
        Assert.True(sun.R > 215 && sun.G > 150 && sun.B < 160, $"sun {sun}");

        // The title's letters are gold.
        var title = picture.ShareNear(380, 300, 900, 385, Gold, 40);
        // Letters cover only part of their box, so a share just above 12% is enough.
        Assert.True(title > 0.12, $"gold share in the title {title:P1}");

        // The near city is dark, with lit windows.
        var city = picture.Mean(0, 660, 300, 715);
        Assert.True(city.R + city.G + city.B < 200, $"city {city}");
        Assert.True(picture.ShareNear(0, 480, 1280, 715, (255, 204, 107), 45) > 0.01, "no lit windows");
    }

    [SkippableFact]
    public void The_first_loading_screen_shows_the_instructions_panel_with_its_confirm_control()
    {
        display.Require();
        using var temp = new TempFolder();
        var shot = Path.Combine(temp.Path, "loading.png");

        var run = display.RunGame(["--scene", "Loading", "--screenshot", shot, "--at", "2.2", "--seconds", "2.3", "--data-dir", temp.Path]);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.StandardError}\nstdout:\n{run.StandardOutput}");
        var picture = Picture.Load(shot);
        // The panel's purple fills its middle; the confirm control is gold below the text.
        var panel = picture.Mean(260, 430, 480, 500);
        // The bounds on blue hold the panel between near black and a bright fill, so an undrawn or
        // washed-out panel fails.
        Assert.True(panel.B > panel.R && panel.B > 60 && panel.B < 130, $"panel {panel}");
        Assert.True(picture.ShareNear(520, 530, 760, 570, Gold, 45) > 0.3, "no gold confirm control");
        // The heading is gold too.
        Assert.True(picture.ShareNear(500, 165, 780, 200, Gold, 45) > 0.1, "no gold heading");
    }

    [SkippableFact]
    public void F12_saves_a_timestamped_screenshot_in_the_data_folder()
    {
        display.Require();
        using var temp = new TempFolder();
        var script = Path.Combine(temp.Path, "keys.txt");
        // The script presses F12 at 0.4 s, halfway through the 0.8 s run, which leaves time to
        // save the file before the exit.
        File.WriteAllText(script, "0.4 press F12\n");
        var data = Path.Combine(temp.Path, "data");

        var run = display.RunGame(["--input-script", script, "--seconds", "0.8", "--data-dir", data]);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.StandardError}");
        // Exactly one file must exist, so a key press that fired on several frames would fail
        // here.
        var shot = Assert.Single(Directory.GetFiles(Path.Combine(data, "screenshots"), "zenthor-*.png"));
        // The name carries groups of 8, 6 and 3 digits, and the same full path must appear in the
        // log.
        Assert.Matches(@"zenthor-\d{8}-\d{6}-\d{3}\.png$", shot);
        Assert.Contains("screenshot: " + shot, File.ReadAllText(Path.Combine(data, "zenthor.log")), StringComparison.Ordinal);
        var picture = Picture.Load(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
    }

    /// <summary>
    /// Two ways to lack a display: no DISPLAY at all, and a DISPLAY naming a server that is
    /// expected not to exist. Each has its own message.
    /// </summary>
    public static TheoryData<string?> NoDisplays => new() { null, ":987" };

    [Theory]
    [MemberData(nameof(NoDisplays))]
    public void Without_a_display_the_program_says_so_in_one_line_and_suggests_headless(string? missing)
    {
        using var temp = new TempFolder();
        // WAYLAND_DISPLAY is cleared as well, so that a developer's own desktop session cannot
        // supply a window.
        var run = ProgramRun.Game(["--seconds", "1", "--data-dir", temp.Path], new Dictionary<string, string?>
        {
            ["DISPLAY"] = missing,
            ["WAYLAND_DISPLAY"] = null,
        });

        Assert.Equal(69, run.ExitCode);
        // Blank lines are dropped, so the trailing newline does not count against the single line
        // allowed.
        var lines = run.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var line = Assert.Single(lines);
        Assert.Contains("--headless", line, StringComparison.Ordinal);
        Assert.Contains(missing is null ? "DISPLAY is not set" : "cannot open the display :987", line, StringComparison.Ordinal);
    }
}
