using System.Text.Json;
using Zenthor.Engine;

namespace Zenthor.Game.Promo;

/// <summary>
/// The promotion's fields of the state report: whether the feed was requested, how many games
/// are listed, how many icons and images were made, the icon on show and the requests made.
/// </summary>
public static class PromoReport
{
    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Report.Section("promo", json => Write(runtime, json));
    }

    private static void Write(Runtime runtime, Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteBoolean("feed_set", PromoSettings.FeedUrl is not null);
        json.WriteBoolean("server_set", PromoSettings.ServerUrl is not null);
        json.WriteBoolean("fetched", CallForData.Fetched);
        json.WriteNumber("games", parseJSON.icon?.Count ?? 0);
        json.WriteNumber("icons", parseJSON.IconImages?.Count ?? 0);
        json.WriteNumber("images", parseJSON.BackImages?.Count ?? 0);
        var button = runtime.Objects.FindComponent<JsonConvert>();
        json.WriteNumber("icon_shown", button?.shown ?? -1);
        json.WriteNumber("requests", runtime.Web.Started);
        json.WriteEndObject();
    }
}
