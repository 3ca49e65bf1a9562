namespace Zenthor.Ads;

/// <summary>How the house network behaves: its timings, its fill and its caps.</summary>
public sealed class HouseAdSettings
{
    /// <summary>Seconds from initialise to the configuration notification.</summary>
    public double ConfigurationSeconds { get; set; } = 0.5;

    /// <summary>When set, the configuration never loads: initialise ends in "configuration failed to load".</summary>
    public bool FailConfiguration { get; set; }

    /// <summary>Seconds a load takes before its ad is ready (or reported unavailable).</summary>
    public double LoadSeconds { get; set; } = 2.0;

    /// <summary>Share of loads that fill, 0..1; the rest end in "ad not available".</summary>
    public double FillRate { get; set; } = 1.0;

    /// <summary>
    /// Seconds after a full-screen ad closes during which interstitials and video interstitials
    /// report not ready, so a player is not shown one at every restart. Rewarded videos, which the
    /// player asks for, are not capped.
    /// </summary>
    public double FrequencyCapSeconds { get; set; } = 180;

    /// <summary>
    /// When set, no interstitial or video interstitial is served until the game's saved state holds
    /// 1 under a key of this form, "{n}" standing for any whole number ("Level{n}": once any level
    /// is marked completed). A newcomer meets the game before an ad. Rewarded videos, which the
    /// player asks for, are not held back.
    /// </summary>
    public string? FullScreenAfterSavedKey { get; set; }

    /// <summary>Seconds before a video interstitial's close control works.</summary>
    public double VideoSkipAfterSeconds { get; set; } = 5;

    /// <summary>Seconds before a still interstitial's close control works.</summary>
    public double InterstitialCloseAfterSeconds { get; set; } = 2;

    /// <summary>Seconds a player of a headless run looks at a finished ad (the reward notice) before closing it.</summary>
    public double NoticeSeconds { get; set; } = 1.5;

    /// <summary>The reward a rewarded video announces and carries in its record.</summary>
    public string RewardName { get; set; } = "points";

    public int RewardAmount { get; set; } = 500;

    /// <summary>Height of the banner strip in canvas units (the 1280×720 reference space).</summary>
    public float BannerHeight { get; set; } = 56;

    /// <summary>Fetch a new video and rewarded video after one closes (interstitials are the game's to reload).</summary>
    public bool ReloadVideosAfterClose { get; set; } = true;
}
