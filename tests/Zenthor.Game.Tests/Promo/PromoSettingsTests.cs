/*
 * Checks where the promotion's two addresses come from, which ones are accepted, and what the
 * report says once they have been used. The address rules are tested by calling PromoSettings
 * directly; the other tests start the menu through PromoWorld, with addresses given as options, in
 * a temporary settings file, or not at all. A settings file has to be written before Start, which
 * is given its folder.
 */
using System.Text.Json;
using Zenthor.Game.Promo;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Tests.Promo;

/// <summary>The promotion's two endpoints as settings, the promotion off without them, and its report fields.</summary>
public sealed class PromoSettingsTests : IDisposable
{
    private readonly PromoWorld _world = new();

    [Fact]
    public void With_neither_endpoint_the_promotion_is_off_in_one_line_and_asks_nothing()
    {
        _world.Start(feed: null, server: null);
        _world.Run.StepSeconds(3);
        // The second visit loads the menu again, so the single "promotion off" line checked below
        // is one for the whole run, not one for each visit.
        _world.Revisit();
        _world.Run.StepSeconds(1);

        Assert.Equal(0, _world.Runtime.Web.Started);
        Assert.False(_world.CPShort.ActiveSelf);
        Assert.False(_world.Scroller.ActiveSelf);
        Assert.False(_world.SingleGame.ActiveSelf);
        Assert.Single(_world.Run.Lines.Lines, l => l.StartsWith("promotion off", StringComparison.Ordinal));
        Assert.Empty(_world.PromoLines);
    }

    [Theory]
    [InlineData("https://promo.example", true)]
    [InlineData("https://promo.example/base/", true)]
    [InlineData("http://127.0.0.1:8765", true)]
    [InlineData("http://127.5.6.7", true)]
    [InlineData("http://localhost:9000", true)]
    [InlineData("http://[::1]:9000", true)]
    [InlineData("http://promo.example", false)]
    [InlineData("http://10.0.0.5", false)]
    [InlineData("ftp://promo.example", false)]
    [InlineData("promo.example", false)]
    [InlineData("https://promo.example/?q=1", false)]
    public void The_promotion_server_is_https_or_http_on_loopback(string url, bool accepted)
    {
        Assert.Equal(accepted, PromoSettings.ServerProblem(url) is null);
    }

    [Theory]
    [InlineData("http://promo.example", true)]
    [InlineData("https://promo.example/feed.json", true)]
    [InlineData("file:///tmp/feed.json", false)]
    [InlineData("/feed.json", false)]
    [InlineData("javascript:alert(1)", false)]
    public void The_feed_is_an_absolute_http_address(string url, bool accepted)
    {
        // The feed rule is looser than the server's: plain http to another host passes here, but
        // the address must still be absolute and http or https.
        Assert.Equal(accepted, PromoSettings.FeedProblem(url) is null);
    }

    [Fact]
    public void The_settings_file_gives_the_endpoints_and_keeps_them_when_it_is_written_again()
    {
        using var config = new TempConfig();
        // With two dollar signs, single braces are plain JSON and only the double ones insert
        // values.
        File.WriteAllText(config.File, $$"""{ "promoFeed": "{{_world.Url("/feed")}}", "promoServer": "{{_world.Server.BaseUrl}}", "invertY": true }""");
        _world.ServeFeed("com.a");
        _world.Serve(PromoWorld.Record, Testing.LoopbackResponse.Error(404, "Not Found"));
        // Both arguments are null, so no option is set and the file is the only source of the
        // addresses.
        _world.Start(feed: null, server: null, configDir: config.Folder);

        // The record is answered with 404, so "no internet" marks the end of the single-game
        // attempt.
        _world.StepUntil(() => _world.PanelFilled && _world.PromoLines.Contains("no internet"));

        Assert.Contains(PromoWorld.Record, _world.Server.Requests);
        var settings = GameSettings.Of(_world.Runtime);
        // Writing the settings again must keep both addresses, or saving any other setting would
        // switch the promotion off.
        using var written = JsonDocument.Parse(SettingsFile.Serialize(settings));
        Assert.Equal(_world.Url("/feed"), written.RootElement.GetProperty("promoFeed").GetString());
        Assert.Equal(_world.Server.BaseUrl, written.RootElement.GetProperty("promoServer").GetString());
    }

    [Fact]
    public void An_unsafe_address_in_the_settings_file_is_logged_and_left_off_and_the_command_line_wins()
    {
        using var config = new TempConfig();
        File.WriteAllText(config.File, """{ "promoFeed": "http://feed.example/", "promoServer": "http://promo.example" }""");
        _world.ServeFeed("com.a");
        // Start's default feed goes in as an option and competes with the file's; no server option
        // is given, so the file's plain http address is the one judged, and refused.
        _world.Start(configDir: config.Folder);
        _world.StepUntil(() => _world.PanelFilled);

        Assert.Equal(_world.Url("/feed"), PromoSettings.FeedUrl);
        Assert.Null(PromoSettings.ServerUrl);
        Assert.Contains(_world.Run.Lines.Lines, l => l.StartsWith("warning: settings: \"promoServer\" is not used: promoServer takes an https address", StringComparison.Ordinal));
        Assert.False(_world.SingleGame.ActiveSelf);
    }

    /// <summary>
    /// Creates its folder on construction and deletes it with its contents on disposal. Inside this
    /// class, File means the settings path rather than System.IO.File.
    /// </summary>
    private sealed class TempConfig : IDisposable
    {
        public string Folder { get; } = Directory.CreateTempSubdirectory("zenthor-config-").FullName;

        public string File => Path.Combine(Folder, SettingsFile.FileName);

        public void Dispose() => Directory.Delete(Folder, recursive: true);
    }

    [Fact]
    public void The_report_tells_what_was_fetched_made_shown_and_requested()
    {
        // The third game carries the game's own identifier and is left out, so the report counts
        // two games although three are served.
        _world.ServeFeed("com.a", "com.b", PromoWorld.Self);
        _world.Start();
        _world.StepUntil(() => _world.PanelFilled && _world.CPShort.ActiveSelf);
        _world.Run.StepSeconds(4.1);

        var path = Path.Combine(_world.Run.DataDirectory, "report.json");
        _world.Runtime.Report.WriteFile(path, _world.Runtime, 1);
        using var report = JsonDocument.Parse(File.ReadAllText(path));
        var promo = report.RootElement.GetProperty("promo");

        Assert.True(promo.GetProperty("fetched").GetBoolean());
        Assert.Equal(2, promo.GetProperty("games").GetInt32());
        Assert.Equal(2, promo.GetProperty("icons").GetInt32());
        Assert.Equal(2, promo.GetProperty("images").GetInt32());
        Assert.Equal(1, promo.GetProperty("icon_shown").GetInt32());
        // One feed, two icons and two images make five; the skipped game's pictures are not
        // fetched, and with no server set there is no record request.
        Assert.Equal(5, promo.GetProperty("requests").GetInt32());
    }

    public void Dispose() => _world.Dispose();
}
