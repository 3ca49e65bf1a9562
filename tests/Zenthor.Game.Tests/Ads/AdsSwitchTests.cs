/*
 * Follows the settings screen's ad switch from a click to the settings file and on into a second
 * run. Both runs come from ToMenu and share one temporary configuration folder, which is the only
 * thing that carries the choice between them. The first run must be disposed before the second
 * starts, since AdsManager.Instance is static.
 */
using System.Text.Json;
using Zenthor.Game.Ads;
using Zenthor.Game.Shared;
using Zenthor.Game.Tests.Harness;

namespace Zenthor.Game.Tests.Ads;

/// <summary>The settings screen's "Ads" switch, written to the settings file and read by the next run.</summary>
public sealed class AdsSwitchTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets its own folder, which
    /// Dispose deletes.
    /// </summary>
    private readonly string _config = Directory.CreateTempSubdirectory("zenthor-config-").FullName;

    public void Dispose() => Directory.Delete(_config, recursive: true);

    private GameRun ToMenu()
    {
        var run = new GameRun(gameOptions: new Dictionary<string, string> { [GameOptionNames.ConfigDir] = _config });
        run.StepUntil(() => run.Scene == SceneNames.MainMenu);
        run.StepSeconds(1);
        return run;
    }

    [Fact]
    public void Switching_ads_off_hides_the_banner_at_once_and_the_next_run_shows_none()
    {
        using (var run = ToMenu())
        {
            Assert.NotNull(AdsManager.Instance!.Network!.Banner);
            Assert.True(run.Runtime.Ui.ClickPath("/Canvas/Settings"));
            run.Step();
            Assert.True(run.Runtime.Ui.ClickPath("/Settings/Box/Scroll/Content/Ads/Plus"));
            run.Step();
            Assert.False(AdsManager.Instance.AdsAllowed);
            Assert.Null(AdsManager.Instance.Network!.Banner);
            Assert.Equal("Off", run.Find("/Settings/Box/Scroll/Content/Ads/Value").GetComponent<Zenthor.Engine.TextLabel>()!.Text);
            // The file is read while the first run is still alive, so the switch must save at once
            // and not at exit.
            var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(_config, SettingsFile.FileName))).RootElement;
            Assert.False(saved.GetProperty("ads").GetBoolean());
        }

        using (var run = ToMenu())
        {
            Assert.False(AdsManager.Instance!.AdsAllowed);
            // The banner is loaded and ready, so its absence below comes from the switch and not
            // from a failed load.
            Assert.True(AdsManager.Instance.Network!.IsBannerReady("default"));
            Assert.Null(AdsManager.Instance.Network.Banner);
            AdsManager.Instance.ShowVideoInterstitial();
            run.Step(2);
            Assert.Null(AdsManager.Instance.Network.Showing);
        }
    }
}
