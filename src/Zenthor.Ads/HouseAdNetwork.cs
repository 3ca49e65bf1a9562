using System.Globalization;
using Zenthor.Engine;

namespace Zenthor.Ads;

/// <summary>
/// The house ad network: serves the game's own ads (its heroes, levels and powers) from content,
/// with the operations a game links an ad network for: initialise, load by placement tag,
/// readiness tests, show, banners, muting, privacy settings and thirteen notifications.
///
/// Every operation returns at once. Loads take <see cref="HouseAdSettings.LoadSeconds"/> of real
/// time and fill at <see cref="HouseAdSettings.FillRate"/>; full-screen ads open on the next pass
/// of the frame loop. Notifications are queued and delivered on the main loop between frames
/// (after the late updates), never from inside an operation, so a handler may call any
/// operation: what that causes arrives a frame later.
///
/// While a full-screen ad is up the game's time is paused, its sound silenced and its input
/// idle; the ad reads the keyboard, gamepad and pointer itself: Esc, gamepad B or the close
/// control close it once allowed, Enter, gamepad A or the call to action count a click.
/// </summary>
public sealed partial class HouseAdNetwork : IBetweenFramesWork
{
    private readonly Runtime _runtime;
    private readonly HouseAdSettings _settings;
    private readonly IReadOnlyList<HouseAdCreative> _creatives;
    private readonly Func<double> _clock;
    private readonly Random _random;
    private readonly SavedKeyMilestone? _fullScreenAfter;
    private readonly List<AdSlot> _slots = new(8);
    private readonly int[] _nextCreative = new int[5];
    private readonly Queue<PendingNotification> _queue = new(32);
    private PendingShow? _pendingShow;
    private double _configurationAt = double.NaN;
    private double _lastFullScreenClose = double.NegativeInfinity;
    private float _savedTimeScale = 1f;
    private bool _savedInputEnabled = true;
    private bool _closeWas;
    private bool _actionWas;
    private bool _pointerWas;

    public HouseAdNetwork(Runtime runtime, HouseAdContent content, Func<double>? clock = null, int? seed = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(content);
        _runtime = runtime;
        _settings = content.Settings;
        _creatives = content.Creatives;
        _clock = clock ?? (() => runtime.Time.UnscaledNow);
        _random = seed is { } s ? new Random(s) : new Random();
        _fullScreenAfter = _settings.FullScreenAfterSavedKey is { Length: > 0 } form ? new SavedKeyMilestone(form) : null;
        UserId = "house-" + _random.Next().ToString("x8", CultureInfo.InvariantCulture);
    }

