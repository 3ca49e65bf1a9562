using Zenthor.Engine;

namespace Zenthor.Ads.Tests;

/// <summary>
/// A runtime with the house network attached, a clock the test moves by hand, keys the test
/// holds, and a journal of every notification in the order it arrived.
/// </summary>
internal sealed class AdWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public AdWorld(HouseAdSettings? settings = null, IReadOnlyList<HouseAdCreative>? creatives = null)
    {
        Runtime = new Runtime(new RuntimeServices
        {
            Log = new Log(LogLines),
            Scenes = new CodeSceneSource().Add("Empty", (_, _) => { }),
            InputDevice = Keys,
            RandomSeed = 1,
        })
        {
            CatchComponentErrors = false,
        };
        var content = new HouseAdContent { Settings = settings ?? new HouseAdSettings(), Creatives = creatives ?? OneOfEach };
        Network = HouseAdNetwork.Attach(Runtime, new HouseAdNetwork(Runtime, content, () => Clock, seed: 3));
        Network.ConfigurationLoaded += () => Journal.Add("ConfigurationLoaded");
        Network.ConfigurationFailedToLoad += _ => Journal.Add("ConfigurationFailedToLoad");
        Network.AdAvailable += e => Journal.Add($"AdAvailable {e.Kind}");
        Network.AdNotAvailable += e => Journal.Add($"AdNotAvailable {e.Kind}");
        Network.AdWillDisplay += e => Journal.Add($"AdWillDisplay {e.Kind}");
        Network.AdDidDisplay += e => Journal.Add($"AdDidDisplay {e.Kind}");
        Network.AdFailedToDisplay += e => Journal.Add($"AdFailedToDisplay {e.Kind}");
        Network.AdClicked += e => Journal.Add($"AdClicked {e.Kind}");
        Network.AdClosed += e => Journal.Add($"AdClosed {e.Kind}");
        Network.AdError += e => Journal.Add($"AdError {e.Kind}");
        Network.RewardValidated += r => Journal.Add($"RewardValidated {r.IsValid} {r.RewardAmount}");
    }

    public static IReadOnlyList<HouseAdCreative> OneOfEach { get; } =
    [
        new() { Id = "s", Kind = AdKind.Interstitial, Seconds = 4, Headline = "Still" },
        new() { Id = "v", Kind = AdKind.Video, Seconds = 10, Headline = "Video" },
        new() { Id = "r", Kind = AdKind.RewardedVideo, Seconds = 12, Headline = "Rewarded" },
        new() { Id = "b", Kind = AdKind.Banner, Headline = "Banner" },
    ];

    public double Clock { get; set; }
    public HeldKeys Keys { get; } = new();
    public MemoryLogSink LogLines { get; } = new();
    public List<string> Journal { get; } = new();
    public Runtime Runtime { get; }
    public HouseAdNetwork Network { get; }

    /// <summary>Moves the clock on and runs one frame.</summary>
    public void Wait(double seconds)
    {
        Clock += seconds;
        Runtime.Frame(Frame);
    }

    /// <summary>Holds a key for one frame, then lets it go for one.</summary>
    public void Tap(Key key)
    {
        Keys.Held.Add(key);
        Runtime.Frame(Frame);
        Keys.Held.Remove(key);
        Runtime.Frame(Frame);
    }

    /// <summary>Holds a gamepad button for one frame, then lets it go for one.</summary>
    public void Tap(GamepadButton button)
    {
        Keys.Pad.Add(button);
        Runtime.Frame(Frame);
        Keys.Pad.Remove(button);
        Runtime.Frame(Frame);
    }

    /// <summary>Initialises and loads one of each kind for "default", and waits until they are in.</summary>
    public void LoadAll()
    {
        Network.Initialise();
        Network.LoadInterstitial("default");
        Network.LoadVideo("default");
        Network.LoadRewardedVideo("default");
        Network.RequestBanner(BannerSize.Standard, "default");
        Wait(Network.Settings.LoadSeconds);
        Journal.Clear();
    }

    public void Dispose() => Runtime.Dispose();

    internal sealed class HeldKeys : IInputDevice
    {
        public HashSet<Key> Held { get; } = new();
        public HashSet<GamepadButton> Pad { get; } = new();

        public void Poll(InputSnapshot snapshot, float unscaledDeltaTime)
        {
            Array.Clear(snapshot.Keys);
            Array.Clear(snapshot.GamepadButtons);
            foreach (var k in Held)
            {
                snapshot.Keys[(int)k] = true;
            }

            foreach (var b in Pad)
            {
                snapshot.GamepadButtons[(int)b] = true;
            }
        }
    }
}
