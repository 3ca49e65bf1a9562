/*
 * Follows full-screen ads from the show call to the closing notification: pausing and restoring
 * the game, skip times, rewards, the frequency cap and pointer input. A show call only queues the
 * ad, which opens on the next frame, and notifications likewise arrive on a later frame. That is
 * why the tests run frames with Wait(0) between acting and asserting. Most tests use AdWorld and
 * its journal, while the pointer test builds its own runtime, network and clock.
 */
using Zenthor.Engine;

namespace Zenthor.Ads.Tests;

public class FullScreenAdTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_video_opens_on_the_next_frame_pauses_the_game_and_closes_with_escape_or_pad_b_only_after_its_skip_time(bool pad)
    {
        using var world = new AdWorld(new HouseAdSettings { VideoSkipAfterSeconds = 5 });
        world.LoadAll();
        // A scale other than 1 proves that closing restores the earlier value instead of resetting
        // it.
        world.Runtime.Time.TimeScale = 0.5f;
        world.Network.ShowVideo("default");
        Assert.Null(world.Network.Showing);
        // The show call uses up the loaded ad at once, before it has opened.
        Assert.False(world.Network.IsVideoReady("default"));

        world.Wait(0);
        var ad = world.Network.Showing;
        Assert.NotNull(ad);
        Assert.True(world.Runtime.Time.IsPaused);
        Assert.False(world.Runtime.Input.Enabled);
        Assert.True(world.Runtime.Audio.Suspended);
        // One more frame delivers the display notifications that opening the ad has queued.
        world.Wait(0);
        Assert.Equal(["AdWillDisplay Video", "AdDidDisplay Video"], world.Journal);

        void Close()
        {
            if (pad)
            {
                world.Tap(GamepadButton.B);
            }
            else
            {
                world.Tap(Key.Escape);
            }
        }

        // Two seconds in, 5 - 2 = 3 remain before skipping is allowed, and a countdown of 8 means
        // the video runs for 10.
        world.Wait(2);
        Assert.Equal("Skip in 3", ad.StatusText);
        Assert.Equal("8", ad.CountdownText);
        Close();
        Assert.Same(ad, world.Network.Showing);

        // 2 + 3 reaches the skip time of 5, so the same input that was ignored before now closes
        // the ad.
        world.Wait(3);
        Close();
        Assert.Null(world.Network.Showing);
        world.Wait(0);
        Assert.Equal("AdClosed Video", world.Journal[^1]);
        Assert.Equal(0.5f, world.Runtime.Time.TimeScale);
        Assert.True(world.Runtime.Input.Enabled);
        Assert.False(world.Runtime.Audio.Suspended);
    }

    [Fact]
    public void A_rewarded_video_watched_to_its_end_validates_its_reward_before_it_closes()
    {
        using var world = new AdWorld();
        world.LoadAll();
        world.Network.ShowRewardedVideo("default");
        world.Wait(0);
        var ad = world.Network.Showing!;
        Assert.True(ad.CloseForfeitsReward);
        Assert.Contains("forfeits the reward", ad.StatusText, StringComparison.Ordinal);

        world.Wait(12);
        world.Wait(0);
        Assert.True(ad.RewardEarned);
        Assert.Equal("Reward earned: 500 points", ad.RewardNotice);
        Assert.False(ad.CloseForfeitsReward);
        world.Tap(Key.Escape);
        world.Wait(0);
        // IndexOf gives -1 for a missing entry, so the check on reward is needed: without it, a
        // close with no reward at all would still pass as being in order.
        var reward = world.Journal.IndexOf("RewardValidated True 500");
        var closed = world.Journal.IndexOf("AdClosed RewardedVideo");
        Assert.True(reward >= 0 && closed > reward, string.Join(", ", world.Journal));
        // Closing must not validate the reward a second time.
        Assert.Single(world.Journal, l => l.StartsWith("RewardValidated", StringComparison.Ordinal));
    }

    [Fact]
    public void A_rewarded_video_closed_early_validates_nothing()
    {
        using var world = new AdWorld();
        world.LoadAll();
        world.Network.ShowRewardedVideo("default", world.Network.GetUserId());
        world.Wait(0);
        Assert.Equal(world.Network.UserId, world.Network.Showing!.UserId);
        // Six seconds is late enough for the close to be accepted but short of the end, so the
        // reward is forfeited.
        world.Wait(6);
        world.Tap(Key.Escape);
        // The long wait gives a late reward notification time to show up, so that its absence
        // means something.
        world.Wait(20);
        Assert.Null(world.Network.Showing);
        Assert.Contains("AdClosed RewardedVideo", world.Journal);
        Assert.DoesNotContain(world.Journal, l => l.StartsWith("RewardValidated", StringComparison.Ordinal));
        Assert.Contains(world.LogLines.Lines, l => l.Contains("early: no reward", StringComparison.Ordinal));
    }

    [Fact]
    public void The_frequency_cap_holds_back_interstitials_and_videos_but_not_rewarded_videos()
    {
        using var world = new AdWorld(new HouseAdSettings { FrequencyCapSeconds = 180, LoadSeconds = 2 });
        world.LoadAll();
        world.Network.ShowInterstitial("default");
        world.Wait(0);
        world.Wait(10);
        world.Tap(Key.Escape);
        Assert.Null(world.Network.Showing);
        world.Network.LoadInterstitial("default");
        // The interstitial has now had its load time of 2, so only the cap can keep it from being
        // ready.
        world.Wait(2);

        Assert.False(world.Network.IsInterstitialReady("default"));
        // The video has not been shown, yet it is held back too: interstitials and videos share
        // one cap.
        Assert.False(world.Network.IsVideoReady("default"));
        Assert.True(world.Network.IsRewardedVideoReady("default"));
        // This makes 2 + 175 = 177 seconds since the close, still under 180. Counted from the
        // show, 10 seconds earlier, it would be 187 and the video would be ready, so the test pins
        // the cap to the close. Three more seconds reach 180.
        world.Wait(175);
        Assert.False(world.Network.IsVideoReady("default"));
        world.Wait(3);
        Assert.True(world.Network.IsInterstitialReady("default"));
        Assert.True(world.Network.IsVideoReady("default"));
    }

    [Fact]
    public void Only_one_full_screen_ad_at_a_time_and_a_video_is_fetched_again_after_it_closes()
    {
        // Without a cap, the readiness checked at the end depends on the reload alone.
        using var world = new AdWorld(new HouseAdSettings { FrequencyCapSeconds = 0 });
        world.LoadAll();
        world.Network.ShowVideo("default");
        // The video is only queued at this point, but it already blocks a second full-screen ad.
        world.Network.ShowRewardedVideo("default");
        world.Wait(0);
        Assert.Equal(AdKind.Video, world.Network.Showing!.Kind);
        Assert.Contains("AdFailedToDisplay RewardedVideo", world.Journal);

        world.Wait(30);
        Assert.True(world.Network.CloseShowing());
        // No load is requested here: closing the video starts the next one by itself.
        world.Wait(world.Network.Settings.LoadSeconds);
        Assert.True(world.Network.IsVideoReady("default"));
    }

    [Fact]
    public void An_automatic_player_closes_each_ad_after_its_end_and_the_reward_notice()
    {
        using var world = new AdWorld(new HouseAdSettings { NoticeSeconds = 1.5 }) { };
        world.Network.AutoClose = true;
        world.LoadAll();
        world.Network.ShowRewardedVideo("default");
        world.Wait(0);
        world.Wait(12.5);
        Assert.NotNull(world.Network.Showing);
        // The reward comes after 12 seconds of video and its notice stays for 1.5, so the ad is
        // still open at 12.5 and gone at 13.5.
        world.Wait(1);
        Assert.Null(world.Network.Showing);
        world.Wait(0);
        Assert.Contains("RewardValidated True 500", world.Journal);
    }

    [Fact]
    public void The_call_to_action_counts_a_click_and_the_close_control_closes_under_the_pointer()
    {
        using var world = new AdWorld();
        var pointer = new PointerAt();
        using var pointed = new Runtime(new RuntimeServices { Log = new Log(), Scenes = new CodeSceneSource().Add("E", (_, _) => { }), InputDevice = pointer });
        var clock = 0.0;
        // The network reads time from the local variable, so the test moves ad time by assigning
        // to clock, independently of the frames it runs.
        var network = HouseAdNetwork.Attach(pointed, new HouseAdNetwork(pointed, new HouseAdContent { Creatives = AdWorld.OneOfEach }, () => clock));
        var clicks = 0;
        network.AdClicked += _ => clicks++;
        network.Initialise();
        network.LoadInterstitial("default");
        clock = 5;
        pointed.Frame(AdWorld.Frame);
        network.ShowInterstitial("default");
        pointed.Frame(AdWorld.Frame);
        var area = pointed.Ui.CanvasArea;

        // The click points come from AdLayout with the runtime's own canvas area, so the test
        // follows a change of layout.
        pointer.Click(pointed, AdLayout.Action(area).Center);
        pointed.Frame(AdWorld.Frame);
        Assert.Equal(1, clicks);
        // Five more seconds pass on the ad clock before the close control is tried.
        clock = 10;
        pointer.Click(pointed, AdLayout.Close(area).Center);
        Assert.Null(network.Showing);
    }

    private sealed class PointerAt : IInputDevice
    {
        private System.Numerics.Vector2 _at;
        private bool _down;

        /// <summary>
        /// Holds the button for one frame and releases it for the next, so the runtime sees a full
        /// press and release at the same point.
        /// </summary>
        public void Click(Runtime runtime, System.Numerics.Vector2 at)
        {
            _at = at;
            _down = true;
            runtime.Frame(AdWorld.Frame);
            _down = false;
            runtime.Frame(AdWorld.Frame);
        }

        public void Poll(InputSnapshot snapshot, float unscaledDeltaTime)
        {
            snapshot.MousePosition = _at;
            snapshot.MouseButtons[0] = _down;
        }
    }
}
