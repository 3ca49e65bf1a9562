using Zenthor.Ads;
using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Ads;

/// <summary>
/// The one bridge between the game and the ad network. It lives on one object of the start-up
/// scene that survives every scene load, starts the network, asks for one ad of each kind for the
/// placement "default", shows the banner at the top whenever one is available, shows full-screen
/// ads when the game asks at its fixed moments and grants 500 points per validated rewarded video.
/// Callers reach it through <see cref="Instance"/> and skip their request while there is none.
/// With ads switched off there is no network: the manager exists and nothing is ever ready.
/// </summary>
public sealed class AdsManager : Component
{
    /// <summary>Points a validated rewarded video adds to "Score"; the reward record's amount is not used.</summary>
    public const int RewardPoints = 500;

    /// <summary>The ad-content rating sent with the consent settings.</summary>
    public const string ContentRating = "MA";

    private static AdsManager? instance;

    // The runtime the last manager woke in: where Instance looks when its cache is empty.
    private static Runtime? world;

    private Action? _onConfigLoaded;
    private Action<AdErrorInfo>? _onFailedToLoadConfig;
    private Action<AdEvent>? _onAdAvailable;
    private Action<AdEvent>? _onAdNotAvailable;
    private Action<AdEvent>? _onAdRefresh;
    private Action<AdEvent>? _onAdFailedToRefresh;
    private Action<AdEvent>? _onAdWillDisplay;
    private Action<AdEvent>? _onAdDidDisplay;
    private Action<AdEvent>? _onAdDidFailToDisplay;
    private Action<AdEvent>? _onAdClicked;
    private Action<AdEvent>? _onAdClosed;
    private Action<AdEvent>? _onAdError;
    private Action<AdReward>? _onRewardVideoValidated;
    private bool _subscribed;

    /// <summary>The placement tag of every request, fixed in code.</summary>
    [RuntimeOnly]
    public string mTag { get; } = "default";

    /// <summary>The network this manager talks to, or null when ads are off.</summary>
    [RuntimeOnly]
    public HouseAdNetwork? Network { get; private set; }

    /// <summary>
    /// The player's "Ads" switch: while it is off the network still loads, but nothing is ever
    /// shown (every request is answered "not ready", so the game's skip paths run) and the banner
    /// is hidden; switched on again, a ready banner comes back at the top.
    /// </summary>
    [RuntimeOnly]
    public bool AdsAllowed
    {
        get => _adsAllowed;
        set
        {
            if (_adsAllowed == value)
            {
                return;
            }

            _adsAllowed = value;
            Runtime.Log.Info(value ? "ads: switched on by the player" : "ads: switched off by the player");
            if (Network is not { } n)
            {
                return;
            }

            if (!value)
            {
                n.HideBanner(mTag);
            }
            else if (n.IsBannerReady(mTag))
            {
                n.ShowBanner(BannerPosition.Top, mTag);
            }
        }
    }

    private bool _adsAllowed = true;
    private GameSettings? _settings;
    private Action<GameSettings>? _onSettingsApplied;

    /// <summary>Raised when a rewarded video is asked for and none is ready, so the shop can offer to try again.</summary>
    public event Action? RewardedVideoUnavailable;

    private void SettingsApplied(GameSettings settings) => AdsAllowed = settings.Ads;

    // The network when it may show something now.
    private HouseAdNetwork? Showable => _adsAllowed ? Network : null;

