using Zenthor.Game.Promo;
using System.Globalization;
using System.Text.Json;
using Zenthor.Desktop;
using Zenthor.Engine;
using Zenthor.Game.Shared;
using Zenthor.Game;
using Zenthor.Testing;

namespace Zenthor.PromoBenchmark;

/// <summary>
/// What the cross-promotion costs the menu's frames, in a real window: the menu runs once with
/// the promotion off and once against a heavy loopback server (a feed of nearly 1 MB listing
/// 32 games, every icon and image a 2048×2048 picture), which answers only after
/// the 2-second warm-up so every download, decode, sprite and upload falls in the measured
/// frames. Prints the slowest frame's simulation and drawing and how many frames took over
/// 33 ms. Run it under a display, e.g.
/// xvfb-run -a dotnet run -c Release --project tests/Zenthor.PromoBenchmark.
/// </summary>
public static class Program
{
    private const int Games = 32;
    private const int Side = 2048;

    public static int Main(string[] args)
    {
        var seconds = 14.0;
        if (args.Length == 2 && args[0] == "--seconds" && double.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 4)
        {
            seconds = s;
        }
        else if (args.Length > 0)
        {
            Console.Error.WriteLine("usage: Zenthor.PromoBenchmark [--seconds S]\n  The menu's frame times with the promotion off and against a heavy loopback promotion server.");
            return args[0] is "--help" or "-h" ? 0 : 2;
        }

        var picture = Picture();
        Console.WriteLine($"promo benchmark: {Games} games, icons and images {Side}×{Side} ({picture.Length / 1024} KB each), {seconds} s of menu per run");
        var off = Measure(seconds, null);
        Print("promotion off", off);
        using var server = new LoopbackHttpServer(path => path.EndsWith(".png", StringComparison.Ordinal) ? LoopbackResponse.Bytes(picture, "image/png") : LoopbackResponse.Error(404, "Not Found"));
        var on = Measure(seconds, server);
        Print("heavy promotion", on);
        Console.WriteLine(Pieces());
        return off.Code == 0 && on.Code == 0 ? 0 : 1;
    }

