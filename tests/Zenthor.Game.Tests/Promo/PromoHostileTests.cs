/*
 * Gives the menu oversized, endless, redirecting or malformed answers from a loopback server and
 * checks what the scene and the log show afterwards. A case registers its answers in PromoWorld
 * before Start, then StepUntil advances frames until the log or the panel reaches the awaited
 * state. That wait is also what updates MostWorkInAFrame, so the frame-cost assertions cover only
 * frames stepped through it. Results are read from the scene, the log, the recorded URLs and the
 * static lists of parseJSON.
 */
using Zenthor.Engine;
using Zenthor.Game.Promo;
using Zenthor.Testing;

namespace Zenthor.Game.Tests.Promo;

/// <summary>
/// A hostile promotion server against the real menu: each case ends in a clear log line and the
/// menu going on, with no exception (component errors are not caught here) and no frame doing
/// more than one piece of promotion work.
/// </summary>
public sealed class PromoHostileTests : IDisposable
{
    private readonly PromoWorld _world = new();

    /// <summary>
    /// The first text is the key that the test's switch matches, so renaming one here without the
    /// switch drops that case into the default, non-UTF-8 answer. The second is only the start of
    /// the expected line; the last one stops before the offset number.
    /// </summary>
    public static TheoryData<string, string> FeedFailures => new()
    {
        { "larger than its cap", "ERROR: response too large: more than 1048576 bytes" },
        { "endless and slow", "ERROR: timed out after 1 s" },
        { "a redirect loop", "ERROR: too many redirects (more than 3)" },
        { "a redirect to a file", "ERROR: a redirect to a file: URL is not followed" },
        { "not UTF-8", "ERROR: the response is not UTF-8 text (bad byte at offset" },
    };

    [Theory]
    [MemberData(nameof(FeedFailures))]
    public void A_hostile_feed_fails_with_its_reason_and_hides_the_widgets(string feed, string line)
    {
        // The default arm spoils valid text: é is encoded as C3 A9, and turning C3 into E9
        // announces a three-byte character that the closing quote cuts short after A9.
        _world.Serve("/feed", feed switch
        {
            "larger than its cap" => LoopbackResponse.Endless("application/json", 64 * 1024, TimeSpan.Zero),
            "endless and slow" => LoopbackResponse.Endless("application/json", 1, TimeSpan.FromMilliseconds(40)),
            "a redirect loop" => LoopbackResponse.Redirect("/feed"),
            "a redirect to a file" => LoopbackResponse.Redirect("file:///etc/passwd"),
            _ => LoopbackResponse.Bytes("{\"title\":\"caf\xE9\",\"games\":[]}"u8.ToArray().Select(b => b == 0xC3 ? (byte)0xE9 : b).ToArray(), "application/json"),
        });
        // Only the slow case shortens the timeout, to match the "1 s" in its expected line; the
        // others pass null and get the default WebLimits.
        _world.Start(limits: feed == "endless and slow" ? new WebLimits { Timeout = TimeSpan.FromSeconds(1) } : null);

        _world.StepUntil(() => _world.PromoLines.Any(l => l.StartsWith("ERROR: ", StringComparison.Ordinal)));

        // Single also fails if the one bad feed logs two errors.
        Assert.StartsWith(line, _world.PromoLines.Single(l => l.StartsWith("ERROR: ", StringComparison.Ordinal)), StringComparison.Ordinal);
        Assert.False(_world.CPShort.ActiveSelf);
        Assert.False(_world.Scroller.ActiveSelf);
        Assert.Null(parseJSON.icon);
    }

    [Fact]
    public void Bad_pictures_become_placeholders_one_piece_of_work_a_frame()
    {
        // ServeFeed registers good pictures for all four games, so it must come first: a later
        // Serve on the same path replaces the answer, while the reverse order would undo the four
        // bad ones.
        _world.ServeFeed("com.a", "com.b", "com.c", "com.d");
        _world.Serve("/icon/0.png", LoopbackResponse.Bytes(PngWriter.Solid(64, 64, 1, 2, 3)[..300], "image/png"));
        _world.Serve("/image/1.png", LoopbackResponse.Bytes(PngWriter.HeaderOnly(60000, 60000), "image/png"));
        _world.Serve("/icon/2.png", LoopbackResponse.Redirect("/icon/2.png"));
        _world.Serve("/image/3.png", LoopbackResponse.Redirect("file:///etc/passwd"));
        _world.Start();

        _world.StepUntil(() => _world.PanelFilled && _world.CPShort.ActiveSelf);

        var placeholder = _world.Runtime.Web.Placeholder;
        // A failed picture keeps its place in the list, so icons 0 and 2 and images 1 and 3 are
        // placeholders while their neighbours stay real.
        Assert.Equal([true, false, true, false], parseJSON.IconImages!.Select(s => s.Texture == placeholder));
        Assert.Equal([false, true, false, true], parseJSON.BackImages!.Select(s => s.Texture == placeholder));
        string[] reasons = ["icon 0 shows a placeholder: image", "image 1 shows a placeholder: image too large", "icon 2 shows a placeholder: too many redirects", "image 3 shows a placeholder: a redirect to a file: URL"];
        foreach (var reason in reasons)
        {
            Assert.Contains(_world.Run.Lines.Lines, l => l.StartsWith("warning: promotion " + reason, StringComparison.Ordinal));
        }

        // The measure takes the largest growth among icons, images and buttons, not their sum: one
        // icon and one image in the same frame still give 1, two icons give 2.
        Assert.Equal(1, _world.MostWorkInAFrame);
    }

    [Theory]
    [InlineData("javascript:alert(document.cookie)")]
    [InlineData("games/other.html")]
    [InlineData("mailto:someone@example.com")]
    public void A_game_link_that_is_not_absolute_http_is_not_opened(string link)
    {
        var game = _world.Game("com.a", 0);
        game["linkofgame"] = link;
        // The feed is written by hand because ServeFeed would build its own valid links.
        _world.Serve("/feed", LoopbackResponse.Text(System.Text.Json.JsonSerializer.Serialize(new { title = "t", games = new[] { game } })));
        _world.ServePictures(0);
        _world.Start();
        _world.StepUntil(() => _world.PanelFilled && _world.CPShort.ActiveSelf);

        Assert.True(_world.Run.Find("/PromoCanvas/CrossPromotionScroller/Scroll/Content/0").GetComponent<Button>()!.Click());
        _world.CPShort.GetComponent<JsonConvert>()!.CrossPromotionClick();

        Assert.Empty(_world.Platform.OpenedUrls);
        // One warning for each way in: the panel's button and the short widget's click.
        Assert.Equal(2, _world.Run.Lines.Lines.Count(l => l.StartsWith("warning: promotion link not opened: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Thirty_two_games_arrive_one_sprite_and_one_button_a_frame()
    {
        // Forty games exceed the limit, which is thirty-two by the test's name, so the button
        // count shows the list being cut.
        _world.ServeFeed(Enumerable.Range(0, 40).Select(i => $"com.other.{i}").ToArray());
        _world.Start();

        _world.StepUntil(() => _world.PanelFilled && _world.CPShort.ActiveSelf);

        Assert.Equal(CallForData.MaxGames, _world.Buttons);
        Assert.Equal(1, _world.MostWorkInAFrame);
    }

    public void Dispose() => _world.Dispose();
}
