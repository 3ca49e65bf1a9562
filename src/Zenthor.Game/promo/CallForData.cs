using System.Collections;
using System.Numerics;
using System.Text.Json;
using Zenthor.Engine;

namespace Zenthor.Game.Promo;

/// <summary>
/// The menu's promotion feed: on the first visit of a run it downloads the feed, keeps the games
/// other than this one, downloads their icons and images side by side and then shows the cycling
/// button and the scrolling panel. Later visits show them again from the stored lists without a
/// download. A feed that cannot be read is logged with what was wrong, and both widgets hide.
/// </summary>
public sealed class CallForData : Component
{
    /// <summary>At most this many games are listed, whatever the feed holds.</summary>
    public const int MaxGames = 32;

    private static readonly JsonDocumentOptions FeedOptions = new() { MaxDepth = 16 };

    /// <summary>The feed request of this run has been issued; never cleared within a run.</summary>
    public static bool Fetched;

    /// <summary>The small cycling promotion button.</summary>
    public SceneObject? CPShort;

    /// <summary>The scrolling promotion panel.</summary>
    public SceneObject? CrossPromotionScroller;

    /// <summary>Carries the <see cref="JsonScrollHandler"/> that fills the panel.</summary>
    public SceneObject? JSONHandler;

    /// <summary>The running game's own identifier; its entry in the feed is skipped.</summary>
    public string CurrentAppPackageName = "";

    /// <summary>The feed of this visit has been processed.</summary>
    [RuntimeOnly]
    public bool DataDone;

    /// <summary>The last processed feed.</summary>
    [RuntimeOnly]
    public JsonDocument? jsonvale;

    protected override void Start()
    {
        DataDone = false;
        if (PromoSettings.FeedUrl is null)
        {
            Hide();
            return;
        }

        if (Fetched)
        {
            CPShort?.SetActive(true);
            EnableFiller();
            return;
        }

        StartRoutine(FetchData());
        Fetched = true;
    }

    private IEnumerator FetchData()
    {
        Runtime.Log.Info("Fetching data");
        var request = Runtime.Web.Get(PromoSettings.FeedUrl!);
        yield return request;
        if (request.Error is { } error)
        {
            Runtime.Log.Info("ERROR: " + error);
            Hide();
            yield break;
        }

        Processjson(request.Text);
    }

    /// <summary>Reads the feed into the lists of <see cref="parseJSON"/> and schedules the downloads.</summary>
    public void Processjson(string text)
    {
        Runtime.Log.Info("Process Data");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, FeedOptions);
        }
        catch (JsonException e)
        {
            Broken($"it is not JSON ({e.Message})");
            return;
        }

        jsonvale?.Dispose();
        jsonvale = document;
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            Broken($"it is a JSON {Kind(root)}, not an object");
            return;
        }

        var title = PromoJson.ReadText(root, "title", "the feed");
        if (title.Problem is { } noTitle)
        {
            Broken(noTitle);
            return;
        }

        parseJSON.title = title.Text;
        parseJSON.StartLists();
        if (!root.TryGetProperty("games", out var games) || games.ValueKind != JsonValueKind.Array)
        {
            Broken(games.ValueKind == JsonValueKind.Undefined ? "the feed has no \"games\"" : $"the feed's \"games\" is a JSON {Kind(games)}, not an array");
            return;
        }

        for (var i = 0; i < games.GetArrayLength(); i++)
        {
            var game = games[i];
            var where = $"games[{i}]";
            if (game.ValueKind != JsonValueKind.Object)
            {
                Broken($"{where} is a JSON {Kind(game)}, not an object");
                return;
            }

            var package = PromoJson.ReadText(game, "packagename", where);
            if (package.Problem is { } noPackage)
            {
                Broken(noPackage);
                return;
            }

            if (package.Text == CurrentAppPackageName)
            {
                Runtime.Log.Info("Skip Data");
                continue;
            }

            if (parseJSON.icon!.Count == MaxGames)
            {
                Runtime.Log.Warning($"promotion feed lists more than {MaxGames} games; the rest are left out");
                break;
            }

            var icon = PromoJson.ReadText(game, "icon", where);
            var link = PromoJson.ReadText(game, "linkofgame", where);
            var image = PromoJson.ReadText(game, "image", where);
            if ((icon.Problem ?? link.Problem ?? image.Problem) is { } missing)
            {
                Broken(missing);
                return;
            }

            Runtime.Log.Info("ADD Data");
            parseJSON.icon.Add(icon.Text);
            parseJSON.link!.Add(link.Text);
            parseJSON.BackImageLink!.Add(image.Text);
        }

        DataDone = true;
        StartRoutine(CallConvertToSprite());
    }

    private IEnumerator CallConvertToSprite()
    {
        Runtime.Log.Info("ConvertTospriteCall");
        do
        {
            yield return null;
        }
        while (!DataDone);

        StartRoutine(ConvertToSprite());
        StartRoutine(ConvertToSpriteBackImage());
    }

    private IEnumerator ConvertToSprite()
    {
        Runtime.Log.Info("ConvertTosprite");
        var urls = parseJSON.icon!;
        var sprites = parseJSON.IconImages!;
        for (var i = 0; i < urls.Count; i++)
        {
            var request = Runtime.Web.GetTexture(urls[i]);
            yield return request;
            sprites.Add(MakeSprite(request, "icon", i));
        }

        CPShort?.SetActive(true);
    }

    private IEnumerator ConvertToSpriteBackImage()
    {
        Runtime.Log.Info("ConvertTospriteBackImage");
        var urls = parseJSON.BackImageLink!;
        var sprites = parseJSON.BackImages!;
        for (var i = 0; i < parseJSON.icon!.Count; i++)
        {
            var request = Runtime.Web.GetTexture(urls[i]);
            yield return request;
            sprites.Add(MakeSprite(request, "image", i));
        }

        Runtime.Log.Info("Scroller Turn on");
        if (CrossPromotionScroller is null)
        {
            yield break;
        }

        CrossPromotionScroller.SetActive(true);
        EnableFiller();
    }

    /// <summary>A sprite of the whole downloaded texture, or of the placeholder when the download failed.</summary>
    private Sprite MakeSprite(WebRequest request, string what, int index)
    {
        if (request.Error is { } error)
        {
            Runtime.Log.Warning($"promotion {what} {index} shows a placeholder: {error}");
        }

        var texture = request.Texture ?? Runtime.Web.Placeholder;
        return Sprite.FromTexture(texture, $"promo {what} {index}", Vector2.Zero);
    }

    private void EnableFiller()
    {
        if (JSONHandler?.GetComponent<JsonScrollHandler>() is { } filler)
        {
            filler.Enabled = true;
        }
    }

    private void Hide()
    {
        CPShort?.SetActive(false);
        CrossPromotionScroller?.SetActive(false);
    }

    /// <summary>A feed that cannot be read leaves no promotion in this run: no lists, no downloads, no widgets.</summary>
    private void Broken(string problem)
    {
        Runtime.Log.Error($"promotion feed not used: {problem}");
        parseJSON.Clear();
        Hide();
    }

    private static string Kind(JsonElement e) => PromoJson.KindName(e.ValueKind);

    protected override void OnDestroy()
    {
        jsonvale?.Dispose();
        jsonvale = null;
    }
}
