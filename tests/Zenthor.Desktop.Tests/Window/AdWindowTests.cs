namespace Zenthor.Desktop.Tests.Window;

/// <summary>The house ads drawn by the real program in a real window, under a virtual display.</summary>
public sealed class AdWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    private static readonly (int R, int G, int B) Gold = (242, 178, 51);

    [SkippableFact]
    public void The_banner_is_a_strip_across_the_top_of_the_menu()
    {
        display.Require();
        using var temp = new TempFolder();
        var shot = Path.Combine(temp.Path, "banner.png");

        var run = display.RunGame(["--scene", "MainMenu", "--ads", "house", "--screenshot", shot, "--at", "2.5", "--seconds", "2.7", "--data-dir", temp.Path]);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.StandardError}");
        var picture = Picture.Load(shot);
        // A dark strip 56 units high with a gold edge beneath it and its gold call to action at the right.
        var strip = picture.Mean(300, 44, 1100, 52);
        Assert.True(strip.R + strip.G + strip.B < 120, $"strip {strip}");
        Assert.True(picture.ShareNear(0, 54, 1280, 56, Gold, 40) > 0.9, "no gold edge under the banner");
        Assert.True(picture.ShareNear(1180, 12, 1260, 44, Gold, 45) > 0.4, "no gold call to action");
        Assert.Contains("ads: show banner top tag=default", File.ReadAllText(Path.Combine(temp.Path, "zenthor.log")), StringComparison.Ordinal);
    }

    [SkippableFact]
    public void After_a_first_mission_menu_play_shows_a_video_with_its_countdown_that_escape_closes_once_it_may()
    {
        display.Require();
        using var temp = new TempFolder();
        var script = Path.Combine(temp.Path, "play.txt");
        // Escape before the skip time does nothing; the one after it closes the video.
        File.WriteAllText(script, "2.5 click /Canvas/Play\n4.5 press F12\n5.0 press Escape\n9.0 press Escape\n");
        var data = Path.Combine(temp.Path, "data");
        // A player who has finished a first mission: before that the network holds full-screen ads back.
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "saved-state.json"), "{ \"Level1\": 1 }");

        var run = display.RunGame(["--scene", "MainMenu", "--ads", "house", "--input-script", script, "--seconds", "4", "--data-dir", data]);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.StandardError}");
        var log = File.ReadAllText(Path.Combine(data, "zenthor.log"));
        Assert.Contains("ads: show video tag=default", log, StringComparison.Ordinal);
        Assert.Single(log.Split('\n'), l => l.Contains("ads: close video tag=default", StringComparison.Ordinal));
        var picture = Picture.Load(Assert.Single(Directory.GetFiles(Path.Combine(data, "screenshots"), "*.png")));
        // The countdown ring at the top left is drawn in part, in the ad's gold.
        Assert.True(picture.ShareNear(26, 78, 94, 146, Gold, 50) > 0.03, "no countdown ring");
        // The close control is still dim, and the progress bar along the bottom has begun.
        var close = picture.Mean(1010, 28, 1250, 70);
        Assert.True(close.R < 200, $"close control {close}");
        Assert.True(picture.ShareNear(0, 715, 100, 720, Gold, 50) > 0.5, "no progress along the bottom");
        Assert.True(picture.ShareNear(1180, 715, 1280, 720, Gold, 50) < 0.2, "the progress bar is full already");
    }
}
