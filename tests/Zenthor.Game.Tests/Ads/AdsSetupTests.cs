/*
 * Checks how AdsSetup builds the ad network from content files and chooses its mode from the game
 * options. The first test registers ads on a bare Runtime with one empty scene and unusable JSON,
 * and expects a logged error and a network with nothing to show. The second passes option values
 * to ReadMode, including a missing and an unknown one.
 */
using Zenthor.Ads;
using Zenthor.Engine;
using Zenthor.Game.Ads;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Tests.Ads;

public class AdsSetupTests
{
    [Fact]
    public void Broken_ad_content_is_logged_with_its_file_and_the_game_plays_on_with_nothing_to_show()
    {
        var assets = Directory.CreateTempSubdirectory("zenthor-assets-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(assets, "ads"));
            // The field holds text where a number is required, and the log line must name both the
            // file and the field.
            File.WriteAllText(Path.Combine(assets, "ads", "network.json"), "{ \"fill_rate\": \"all\" }");
            File.WriteAllText(Path.Combine(assets, "ads", "creatives.json"), "{ \"ads\": [] }");
            var lines = new MemoryLogSink();
            // Declared inside the try, so the runtime is disposed before the finally block deletes
            // its folder.
            using var runtime = new Runtime(new RuntimeServices { Log = new Log(lines), Scenes = new CodeSceneSource().Add("E", (_, _) => { }) });
            AdsSetup.Register(runtime, new HostOptions { AssetsDirectory = assets, DataDirectory = assets, Headless = true });

            Assert.Contains(lines.Lines, l => l.Contains("network.json: field \"fill_rate\" must be a number", StringComparison.Ordinal));
            var network = HouseAdNetwork.Of(runtime)!;
            network.Initialise();
            network.LoadVideo("default");
            // 200 frames of 1/60 second are about 3.3 seconds, time for the load to be answered.
            for (var i = 0; i < 200; i++)
            {
                runtime.Frame(1f / 60f);
            }

            Assert.False(network.IsVideoReady("default"));
            // One load request gives exactly one answer, so the failure is neither lost nor
            // repeated.
            Assert.Equal(1, network.Stats.Notifications(AdNotification.AdNotAvailable));
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }

    [Theory]
    [InlineData(null, AdsMode.House)]
    [InlineData("house", AdsMode.House)]
    [InlineData("off", AdsMode.Off)]
    [InlineData("nofill", AdsMode.NoFill)]
    public void The_ads_option_chooses_the_network(string? value, AdsMode expected)
    {
        var options = new Dictionary<string, string>();
        // A null row leaves the option out altogether, and a missing option means the house
        // network.
        if (value is not null)
        {
            options[GameOptionNames.Ads] = value;
        }

        Assert.Equal(expected, AdsSetup.ReadMode(options));
        // An unknown value is refused with an exception and does not fall back to the default.
        Assert.Throws<ArgumentException>(() => AdsSetup.ReadMode(new Dictionary<string, string> { [GameOptionNames.Ads] = "some" }));
    }
}
