namespace Zenthor.Ads;

/// <summary>What an ad notification is about: the ad's kind and placement tag, a message and an error.</summary>
public readonly record struct AdEvent(AdKind Kind, string Tag, string Message, AdErrorInfo Error)
{
    public bool IsInterstitialEvent() => Kind == AdKind.Interstitial;

    public bool IsVideoEvent() => Kind == AdKind.Video;

    public bool IsRewardedVideoEvent() => Kind == AdKind.RewardedVideo;

    public bool IsBannerEvent() => Kind == AdKind.Banner;
}
