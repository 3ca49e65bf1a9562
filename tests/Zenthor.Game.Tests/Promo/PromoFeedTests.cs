/*
 * Gives the menu a promotion feed over loopback HTTP and checks what reaches parseJSON's static
 * lists, the two widgets (the cycling button CPShort and the Scroller panel), the log and the
 * server's request list. Where a server answers, its responses are registered before Start; the
 * game is then stepped until a condition holds, because downloads finish over several frames.
 * Revisit returns to the menu within the same run, which shows what is kept between visits and
 * what is asked for again.
 */
using Zenthor.Engine;
using Zenthor.Game.Promo;
using Zenthor.Testing;

namespace Zenthor.Game.Tests.Promo;

/// <summary>The menu's promotion feed, downloaded from a real loopback server: its lists, its widgets, its log and its once-per-run rule.</summary>
public sealed class PromoFeedTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own world,
    /// closed by Dispose.
    /// </summary>
    private readonly PromoWorld _world = new();

    [Fact]
    public void Three_games_with_the_running_one_second_list_the_first_and_third()
    {
        _world.ServeFeed("com.other.one", PromoWorld.Self, "com.other.three");
        _world.Start();

        // Both conditions are needed: the button can appear while the panel's pictures are still
        // arriving.
        _world.StepUntil(() => _world.PanelFilled && _world.CPShort.ActiveSelf);

        // Each feed entry logs one line in feed order, "ADD Data" when listed and "Skip Data" for
        // the running game, hence add, skip, add.
        Assert.Equal(
            ["Fetching data", "Process Data", "ADD Data", "Skip Data", "ADD Data", "ConvertTospriteCall", "ConvertTosprite", "ConvertTospriteBackImage", "Scroller Turn on"],
            _world.PromoLines);
        // The numbers in the addresses are feed positions, so the skipped game leaves a gap there
        // (0, 2), while the lists close up: list index 1 holds game 2.
        Assert.Equal([_world.Url("/icon/0.png"), _world.Url("/icon/2.png")], parseJSON.icon);
        Assert.Equal(["https://store.example/game0", "https://store.example/game2"], parseJSON.link);
        Assert.Equal([_world.Url("/image/0.png"), _world.Url("/image/2.png")], parseJSON.BackImageLink);
        // Each served picture carries its game's number as a shade, in red for icons and in green
        // for images, so the colours prove which download landed at which index.
        Assert.Equal([PromoWorld.IconShade(0), PromoWorld.IconShade(2)], parseJSON.IconImages!.Select(PromoWorld.Red));
        Assert.Equal([PromoWorld.ImageShade(0), PromoWorld.ImageShade(2)], parseJSON.BackImages!.Select(PromoWorld.Green));
        Assert.Equal("Our games", parseJSON.title);
        // One download at a time in each list, in index order.
        var icons = _world.Server.Requests.Where(r => r.StartsWith("/icon/", StringComparison.Ordinal));
        var images = _world.Server.Requests.Where(r => r.StartsWith("/image/", StringComparison.Ordinal));
        Assert.Equal(["/icon/0.png", "/icon/2.png"], icons);
        Assert.Equal(["/image/0.png", "/image/2.png"], images);

        // The panel's children are named by list index, not feed position: child 1 must show and
        // open game 2.
        var second = _world.Run.Find("/PromoCanvas/CrossPromotionScroller/Scroll/Content/1");
        Assert.Same(parseJSON.BackImages![1], second.GetComponent<Image>()!.Sprite);
        Assert.True(second.GetComponent<Button>()!.Click());
        Assert.Equal(["https://store.example/game2"], _world.Platform.OpenedUrls);
    }

    [Fact]
    public void A_feed_of_only_the_running_game_shows_both_widgets_and_no_button()
    {
        _world.ServeFeed(PromoWorld.Self);
        _world.Start();

        _world.StepUntil(() => _world.PanelFilled && _world.CPShort.ActiveSelf);
        // The checks below are mostly for things that must not happen, so the game runs on before
        // they are made.
        _world.Settle();

        // A readable feed with nothing to list leaves empty lists; a broken one leaves them null.
        Assert.Empty(parseJSON.icon!);
        Assert.Empty(parseJSON.IconImages!);
        Assert.Equal(0, _world.Buttons);
        Assert.Equal(["/feed"], _world.Server.Requests);
        Assert.Contains("Skip Data", _world.PromoLines);
    }

    [Fact]
    public void A_second_visit_shows_the_stored_promotion_without_a_request()
    {
        _world.ServeFeed("com.other.one", "com.other.two");
        _world.Start();
        _world.StepUntil(() => _world.PanelFilled && _world.CPShort.ActiveSelf);
        // The copy holds the same sprite objects, so the Assert.Same below fails if the second
        // visit makes new ones, even with equal pixels.
        var stored = parseJSON.BackImages!.ToArray();
        var requests = _world.Server.RequestCount;

        _world.Revisit();
        _world.StepUntil(() => _world.PanelFilled);
        _world.Run.Step(10);

        Assert.Equal(requests, _world.Server.RequestCount);
        Assert.True(_world.CPShort.ActiveSelf);
        Assert.Equal(2, _world.Buttons);
        Assert.Same(stored[1], _world.Run.Find("/PromoCanvas/CrossPromotionScroller/Scroll/Content/1").GetComponent<Image>()!.Sprite);
        Assert.Single(_world.PromoLines, "Fetching data");
    }

    [Fact]
    public void Leaving_the_menu_mid_download_keeps_what_arrived_and_asks_nothing_later()
    {
        _world.ServeFeed("com.a", "com.b", "com.c");
        // Holds back the second image's body until the menu has been left. The wait ends after 10
        // seconds at the latest, so a test that fails early does not block the response for good.
        var release = new ManualResetEventSlim();
        _world.Serve("/image/1.png", LoopbackResponse.Streamed("image/png", async (stream, sent, token) =>
        {
            await Task.Run(() => release.Wait(TimeSpan.FromSeconds(10)), token);
            await stream.WriteAsync(PngWriter.Solid(4, 4, 1, 1, 1), token);
        }));
        _world.Start();
        // At this point the icons are in, image 0 is stored and image 1 is held back.
        _world.StepUntil(() => _world.CPShort.ActiveSelf && parseJSON.BackImages!.Count == 1);

        // The order matters: the menu is left first and the image released after, so its answer
        // arrives when the visit that asked for it is over.
        _world.Revisit();
        release.Set();
        _world.StepUntil(() => _world.Runtime.Web.InFlight == 0);
        _world.Run.StepSeconds(1);

        Assert.Equal(3, parseJSON.IconImages!.Count);
        Assert.Single(parseJSON.BackImages!);
        Assert.Equal(1, _world.Buttons);
        // One feed, three icons and two images make 6; a seventh request would mean that image 2
        // was asked for after the menu was left.
        Assert.Equal(6, _world.Server.RequestCount);
        Assert.True(_world.CPShort.ActiveSelf);
    }

    [Fact]
    public void With_the_network_off_both_widgets_hide_and_nothing_is_asked_again_in_the_run()
    {
        // Port 0 lets the system pick a free port. Stopping the listener leaves that port with
        // nobody listening, so a connection to it fails.
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var closed = $"http://127.0.0.1:{((System.Net.IPEndPoint)probe.LocalEndpoint).Port}/feed";
        probe.Stop();
        _world.Start(feed: closed, server: null);

        _world.StepUntil(() => _world.PromoLines.Any(l => l.StartsWith("ERROR: ", StringComparison.Ordinal)));
        Assert.False(_world.CPShort.ActiveSelf);
        Assert.False(_world.Scroller.ActiveSelf);

        _world.Revisit();
        _world.Run.Step(30);
        // Started counts requests over the whole run: one after two visits means that the failed
        // fetch was not tried again.
        Assert.Equal(1, _world.Runtime.Web.Started);
        Assert.True(_world.CPShort.ActiveSelf);
        Assert.Equal(0, _world.Buttons);
        Assert.Equal(["Fetching data"], _world.PromoLines.Where(l => !l.StartsWith("ERROR: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_identifier_that_differs_only_in_case_is_listed()
    {
        // The running game's identifier is compared with regard to case, so neither spelling
        // counts as the game itself and both entries stay.
        _world.ServeFeed("COM.ZENTHOR.GAME", "com.zenthor.Game");
        _world.Start();

        _world.StepUntil(() => _world.PanelFilled);

        Assert.Equal(2, parseJSON.icon!.Count);
        Assert.DoesNotContain("Skip Data", _world.PromoLines);
    }

    [Fact]
    public void A_failed_picture_becomes_the_placeholder_at_its_own_position()
    {
        _world.ServeFeed("com.a", "com.b", "com.c");
        _world.Serve("/icon/1.png", LoopbackResponse.Error(404, "Not Found"));
        // The picture is turned down for the size its header claims, a second kind of failure
        // beside the 404.
        _world.Serve("/image/2.png", LoopbackResponse.Bytes(PngWriter.HeaderOnly(60000, 60000), "image/png"));
        _world.Start();

        _world.StepUntil(() => _world.PanelFilled && _world.CPShort.ActiveSelf);

        var placeholder = _world.Runtime.Web.Placeholder;
        // A failed picture keeps its slot instead of being dropped, so an index still means the
        // same game in the icons, images and links.
        Assert.Equal([false, true, false], parseJSON.IconImages!.Select(s => s.Texture == placeholder));
        Assert.Equal([false, false, true], parseJSON.BackImages!.Select(s => s.Texture == placeholder));
        Assert.Equal([PromoWorld.ImageShade(0), PromoWorld.ImageShade(1)], parseJSON.BackImages!.Take(2).Select(PromoWorld.Green));
        Assert.Contains(_world.Run.Lines.Lines, l => l.Contains("promotion icon 1 shows a placeholder: HTTP 404", StringComparison.Ordinal));
        Assert.Contains(_world.Run.Lines.Lines, l => l.Contains("promotion image 2 shows a placeholder: image too large: its header claims 60000×60000", StringComparison.Ordinal));
        Assert.Equal(3, _world.Buttons);
    }

    public static TheoryData<string, string> BrokenFeeds => new()
    {
        { "not json at all", "promotion feed not used: it is not JSON" },
        { "[1, 2]", "promotion feed not used: it is a JSON array, not an object" },
        { """{ "games": [] }""", "the feed has no \"title\"" },
        { """{ "title": "t" }""", "the feed has no \"games\"" },
        { """{ "title": "t", "games": { "a": 1 } }""", "the feed's \"games\" is a JSON object, not an array" },
        { """{ "title": "t", "games": [ "com.a" ] }""", "games[0] is a JSON string, not an object" },
        { """{ "title": "t", "games": [ { "icon": "http://x/i.png" } ] }""", "games[0] has no \"packagename\"" },
        { """{ "title": "t", "games": [ { "packagename": "com.a", "icon": "http://x/i", "image": "http://x/m" } ] }""", "games[0] has no \"linkofgame\"" },
        { """{ "title": "t", "games": [ { "packagename": { "x": 1 } } ] }""", "games[0]'s \"packagename\" is a JSON object, not text" },
        { """{ "title": null, "games": [] }""", "the feed's \"title\" is a JSON null, not text" },
        { """{ "title": "\uD800", "games": [] }""", "the feed's \"title\" is not valid text (invalid UTF-8 or a lone surrogate)" },
        { """{ "title": "t", "games": [ { "packagename": "com.a\uDFAA" } ] }""", "games[0]'s \"packagename\" is not valid text" },
    };

    [Theory]
    [MemberData(nameof(BrokenFeeds))]
    public void A_broken_feed_is_logged_with_its_fault_and_leaves_no_promotion(string feed, string fault)
    {
        _world.Serve("/feed", LoopbackResponse.Text(feed));
        _world.Start();

        // No widget appears for a broken feed, so the logged error is the only sign to wait for.
        _world.StepUntil(() => _world.Run.Lines.Lines.Any(l => l.StartsWith("error: promotion feed not used", StringComparison.Ordinal)));
        _world.Settle();

        Assert.Contains(_world.Run.Lines.Lines, l => l.StartsWith("error: ", StringComparison.Ordinal) && l.Contains(fault, StringComparison.Ordinal));
        // Null, not empty: one bad entry discards the whole feed, and no picture is requested.
        Assert.Null(parseJSON.icon);
        Assert.Null(parseJSON.BackImages);
        Assert.False(_world.CPShort.ActiveSelf);
        Assert.False(_world.Scroller.ActiveSelf);
        Assert.Equal(["/feed"], _world.Server.Requests);
        Assert.DoesNotContain("ConvertTospriteCall", _world.PromoLines);
    }

    [Fact]
    public void Numbers_are_read_as_their_decimal_text()
    {
        // With $$ only doubled braces interpolate, so the single braces of the JSON stay literal.
        _world.Serve("/feed", LoopbackResponse.Text($$"""
            { "title": 2027, "games": [ { "packagename": 42, "icon": "{{_world.Url("/icon/0.png")}}", "linkofgame": "https://store.example/game0", "image": "{{_world.Url("/image/0.png")}}" } ] }
            """));
        // The feed is written by hand here, so the pictures of game 0 have to be served
        // separately.
        _world.ServePictures(0);
        _world.Start();

        _world.StepUntil(() => _world.PanelFilled);

        Assert.Equal("2027", parseJSON.title);
        Assert.Single(parseJSON.icon!);
    }

    [Fact]
    public void A_feed_of_200_games_lists_the_first_32()
    {
        var packages = Enumerable.Range(0, 200).Select(i => $"com.other.{i}").ToArray();
        _world.ServeFeed(packages);
        _world.Start();

        // The higher limit leaves time for 64 pictures, which load one at a time in each list.
        _world.StepUntil(() => _world.PanelFilled && _world.CPShort.ActiveSelf, limitFrames: 60 * 120);

        Assert.Equal(CallForData.MaxGames, parseJSON.icon!.Count);
        Assert.Equal(CallForData.MaxGames, parseJSON.IconImages!.Count);
        Assert.Equal(CallForData.MaxGames, _world.Buttons);
        Assert.Contains(_world.Run.Lines.Lines, l => l == "warning: promotion feed lists more than 32 games; the rest are left out");
        // 1 feed + 2 × 32 pictures = 65 requests, so the games left out cost no download.
        Assert.Equal(1 + (2 * CallForData.MaxGames), _world.Server.RequestCount);
    }

    public void Dispose() => _world.Dispose();
}
