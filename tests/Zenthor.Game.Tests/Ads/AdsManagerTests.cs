/*
 * Runs AdsManager in a started game and checks what it loads, shows, hides and saves. StartUp
 * prepares the run: it marks level 1 as completed, steps to the main menu and gives the first
 * loads another second. The tests then call the manager's requests and notification handlers
 * directly and read the result from the network, the saved state or the "ads: " log lines. A
 * full-screen request is followed by at least one step before its result is checked, while banner
 * changes are checked at once.
 */
using Zenthor.Ads;
using Zenthor.Engine;
using Zenthor.Game.Ads;
using Zenthor.Game.Shared;
using Zenthor.Game.Tests.Harness;

namespace Zenthor.Game.Tests.Ads;

public class AdsManagerTests
{
    /// <summary>
    /// With "nofill" there is a network, but its configuration and loads fail. With "off" the
    /// manager exists and its Network is null.
    /// </summary>
    private static readonly Dictionary<string, string> NoFill = new() { [GameOptionNames.Ads] = "nofill" };
    private static readonly Dictionary<string, string> Off = new() { [GameOptionNames.Ads] = "off" };

    /// <summary>
    /// The start-up scene with its manager, run until the menu shows and every first ad is in, for a
    /// player past a first mission (before it the network serves no full-screen ad).
    /// </summary>
    private static GameRun StartUp(IReadOnlyDictionary<string, string>? options = null, Action<ISavedState>? prepare = null)
    {
        var run = new GameRun(gameOptions: options, prepare: s =>
        {
            // Set before the caller's prepare runs, so a test can still overwrite it.
            s.SetInt(SavedKeys.Level(1), 1);
            prepare?.Invoke(s);
        });
        run.StepUntil(() => run.Scene == SceneNames.MainMenu);
        // Reaching the menu is not enough: the loads and the configuration's answer need some
        // frames to arrive.
        run.StepSeconds(1);
        return run;
    }

    /// <summary>
    /// The manager is found through a static property, so it belongs to the run now alive. Throwing
    /// here makes a missing manager fail with a clear message instead of a null reference.
    /// </summary>
    private static AdsManager Manager(GameRun run) => AdsManager.Instance ?? throw new Xunit.Sdk.XunitException("no ad manager");