    /// <summary>
    /// The cached manager; when there is none, or it no longer exists, the active manager found
    /// in the loaded scenes (cached in turn), or null.
    /// </summary>
    public static AdsManager? Instance
    {
        get
        {
            if (instance is { IsDestroyed: false })
            {
                return instance;
            }

            instance = null;
            if (world is null)
            {
                return null;
            }

            var roots = world.Objects.Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                if (roots[i].ActiveInHierarchy && roots[i].GetComponentInChildren<AdsManager>() is { IsDestroyed: false } found)
                {
                    instance = found;
                    return found;
                }
            }

            return null;
        }
    }

    protected override void Awake()
    {
        SceneObject.Name = nameof(AdsManager);
        Runtime.DontDestroyOnLoad(SceneObject);
        world = Runtime;
        Network = HouseAdNetwork.Of(Runtime);
        _settings = GameSettings.Of(Runtime);
        _adsAllowed = _settings.Ads;
        _onSettingsApplied = SettingsApplied;
        _settings.Applied += _onSettingsApplied;
        _onConfigLoaded = ConfigLoaded;
        _onFailedToLoadConfig = FailedToLoadConfig;
        _onAdAvailable = AdAvailable;
        _onAdNotAvailable = AdNotAvailable;
        _onAdRefresh = AdRefresh;
        _onAdFailedToRefresh = AdFailedToRefresh;
        _onAdWillDisplay = AdWillDisplay;
        _onAdDidDisplay = AdDidDisplay;
        _onAdDidFailToDisplay = AdDidFailToDisplay;
        _onAdClicked = AdClicked;
        _onAdClosed = AdClosed;
        _onAdError = AdError;
        _onRewardVideoValidated = RewardVideoValidated;
        if (Network is null)
        {
            Runtime.Log.Info("ads: off: no ad network; every ad request is answered \"not ready\"");
        }
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (_settings is not null && _onSettingsApplied is not null)
        {
            _settings.Applied -= _onSettingsApplied;
        }

        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Start()
    {
        Network?.Initialise();
        Loadallads();
    }

    private void Subscribe()
    {
        if (_subscribed || Network is not { } n)
        {
            return;
        }

        _subscribed = true;
        n.ConfigurationLoaded += _onConfigLoaded;
        n.ConfigurationFailedToLoad += _onFailedToLoadConfig;
        n.AdAvailable += _onAdAvailable;
        n.AdNotAvailable += _onAdNotAvailable;
        n.AdRefreshed += _onAdRefresh;
        n.AdFailedToRefresh += _onAdFailedToRefresh;
        n.AdWillDisplay += _onAdWillDisplay;
        n.AdDidDisplay += _onAdDidDisplay;
        n.AdFailedToDisplay += _onAdDidFailToDisplay;
        n.AdClicked += _onAdClicked;
        n.AdClosed += _onAdClosed;
        n.AdError += _onAdError;
        n.RewardValidated += _onRewardVideoValidated;
    }

    private void Unsubscribe()
    {
        if (!_subscribed || Network is not { } n)
        {
            return;
        }

        _subscribed = false;
        n.ConfigurationLoaded -= _onConfigLoaded;
        n.ConfigurationFailedToLoad -= _onFailedToLoadConfig;
        n.AdAvailable -= _onAdAvailable;
        n.AdNotAvailable -= _onAdNotAvailable;
        n.AdRefreshed -= _onAdRefresh;
        n.AdFailedToRefresh -= _onAdFailedToRefresh;
        n.AdWillDisplay -= _onAdWillDisplay;
        n.AdDidDisplay -= _onAdDidDisplay;
        n.AdFailedToDisplay -= _onAdDidFailToDisplay;
        n.AdClicked -= _onAdClicked;
        n.AdClosed -= _onAdClosed;
        n.AdError -= _onAdError;
        n.RewardValidated -= _onRewardVideoValidated;
    }

    /// <summary>One ad of each kind for the placement, the rewarded video twice.</summary>
    public void Loadallads()
    {
        if (Network is not { } n)
        {
            return;
        }

        n.LoadInterstitial(mTag);
        n.LoadVideo(mTag);
        n.LoadRewardedVideo(mTag);
        n.LoadRewardedVideo(mTag);
        n.RequestBanner(BannerSize.Standard, mTag);
    }

    /// <summary>Shows a video interstitial when one is ready; does nothing otherwise.</summary>
    public void ShowVideoInterstitial()
    {
        if (Showable is { } n && n.IsVideoReady(mTag))
        {
            n.ShowVideo(mTag);
        }
        else
        {
            Runtime.Log.Info($"ads: video interstitial asked for tag={mTag}: none ready");
        }
    }

    /// <summary>Shows a rewarded video when one is ready; otherwise opens the shop's try-again panel.</summary>
    public void ShowRewardedVideoInterstitial()
    {
        if (Showable is { } n && n.IsRewardedVideoReady(mTag))
        {
            n.ShowRewardedVideo(mTag);
            return;
        }

        Runtime.Log.Info($"ads: rewarded video asked for tag={mTag}: none ready");
        RewardedVideoUnavailable?.Invoke();
    }

    /// <summary>Shows a rewarded video with the network's own user identifier, ready or not.</summary>
    public void ShowRewardedVideoInterstitialWithUserId()
    {
        if (Showable is { } n)
        {
            n.ShowRewardedVideo(mTag, n.GetUserId());
        }
    }

    /// <summary>Shows a still interstitial when one is ready; does nothing otherwise.</summary>
    public void ShowStaticInterstitial()
    {
        if (Showable is { } n && n.IsInterstitialReady(mTag))
        {
            n.ShowInterstitial(mTag);
        }
    }

    /// <summary>Shows the banner at the bottom when one is ready.</summary>
    public void ShowBanner()
    {
        if (Showable is { } n && n.IsBannerReady(mTag))
        {
            n.ShowBanner(BannerPosition.Bottom, mTag);
        }
    }

    public void HideBanner() => Network?.HideBanner(mTag);

    public void DestroyBanner() => Network?.DestroyBanner(mTag);

    public void muteadsound() => Network?.SetMuted(true);

    /// <summary>The privacy and consent settings, in the network's order; loads stay with start-up.</summary>
    public void OnClickInitialise()
    {
        if (Network is not { } n)
        {
            return;
        }

        n.SetContentRating(ContentRating);
        n.SetIsAgeRestrictedUser(true);
        n.SetIsAgeRestrictedUser(true);
        n.SetSubjectToUsPrivacy(true);
        n.SetUsPrivacyStatus(true);
        n.SetAdvertiserTrackingEnabled(true);
        n.SetSubjectToGdpr(true);
        n.SetConsentGiven(true);
    }

    // The handlers of the network's notifications, in the order they are subscribed.

    public void ConfigLoaded() => Loadallads();

    public void FailedToLoadConfig(AdErrorInfo error) => Loadallads();

    public void AdAvailable(AdEvent e)
    {
        // Any tag: the banner of this placement is asked about, whatever the notification says.
        if (e.IsBannerEvent() && Showable is { } n && n.IsBannerReady(mTag))
        {
            n.ShowBanner(BannerPosition.Top, mTag);
        }
    }

    public void AdNotAvailable(AdEvent e)
    {
    }

    public void AdRefresh(AdEvent e)
    {
    }

    public void AdFailedToRefresh(AdEvent e)
    {
    }

    public void AdWillDisplay(AdEvent e)
    {
    }

    public void AdDidDisplay(AdEvent e)
    {
    }

    public void AdDidFailToDisplay(AdEvent e)
    {
    }

    public void AdClicked(AdEvent e)
    {
    }

    public void AdClosed(AdEvent e)
    {
        if (e.IsInterstitialEvent())
        {
            Network?.LoadInterstitial(mTag);
        }
    }

    public void AdError(AdEvent e)
    {
    }

    public void RewardVideoValidated(AdReward reward)
    {
        if (!reward.IsValid)
        {
            return;
        }

        var saved = Runtime.SavedState;
        saved.AddInt(SavedKeys.Score, RewardPoints);
        Runtime.Log.Info($"ads: reward validated: {SavedKeys.Score} +{RewardPoints}");
    }
}
