using System.Collections.Concurrent;
using System.Text.Json;
using Zenthor.Engine;
using Zenthor.Game.Promo;
using Zenthor.Game.Shared;
using Zenthor.Game.Tests.Harness;
using Zenthor.Testing;

namespace Zenthor.Game.Tests.Promo;

/// <summary>
/// The main menu of the real game against a promotion server on the loopback interface: a feed
/// at "/feed", the games' pictures under "/icon/" and "/image/", the single-game record at its
/// path. Each picture is one colour, so a sprite tells which download it came from.
/// </summary>
internal sealed class PromoWorld : IDisposable
{
    public const string Self = "com.zenthor.game";
    public const string Record = "/CrosPromo/Quarn/Tarvel";

    private readonly ConcurrentDictionary<string, LoopbackResponse> _routes = new(StringComparer.Ordinal);
    private GameRun? _run;

    public PromoWorld() => Server = new LoopbackHttpServer(path => _routes.TryGetValue(path, out var r) ? r : LoopbackResponse.Error(404, "Not Found"));

    public LoopbackHttpServer Server { get; }

    public GameRun Run => _run ?? throw new InvalidOperationException("Start the menu first");

    public Runtime Runtime => Run.Runtime;

    public RecordingPlatform Platform => (RecordingPlatform)Runtime.Platform;

    public string Url(string path) => Server.BaseUrl + path;

    public void Serve(string path, LoopbackResponse response) => _routes[path] = response;

    /// <summary>Serves a feed of games named by their identifiers, each with its own icon, image and link.</summary>
    public void ServeFeed(params string[] packages)
    {
        var games = new List<object>();
        for (var i = 0; i < packages.Length; i++)
        {
            games.Add(Game(packages[i], i));
            ServePictures(i);
        }

        Serve("/feed", LoopbackResponse.Text(JsonSerializer.Serialize(new { title = "Our games", games })));
    }

    public Dictionary<string, object> Game(string package, int i) => new()
    {
        ["packagename"] = package,
        ["icon"] = Url($"/icon/{i}.png"),
        ["linkofgame"] = $"https://store.example/game{i}",
        ["image"] = Url($"/image/{i}.png"),
    };

    public void ServePictures(int i)
    {
        Serve($"/icon/{i}.png", LoopbackResponse.Bytes(PngWriter.Solid(8, 8, IconShade(i), 0, 0), "image/png"));
        Serve($"/image/{i}.png", LoopbackResponse.Bytes(PngWriter.Solid(16, 8, 0, ImageShade(i), 0), "image/png"));
    }

    public static byte IconShade(int i) => (byte)(10 + i);

    public static byte ImageShade(int i) => (byte)(100 + i);

    /// <summary>Loads the menu with the given endpoints (null leaves one unset).</summary>
    public void Start(string? feed = "/feed", string? server = null, WebLimits? limits = null, string? configDir = null)
    {
        var options = new Dictionary<string, string>();
        if (configDir is not null)
        {
            options[GameOptionNames.ConfigDir] = configDir;
        }

        if (feed is not null)
        {
            options[GameOptionNames.PromoFeed] = feed.StartsWith('/') ? Url(feed) : feed;
        }

        if (server is not null)
        {
            options[GameOptionNames.PromoServer] = server.Length == 0 || server.StartsWith('/') ? Url(server) : server;
        }

        _run = new GameRun(startScene: SceneNames.MainMenu, gameOptions: options, webLimits: limits ?? new WebLimits());
        Runtime.CatchComponentErrors = false;
    }

    public SceneObject CPShort => Run.Find("/PromoCanvas/CPShort");

    public SceneObject Scroller => Run.Find("/PromoCanvas/CrossPromotionScroller");

    public SceneObject Content => Run.Find("/PromoCanvas/CrossPromotionScroller/Scroll/Content");

    public SceneObject SingleGame => Run.Find("/PromoCanvas/SingleGame");

    public int Buttons => Content.Transform.ChildCount;

    /// <summary>Every image has arrived, the panel's filler is on, and it has built and shown one button per listed game.</summary>
    public bool PanelFilled => Scroller.ActiveSelf && parseJSON.icon is { } icons && parseJSON.BackImages is { } images
        && images.Count == icons.Count && Buttons == icons.Count
        && Run.Find("/PromoCanvas/CrossPromotionScroller/JSONHandler").GetComponent<JsonScrollHandler>()!.Enabled
        && (Buttons == 0 || Content.Transform.GetChild(Buttons - 1).SceneObject.GetComponent<Image>()?.Sprite is not null);

    /// <summary>The red of a sprite's first pixel: which icon (or image, green) it was made from.</summary>
    public static byte Red(Sprite sprite) => sprite.Texture.Pixels[0];

    public static byte Green(Sprite sprite) => sprite.Texture.Pixels[1];

    /// <summary>Lines the promotion itself writes, in order.</summary>
    public List<string> PromoLines => Run.Lines.Lines.Where(l => PartLines.Contains(l) || l.StartsWith("ERROR: ", StringComparison.Ordinal)).ToList();

    private static readonly HashSet<string> PartLines =
    [
        "Fetching data", "Process Data", "Skip Data", "ADD Data", "ConvertTospriteCall", "ConvertTosprite",
        "ConvertTospriteBackImage", "Scroller Turn on", "no internet", "Error image",
    ];

    /// <summary>Steps frames until the condition holds, waiting on the wall clock for the server between frames.</summary>
    public int StepUntil(Func<bool> condition, int limitFrames = 60 * 60)
    {
        for (var i = 1; i <= limitFrames; i++)
        {
            Run.Step();
            if (Runtime.Scenes.ActiveSceneName == SceneNames.MainMenu)
            {
                CountWork();
            }

            if (condition())
            {
                return i;
            }

            if (Runtime.Web.InFlight > 0)
            {
                Thread.Sleep(1);
            }
        }

        throw new Xunit.Sdk.XunitException($"not reached within {limitFrames} frames; log:\n{string.Join('\n', Run.Lines.Lines)}");
    }

    /// <summary>
    /// The most promotion work any one frame did so far: sprites made for each list and panel
    /// buttons built. Decoding happens on download threads, so this is all a frame pays for.
    /// </summary>
    public int MostWorkInAFrame { get; private set; }

    private int _lastIcons;
    private int _lastImages;
    private int _lastButtons;

    private void CountWork()
    {
        int icons = parseJSON.IconImages?.Count ?? 0, images = parseJSON.BackImages?.Count ?? 0, buttons = Buttons;
        MostWorkInAFrame = Math.Max(MostWorkInAFrame, Math.Max(icons - _lastIcons, Math.Max(images - _lastImages, buttons - _lastButtons)));
        (_lastIcons, _lastImages, _lastButtons) = (icons, images, buttons);
    }

    /// <summary>Steps until no download has been in flight for a few frames, so every waiting routine has resumed and moved on.</summary>
    public void Settle()
    {
        var quiet = 0;
        StepUntil(() => (quiet = Runtime.Web.InFlight == 0 ? quiet + 1 : 0) >= 5);
    }

    /// <summary>Leaves the menu for the shop and comes back, as the player would.</summary>
    public void Revisit()
    {
        Runtime.Scenes.LoadScene(SceneNames.Shop);
        Run.Step(2);
        Runtime.Scenes.LoadScene(SceneNames.MainMenu);
        Run.Step(2);
    }

    public void Dispose()
    {
        _run?.Dispose();
        Server.Dispose();
    }
}
