/*
 * Checks initialisation, loading and the rules for delivering notifications, without going into
 * how an ad looks on screen. Initialise must come before a load, and results appear only after the
 * configured seconds have passed and a frame has run. AdWorld advances time and keeps a journal of
 * notifications as text, which the tests compare in full or search. The last tests cover
 * subscriptions and privacy settings.
 */
using Zenthor.Engine;

namespace Zenthor.Ads.Tests;

public class LoadAndConfigurationTests
{
    [Theory]
    [InlineData(false, "ConfigurationLoaded")]
    [InlineData(true, "ConfigurationFailedToLoad")]
    public void Initialise_ends_in_exactly_one_configuration_notification_on_a_later_frame(bool fail, string expected)
    {
        using var world = new AdWorld(new HouseAdSettings { FailConfiguration = fail, ConfigurationSeconds = 0.5 });
        world.Network.Initialise();
        // The second call must not lead to a second notification.
        world.Network.Initialise();
        Assert.Empty(world.Journal);

        world.Wait(0.4);
        Assert.Empty(world.Journal);
        // 0.4 + 0.1 reaches the configured 0.5. The further 5 seconds would bring out a duplicate,
        // which the exact comparison below would catch.
        world.Wait(0.1);
        world.Wait(5);
        Assert.Equal([expected], world.Journal);
    }

    [Fact]
    public void A_load_is_ready_only_after_the_load_time_and_says_so_on_the_frame_after_it()
    {
        using var world = new AdWorld(new HouseAdSettings { LoadSeconds = 2 });
        world.Network.Initialise();
        world.Network.LoadVideo("default");
        world.Network.LoadVideo("default");
        // Just short of the load time of 2, the ad is neither ready nor announced.
        world.Wait(1.9);
        Assert.False(world.Network.IsVideoReady("default"));
        Assert.DoesNotContain("AdAvailable Video", world.Journal);

        world.Wait(0.1);
        Assert.True(world.Network.IsVideoReady("default"));
        // Readiness belongs to one placement and one kind: loading a video for "default" makes
        // nothing else ready.
        Assert.False(world.Network.IsVideoReady("other"));
        Assert.False(world.Network.IsRewardedVideoReady("default"));
        // Two requests while loading make one ad.
        Assert.Single(world.Journal, l => l == "AdAvailable Video");
        // The statistics count requests, so both calls are included although they produced one ad.
        Assert.Equal(2, world.Network.Stats.Loads(AdKind.Video));
    }

    [Fact]
    public void With_no_fill_loads_end_unavailable_and_nothing_is_ever_ready()
    {
        using var world = new AdWorld(new HouseAdSettings { FillRate = 0 });
        world.LoadAll();
        world.Wait(0);
        Assert.False(world.Network.IsInterstitialReady("default"));
        Assert.False(world.Network.IsVideoReady("default"));
        Assert.False(world.Network.IsRewardedVideoReady("default"));
        Assert.False(world.Network.IsBannerReady("default"));

        // Showing an ad that is not ready does not throw: it reports the failure through a
        // notification on the next frame.
        world.Network.ShowVideo("default");
        world.Wait(0);
        Assert.Null(world.Network.Showing);
        Assert.Equal(["AdFailedToDisplay Video"], world.Journal);
    }

    [Fact]
    public void A_load_before_initialise_is_an_error_and_a_kind_without_creatives_never_fills()
    {
        // The only creative is a video, so the interstitial requested later has nothing to fill
        // it.
        using var world = new AdWorld(creatives: [new HouseAdCreative { Id = "v", Kind = AdKind.Video, Headline = "V" }]);
        world.Network.LoadVideo("default");
        world.Wait(0);
        Assert.Equal(["AdError Video"], world.Journal);

        // Clearing the journal keeps the error from the early load apart from what follows
        // Initialise.
        world.Journal.Clear();
        world.Network.Initialise();
        world.Network.LoadInterstitial("default");
        world.Wait(world.Network.Settings.LoadSeconds);
        Assert.Contains("AdNotAvailable Interstitial", world.Journal);
    }

    [Fact]
    public void Handlers_that_call_the_network_are_not_entered_again_before_they_return()
    {
        using var world = new AdWorld();
        // Set while the handler runs. If the show call below raised its notification directly, the
        // inner entry would find this true and raise nested above 0.
        var inside = false;
        var nested = 0;
        world.Network.AdFailedToDisplay += _ =>
        {
            nested += inside ? 1 : 0;
            inside = true;
            // Each failed show causes another failure notification: it must wait for the next frame.
            world.Network.ShowInterstitial("default");
            inside = false;
        };
        world.Network.ShowInterstitial("default");
        Assert.Empty(world.Journal);
        // The first frame delivers the failure of the call above, and the handler's own call
        // queues one for the next frame. Three frames therefore give three entries, with a fourth
        // still waiting.
        world.Wait(0);
        world.Wait(0);
        world.Wait(0);
        Assert.Equal(0, nested);
        Assert.Equal(3, world.Journal.Count(l => l == "AdFailedToDisplay Interstitial"));
    }

    [Fact]
    public void Each_subscription_and_unsubscription_counts_once()
    {
        using var world = new AdWorld();
        Action<AdEvent> handler = _ => { };
        var before = world.Network.SubscriberCount(AdNotification.AdClosed);
        world.Network.AdClosed += handler;
        Assert.Equal(before + 1, world.Network.SubscriberCount(AdNotification.AdClosed));
        world.Network.AdClosed -= handler;
        // Removing a handler that is already gone must not lower the count again, or it would end
        // at one below before.
        world.Network.AdClosed -= handler;
        Assert.Equal(before, world.Network.SubscriberCount(AdNotification.AdClosed));
    }

    [Fact]
    public void Privacy_settings_are_kept_and_each_logged_once()
    {
        using var world = new AdWorld();
        world.Network.SetContentRating("MA");
        world.Network.SetIsAgeRestrictedUser(true);
        world.Network.SetIsAgeRestrictedUser(true);
        world.Network.SetConsentGiven(true);
        Assert.Equal("MA", world.Network.Privacy.ContentRating);
        Assert.True(world.Network.Privacy.AgeRestrictedUser);
        Assert.True(world.Network.Privacy.ConsentGiven);
        // A setting that was never given stays null, which keeps "not asked" distinct from false.
        Assert.Null(world.Network.Privacy.SubjectToGdpr);
        // The repeated call with the same value adds no second log line.
        Assert.Single(world.LogLines.Lines, l => l.Contains("age-restricted", StringComparison.Ordinal));
    }
}