    /// <summary>Adds the network to a runtime: found by <see cref="Of"/>, run between frames.</summary>
    public static HouseAdNetwork Attach(Runtime runtime, HouseAdNetwork network)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(network);
        runtime.Extensions.Set(network);
        runtime.MainThread.Attach(network);
        return network;
    }

    /// <summary>The network of a runtime, or null when the game runs without ads.</summary>
    public static HouseAdNetwork? Of(Runtime runtime) => runtime.Extensions.Get<HouseAdNetwork>();

    public HouseAdSettings Settings => _settings;

    public HouseAdStats Stats { get; } = new();

    public PrivacySettings Privacy { get; } = new();

    public bool Initialised { get; private set; }

    /// <summary>Set once the configuration notification (loaded or failed) has been sent.</summary>
    public bool Configured { get; private set; }

    public bool Muted { get; private set; }

    /// <summary>The identifier the network knows this player by: made per run, tied to nothing.</summary>
    public string UserId { get; }

    /// <summary>
    /// A player closes each full-screen ad as soon as it allows after its end (headless runs and
    /// the autopilot); otherwise the ad waits for the player.
    /// </summary>
    public bool AutoClose { get; set; }

    /// <summary>The full-screen ad on show, or null.</summary>
    public AdPresentation? Showing { get; private set; }

    /// <summary>The banner on show, or null.</summary>
    public HouseAdCreative? Banner { get; private set; }

    public BannerPosition BannerPosition { get; private set; }

    /// <summary>Notifications waiting for the next pass between frames.</summary>
    public int PendingNotifications => _queue.Count;

    // ---- Start-up ----

    /// <summary>Starts the network; exactly one of the two configuration notifications follows.</summary>
    public void Initialise()
    {
        _runtime.Log.Info("ads: initialise");
        if (Initialised)
        {
            return;
        }

        Initialised = true;
        _configurationAt = Now + _settings.ConfigurationSeconds;
    }

    // ---- Loads ----

    public void LoadInterstitial(string tag) => Load(AdKind.Interstitial, tag, "load interstitial");

    public void LoadVideo(string tag) => Load(AdKind.Video, tag, "load video");

    public void LoadRewardedVideo(string tag) => Load(AdKind.RewardedVideo, tag, "load rewarded video");

    public void RequestBanner(BannerSize size, string tag) =>
        Load(AdKind.Banner, tag, size == BannerSize.Standard ? "request banner standard" : "request banner");

    private void Load(AdKind kind, string tag, string what)
    {
        ArgumentNullException.ThrowIfNull(tag);
        Stats.Loaded(kind);
        _runtime.Log.Info($"ads: {what} tag={tag}");
        if (!Initialised)
        {
            Enqueue(AdNotification.AdError, new AdEvent(kind, tag, "the network is not initialised", new AdErrorInfo(AdErrorInfo.NotInitialised, "not initialised")));
            return;
        }

        var slot = Slot(kind, tag);
        if (slot.Ready is not null)
        {
            // Already loaded: say so again, as the first load did.
            Enqueue(AdNotification.AdAvailable, new AdEvent(kind, tag, slot.Ready.Id, AdErrorInfo.None));
            return;
        }

        if (!slot.Loading)
        {
            slot.Loading = true;
            slot.ReadyAt = Now + _settings.LoadSeconds;
        }
    }

    // ---- Readiness ----

    public bool IsInterstitialReady(string tag) => IsReady(AdKind.Interstitial, tag);

    public bool IsVideoReady(string tag) => IsReady(AdKind.Video, tag);

    public bool IsRewardedVideoReady(string tag) => IsReady(AdKind.RewardedVideo, tag);

    public bool IsBannerReady(string tag) => IsReady(AdKind.Banner, tag);

    private bool IsReady(AdKind kind, string tag)
    {
        var slot = FindSlot(kind, tag);
        if (slot?.Ready is null)
        {
            return false;
        }

        if (kind == AdKind.Banner)
        {
            return true;
        }

        if (Showing is not null || _pendingShow is not null)
        {
            return false;
        }

        return kind == AdKind.RewardedVideo || (!FullScreenHeld && Now - _lastFullScreenClose >= _settings.FrequencyCapSeconds);
    }

    /// <summary>
    /// True while interstitials and videos are held back until the player has reached the point
    /// the settings name (<see cref="HouseAdSettings.FullScreenAfterSavedKey"/>).
    /// </summary>
    public bool FullScreenHeld => _fullScreenAfter is { } after && !after.Reached(_runtime.SavedState);

    /// <summary>Seconds until the frequency cap lets the next interstitial or video show; 0 when it does.</summary>
    public double CapSecondsLeft => Math.Max(0, _settings.FrequencyCapSeconds - (Now - _lastFullScreenClose));

    // ---- Shows ----

    public void ShowInterstitial(string tag) => Show(AdKind.Interstitial, tag, null);

    public void ShowVideo(string tag) => Show(AdKind.Video, tag, null);

    public void ShowRewardedVideo(string tag) => Show(AdKind.RewardedVideo, tag, null);

    public void ShowRewardedVideo(string tag, string userId) => Show(AdKind.RewardedVideo, tag, userId);

    /// <summary>The identifier to pass with a rewarded video.</summary>
    public string GetUserId() => UserId;

    private void Show(AdKind kind, string tag, string? userId)
    {
        ArgumentNullException.ThrowIfNull(tag);
        var slot = FindSlot(kind, tag);
        if (!IsReady(kind, tag) || slot?.Ready is null)
        {
            _runtime.Log.Info(kind != AdKind.RewardedVideo && slot?.Ready is not null && FullScreenHeld
                ? $"ads: show {Name(kind)} tag={tag} refused: held until {_fullScreenAfter!.Form} reads 1"
                : $"ads: show {Name(kind)} tag={tag} refused: not ready");
            Enqueue(AdNotification.AdFailedToDisplay, new AdEvent(kind, tag, "no ad is ready", new AdErrorInfo(AdErrorInfo.NotReady, "not ready")));
            return;
        }

        _runtime.Log.Info($"ads: show {Name(kind)} tag={tag} ad={slot.Ready.Id}");
        Stats.Shown(kind);
        _pendingShow = new PendingShow(kind, tag, slot.Ready, userId);
        slot.Ready = null;
    }

    // ---- Banner ----

    public void ShowBanner(BannerPosition position, string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        var slot = FindSlot(AdKind.Banner, tag);
        if (slot?.Ready is null)
        {
            _runtime.Log.Info($"ads: show banner {Edge(position)} tag={tag} refused: not ready");
            Enqueue(AdNotification.AdFailedToDisplay, new AdEvent(AdKind.Banner, tag, "no banner is ready", new AdErrorInfo(AdErrorInfo.NotReady, "not ready")));
            return;
        }

        var already = Banner == slot.Ready && BannerPosition == position;
        _runtime.Log.Info($"ads: show banner {Edge(position)} tag={tag} ad={slot.Ready.Id}");
        Banner = slot.Ready;
        BannerPosition = position;
        ReserveBannerRoom();
        if (!already)
        {
            Stats.Shown(AdKind.Banner);
            Enqueue(AdNotification.AdDidDisplay, new AdEvent(AdKind.Banner, tag, slot.Ready.Id, AdErrorInfo.None));
        }
    }

    public void HideBanner(string tag)
    {
        _runtime.Log.Info($"ads: hide banner tag={tag}");
        Banner = null;
        ReserveBannerRoom();
    }

    public void DestroyBanner(string tag)
    {
        _runtime.Log.Info($"ads: destroy banner tag={tag}");
        HideBanner(tag);
        if (FindSlot(AdKind.Banner, tag) is { } slot)
        {
            slot.Ready = null;
            slot.Loading = false;
        }
    }

    private void ReserveBannerRoom()
    {
        var ui = _runtime.Ui;
        ui.ReservedTop = Banner is not null && BannerPosition == BannerPosition.Top ? _settings.BannerHeight : 0;
        ui.ReservedBottom = Banner is not null && BannerPosition == BannerPosition.Bottom ? _settings.BannerHeight : 0;
    }

    // ---- Sound and privacy ----

    /// <summary>Ads play without sound (the house ads carry none; the flag is kept and reported).</summary>
    public void SetMuted(bool muted)
    {
        if (Muted != muted)
        {
            _runtime.Log.Info($"ads: muted {Yes(muted)}");
        }

        Muted = muted;
    }

    public void SetContentRating(string rating)
    {
        if (Privacy.ContentRating != rating)
        {
            _runtime.Log.Info($"ads: privacy content rating {rating}");
        }

        Privacy.ContentRating = rating;
    }

    public void SetIsAgeRestrictedUser(bool value) => Privacy.AgeRestrictedUser = Keep(Privacy.AgeRestrictedUser, value, "age-restricted user");

    public void SetSubjectToUsPrivacy(bool value) => Privacy.SubjectToUsPrivacy = Keep(Privacy.SubjectToUsPrivacy, value, "subject to US privacy rules");

    public void SetUsPrivacyStatus(bool value) => Privacy.UsPrivacyStatus = Keep(Privacy.UsPrivacyStatus, value, "US privacy status");

    public void SetAdvertiserTrackingEnabled(bool value) => Privacy.AdvertiserTrackingEnabled = Keep(Privacy.AdvertiserTrackingEnabled, value, "advertiser tracking enabled");

    public void SetSubjectToGdpr(bool value) => Privacy.SubjectToGdpr = Keep(Privacy.SubjectToGdpr, value, "subject to GDPR");

    public void SetConsentGiven(bool value) => Privacy.ConsentGiven = Keep(Privacy.ConsentGiven, value, "consent given");

    private bool Keep(bool? old, bool value, string what)
    {
        if (old != value)
        {
            _runtime.Log.Info($"ads: privacy {what} {Yes(value)}");
        }

        return value;
    }

    // ---- Between frames ----

    /// <summary>
    /// Once per frame on the main loop: the configuration and loads that are due, the ad opened,
    /// run or closed, then the notifications queued so far (those their handlers cause wait).
    /// </summary>
    public void RunBetweenFrames()
    {
        var now = Now;
        if (Initialised && !Configured && now >= _configurationAt)
        {
            Configured = true;
            if (_settings.FailConfiguration)
            {
                Enqueue(AdNotification.ConfigurationFailedToLoad, default, new AdErrorInfo(AdErrorInfo.ConfigurationRefused, "the configuration could not be loaded"));
            }
            else
            {
                Enqueue(AdNotification.ConfigurationLoaded, default);
            }
        }

        for (var i = 0; i < _slots.Count; i++)
        {
            var slot = _slots[i];
            if (slot.Loading && now >= slot.ReadyAt)
            {
                Complete(slot);
            }
        }

        if (_pendingShow is { } show)
        {
            _pendingShow = null;
            Open(show, now);
        }
        else if (Showing is { } ad)
        {
            Run(ad, now);
        }

        Deliver();
    }

    private void Complete(AdSlot slot)
    {
        slot.Loading = false;
        var creative = _random.NextDouble() < _settings.FillRate ? NextCreative(slot.Kind) : null;
        if (creative is null)
        {
            Enqueue(AdNotification.AdNotAvailable, new AdEvent(slot.Kind, slot.Tag, "no fill", new AdErrorInfo(AdErrorInfo.NoFill, "no fill")));
            return;
        }

        slot.Ready = creative;
        Enqueue(AdNotification.AdAvailable, new AdEvent(slot.Kind, slot.Tag, creative.Id, AdErrorInfo.None));
    }

    private HouseAdCreative? NextCreative(AdKind kind)
    {
        var count = _creatives.Count;
        for (var n = 0; n < count; n++)
        {
            var i = (_nextCreative[(int)kind] + n) % count;
            if (_creatives[i].Kind == kind)
            {
                _nextCreative[(int)kind] = i + 1;
                return _creatives[i];
            }
        }

        return null;
    }

    private void Open(PendingShow show, double now)
    {
        Showing = new AdPresentation(show.Kind, show.Tag, show.Creative, now, show.UserId, _settings);
        var time = _runtime.Time;
        // Kept as it was, paused or not: closing the ad gives the game back its own clock.
        _savedTimeScale = time.TimeScale;
        time.TimeScale = GameTime.PausedScale;
        _savedInputEnabled = _runtime.Input.Enabled;
        _runtime.Input.Enabled = false;
        _runtime.Audio.Suspended = true;
        ReadControls(out _closeWas, out _actionWas, out _pointerWas);
        var e = new AdEvent(show.Kind, show.Tag, show.Creative.Id, AdErrorInfo.None);
        Enqueue(AdNotification.AdWillDisplay, e);
        Enqueue(AdNotification.AdDidDisplay, e);
    }

    private void Run(AdPresentation ad, double now)
    {
        var wasFinished = ad.Finished;
        ad.Elapsed = now - ad.OpenedAt;
        if (ad.Finished && !wasFinished && ad.Kind == AdKind.RewardedVideo)
        {
            ad.RewardEarned = true;
            Enqueue(AdNotification.RewardValidated, default, default,
                new AdReward(true, ad.Creative.Id + "-" + Stats.Shows(AdKind.RewardedVideo).ToString(CultureInfo.InvariantCulture), _settings.RewardName, _settings.RewardAmount, "house", ad.Tag, ad.UserId ?? ""));
        }

        ReadControls(out var close, out var action, out var pointer);
        var area = _runtime.Ui.CanvasArea;
        var at = _runtime.Input.Current.MousePosition;
        var closeClicked = (close && !_closeWas) || (pointer && !_pointerWas && AdLayout.Close(area).Contains(at));
        var actionClicked = (action && !_actionWas) || (pointer && !_pointerWas && AdLayout.Action(area).Contains(at));
        _closeWas = close;
        _actionWas = action;
        _pointerWas = pointer;
        if (actionClicked)
        {
            ad.Clicks++;
            Enqueue(AdNotification.AdClicked, new AdEvent(ad.Kind, ad.Tag, ad.Creative.Id, AdErrorInfo.None));
        }

        var playerDone = AutoClose && ad.Finished && ad.Elapsed >= ad.Seconds + _settings.NoticeSeconds;
        if ((closeClicked && ad.CanClose) || playerDone)
        {
            Close(ad, now);
        }
    }

    private void ReadControls(out bool close, out bool action, out bool pointer)
    {
        var input = _runtime.Input.Current;
        close = input.Keys[(int)Key.Escape] || input.GamepadButtons[(int)GamepadButton.B];
        action = input.Keys[(int)Key.Return] || input.GamepadButtons[(int)GamepadButton.A];
        pointer = input.MouseButtons[0];
    }

    /// <summary>Closes the full-screen ad on show as its close control would, if it may close now.</summary>
    public bool CloseShowing()
    {
        if (Showing is not { CanClose: true } ad)
        {
            return false;
        }

        Close(ad, Now);
        return true;
    }

    private void Close(AdPresentation ad, double now)
    {
        _runtime.Log.Info(ad.CloseForfeitsReward
            ? $"ads: close {Name(ad.Kind)} tag={ad.Tag} early: no reward"
            : $"ads: close {Name(ad.Kind)} tag={ad.Tag}");
        Showing = null;
        _lastFullScreenClose = now;
        var time = _runtime.Time;
        if (time.IsPaused)
        {
            time.TimeScale = _savedTimeScale;
        }

        _runtime.Input.Enabled = _savedInputEnabled;
        _runtime.Audio.Suspended = false;
        Enqueue(AdNotification.AdClosed, new AdEvent(ad.Kind, ad.Tag, ad.Creative.Id, AdErrorInfo.None));
        if (_settings.ReloadVideosAfterClose && ad.Kind is AdKind.Video or AdKind.RewardedVideo)
        {
            Load(ad.Kind, ad.Tag, ad.Kind == AdKind.Video ? "reload video" : "reload rewarded video");
        }
    }

    private double Now => _clock();

    private AdSlot Slot(AdKind kind, string tag)
    {
        if (FindSlot(kind, tag) is { } found)
        {
            return found;
        }

        var slot = new AdSlot(kind, tag);
        _slots.Add(slot);
        return slot;
    }

    private AdSlot? FindSlot(AdKind kind, string tag)
    {
        for (var i = 0; i < _slots.Count; i++)
        {
            if (_slots[i].Kind == kind && string.Equals(_slots[i].Tag, tag, StringComparison.Ordinal))
            {
                return _slots[i];
            }
        }

        return null;
    }

    internal static string Name(AdKind kind) => kind switch
    {
        AdKind.Interstitial => "interstitial",
        AdKind.Video => "video",
        AdKind.RewardedVideo => "rewarded video",
        AdKind.Banner => "banner",
        _ => "none",
    };

    private static string Edge(BannerPosition position) => position == BannerPosition.Top ? "top" : "bottom";

    private static string Yes(bool value) => value ? "true" : "false";

    private readonly record struct PendingShow(AdKind Kind, string Tag, HouseAdCreative Creative, string? UserId);
}
