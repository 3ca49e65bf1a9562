/*
 * Runs the real shop scene through GameRun and checks what the player sees (labels, active
 * controls, fill bars) against what lands in the saved state. Each test calls Open, which seeds
 * the saved state, starts the scene and steps it, then clicks controls by their scene path or
 * calls the shop component directly. Heroes are handled by their index in the shop's list, Zenthor
 * 0, Nova 1, Ember 2 and Volt 3, while ownership is saved under "item" plus the hero's name. The
 * shop is also reachable through a static instance, so these tests rely on runs not overlapping.
 */
using Zenthor.Engine;
using Zenthor.Game.Play;
using Zenthor.Game.Shared;
using Zenthor.Game.Shop;
using Zenthor.Game.Tests.Harness;

namespace Zenthor.Game.Tests.Shop;

/// <summary>The hero shop of the real shop scene, driven by clicks on its controls.</summary>
public class HeroShopTests
{
    /// <summary>
    /// The prepare callback seeds saved values for the run, and dev turns on the option that the
    /// tests using the /Canvas/Dev controls need. The two steps are taken here so that callers can
    /// read labels and click at once. The caller owns the returned run and must dispose it.
    /// </summary>
    private static GameRun Open(Action<ISavedState>? prepare = null, bool dev = false)
    {
        var run = new GameRun(SceneNames.Shop, prepare: prepare, gameOptions: dev ? new Dictionary<string, string> { [GameOptionNames.Dev] = "1" } : null);
        run.Step(2);
        return run;
    }

    private static inapppurchase Shop(GameRun run) => run.Find("/Shop").GetComponent<inapppurchase>()!;

    private static string PriceText(GameRun run) => run.Find("/Canvas/Price").GetComponent<TextLabel>()!.Text;

    [Fact]
    public void Entry_shows_the_first_hero_owned_and_selected_with_the_buy_control_hidden()
    {
        using var run = Open();
        var shop = Shop(run);
        Assert.Same(shop, inapppurchase.instance);
        Assert.Equal("SELECTED", PriceText(run));
        Assert.True(run.Find("/Heroes/Zenthor").ActiveSelf);
        Assert.False(run.Find("/Heroes/Nova").ActiveSelf);
        // Nothing was seeded, so the 1 shows that entering the shop itself records the first hero
        // as owned.
        Assert.Equal(1, run.SavedState.GetInt("itemZenthor"));
        Assert.False(run.Find("/Canvas/Buy").ActiveSelf);
        Assert.True(run.Find("/Canvas/Play").ActiveSelf);
        Assert.Equal("Zenthor", run.Find("/Canvas/HeroName").GetComponent<TextLabel>()!.Text);
        Assert.Equal("0", run.Find("/Canvas/Coins/Amount").GetComponent<TextLabel>()!.Text);
        Assert.Empty(run.Problems);
    }

    [Fact]
    public void The_list_lines_up_with_the_gameplay_scene_heroes()
    {
        using var run = Open();
        var shop = Shop(run);
        // Order matters as much as content, because the chosen hero is saved as an index: a
        // reordered list would make a stored 2 mean someone other than Ember.
        var names = shop.items.Select(i => i.Name).ToArray();
        Assert.Equal(new[] { "Zenthor", "Nova", "Ember", "Volt" }, names);
        // These lists run parallel to items, one entry per hero, so adding a hero means extending
        // each of them.
        foreach (var list in new[] { shop.Animations.Count, shop.Prices.Count, shop.P_Health.Count, shop.P_Damage.Count, shop.P_Sprint.Count })
        {
            Assert.Equal(names.Length, list);
        }

        run.Runtime.Scenes.LoadScene(SceneNames.Gameplay);
        run.Step();
        var controller = run.Runtime.Objects.FindComponent<GameController>()!;
        Assert.Equal(names, controller.Players.Select(p => p.Name).ToArray());
    }

