/*
 * Reads the house ads' settings and creatives from two JSON files in a folder and hands them over
 * as one object for the ad network. Load reads the settings first, then the creatives, each
 * through Open, which turns read and parse errors into a content exception. Both readers walk an
 * object's fields by name and pass each value to a small checker along with a text saying where it
 * stands, so the checker can name the place in its own error. Unknown field names are refused,
 * which catches misspellings, and nothing is returned unless both files pass.
 */
using System.Globalization;
using System.Text.Json;

namespace Zenthor.Ads;

/// <summary>
/// The house network's content: <c>network.json</c> (its settings) and <c>creatives.json</c> (the
/// ads it serves) in one folder, read with comments allowed. A broken file is refused whole with
/// its file, entry and field named.
/// </summary>
public sealed class HouseAdContent
{
    public const string SettingsFile = "network.json";
    public const string CreativesFile = "creatives.json";

    /// <summary>
    /// Nesting deeper than 16 levels makes the parser throw, and Open reports that as invalid JSON.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 16,
    };

    /// <summary>
    /// Content built without Load gets default settings and an empty creative list; with no
    /// creatives, the network's loads end in no fill.
    /// </summary>
    public HouseAdSettings Settings { get; init; } = new();
    public IReadOnlyList<HouseAdCreative> Creatives { get; init; } = [];

    /// <summary>Reads the folder; throws <see cref="HouseAdContentException"/> naming what is wrong.</summary>
    public static HouseAdContent Load(string folder)
    {
        var settings = ReadSettings(Path.Combine(folder, SettingsFile));
        var creatives = ReadCreatives(Path.Combine(folder, CreativesFile));
        return new HouseAdContent { Settings = settings, Creatives = creatives };
    }

    /// <summary>
    /// The caller owns the returned document and must dispose it; its elements can't be read after
    /// that, so the readers copy out plain values first.
    /// </summary>
    private static JsonDocument Open(string path)
    {
        try
        {
            return JsonDocument.Parse(File.ReadAllText(path), Options);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new HouseAdContentException($"{path}: cannot be read: {e.Message}");
        }
        catch (JsonException e)
        {
            throw new HouseAdContentException($"{path}: not valid JSON: {e.Message}");
        }
    }

    private static HouseAdSettings ReadSettings(string path)
    {
        using var doc = Open(path);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new HouseAdContentException($"{path}: must hold one object of settings");
        }

        // Fields absent from the file keep the defaults of HouseAdSettings. If a field is
        // repeated, the last one wins.
        var s = new HouseAdSettings();
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            var where = $"{path}: field \"{p.Name}\"";
            switch (p.Name)
            {
                case "configuration_seconds": s.ConfigurationSeconds = Seconds(p.Value, where); break;
                case "load_seconds": s.LoadSeconds = Seconds(p.Value, where); break;
                // The network fills a load when a random number in [0, 1) is below this rate, so 0
                // never fills and 1 fills whenever a creative of the kind exists.
                case "fill_rate": s.FillRate = Number(p.Value, where, 0, 1); break;
                case "frequency_cap_seconds": s.FrequencyCapSeconds = Seconds(p.Value, where); break;
                case "full_screen_after_saved_key": s.FullScreenAfterSavedKey = SavedKeyPattern(p.Value, where); break;
                case "video_skip_after_seconds": s.VideoSkipAfterSeconds = Seconds(p.Value, where); break;
                case "interstitial_close_after_seconds": s.InterstitialCloseAfterSeconds = Seconds(p.Value, where); break;
                case "notice_seconds": s.NoticeSeconds = Seconds(p.Value, where); break;
                case "reward_name": s.RewardName = Text(p.Value, where); break;
                // The cast drops any fraction: 2.9 becomes 2. The upper bound keeps the value well
                // inside an int.
                case "reward_amount": s.RewardAmount = (int)Number(p.Value, where, 0, 1_000_000); break;
                case "banner_height": s.BannerHeight = (float)Number(p.Value, where, 20, 180); break;
                case "reload_videos_after_close": s.ReloadVideosAfterClose = Flag(p.Value, where); break;
                default: throw new HouseAdContentException($"{where} is not a setting of the house network");
            }
        }

        return s;
    }

    private static List<HouseAdCreative> ReadCreatives(string path)
    {
        using var doc = Open(path);
        if (!doc.RootElement.TryGetProperty("ads", out var ads) || ads.ValueKind != JsonValueKind.Array)
        {
            throw new HouseAdContentException($"{path}: must hold an object with a list \"ads\"");
        }

        var list = new List<HouseAdCreative>();
        // Ids are compared by exact case, so "Hero" and "hero" count as two different ads.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        var index = 0;
        foreach (var ad in ads.EnumerateArray())
        {
            var entry = $"{path}: ads[{index}]";
            if (ad.ValueKind != JsonValueKind.Object)
            {
                throw new HouseAdContentException($"{entry} is not an object");
            }

            // Null marks a required field not yet seen. The other starting values are what an ad
            // gets when it omits the field; they are all passed on below, so the defaults in
            // HouseAdCreative don't apply here and a change of default must be made in both
            // places.
            string? id = null, headline = null, body = "", action = "", art = "", accent = "#f2b233";
            // None means no kind was given, which works because the Kind checker never returns it.
            var kind = AdKind.None;
            var seconds = 15.0;
            foreach (var p in ad.EnumerateObject())
            {
                var where = $"{entry} field \"{p.Name}\"";
                switch (p.Name)
                {
                    case "id": id = Text(p.Value, where); break;
                    case "kind": kind = Kind(p.Value, where); break;
                    // AdPresentation makes its countdown texts up front, one per whole second plus
                    // zero, so the limit of 120 caps them at 121 entries.
                    case "seconds": seconds = Number(p.Value, where, 1, 120); break;
                    case "headline": headline = Text(p.Value, where); break;
                    case "body": body = Text(p.Value, where); break;
                    case "action": action = Text(p.Value, where); break;
                    case "art": art = Text(p.Value, where); break;
                    case "accent": accent = Accent(p.Value, where); break;
                    default: throw new HouseAdContentException($"{where} is not a field of an ad (id, kind, seconds, headline, body, action, art, accent)");
                }
            }

            if (id is null || headline is null || kind == AdKind.None)
            {
                throw new HouseAdContentException($"{entry} needs \"id\", \"kind\" and \"headline\"");
            }

            if (!ids.Add(id))
            {
                throw new HouseAdContentException($"{entry} field \"id\": \"{id}\" is used twice");
            }

            // File order is kept and matters: the network serves creatives of a kind in turn, in
            // list order.
            list.Add(new HouseAdCreative { Id = id, Kind = kind, Seconds = seconds, Headline = headline, Body = body, Action = action, Art = art, Accent = accent });
            // Counts from zero, so an error in the second ad reads ads[1].
            index++;
        }

        return list;
    }

    /// <summary>
    /// Names must match exactly, in lower case; "Video" is refused.
    /// </summary>
    private static AdKind Kind(JsonElement v, string where) => Text(v, where) switch
    {
        "interstitial" => AdKind.Interstitial,
        "video" => AdKind.Video,
        "rewarded" => AdKind.RewardedVideo,
        "banner" => AdKind.Banner,
        var other => throw new HouseAdContentException($"{where}: \"{other}\" is not a kind (interstitial, video, rewarded, banner)"),
    };

    private static string Text(JsonElement v, string where) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new HouseAdContentException($"{where} must be text");

    /// <summary>
    /// Accepts a key with no number placeholder or with one. The second search starts just past the
    /// first hit, so finding anything there means the placeholder is repeated.
    /// </summary>
    private static string SavedKeyPattern(JsonElement v, string where)
    {
        var text = Text(v, where);
        var n = text.IndexOf(SavedKeyMilestone.Number, StringComparison.Ordinal);
        if (text.Length == 0 || (n >= 0 && text.IndexOf(SavedKeyMilestone.Number, n + 1, StringComparison.Ordinal) >= 0))
        {
            throw new HouseAdContentException($"{where}: \"{text}\" must be a saved-state key, with \"{SavedKeyMilestone.Number}\" at most once for a number");
        }

        return text;
    }

    private static bool Flag(JsonElement v, string where) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new HouseAdContentException($"{where} must be true or false"),
    };

    /// <summary>
    /// Zero is allowed and means no wait: a load with 0 seconds is due at the network's next pass
    /// between frames.
    /// </summary>
    private static double Seconds(JsonElement v, string where) => Number(v, where, 0, 3600);

    /// <summary>
    /// Both bounds are inclusive. Numbers in the message use the invariant culture, so 0.5 reads
    /// the same on every machine.
    /// </summary>
    private static double Number(JsonElement v, string where, double min, double max)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d))
        {
            throw new HouseAdContentException($"{where} must be a number");
        }

        if (d < min || d > max)
        {
            throw new HouseAdContentException($"{where}: {d.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}");
        }

        return d;
    }

    /// <summary>
    /// Parses only to check and returns the text unchanged; HouseAdCreative parses it again when
    /// the colour is first needed.
    /// </summary>
    private static string Accent(JsonElement v, string where)
    {
        var text = Text(v, where);
        if (!Zenthor.Engine.Color.TryParseHex(text, out _))
        {
            throw new HouseAdContentException($"{where}: \"{text}\" is not a colour \"#rrggbb\"");
        }

        return text;
    }
}
