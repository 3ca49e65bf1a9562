namespace Zenthor.Ads;

/// <summary>The kinds of ad the network serves; a notification carries one of them.</summary>
public enum AdKind
{
    None,

    /// <summary>A still full-screen ad.</summary>
    Interstitial,

    /// <summary>A skippable full-screen video.</summary>
    Video,

    /// <summary>A full-screen video that earns a reward when watched to its end.</summary>
    RewardedVideo,

    /// <summary>A strip at the top or bottom edge of the screen.</summary>
    Banner,
}
