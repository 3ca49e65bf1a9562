using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Promo;

/// <summary>
/// Where this run's promotion comes from: the feed endpoint and the promotion server, both
/// settings (the command line's --promo-feed and --promo-server, else the settings file's
/// "promoFeed" and "promoServer"). Without either the promotion is off: nothing is requested and its widgets hide.
/// Set when the run starts, with the rest of the promotion's process-wide state.
/// </summary>
public static class PromoSettings
{
    /// <summary>The single-game record's path on the promotion server.</summary>
    public const string RecordPath = "/CrosPromo/Quarn/Tarvel";

    /// <summary>The feed endpoint; null when no feed is set.</summary>
    public static string? FeedUrl { get; private set; }

    /// <summary>The promotion server's base address; null when none is set.</summary>
    public static string? ServerUrl { get; private set; }

    /// <summary>The single-game record's full address, when a server is set.</summary>
    public static string? RecordUrl => ServerUrl is null ? null : ServerUrl.TrimEnd('/') + RecordPath;

    /// <summary>A new run: reads the endpoints and forgets any promotion of an earlier run in this process.</summary>
    public static void Register(Runtime runtime, HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        CallForData.Fetched = false;
        parseJSON.Clear();
        // The command line wins over the settings file; a bad address from the file is logged and left off.
        var settings = GameSettings.Of(runtime);
        FeedUrl = Endpoint(runtime, options, GameOptionNames.PromoFeed, settings.PromoFeed, "promoFeed", FeedProblem);
        ServerUrl = Endpoint(runtime, options, GameOptionNames.PromoServer, settings.PromoServer, "promoServer", ServerProblem);
        if (FeedUrl is null && ServerUrl is null)
        {
            runtime.Log.Info("promotion off: neither --promo-feed nor --promo-server is set (nor promoFeed, promoServer in the settings file)");
        }
        else if (FeedUrl is null)
        {
            runtime.Log.Info("promotion feed off: --promo-feed is not set");
        }
        else if (ServerUrl is null)
        {
            runtime.Log.Info("single-game promotion off: --promo-server is not set");
        }
    }

    /// <summary>What is wrong with a feed address, or null: it must be an absolute http or https address.</summary>
    public static string? FeedProblem(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.Host.Length > 0
            ? null
            : $"--promo-feed takes an absolute http or https address, not \"{url}\"";

    /// <summary>What is wrong with a promotion server's address, or null: https, or http on a loopback address; no query.</summary>
    public static string? ServerProblem(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Host.Length == 0
            || !WebClient.SecureOrLoopback(uri))
        {
            return $"--promo-server takes an https address (http only on a loopback address such as 127.0.0.1), not \"{PrintableText.Of(url)}\"";
        }

        return uri.Query.Length > 0 || uri.Fragment.Length > 0 ? $"--promo-server takes a base address without a query, not \"{url}\"" : null;
    }

    private static string? Endpoint(Runtime runtime, HostOptions options, string option, string? fromFile, string key, Func<string, string?> problemOf)
    {
        if (options.GameOptions.TryGetValue(option, out var given) && !string.IsNullOrWhiteSpace(given))
        {
            return problemOf(given) is { } problem ? throw new ArgumentException(problem) : given;
        }

        if (string.IsNullOrWhiteSpace(fromFile))
        {
            return null;
        }

        if (problemOf(fromFile) is { } bad)
        {
            runtime.Log.Warning($"settings: \"{key}\" is not used: {bad.Replace("--promo-feed", key, StringComparison.Ordinal).Replace("--promo-server", key, StringComparison.Ordinal)}");
            return null;
        }

        return fromFile;
    }
}
