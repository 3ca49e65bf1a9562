using Zenthor.Engine;

namespace Zenthor.Game.Ads;

/// <summary>
/// Two operations for controls that would one day choose the best ad kind to show. No choice is
/// settled yet, so both leave every ad as it is (and say so in the log, so a control bound to
/// them is not mistaken for a broken one).
/// </summary>
public sealed class VideoAdDecider : Component
{
    public void ShowBestVideoAd() => Runtime.Log.Info("ads: ShowBestVideoAd chooses nothing");

    public void ShowBestInterstitial() => Runtime.Log.Info("ads: ShowBestInterstitial chooses nothing");
}