    /// <summary>
    /// The two biggest pieces of promotion work a frame can get, each timed alone 40 times
    /// (median and slowest): reading a feed of nearly 1 MB, and a frame that uploads one
    /// downloaded picture at the largest size the web client hands over, against a frame that uploads none.
    /// </summary>
    private static string Pieces()
    {
        var feed = System.Text.Encoding.UTF8.GetString(Feed("http://127.0.0.1:1"));
        var parse = new List<double>();
        for (var i = 0; i < 40; i++)
        {
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            using var document = JsonDocument.Parse(feed, new JsonDocumentOptions { MaxDepth = 16 });
            parse.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        if (!WindowHost.OpenWindow(out var problem, vsync: false))
        {
            return $"pieces: no window ({problem})";
        }

        try
        {
            Raylib_cs.Raylib.SetTargetFPS(0);
            var side = new WebLimits().MaxTextureSide;
            using var cache = new TextureCache();
            var bare = new List<double>();
            var upload = new List<double>();
            for (var i = 0; i < 80; i++)
            {
                var texture = new Texture2D($"piece {i}", side, side, new byte[side * side * 4]) { Streamed = true };
                var start = System.Diagnostics.Stopwatch.GetTimestamp();
                Raylib_cs.Raylib.BeginDrawing();
                cache.BeginFrame();
                if (i % 2 == 1 && cache.TryGet(texture, out var gpu))
                {
                    Raylib_cs.Raylib.DrawTexture(gpu, 0, 0, Raylib_cs.Color.White);
                }

                Raylib_cs.Raylib.EndDrawing();
                (i % 2 == 1 ? upload : bare).Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }

            return string.Create(CultureInfo.InvariantCulture,
                $"pieces          feed_parse_ms_p50={Median(parse):0.00} feed_parse_ms_max={parse.Max():0.00} frame_ms_p50={Median(bare):0.00} frame_with_upload_{side}_ms_p50={Median(upload):0.00} frame_with_upload_ms_max={upload.Max():0.00}");
        }
        finally
        {
            Raylib_cs.Raylib.CloseWindow();
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private static (int Code, string Figures) Measure(double seconds, LoopbackHttpServer? server)
    {
        var data = Directory.CreateTempSubdirectory("zenthor-promo-bench-").FullName;
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var options = new Dictionary<string, string>();
        LoopbackHttpServer? feedServer = null;
        if (server is not null)
        {
            // The feed comes from its own server, late, so that all the work lands after the warm-up.
            var feed = Feed(server.BaseUrl);
            feedServer = new LoopbackHttpServer(_ => LoopbackResponse.Streamed("application/json", async (stream, sent, token) =>
            {
                await Task.Delay(TimeSpan.FromSeconds(2.5), token);
                await stream.WriteAsync(feed, token);
                sent(feed.Length);
            }));
            options[GameOptionNames.PromoFeed] = feedServer.BaseUrl + "/";
        }

        using var log = new Log(new FileLogSink(data));
        using var saved = FileSavedState.Open(data, log);
        var game = new ZenthorGame();
        var host = new HostOptions
        {
            AssetsDirectory = assets,
            DataDirectory = data,
            StartScene = SceneNames.MainMenu,
            Seconds = seconds,
            GameOptions = options,
        };
        var figures = "";
        var code = WindowHost.Run(host, game, new FileSceneSource(assets, game.ComponentAssemblies), log, saved, session =>
        {
            var stats = session.Stats;
            figures = string.Create(CultureInfo.InvariantCulture,
                $"frames={stats.Measured} sim_ms_p50={stats.SimPercentile(50):0.00} sim_ms_max={stats.SimPercentile(100):0.00} draw_ms_p50={stats.DrawPercentile(50):0.00} draw_ms_p99={stats.DrawPercentile(99):0.00} draw_ms_max={stats.DrawPercentile(100):0.00} over_33ms={stats.FramesOver(33)} games={parseJSON.BackImages?.Count ?? 0}");
            return 0;
        });
        feedServer?.Dispose();
        Directory.Delete(data, recursive: true);
        return (code, figures);
    }

    private static void Print(string what, (int Code, string Figures) run) =>
        Console.WriteLine(run.Code == 0 ? $"{what,-16} {run.Figures}" : $"{what,-16} could not run (exit {run.Code})");

    private static byte[] Feed(string pictures)
    {
        var games = new List<object>();
        for (var i = 0; i < Games; i++)
        {
            games.Add(new Dictionary<string, string>
            {
                ["packagename"] = $"com.bench.game{i}",
                ["icon"] = $"{pictures}/icon/{i}.png",
                ["linkofgame"] = $"https://store.example/game{i}",
                ["image"] = $"{pictures}/image/{i}.png",
            });
        }

        // Padding up to just under the feed's 1 MB cap, so that reading and parsing it is as costly as a feed may be.
        var bare = JsonSerializer.SerializeToUtf8Bytes(new { title = "bench", games, padding = "" });
        var padding = new string('p', (1024 * 1024) - bare.Length - 64);
        return JsonSerializer.SerializeToUtf8Bytes(new { title = "bench", games, padding });
    }

    /// <summary>A smooth 2048×2048 picture: large to decode, small enough to send.</summary>
    private static byte[] Picture()
    {
        var rgba = new byte[Side * Side * 4];
        for (var y = 0; y < Side; y++)
        {
            for (var x = 0; x < Side; x++)
            {
                var i = ((y * Side) + x) * 4;
                rgba[i] = (byte)(x / 8);
                rgba[i + 1] = (byte)(y / 8);
                rgba[i + 2] = (byte)((x + y) / 16);
                rgba[i + 3] = 255;
            }
        }

        return PngWriter.Rgba(Side, Side, rgba);
    }
}
