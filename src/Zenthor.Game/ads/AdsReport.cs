/*
 * Publishes a run's advertising state as one JSON object. Register stores a callback with the
 * runtime's report, and Write looks the network up each time that callback runs, so the values are
 * current then rather than at registration. With no network the same keys are still written,
 * holding zeros, "none" or null.
 */
using System.Text.Json;
using Zenthor.Ads;
using Zenthor.Engine;

namespace Zenthor.Game.Ads;

/// <summary>
/// The report's <c>ads</c> section: the network, its loads and shows by kind, its notifications by
/// name, the banner's edge (or "none") and the full-screen ad on show (or null).
/// </summary>
public static class AdsReport
{
    /// <summary>
    /// The order here is the key order in both loads and shows; a kind left out is missing from
    /// both.
    /// </summary>
    private static readonly AdKind[] Kinds = [AdKind.Interstitial, AdKind.Video, AdKind.RewardedVideo, AdKind.Banner];

    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Report.Section("ads", json => Write(json, runtime));
    }

    private static void Write(Utf8JsonWriter json, Runtime runtime)
    {
        var network = HouseAdNetwork.Of(runtime);
        json.WriteStartObject();
        json.WriteString("network", network is null ? "off" : network.Settings.FailConfiguration ? "nofill" : "house");
        // The instance is static, so it counts only when it belongs to the runtime being reported.
        json.WriteBoolean("manager", AdsManager.Instance is { } m && m.Runtime == runtime);
        json.WriteStartObject("loads");
        foreach (var kind in Kinds)
        {
            json.WriteNumber(KindName(kind), network?.Stats.Loads(kind) ?? 0);
        }

        json.WriteEndObject();
        json.WriteStartObject("shows");
        foreach (var kind in Kinds)
        {
            json.WriteNumber(KindName(kind), network?.Stats.Shows(kind) ?? 0);
        }

        json.WriteEndObject();
        json.WriteStartObject("notifications");
        // Keys are the enum members' own names, so renaming a member changes the report.
        foreach (var which in Enum.GetValues<AdNotification>())
        {
            json.WriteNumber(which.ToString(), network?.Stats.Notifications(which) ?? 0);
        }

        json.WriteEndObject();
        json.WriteString("banner", network?.Banner is null ? "none" : network.BannerPosition == BannerPosition.Top ? "top" : "bottom");
        if (network?.Showing is { } ad)
        {
            json.WriteStartObject("showing");
            json.WriteString("kind", KindName(ad.Kind));
            json.WriteString("ad", ad.Creative.Id);
            json.WriteNumber("seconds_left", ad.SecondsLeft);
            json.WriteEndObject();
        }
        else
        {
            json.WriteNull("showing");
        }

        json.WriteEndObject();
    }

    /// <summary>
    /// The last arm catches every other value, so a new kind needs its own arm or it repeats the
    /// "banner" key.
    /// </summary>
    private static string KindName(AdKind kind) => kind switch
    {
        AdKind.Interstitial => "interstitial",
        AdKind.Video => "video",
        AdKind.RewardedVideo => "rewarded_video",
        _ => "banner",
    };
}
