using System.Globalization;

namespace Zenthor.Ads;

/// <summary>
/// The full-screen ad on show: what it is, how far it has run, whether it may close and what it
/// tells the player. The network advances it between frames; a renderer draws it.
/// </summary>
public sealed class AdPresentation
{
    private readonly string[] _countdown;
    private readonly string[] _status;
    private readonly double _closeAfter;

    internal AdPresentation(AdKind kind, string tag, HouseAdCreative creative, double openedAt, string? userId, HouseAdSettings settings)
    {
        Kind = kind;
        Tag = tag;
        Creative = creative;
        OpenedAt = openedAt;
        UserId = userId;
        Seconds = creative.Seconds;
        _closeAfter = kind switch
        {
            AdKind.Video => Math.Min(settings.VideoSkipAfterSeconds, Seconds),
            AdKind.Interstitial => Math.Min(settings.InterstitialCloseAfterSeconds, Seconds),
            _ => 0,
        };

        // Every text the ad will show, made once as it opens, so that running it allocates nothing.
        var whole = (int)Math.Ceiling(Seconds);
        _countdown = new string[whole + 1];
        _status = new string[whole + 1];
        var reward = settings.RewardAmount.ToString(CultureInfo.InvariantCulture) + " " + settings.RewardName;
        for (var s = 0; s <= whole; s++)
        {
            _countdown[s] = s.ToString(CultureInfo.InvariantCulture);
            var untilClose = (int)Math.Ceiling(_closeAfter - (Seconds - s));
            _status[s] = kind switch
            {
                AdKind.RewardedVideo => $"Reward in {s} s: closing now forfeits the reward",
                AdKind.Video when untilClose > 0 => $"Skip in {untilClose}",
                AdKind.Interstitial when untilClose > 0 => $"Close in {untilClose}",
                _ => "",
            };
        }

        RewardNotice = $"Reward earned: {reward}";
        RewardOffer = $"Watch to the end to earn {reward}";
    }

    public AdKind Kind { get; }
    public string Tag { get; }
    public HouseAdCreative Creative { get; }

    /// <summary>The network's clock when the ad opened.</summary>
    public double OpenedAt { get; }

    /// <summary>The user identifier a rewarded video was shown with, if any.</summary>
    public string? UserId { get; }

    /// <summary>How long the ad runs.</summary>
    public double Seconds { get; }

    /// <summary>Seconds it has run.</summary>
    public double Elapsed { get; internal set; }

    /// <summary>Run to its end: a rewarded video has earned its reward.</summary>
    public bool Finished => Elapsed >= Seconds;

    /// <summary>The close control works now (a rewarded video's always does, at the cost of its reward).</summary>
    public bool CanClose => Kind == AdKind.RewardedVideo || Elapsed >= _closeAfter;

    /// <summary>Closing now loses a reward that watching on would earn.</summary>
    public bool CloseForfeitsReward => Kind == AdKind.RewardedVideo && !Finished;

    /// <summary>Share of the ad run, 0..1.</summary>
    public float Progress => Seconds <= 0 ? 1f : (float)Math.Clamp(Elapsed / Seconds, 0, 1);

    /// <summary>Whole seconds left, as the countdown shows them.</summary>
    public int SecondsLeft => Math.Clamp((int)Math.Ceiling(Seconds - Elapsed), 0, _countdown.Length - 1);

    public string CountdownText => _countdown[SecondsLeft];

    /// <summary>The line beside the close control: a skip countdown, or a rewarded video's warning.</summary>
    public string StatusText => Finished ? "" : _status[SecondsLeft];

    /// <summary>The close control's text.</summary>
    public string CloseText => CloseForfeitsReward ? "Close (no reward)" : CanClose ? "Close  [Esc]" : "Close";

    public string RewardNotice { get; }

    public string RewardOffer { get; }

    /// <summary>The reward was validated (shown after a rewarded video's end).</summary>
    public bool RewardEarned { get; internal set; }

    /// <summary>Times the call to action was clicked.</summary>
    public int Clicks { get; internal set; }
}