    /// <summary>
    /// The two rows sit on either side of Nova's price of 800: a balance of 800 buys and leaves 0,
    /// while 799 buys nothing, stays 799 and opens the panel.
    /// </summary>
    [Theory]
    [InlineData(800, true, 0)]
    [InlineData(799, false, 799)]
    public void Buying_takes_exactly_the_price_and_one_point_short_opens_the_points_panel(int balance, bool bought, int left)
    {
        using var run = Open(s => s.SetInt(SavedKeys.Score, balance));
        run.Click("/Canvas/Next");
        Assert.Equal("800", PriceText(run));
        Assert.True(run.Find("/Canvas/Buy").ActiveSelf);
        Assert.False(run.Find("/Canvas/Play").ActiveSelf);
        run.Click("/Canvas/Buy");
        Assert.Equal(left, run.SavedState.GetInt(SavedKeys.Score));
        Assert.Equal(bought ? 1 : 0, run.SavedState.GetInt("itemNova"));
        Assert.Equal(!bought, run.Find("/Canvas/NotEnoughPoints").ActiveSelf);
        Assert.Equal(bought, run.Find("/Canvas/Play").ActiveSelf);
        Assert.Equal(bought ? "SELECTED" : "800", PriceText(run));
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), run.Find("/Canvas/Coins/Amount").GetComponent<TextLabel>()!.Text);
    }

    /// <summary>
    /// Two clicks reach Ember at index 2 and a third reaches Volt, which stays locked. Playing from
    /// there stores 2 if Ember was just bought, and otherwise falls back to 0, the first hero,
    /// rather than Volt's 3.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void Play_on_a_locked_hero_stores_the_hero_bought_in_this_visit_or_the_first(bool buyEmber, int stored)
    {
        using var run = Open(s => s.SetInt(SavedKeys.Score, 5000));
        run.Click("/Canvas/Next");
        run.Click("/Canvas/Next");
        if (buyEmber)
        {
            run.Click("/Canvas/Buy");
        }

        run.Click("/Canvas/Next");
        Assert.Equal("4000", PriceText(run));
        Assert.False(Shop(run).IsOwned(3));
        // The play control hides on a locked hero; the handler itself still decides what to store.
        Shop(run).Play();
        run.Step();
        // The default of -1 tells a missing key apart from a stored 0, which is the expected value
        // in the second row.
        Assert.Equal(stored, run.SavedState.GetInt(SavedKeys.CurrentItemInPlay, -1));
        Assert.Equal(SceneNames.LevelSelection, run.Scene);
    }

    [Fact]
    public void Stepping_past_either_end_changes_nothing_and_owned_heroes_read_selected()
    {
        using var run = Open(s => s.SetInt("itemEmber", 1));
        var shop = Shop(run);
        shop.PreviousItem();
        Assert.Equal(0, shop.currentItem);
        Assert.Equal("SELECTED", PriceText(run));

        run.Click("/Canvas/Next");
        Assert.Equal("800", PriceText(run));
        // The last argument is a precision: the fill has to match to three decimal places.
        Assert.Equal(0.65f, run.Find("/Canvas/Stats/Damage/Back/Fill").GetComponent<Image>()!.FillAmount, 3);
        run.Click("/Canvas/Next");
        Assert.Equal("SELECTED", PriceText(run));
        Assert.True(run.Find("/Canvas/Play").ActiveSelf);
        Assert.Equal(0.85f, run.Find("/Canvas/Stats/Health/Back/Fill").GetComponent<Image>()!.FillAmount, 3);
        // The first of these two clicks moves from Ember to Volt at index 3; the second is already
        // at the end and must leave the index there.
        run.Click("/Canvas/Next");
        run.Click("/Canvas/Next");
        Assert.Equal(3, shop.currentItem);
        Assert.True(run.Find("/Heroes/Volt").ActiveSelf);
        Assert.False(run.Find("/Heroes/Ember").ActiveSelf);
        Assert.Equal("4000", PriceText(run));
    }

    [Fact]
    public void A_granted_hero_is_owned_without_a_charge_and_keeps_the_buy_control()
    {
        // With 50 points Nova's price of 800 is out of reach, so ownership can only come from the
        // unlock control, and the unchanged balance shows that nothing was charged.
        using var run = Open(s => s.SetInt(SavedKeys.Score, 50), dev: true);
        run.Click("/Canvas/Next");
        run.Click("/Canvas/Dev/Unlock");
        Assert.Equal(1, run.SavedState.GetInt("itemNova"));
        Assert.Equal(50, run.SavedState.GetInt(SavedKeys.Score));
        Assert.Equal("SELECTED", PriceText(run));
        // On entry an owned hero hides the buy control; after a grant it stays visible next to
        // Play.
        Assert.True(run.Find("/Canvas/Buy").ActiveSelf);
        Assert.True(run.Find("/Canvas/Play").ActiveSelf);
        Assert.Equal(1, Shop(run).BuyItem);
    }

    [Fact]
    public void Reset_erases_everything_and_the_next_visit_owns_the_first_hero_again()
    {
        // Seeds a balance, a hero and a level, so that the empty check after erasing covers
        // progress outside the shop as well.
        using var run = Open(s =>
        {
            s.SetInt(SavedKeys.Score, 900);
            s.SetInt("itemNova", 1);
            s.SetInt(SavedKeys.Level(3), 1);
        }, dev: true);
        run.Click("/Canvas/Dev/Reset");
        Assert.True(run.Find("/Canvas/ResetConfirm").ActiveSelf);
        run.Click("/Canvas/ResetConfirm/Erase");
        // Even the first hero's ownership, written on entry, is gone here. The shop still on
        // screen does not put it back; loading the scene again below does.
        Assert.Empty(run.SavedState.Values);
        Assert.False(run.Find("/Canvas/ResetConfirm").ActiveSelf);
        Assert.Equal("0", run.Find("/Canvas/Coins/Amount").GetComponent<TextLabel>()!.Text);

        run.Runtime.Scenes.LoadScene(SceneNames.Shop);
        run.Step(2);
        Assert.Equal(1, run.SavedState.GetInt("itemZenthor"));
        Assert.False(run.SavedState.HasKey("itemNova"));
    }

    [Fact]
    public void Without_a_ready_video_the_offer_closes_the_points_panel_and_opens_try_again()
    {
        // With no seeded balance the run has 0 points, so trying to buy Nova is enough to open the
        // points panel.
        using var run = Open();
        run.Click("/Canvas/Next");
        run.Click("/Canvas/Buy");
        Assert.True(run.Find("/Canvas/NotEnoughPoints").ActiveSelf);
        run.Click("/Canvas/NotEnoughPoints/WatchVideo");
        Assert.False(run.Find("/Canvas/NotEnoughPoints").ActiveSelf);
        Assert.True(run.Find("/Canvas/TryAgain").ActiveSelf);
        // The failed offer must not pay out any points.
        Assert.Equal(0, run.SavedState.GetInt(SavedKeys.Score));
        run.Click("/Canvas/TryAgain/Close");
        Assert.False(run.Find("/Canvas/TryAgain").ActiveSelf);
    }

    [Fact]
    public void Back_returns_to_the_main_menu()
    {
        using var run = Open();
        run.Click("/Canvas/Back");
        Assert.Equal(SceneNames.MainMenu, run.Scene);
    }
}
