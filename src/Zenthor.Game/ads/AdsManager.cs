using Zenthor.Engine;

namespace Zenthor.Game;

/// <summary>
/// The one bridge between the game and the ad network. Callers reach it through its single
/// instance and skip their request while no ad manager exists.
/// </summary>
public sealed class AdsManager : Component
{
    /// <summary>The ad manager of this run, or null while there is none.</summary>
    public static AdsManager? Instance { get; private set; }

    /// <summary>How many video interstitials were asked for in this run.</summary>
    [RuntimeOnly]
    public int InterstitialRequests { get; private set; }

    protected override void Awake()
    {
        if (Instance is not null && Instance != this && !Instance.IsDestroyed)
        {
            Destroy(SceneObject);
            return;
        }

        Instance = this;
        Runtime.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>
    /// Shows a video interstitial when one is ready; does nothing otherwise. Until the ad network
    /// is wired in, no ad is ever ready, so the request is only counted.
    /// </summary>
    public void ShowVideoInterstitial() => InterstitialRequests++;

    /// <summary>
    /// Shows a rewarded video when one is ready; otherwise the shop on screen opens its try-again
    /// panel. Until the ad network is wired in, none is ever ready.
    /// </summary>
    public void ShowRewardedVideoInterstitial() => inapppurchase.instance?.tryAgainPanel();
}
