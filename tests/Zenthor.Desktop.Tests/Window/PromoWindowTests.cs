using Zenthor.Testing;

namespace Zenthor.Desktop.Tests.Window;

/// <summary>The menu's promotion in a real window, against the sample promotion served on the loopback interface.</summary>
public sealed class PromoWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [SkippableFact]
    public void The_menu_draws_the_downloaded_icon_panel_images_and_single_game_picture()
    {
        display.Require();
        using var temp = new TempFolder();
        LoopbackHttpServer? server = null;
        using var serving = server = new LoopbackHttpServer(FolderRoute.For(Path.Combine(RepoPaths.Root, "docs", "promo-sample"), () => server!.BaseUrl));
        var shot = Path.Combine(temp.Path, "menu.png");

        // The shot waits for the cycling button's first icon: the downloads take longer on a busy machine.
        var run = display.RunGame(["--scene", "MainMenu", "--promo-feed", server.BaseUrl + "/", "--promo-server", server.BaseUrl,
            "--screenshot", shot, "--at", "4", "--seconds", "12", "--data-dir", temp.Path], new Dictionary<string, string?> { ["ZENTHOR_SHOT_WHEN"] = "promo" });

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.StandardError}");
        Assert.Contains("Scroller Turn on", File.ReadAllText(Path.Combine(temp.Path, "zenthor.log")), StringComparison.Ordinal);
        var picture = Picture.Load(shot);
        // The panel's first game is the sample's orange-to-red picture.
        var first = picture.Mean(70, 215, 330, 315);
        Assert.True(first.R > 170 && first.B < 110 && first.R > first.G, $"first panel picture {first}");
        // The single-game promotion is the sea picture: green and blue over red.
        var single = picture.Mean(160, 600, 420, 700);
        Assert.True(single.G > single.R + 40 && single.B > single.R + 40, $"single-game picture {single}");
        // The cycling button shows an icon, not its plain white face.
        var icon = picture.Mean(30, 606, 114, 690);
        Assert.True(icon.R + icon.G + icon.B < 600 && icon.R + icon.G + icon.B > 120, $"cycling icon {icon}");
    }
}
