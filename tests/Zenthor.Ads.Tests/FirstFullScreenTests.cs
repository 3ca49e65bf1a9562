namespace Zenthor.Ads.Tests;

/// <summary>The network holds interstitials and videos back until the saved state shows a milestone.</summary>
public class FirstFullScreenTests
{
    [Theory]
    // Keys that do not mark the milestone: no number, letters for a number, another value, another word.
    [InlineData("Level", 1, false)]
    [InlineData("LevelX", 1, false)]
    [InlineData("Level3", 2, false)]
    [InlineData("Level3", 0, false)]
    [InlineData("Score", 1, false)]
    [InlineData("Level1x", 1, false)]
    [InlineData("Level3", 1, true)]
    [InlineData("Level20", 1, true)]
    public void Full_screen_ads_wait_for_a_numbered_saved_key_to_read_one(string key, int value, bool served)
    {
        using var world = new AdWorld(new HouseAdSettings { FullScreenAfterSavedKey = "Level{n}" });
        world.LoadAll();
        world.Runtime.SavedState.SetInt(key, value);

        Assert.Equal(served, world.Network.IsVideoReady("default"));
        Assert.Equal(served, world.Network.IsInterstitialReady("default"));
        Assert.Equal(!served, world.Network.FullScreenHeld);
        Assert.True(world.Network.IsRewardedVideoReady("default"));

        world.Network.ShowVideo("default");
        world.Wait(0);
        Assert.Equal(served, world.Network.Showing is not null);
        if (!served)
        {
            Assert.Contains(world.LogLines.Lines, l => l.Contains("ads: show video tag=default refused: held until Level{n} reads 1", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Once_the_milestone_is_reached_the_frequency_cap_alone_spaces_the_ads()
    {
        using var world = new AdWorld(new HouseAdSettings { FullScreenAfterSavedKey = "Level{n}", FrequencyCapSeconds = 60, VideoSkipAfterSeconds = 0 });
        world.LoadAll();
        world.Network.ShowVideo("default");
        world.Wait(0);
        Assert.Null(world.Network.Showing);

        world.Runtime.SavedState.SetInt("Level1", 1);
        world.Network.ShowVideo("default");
        world.Wait(0);
        Assert.NotNull(world.Network.Showing);
        Assert.True(world.Network.CloseShowing());

        // Erasing the progress later in the run does not hold them back again; the cap does.
        world.Runtime.SavedState.DeleteAll();
        world.Wait(world.Network.Settings.LoadSeconds);
        Assert.False(world.Network.IsVideoReady("default"));
        world.Wait(60);
        Assert.True(world.Network.IsVideoReady("default"));
    }
}