    /// <summary>
    /// Lines stay in log order, so a test can note the count, act, and then skip that many lines to
    /// see just what its action caused.
    /// </summary>
    private static List<string> AdLines(GameRun run) =>
        run.Lines.Lines.Where(l => l.StartsWith("ads: ", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// One round of requests in the order they are logged, with the rewarded video asked for twice.
    /// Two rounds therefore make 2 video loads and 4 rewarded loads, the numbers the report test
    /// expects.
    /// </summary>
    private static readonly string[] Batch =
    [
        "ads: load interstitial tag=default",
        "ads: load video tag=default",
        "ads: load rewarded video tag=default",
        "ads: load rewarded video tag=default",
        "ads: request banner standard tag=default",
    ];

    [Theory]
    [InlineData(false, "ads: notification ConfigurationLoaded")]
    [InlineData(true, "ads: notification ConfigurationFailedToLoad (the configuration could not be loaded)")]
    public void Start_up_initialises_loads_one_of_each_then_loads_them_again_after_the_configuration(bool fail, string configuration)
    {
        using var run = StartUp(fail ? NoFill : null);
        var lines = AdLines(run);
        var start = lines.IndexOf("ads: initialise");
        Assert.True(start >= 0, string.Join('\n', lines));
        // The lines must follow each other with nothing between: start + 1 to start + 5 hold the
        // first round, start + 6 the configuration's result, and start + 7 to start + 11 the
        // second round.
        Assert.Equal([.. Batch], lines.Skip(start + 1).Take(5));
        Assert.Equal(configuration, lines[start + 6]);
        Assert.Equal([.. Batch], lines.Skip(start + 7).Take(5));
        // Exactly two batches: a failed configuration is not retried.
        Assert.Equal(2, lines.Count(l => l == Batch[0]));
        var manager = Manager(run);
        Assert.Equal(nameof(AdsManager), manager.SceneObject.Name);
        // A persistent object is kept when scenes change, which lets one manager serve the whole
        // game.
        Assert.True(manager.SceneObject.IsPersistent);
    }

    [Fact]
    public void The_banner_shows_at_the_top_when_available_and_at_the_bottom_when_asked()
    {
        using var run = StartUp();
        var network = Manager(run).Network!;
        Assert.Equal(BannerPosition.Top, network.BannerPosition);
        Assert.NotNull(network.Banner);
        // The interface gives up exactly the banner's height at the top, so the banner does not
        // cover it.
        Assert.Equal(network.Settings.BannerHeight, run.Runtime.Ui.ReservedTop);

        // A direct request puts the banner at the bottom, while the one shown on the availability
        // notification went to the top.
        Manager(run).ShowBanner();
        Assert.Equal(BannerPosition.Bottom, network.BannerPosition);

        // A banner notification that the readiness test does not confirm shows nothing.
        Manager(run).DestroyBanner();
        Manager(run).AdAvailable(new AdEvent(AdKind.Banner, "other", "", AdErrorInfo.None));
        Assert.Null(network.Banner);
    }

    /// <summary>
    /// Worked through: 100 + 500 = 600, two rewards from 0 give 1,000, a reward that is not valid
    /// leaves 100, and a score never saved counts as 0 and becomes 500.
    /// </summary>
    [Theory]
    [InlineData(new[] { true }, 100, 600)]
    [InlineData(new[] { true, true }, 0, 1000)]
    [InlineData(new[] { false }, 100, 100)]
    [InlineData(new[] { true }, null, 500)]
    public void Each_validated_reward_adds_500_whatever_the_record_says(bool[] valid, int? score, int expected)
    {
        using var run = StartUp(prepare: s =>
        {
            // A null score leaves the key out of the saved state, which is a different case from a
            // saved 0.
            if (score is { } v)
            {
                s.SetInt(SavedKeys.Score, v);
            }
        });
        foreach (var flag in valid)
        {
            // The 7 in the reward has no effect on the sum: the manager adds its own fixed 500.
            Manager(run).RewardVideoValidated(new AdReward(flag, "e", "coins", 7, "", "default", ""));
        }

        // The default of -1 makes a score that was never written differ from each expected value.
        Assert.Equal(expected, run.Runtime.SavedState.GetInt(SavedKeys.Score, -1));
    }

    [Fact]
    public void A_rewarded_video_watched_to_its_end_adds_500_to_the_saved_score()
    {
        using var run = StartUp(prepare: s => s.SetInt(SavedKeys.Score, 40));
        Manager(run).ShowRewardedVideoInterstitial();
        // Showing is null before the ad starts as well as after it ends, so waiting for null alone
        // would stop at once.
        run.StepUntil(() => Manager(run).Network!.Showing is not null);
        run.StepUntil(() => Manager(run).Network!.Showing is null, 60 * 30);
        // One more frame lets the reward be handled before the score is read: 40 + 500 = 540.
        run.Step();
        Assert.Equal(540, run.Runtime.SavedState.GetInt(SavedKeys.Score, 0));
        // Flush puts the state on disk, so that the file read next holds the new score.
        run.Runtime.SavedState.Flush();
        Assert.Contains("\"Score\": 540", File.ReadAllText(Path.Combine(run.DataDirectory, "saved-state.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void Closing_an_interstitial_asks_for_a_new_one_and_closing_the_other_kinds_asks_for_nothing()
    {
        using var run = StartUp();
        var manager = Manager(run);
        var network = manager.Network!;
        // Counts the lines so far, so that the check below looks at new loads and not at those of
        // start-up.
        var loads = AdLines(run).Count;
        manager.ShowVideoInterstitial();
        run.StepUntil(() => network.Showing is not null);
        run.StepUntil(() => network.Showing is null, 60 * 30);
        run.Step(2);
        Assert.DoesNotContain(AdLines(run).Skip(loads), l => l.StartsWith("ads: load ", StringComparison.Ordinal));

        // The cap holds the interstitial back after the video; the handler is what asks again.
        manager.AdClosed(new AdEvent(AdKind.Interstitial, "elsewhere", "", AdErrorInfo.None));
        // The handler logs its load at once, without a step, so it is already the last line.
        Assert.Equal("ads: load interstitial tag=default", AdLines(run)[^1]);
        manager.AdClosed(new AdEvent(AdKind.RewardedVideo, "default", "", AdErrorInfo.None));
        manager.AdClosed(new AdEvent(AdKind.Banner, "default", "", AdErrorInfo.None));
        Assert.Equal("ads: load interstitial tag=default", AdLines(run)[^1]);
    }

    [Fact]
    public void A_video_request_with_nothing_ready_shows_nothing_and_two_in_one_frame_show_one()
    {
        // The block disposes the first run before the second starts, because AdsManager.Instance
        // is static and the two runs would share it.
        using (var none = StartUp(NoFill))
        {
            Manager(none).ShowVideoInterstitial();
            none.Step(3);
            Assert.Null(Manager(none).Network!.Showing);
            Assert.Equal(0, Manager(none).Network!.Stats.Shows(AdKind.Video));
        }

        using var run = StartUp();
        // Both requests are made before a frame passes. The second must not add a show to the
        // first.
        Manager(run).ShowVideoInterstitial();
        Manager(run).ShowVideoInterstitial();
        run.Step();
        Assert.Equal(AdKind.Video, Manager(run).Network!.Showing?.Kind);
        Assert.Equal(1, Manager(run).Network!.Stats.Shows(AdKind.Video));
    }

    [Fact]
    public void Deactivating_and_activating_the_manager_leaves_one_subscription_per_notification()
    {
        using var run = StartUp();
        var manager = Manager(run);
        // Deactivating must remove each subscription, or the manager would go on handling
        // notifications while inactive.
        manager.SceneObject.SetActive(false);
        foreach (var which in Enum.GetValues<AdNotification>())
        {
            Assert.Equal(0, manager.Network!.SubscriberCount(which));
        }

        // The counts should go 1, 0, 1, 0, 1. If an activation subscribed without a matching
        // removal, a notification would end up with more than one subscriber and be handled twice.
        manager.SceneObject.SetActive(true);
        manager.SceneObject.SetActive(false);
        manager.SceneObject.SetActive(true);
        foreach (var which in Enum.GetValues<AdNotification>())
        {
            Assert.Equal(1, manager.Network!.SubscriberCount(which));
        }
    }

    [Fact]
    public void The_manager_survives_scene_loads_and_with_ads_off_answers_every_request_with_nothing()
    {
        using var run = StartUp(Off);
        var manager = Manager(run);
        // The manager exists with no network, so the three requests below have to cope with null.
        Assert.Null(manager.Network);
        run.Runtime.Scenes.LoadScene(SceneNames.LevelSelection);
        run.Step(2);
        Assert.Same(manager, AdsManager.Instance);
        manager.ShowVideoInterstitial();
        manager.ShowRewardedVideoInterstitial();
        manager.ShowBanner();
        run.Step(2);
        // An empty problem list shows that the requests were quietly ignored and raised no error.
        Assert.Empty(run.Problems);
        Assert.Null(HouseAdNetwork.Of(run.Runtime));
    }

    [Fact]
    public void Consent_settings_are_sent_in_their_order_and_load_nothing()
    {
        using var run = StartUp();
        var before = AdLines(run).Count;
        Manager(run).OnClickInitialise();
        // Compares everything logged since the call, so an extra load line would fail the test as
        // surely as a wrong order.
        Assert.Equal(
            [
                "ads: privacy content rating MA",
                "ads: privacy age-restricted user true",
                "ads: privacy subject to US privacy rules true",
                "ads: privacy US privacy status true",
                "ads: privacy advertiser tracking enabled true",
                "ads: privacy subject to GDPR true",
                "ads: privacy consent given true",
            ],
            AdLines(run).Skip(before));
    }

    [Fact]
    public void The_report_counts_the_loads_and_notifications_of_a_network_that_never_fills()
    {
        using var run = StartUp(NoFill);
        var path = Path.Combine(run.DataDirectory, "report.json");
        // The report is written while the run is still alive, since it is built from the runtime's
        // current state.
        run.Runtime.Report.WriteFile(path, run.Runtime, run.Runtime.Time.FrameCount);
        using var report = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        var ads = report.RootElement.GetProperty("ads");
        Assert.Equal("nofill", ads.GetProperty("network").GetString());
        Assert.True(ads.GetProperty("manager").GetBoolean());
        // Two rounds of loads, before and after the configuration's answer, ask for one video and
        // two rewarded videos each: 2 and 4.
        Assert.Equal(2, ads.GetProperty("loads").GetProperty("video").GetInt32());
        Assert.Equal(4, ads.GetProperty("loads").GetProperty("rewarded_video").GetInt32());
        Assert.Equal(1, ads.GetProperty("notifications").GetProperty("ConfigurationFailedToLoad").GetInt32());
        Assert.Equal(4, ads.GetProperty("notifications").GetProperty("AdNotAvailable").GetInt32());
        Assert.Equal(0, ads.GetProperty("shows").GetProperty("banner").GetInt32());
        Assert.Equal("none", ads.GetProperty("banner").GetString());
        Assert.Equal(System.Text.Json.JsonValueKind.Null, ads.GetProperty("showing").ValueKind);
    }

    [Fact]
    public void With_the_players_switch_off_nothing_shows_and_the_banner_hides_until_it_is_on_again()
    {
        using var run = StartUp();
        var manager = Manager(run);
        var network = manager.Network!;
        // The setter acts by itself: the banner and the space kept for it are gone before a frame
        // is stepped.
        manager.AdsAllowed = false;
        Assert.Null(network.Banner);
        Assert.Equal(0, run.Runtime.Ui.ReservedTop);
        manager.ShowVideoInterstitial();
        manager.ShowRewardedVideoInterstitial();
        // A banner that becomes available while the switch is off must not show either, so the
        // handler has to respect the switch too.
        manager.AdAvailable(new AdEvent(AdKind.Banner, "default", "", AdErrorInfo.None));
        run.Step(2);
        Assert.Null(network.Showing);
        Assert.Null(network.Banner);

        // Switching back on restores the banner at the top at once, with no new notification from
        // the test.
        manager.AdsAllowed = true;
        Assert.Equal(BannerPosition.Top, network.BannerPosition);
        Assert.NotNull(network.Banner);
        manager.ShowVideoInterstitial();
        run.Step();
        Assert.Equal(AdKind.Video, network.Showing?.Kind);
    }
}
