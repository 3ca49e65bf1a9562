/*
 * Carries the ad network's notifications from the operations that cause them to the game's
 * handlers. Operations call Enqueue, which packs the payload into _queue; RunBetweenFrames calls
 * Deliver as its last step, and that counts, logs and invokes each one. Ten notifications share
 * the AdEvent signature and live in one array indexed by AdNotification, while the three with
 * other signatures have a field each.
 */
namespace Zenthor.Ads;

// The thirteen notifications: subscribe with +=, unsubscribe with -=; each is delivered to every
// subscriber on the main loop between frames, in the order it was queued.
public sealed partial class HouseAdNetwork
{
    private Action? _configurationLoaded;
    private Action<AdErrorInfo>? _configurationFailed;
    /// <summary>
    /// Indexed by the enum's value. Entries 0, 1 and 12 stay null because those notifications have
    /// their own fields. An enum value above 12 would need a longer array.
    /// </summary>
    private readonly Action<AdEvent>?[] _adEvents = new Action<AdEvent>?[13];
    private Action<AdReward>? _rewardValidated;

    public event Action? ConfigurationLoaded { add => _configurationLoaded += value; remove => _configurationLoaded -= value; }

    public event Action<AdErrorInfo>? ConfigurationFailedToLoad { add => _configurationFailed += value; remove => _configurationFailed -= value; }

    public event Action<AdEvent>? AdAvailable { add => Add(AdNotification.AdAvailable, value); remove => Remove(AdNotification.AdAvailable, value); }

    public event Action<AdEvent>? AdNotAvailable { add => Add(AdNotification.AdNotAvailable, value); remove => Remove(AdNotification.AdNotAvailable, value); }

    public event Action<AdEvent>? AdRefreshed { add => Add(AdNotification.AdRefreshed, value); remove => Remove(AdNotification.AdRefreshed, value); }

    public event Action<AdEvent>? AdFailedToRefresh { add => Add(AdNotification.AdFailedToRefresh, value); remove => Remove(AdNotification.AdFailedToRefresh, value); }

    public event Action<AdEvent>? AdWillDisplay { add => Add(AdNotification.AdWillDisplay, value); remove => Remove(AdNotification.AdWillDisplay, value); }

    public event Action<AdEvent>? AdDidDisplay { add => Add(AdNotification.AdDidDisplay, value); remove => Remove(AdNotification.AdDidDisplay, value); }

    public event Action<AdEvent>? AdFailedToDisplay { add => Add(AdNotification.AdFailedToDisplay, value); remove => Remove(AdNotification.AdFailedToDisplay, value); }

    public event Action<AdEvent>? AdClicked { add => Add(AdNotification.AdClicked, value); remove => Remove(AdNotification.AdClicked, value); }

    public event Action<AdEvent>? AdClosed { add => Add(AdNotification.AdClosed, value); remove => Remove(AdNotification.AdClosed, value); }

    public event Action<AdEvent>? AdError { add => Add(AdNotification.AdError, value); remove => Remove(AdNotification.AdError, value); }

    public event Action<AdReward>? RewardValidated { add => _rewardValidated += value; remove => _rewardValidated -= value; }

    /// <summary>How many handlers a notification has now.</summary>
    public int SubscriberCount(AdNotification which) => which switch
    {
        AdNotification.ConfigurationLoaded => _configurationLoaded?.GetInvocationList().Length ?? 0,
        AdNotification.ConfigurationFailedToLoad => _configurationFailed?.GetInvocationList().Length ?? 0,
        AdNotification.RewardValidated => _rewardValidated?.GetInvocationList().Length ?? 0,
        _ => _adEvents[(int)which]?.GetInvocationList().Length ?? 0,
    };

    /// <summary>
    /// Adding to a null entry starts its list. A handler added twice is called twice and needs two
    /// removals.
    /// </summary>
    private void Add(AdNotification which, Action<AdEvent>? handler) => _adEvents[(int)which] += handler;

    /// <summary>
    /// Removing a handler that is not there changes nothing. When the last one goes the entry is
    /// null again, which SubscriberCount reports as 0 and Deliver skips.
    /// </summary>
    private void Remove(AdNotification which, Action<AdEvent>? handler) => _adEvents[(int)which] -= handler;

    /// <summary>
    /// The error matters only to ConfigurationFailedToLoad and the reward only to RewardValidated;
    /// the ten ad events carry their error inside the AdEvent.
    /// </summary>
    private void Enqueue(AdNotification which, AdEvent e, AdErrorInfo error = default, AdReward reward = default) =>
        _queue.Enqueue(new PendingNotification(which, e, error, reward));

    private void Deliver()
    {
        // Only what is queued now: what the handlers cause waits for the next pass.
        var count = _queue.Count;
        // With two queued and a handler of the first causing a third, the loop still runs twice
        // and leaves one. Testing the live count instead could keep a handler that causes its own
        // notification running forever.
        for (var i = 0; i < count; i++)
        {
            var n = _queue.Dequeue();
            // Counted and logged before the handlers run, so a notification without subscribers
            // still shows up, and its log line comes before whatever the handlers log.
            Stats.Notified(n.Which);
            Announce(n);
            try
            {
                // Delegates are immutable, so a handler may subscribe or unsubscribe during the
                // call; the change takes effect from the next notification.
                switch (n.Which)
                {
                    case AdNotification.ConfigurationLoaded:
                        _configurationLoaded?.Invoke();
                        break;
                    case AdNotification.ConfigurationFailedToLoad:
                        _configurationFailed?.Invoke(n.Error);
                        break;
                    case AdNotification.RewardValidated:
                        _rewardValidated?.Invoke(n.Reward);
                        break;
                    default:
                        _adEvents[(int)n.Which]?.Invoke(n.Event);
                        break;
                }
            }
            catch (Exception e) when (_runtime.CatchComponentErrors)
            {
                // A throwing handler ends the call for the subscribers after it, then the loop
                // goes on with the next notification. With CatchComponentErrors off the exception
                // leaves Deliver, and the notifications not yet taken stay queued.
                _runtime.Log.Error($"ads: a handler of {n.Which} failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    /// <summary>
    /// The payload is passed by reference to spare a copy of the struct.
    /// </summary>
    private void Announce(in PendingNotification n)
    {
        var log = _runtime.Log;
        switch (n.Which)
        {
            case AdNotification.ConfigurationLoaded:
                log.Info("ads: notification ConfigurationLoaded");
                break;
            case AdNotification.ConfigurationFailedToLoad:
                log.Info($"ads: notification ConfigurationFailedToLoad ({n.Error.Message})");
                break;
            case AdNotification.RewardValidated:
                // An AdReward has no kind and the event is left at its default here, so the kind
                // is written as a constant and the tag comes from the reward.
                log.Info($"ads: notification RewardValidated {Name(AdKind.RewardedVideo)} tag={n.Reward.Tag} valid={Yes(n.Reward.IsValid)} amount={n.Reward.RewardAmount}");
                break;
            default:
                log.Info($"ads: notification {n.Which} {Name(n.Event.Kind)} tag={n.Event.Tag}");
                break;
        }
    }

    /// <summary>
    /// Which decides the payload that counts; the others hold defaults, whose strings are null, so
    /// read only the one that belongs to it.
    /// </summary>
    private readonly record struct PendingNotification(AdNotification Which, AdEvent Event, AdErrorInfo Error, AdReward Reward);
}
