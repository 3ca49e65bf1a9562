using Zenthor.Engine;
using Zenthor.Game.Promo;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Tests.Promo;

/// <summary>The cycling promotion button: an icon every 2 seconds from the stored lists, and which link a click opens.</summary>
public sealed class JsonConvertTests : IDisposable
{
    private readonly PromoWorld _world = new();

    private JsonConvert Button => _world.CPShort.GetComponent<JsonConvert>()!;

    private Sprite? Shown => _world.Runtime.Objects.FindWithTag(GameTags.CPButton)!.GetComponent<Image>()!.Sprite;

    /// <summary>Starts the menu with these games listed and steps to the frame the cycling button appears; returns that time.</summary>
    private double ShowButton(int games)
    {
        _world.ServeFeed(Enumerable.Range(0, games).Select(i => $"com.other.{i}").ToArray());
        _world.Start();
        _world.StepUntil(() => _world.CPShort.ActiveSelf);
        return _world.Runtime.Time.Now;
    }

    /// <summary>Each change of the button's icon: seconds after the button appeared, and the listed game whose icon it is.</summary>
    private List<(double At, int Game)> Changes(double shownAt, double seconds)
    {
        var changes = new List<(double, int)>();
        var last = Shown;
        while (_world.Runtime.Time.Now < shownAt + seconds)
        {
            _world.Run.Step();
            if (Shown is { } now && now != last)
            {
                changes.Add((Math.Round(_world.Runtime.Time.Now - shownAt, 1), PromoWorld.Red(now) - PromoWorld.IconShade(0)));
                last = now;
            }
        }

        return changes;
    }

    [Fact]
    public void Three_games_show_icons_0_1_2_0_at_2_4_6_8_seconds()
    {
        var shownAt = ShowButton(3);

        Assert.Equal([(2.0, 0), (4.0, 1), (6.0, 2), (8.0, 0)], Changes(shownAt, 8.5));
    }

    [Fact]
    public void One_game_shows_its_icon_at_2_seconds_and_keeps_it()
    {
        var shownAt = ShowButton(1);

        Assert.Equal([(2.0, 0)], Changes(shownAt, 7));
        Assert.Equal(0, Button.count);
        Button.CrossPromotionClick();
        Assert.Equal(["https://store.example/game0"], _world.Platform.OpenedUrls);
    }

    [Theory]
    [InlineData(1, 1, "https://store.example/game0")] // right after icon 0: count is 1
    [InlineData(2, 2, "https://store.example/game1")]
    [InlineData(3, 0, "https://store.example/game0")] // right after the last icon: count is back to 0
    public void A_click_right_after_an_icon_opens_entry_count_minus_1_or_0(int iconsShown, int count, string opened)
    {
        var shownAt = ShowButton(3);
        _world.StepUntil(() => _world.Runtime.Time.Now + 1e-6 >= shownAt + (2.0 * iconsShown) + (1.0 / 60));

        Assert.Equal(count, Button.count);
        Assert.True(_world.CPShort.GetComponent<Button>()!.Click());
        Assert.Equal([opened], _world.Platform.OpenedUrls);
    }

    [Fact]
    public void Without_promotion_data_the_cycle_ends_and_a_click_opens_nothing()
    {
        _world.Serve("/feed", Testing.LoopbackResponse.Error(503, "Service Unavailable"));
        _world.Start();
        _world.StepUntil(() => _world.PromoLines.Contains("ERROR: HTTP 503 Service Unavailable"));
        _world.Revisit();

        _world.Run.StepSeconds(5);

        Assert.True(_world.CPShort.ActiveSelf);
        Assert.Null(Shown);
        Assert.Equal(-1, Button.shown);
        Assert.True(_world.CPShort.GetComponent<Button>()!.Click());
        Assert.Empty(_world.Platform.OpenedUrls);
    }

    [Fact]
    public void NAVIG_loads_the_named_scene()
    {
        ShowButton(1);

        Button.NAVIG(SceneNames.Shop);
        _world.Run.Step();

        Assert.Equal(SceneNames.Shop, _world.Run.Scene);
    }

    public void Dispose() => _world.Dispose();
}
