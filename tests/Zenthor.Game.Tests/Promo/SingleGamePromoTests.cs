/*
 * Follows the single-game promotion from its JSON record to its image and then to the click that
 * opens its link. Each test registers the record, and the image where one is needed, before
 * StartAndSettle loads the menu and waits for downloads to end. It then checks the picture, the
 * requests the server received, the log and the URLs the recording platform was asked to open. The
 * feed stays off throughout, so the exact request lists hold only this promotion's traffic.
 */
using Zenthor.Engine;
using Zenthor.Testing;

namespace Zenthor.Game.Tests.Promo;

/// <summary>The single-game promotion: its record from the promotion server, its image, its link, and its failures.</summary>
public sealed class SingleGamePromoTests : IDisposable
{
    private readonly PromoWorld _world = new();

    /// <summary>
    /// Looks the object up on each read, and throws if the menu has not been started.
    /// </summary>
    private RawImage Picture => _world.SingleGame.GetComponent<RawImage>()!;

    private void ServeRecord(string json) => _world.Serve(PromoWorld.Record, LoopbackResponse.Text(json));

    private void StartAndSettle()
    {
        // Start turns this server argument into the loopback server's own base address.
        _world.Start(feed: null, server: "");
        // Settle waits for five frames in a row with no download in flight, so checks that nothing
        // was shown or requested are not made too early.
        _world.Settle();
    }

    [Fact]
    public void The_record_shows_its_image_and_a_click_opens_its_link_then_logs_it()
    {
        ServeRecord($$"""{ "ImageURL": "{{_world.Url("/image/4.png")}}", "AppUrl": "https://store.example/single", "Other": 1 }""");
        _world.ServePictures(4);
        StartAndSettle();

        // Picture 4 is solid green of shade 100 + 4 = 104, and Pixels[1] is the first pixel's
        // green, so a match shows which download is on screen.
        Assert.Equal(PromoWorld.ImageShade(4), Picture.Texture!.Pixels[1]);
        Assert.True(_world.SingleGame.GetComponent<Button>()!.Click());
        Assert.Equal(["https://store.example/single"], _world.Platform.OpenedUrls);
        Assert.Equal("https://store.example/single", _world.Run.Lines.Lines[^1]);
        // The full list in order: the record first, then the image it names, and no repeats.
        Assert.Equal([PromoWorld.Record, "/image/4.png"], _world.Server.Requests);
    }

    [Fact]
    public void A_link_with_spaces_and_escape_codes_is_opened_and_logged_in_its_normalised_form()
    {
        ServeRecord($$"""{ "ImageURL": "{{_world.Url("/image/4.png")}}", "AppUrl": "https://store.example/a b\u001b[2J?x=\u0000" }""");
        _world.ServePictures(4);
        StartAndSettle();

        Assert.True(_world.SingleGame.GetComponent<Button>()!.Click());
        var opened = Assert.Single(_world.Platform.OpenedUrls);
        Assert.Equal("https://store.example/a%20b%1B[2J?x=%00", opened);
        Assert.Equal(opened, _world.Run.Lines.Lines[^1]);
    }

    [Fact]
    public void A_record_that_redirects_to_plain_http_off_this_machine_is_not_followed()
    {
        // The .invalid domain is reserved and does not resolve, so the exact warning below shows
        // that the redirect was refused by rule, not by a failed lookup.
        _world.Serve(PromoWorld.Record, LoopbackResponse.Redirect("http://zenthor.invalid/CrosPromo/Quarn/Tarvel"));
        StartAndSettle();

        Assert.Contains("no internet", _world.PromoLines);
        Assert.Contains(_world.Run.Lines.Lines, l => l == "warning: promotion record: a redirect to plain http off this machine is not followed: \"http://zenthor.invalid/CrosPromo/Quarn/Tarvel\"");
        Assert.Null(Picture.Texture);
    }

    [Theory]
    [InlineData(404, "Not Found")]
    [InlineData(500, "Internal Server Error")]
    public void An_http_error_on_the_record_is_no_internet_and_no_image_request(int status, string reason)
    {
        _world.Serve(PromoWorld.Record, LoopbackResponse.Error(status, reason));
        StartAndSettle();

        Assert.Contains("no internet", _world.PromoLines);
        Assert.Equal([PromoWorld.Record], _world.Server.Requests);
        Assert.Null(Picture.Texture);
        // The click's result is left unchecked; what matters is that no URL is opened.
        _world.SingleGame.GetComponent<Button>()!.Click();
        Assert.Empty(_world.Platform.OpenedUrls);
    }

    [Fact]
    public void A_failed_image_is_logged_and_adds_no_click_action()
    {
        // No answer is registered for /gone.png, so PromoWorld replies 404.
        ServeRecord($$"""{ "ImageURL": "{{_world.Url("/gone.png")}}", "AppUrl": "https://store.example/single" }""");
        StartAndSettle();

        Assert.Equal(["Error image"], _world.PromoLines);
        Assert.Null(Picture.Texture);
        _world.SingleGame.GetComponent<Button>()!.Click();
        Assert.Empty(_world.Platform.OpenedUrls);
    }

    [Theory]
    [InlineData("not json", "promotion record not used: it is not JSON")]
    [InlineData("[]", "promotion record not used: it is a JSON array, not an object")]
    [InlineData("""{ "imageurl": "http://127.0.0.1/x.png", "AppUrl": "https://store.example/single" }""", "promotion record not used: it has no \"ImageURL\" text")]
    public void A_record_that_cannot_be_read_shows_nothing(string record, string warning)
    {
        ServeRecord(record);
        StartAndSettle();

        // Cuts each log line to the expected length, where 9 is the length of "warning: ", so any
        // detail after the reason is ignored.
        Assert.Contains("warning: " + warning, _world.Run.Lines.Lines.Select(l => l.Length > warning.Length + 9 ? l[..(warning.Length + 9)] : l));
        Assert.Equal([PromoWorld.Record], _world.Server.Requests);
        Assert.Null(Picture.Texture);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("/store/single")]
    [InlineData("file:///etc/passwd")]
    public void A_link_that_is_not_absolute_http_is_not_opened(string link)
    {
        ServeRecord($$"""{ "ImageURL": "{{_world.Url("/image/0.png")}}", "AppUrl": "{{link}}" }""");
        // The image is good, so the button does get its action and Click returns true; the link is
        // refused only when clicked.
        _world.ServePictures(0);
        StartAndSettle();

        Assert.True(_world.SingleGame.GetComponent<Button>()!.Click());

        Assert.Empty(_world.Platform.OpenedUrls);
        Assert.Contains(_world.Run.Lines.Lines, l => l == $"warning: promotion link not opened: \"{link}\" is not an absolute http or https address");
    }

    public void Dispose() => _world.Dispose();
}
