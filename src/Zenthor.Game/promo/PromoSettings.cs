using System.Net;
using Zenthor.Engine;

namespace Zenthor.Game;

/// <summary>
/// Where this run's promotion comes from: the feed endpoint and the promotion server, both
/// settings. Without either the promotion is off: nothing is requested and its widgets hide.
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
        options.GameOptions.TryGetValue(GameOptionNames.PromoFeed, out var feed);
        options.GameOptions.TryGetValue(GameOptionNames.PromoServer, out var server);
        FeedUrl = string.IsNullOrWhiteSpace(feed) ? null : Checked(feed, FeedProblem(feed));
        ServerUrl = string.IsNullOrWhiteSpace(server) ? null : Checked(server, ServerProblem(server));
        if (FeedUrl is null && ServerUrl is null)
        {
            runtime.Log.Info("promotion off: neither --promo-feed nor --promo-server is set");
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
            || !(uri.Scheme == "https" || (uri.Scheme == "http" && IsLoopback(uri))))
        {
            return $"--promo-server takes an https address (http only on a loopback address such as 127.0.0.1), not \"{url}\"";
        }

        return uri.Query.Length > 0 || uri.Fragment.Length > 0 ? $"--promo-server takes a base address without a query, not \"{url}\"" : null;
    }

    private static string Checked(string url, string? problem) => problem is null ? url : throw new ArgumentException(problem);

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var address) && IPAddress.IsLoopback(address));
}
