/*
 * Runs the menu headless against the sample folder served over loopback and compares its log,
 * pictures and single-game image with what the sample should give. The server must be up before
 * the run, since its address goes into the options.
 */
using Zenthor.Engine;
using Zenthor.Game.Promo;
using Zenthor.Game.Shared;
using Zenthor.Game.Tests.Harness;
using Zenthor.Testing;

namespace Zenthor.Game.Tests.Promo;

/// <summary>The sample promotion of docs/promo-sample, served as the README serves it, in a headless run of the menu.</summary>
public sealed class PromoSampleTests
{
    [Fact]
    public void The_sample_feed_fills_the_menu_with_its_log_lines_in_order()
    {
        LoopbackHttpServer? server = null;
        // The route needs the server's address, which exists only once the server is built, so the
        // lambda reads the captured variable later, when a request is routed.
        using var serving = server = new LoopbackHttpServer(FolderRoute.For(Path.Combine(RepoPaths.Root, "docs", "promo-sample"), () => server!.BaseUrl));
        var options = new Dictionary<string, string>
        {
            [GameOptionNames.PromoFeed] = server.BaseUrl + "/",
            [GameOptionNames.PromoServer] = server.BaseUrl,
        };
        using var run = new GameRun(startScene: SceneNames.MainMenu, gameOptions: options);

        var limit = 60 * 60;
        // Eleven downloads are one feed, four games with two pictures each, and the single game's
        // record and image. After 3600 steps the loop gives up silently and the assertions below
        // report what is missing.
        while ((run.Runtime.Web.Started < 11 || run.Runtime.Web.InFlight > 0 || !run.Lines.Lines.Contains("Scroller Turn on")) && limit-- > 0)
        {
            run.Step();
            Thread.Sleep(1);
        }

        string[] part = ["Fetching data", "Process Data", "ADD Data", "Skip Data", "ConvertTospriteCall", "ConvertTosprite", "ConvertTospriteBackImage", "Scroller Turn on"];
        Assert.Equal(
            ["Fetching data", "Process Data", "ADD Data", "Skip Data", "ADD Data", "ADD Data", "ADD Data", "ConvertTospriteCall", "ConvertTosprite", "ConvertTospriteBackImage", "Scroller Turn on"],
            run.Lines.Lines.Where(part.Contains));
        Assert.Equal(4, parseJSON.BackImages!.Count);
        Assert.DoesNotContain(parseJSON.BackImages, s => s.Texture == run.Runtime.Web.Placeholder);
        Assert.DoesNotContain(run.Lines.Lines, l => l.StartsWith("warning:", StringComparison.Ordinal) || l.StartsWith("error:", StringComparison.Ordinal));
        // Extra frames let the single game's routine resume after its download and set the
        // texture.
        run.Step(2);
        Assert.NotNull(run.Find("/PromoCanvas/SingleGame").GetComponent<RawImage>()!.Texture);
    }
}
