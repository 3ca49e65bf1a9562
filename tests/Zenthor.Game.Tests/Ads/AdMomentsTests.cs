/*
 * Plays the game through its real scenes without a window and checks when a full-screen ad shows,
 * when it is held back, and that a fight with ads on allocates no memory. Each test builds a
 * GameRun, steps it to the scene it needs, then takes the network from AdsManager.Instance and
 * compares its statistics, the ad in Showing and the order of the log lines. Enemy and game state
 * is kept in static fields, so the tests that play a mission call LevelRun.ResetProcessValues
 * before they build their run.
 */
using System.Globalization;
using Zenthor.Ads;
using Zenthor.Game.Ads;
using Zenthor.Game.Levels;
using Zenthor.Game.Play.Enemies;
using Zenthor.Game.Play;
using Zenthor.Game.Shared;
using Zenthor.Game.Tests.Harness;
using Zenthor.Game.Tests.Play;
using Zenthor.Testing;

namespace Zenthor.Game.Tests.Ads;

/// <summary>The game's own moments asking for ads, played as a player would through the real scenes.</summary>
public class AdMomentsTests
{
    [Fact]
    public void A_new_player_meets_no_full_screen_ad_from_the_menu_to_the_first_missions_end_and_the_first_comes_at_next_level()
    {
        LevelRun.ResetProcessValues();
        // No saved state is prepared, so no level counts as completed. The script has a wait line
        // ahead of each click on the way from the menu to the first mission.
        using var run = new GameRun(inputScript: "2.5 wait \"Play\"\n3.0 click \"Play\"\n4.0 wait \"Next\"\n5.0 click \"Play\"\n6.0 wait \"1\"\n7.0 click \"1\"\n8.0 wait \"OK, LET'S GO\"\n9.0 click \"OK, LET'S GO\"\n");
        run.StepUntil(() => run.Scene == SceneNames.Gameplay, 60 * 30);
        var network = AdsManager.Instance!.Network!;
        run.StepSeconds(2);
        GameController.key = true;
        // Raising the static kill count to the level's enemy count brings on the mission's end
        // without a fight.
        EnemyController.kill = level_setting.enemies_count;
        // The whole mission-complete sequence, its own ad request included.
        run.StepSeconds(8);
        Assert.True(run.Find("/HUD/MissionComplete").ActiveSelf);
        Assert.Equal(0, network.Stats.Shows(AdKind.Video) + network.Stats.Shows(AdKind.Interstitial));
        // Asked at menu play and at mission complete, with a video loaded both times, and held back.
        Assert.True(network.Stats.Loads(AdKind.Video) > 0);
        // One line comes from menu play and one from mission complete. Videos were loaded by then,
        // so "none ready" here reports the hold checked below and not a failed load.
        Assert.Equal(2, run.Lines.Lines.Count(l => l == "ads: video interstitial asked for tag=default: none ready"));
        Assert.True(network.FullScreenHeld);

        run.Find("/GameManager").GetComponent<GameController>()!.Next_Level();
        run.Step();
        // Next_Level saves level 1 as completed, which lifts the hold, so its own request can show
        // a video.
        Assert.Equal(1, run.SavedState.GetInt(SavedKeys.Level(1)));
        Assert.Equal(AdKind.Video, network.Showing?.Kind);
    }

    [Fact]
    public void After_a_first_mission_menu_play_opens_the_shop_with_a_video_interstitial_over_it_which_a_headless_player_closes()
    {
        // Level 1 is saved as completed before the run starts, so the hold is already off at the
        // first click on Play.
        using var run = new GameRun(inputScript: "4.0 click /Canvas/Play\n", prepare: s => s.SetInt(SavedKeys.Level(1), 1));
        run.StepUntil(() => run.Scene == SceneNames.Shop, 60 * 10);
        var network = AdsManager.Instance!.Network!;
        Assert.Equal(AdKind.Video, network.Showing?.Kind);
        Assert.True(run.Runtime.Time.IsPaused);

        // Keeps ad and scene lines in one list, so that comparing indexes compares the order of
        // events across both.
        var lines = run.Lines.Lines.Where(l => l.StartsWith("ads: ", StringComparison.Ordinal) || l.StartsWith("scene ", StringComparison.Ordinal)).ToList();
        var menu = lines.FindIndex(l => l.StartsWith("scene \"MainMenu\"", StringComparison.Ordinal));
        var show = lines.FindIndex(l => l.StartsWith("ads: show video tag=default", StringComparison.Ordinal));
        var shop = lines.FindIndex(l => l.StartsWith("scene \"InappScene\"", StringComparison.Ordinal));
        Assert.True(lines.IndexOf("ads: notification AdAvailable video tag=default") < show, string.Join('\n', lines));
        Assert.True(menu < show && show < shop, string.Join('\n', lines));

        // Nobody clicks the ad away. It has 60 * 20 = 1,200 frames to close by itself, and game
        // time must run again afterwards.
        run.StepUntil(() => network.Showing is null, 60 * 20);
        Assert.False(run.Runtime.Time.IsPaused);
        Assert.Equal(SceneNames.Shop, run.Scene);
    }

    [Fact]
    public void Next_level_asks_twice_in_one_frame_and_only_the_first_request_shows()
    {
        LevelRun.ResetProcessValues();
        // Starting straight in level 2 avoids the menu's own ad request, which would add to the
        // lines counted below.
        using var run = new GameRun(gameOptions: new Dictionary<string, string> { [GameOptionNames.Level] = "2", [GameOptionNames.Ads] = "house" });
        run.StepSeconds(3);
        var network = AdsManager.Instance!.Network!;
        // Held until a level is marked completed, which Next level does before it asks.
        Assert.False(network.IsVideoReady("default"));
        run.Find("/GameManager").GetComponent<GameController>()!.Next_Level();
        run.Step();
        Assert.Equal(SceneNames.LevelSelection, run.Scene);
        Assert.Equal(AdKind.Video, network.Showing?.Kind);
        Assert.Equal(1, network.Stats.Shows(AdKind.Video));
        // Refused requests and shows are counted together: two lines in all, against the single
        // show in the statistics.
        Assert.Equal(2, run.Lines.Lines.Count(l => l.StartsWith("ads: video interstitial asked", StringComparison.Ordinal) || l.StartsWith("ads: show video", StringComparison.Ordinal)));
    }

    [OptimizedBuildFact]
    public void A_fight_with_the_banner_up_allocates_nothing_after_the_first_two_seconds()
    {
        LevelRun.ResetProcessValues();
        using var run = new GameRun(gameOptions: new Dictionary<string, string>
        {
            [GameOptionNames.Level] = "20",
            [GameOptionNames.Autopilot] = "1",
            [GameOptionNames.Ads] = "house",
        });
        // These 180 frames come before the first reading, so what start-up allocates is not
        // counted.
        run.Step(180);
        Assert.NotNull(AdsManager.Instance?.Network?.Banner);

        // The counter covers the current thread and does not fall when garbage is collected, so a
        // collection during the run cannot hide an allocation.
        var before = GC.GetAllocatedBytesForCurrentThread();
        run.Step(60 * 20);
        // The difference is taken before the asserts, because building their messages allocates
        // too.
        var used = GC.GetAllocatedBytesForCurrentThread() - before;
        // Requires a real fight: a run in which nothing happened could also allocate nothing.
        Assert.True(EnemyController.kill >= 2, $"only {EnemyController.kill} enemies beaten in the measured stretch");
        Assert.True(used == 0, string.Create(CultureInfo.InvariantCulture, $"{used} bytes allocated over 1,200 frames of play with ads on"));
    }
}
