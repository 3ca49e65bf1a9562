/*
 * Checks what the shop's watch-video offer does with and without a rewarded video ready. InShop
 * takes a run to the shop, opens the offer's panel and clicks its button, and each test then steps
 * on to see the result. Without a video the try-again panel replaces the offer, and with one the
 * saved score rises when the video has ended.
 */
using Zenthor.Engine;
using Zenthor.Game.Ads;
using Zenthor.Game.Shared;
using Zenthor.Game.Tests.Harness;

namespace Zenthor.Game.Tests.Ads;

/// <summary>The shop's watch-video offer, from the start-up scene through the menu to the shop, as a player gets there.</summary>
public class ShopVideoOfferTests
{
    private static GameRun InShop(string ads, Action<ISavedState>? prepare = null)
    {
        var run = new GameRun(gameOptions: new Dictionary<string, string> { [GameOptionNames.Ads] = ads }, prepare: prepare);
        run.StepUntil(() => run.Scene == SceneNames.MainMenu);
        // Loads the shop directly, because a click on the menu's Play can also ask for a video
        // interstitial.
        run.Runtime.Scenes.LoadScene(SceneNames.Shop);
        run.StepUntil(() => run.Scene == SceneNames.Shop);
        run.StepSeconds(1);
        // Opening the panel by hand avoids having to make a purchase fail first.
        run.Find("/Canvas/NotEnoughPoints").SetActive(true);
        Assert.True(run.Runtime.Ui.ClickPath("/Canvas/NotEnoughPoints/WatchVideo"));
        return run;
    }

    [Theory]
    [InlineData("nofill")]
    [InlineData("off")]
    public void With_no_rewarded_video_ready_the_offer_opens_the_try_again_panel_and_closes_its_own(string ads)
    {
        using var run = InShop(ads);
        run.Step();
        Assert.True(run.Find("/Canvas/TryAgain").ActiveSelf);
        Assert.False(run.Find("/Canvas/NotEnoughPoints").ActiveSelf);
        Assert.Equal(0, run.Runtime.SavedState.GetInt(SavedKeys.Score, 0));
    }

    [Fact]
    public void A_rewarded_video_watched_to_its_end_raises_the_saved_score_by_500()
    {
        // Only a score is saved, with no completed level, and the rewarded video is still expected
        // to show.
        using var run = InShop("house", s => s.SetInt(SavedKeys.Score, 120));
        var network = AdsManager.Instance!.Network!;
        run.StepUntil(() => network.Showing is not null);
        Assert.False(run.Find("/Canvas/TryAgain").ActiveSelf);
        Assert.False(run.Find("/Canvas/NotEnoughPoints").ActiveSelf);
        // The score is unchanged while the video plays: starting it earns nothing.
        Assert.Equal(120, run.Runtime.SavedState.GetInt(SavedKeys.Score, 0));

        run.StepUntil(() => network.Showing is null, 60 * 30);
        run.Step();
        run.SavedState.Flush();
        // Reads the score from disk through a second state object, so a value held just in memory
        // would not pass: 120 + 500 = 620.
        using var reread = FileSavedState.Open(run.DataDirectory, new Log());
        Assert.Equal(620, reread.GetInt(SavedKeys.Score, 0));
    }
}
