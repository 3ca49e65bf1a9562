using Zenthor.Ads;
using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Ads;

/// <summary>
/// Gives a run its ad network as the options ask (<c>--ads house|off|nofill</c>): the house
/// network with the content of <c>assets/ads/</c>, or none. The manager itself sits in the
/// start-up scene; a run that starts elsewhere with <c>--ads</c> given gets one made here.
/// </summary>
public static class AdsSetup
{
    public const string ContentFolder = "ads";

    public static AdsMode ReadMode(IReadOnlyDictionary<string, string> gameOptions)
    {
        ArgumentNullException.ThrowIfNull(gameOptions);
        if (!gameOptions.TryGetValue(GameOptionNames.Ads, out var text))
        {
            return AdsMode.House;
        }

        return text switch
        {
            "house" => AdsMode.House,
            "off" => AdsMode.Off,
            "nofill" => AdsMode.NoFill,
            _ => throw new ArgumentException($"--ads takes house, off or nofill, not \"{text}\""),
        };
    }

    public static void Register(Runtime runtime, HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        var mode = ReadMode(options.GameOptions);
        runtime.Log.Info($"ads: network {(mode == AdsMode.House ? "house" : mode == AdsMode.Off ? "off" : "nofill")}");
        if (mode != AdsMode.Off)
        {
            var content = LoadContent(runtime, Path.Combine(options.AssetsDirectory, ContentFolder));
            if (mode == AdsMode.NoFill)
            {
                content.Settings.FillRate = 0;
                content.Settings.FailConfiguration = true;
            }

            HouseAdNetwork.Attach(runtime, new HouseAdNetwork(runtime, content, seed: options.RandomSeed)
            {
                // Nobody sits at a headless run or watches the autopilot: its "player" closes each ad when it allows.
                AutoClose = options.Headless || options.GameOptions.ContainsKey(GameOptionNames.Autopilot),
            });
        }

        if (options.GameOptions.ContainsKey(GameOptionNames.Ads))
        {
            runtime.Scenes.SceneLoaded += _ => EnsureManager(runtime);
        }
    }

    /// <summary>A run that skipped the start-up scene gets the manager it would have placed.</summary>
    private static void EnsureManager(Runtime runtime)
    {
        if (AdsManager.Instance is { } existing && existing.Runtime == runtime)
        {
            return;
        }

        runtime.CreateObject(nameof(AdsManager)).AddComponent<AdsManager>();
    }

    private static HouseAdContent LoadContent(Runtime runtime, string folder)
    {
        try
        {
            return HouseAdContent.Load(folder);
        }
        catch (HouseAdContentException e)
        {
            // The game plays on without ads rather than refusing to start.
            runtime.Log.Error($"ads: {e.Message}; the house network serves nothing");
            return new HouseAdContent();
        }
    }
}
