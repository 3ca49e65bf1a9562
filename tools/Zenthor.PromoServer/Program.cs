/*
 * Reads the folder and port, checks for feed.json, then serves until Ctrl+C. Exit codes tell the
 * failures apart: 64 for bad arguments, 66 for a missing feed, 69 for a port that cannot be
 * opened.
 */
using System.Globalization;
using Zenthor.Testing;

// Serves a promotion folder (docs/promo-sample by default) on 127.0.0.1 until Ctrl+C:
//   dotnet run --project tools/Zenthor.PromoServer -- [FOLDER] [--port N]
var folder = "docs/promo-sample";
var port = 8765;
for (var i = 0; i < args.Length; i++)
{
    // A missing or out-of-range port fails this test and, starting with a dash, falls through to
    // the usage message.
    if (args[i] == "--port" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p is > 0 and < 65536)
    {
        port = p;
        i++;
    }
    else if (!args[i].StartsWith('-'))
    {
        folder = args[i];
    }
    else
    {
        Console.Error.WriteLine("usage: Zenthor.PromoServer [FOLDER] [--port N]");
        return 64;
    }
}

if (!File.Exists(Path.Combine(folder, "feed.json")))
{
    Console.Error.WriteLine($"promo server: {Path.GetFullPath(folder)} has no feed.json");
    return 66;
}

LoopbackHttpServer? server = null;
try
{
    // The lambda reads server late, because it is still null until the constructor returns.
    server = new LoopbackHttpServer(FolderRoute.For(folder, () => server!.BaseUrl), port) { Trace = Console.Out };
}
catch (System.Net.Sockets.SocketException e)
{
    Console.Error.WriteLine($"promo server: cannot listen on 127.0.0.1:{port} ({e.Message}); choose another with --port N");
    return 69;
}

using (server)
{
    Console.WriteLine($"serving {Path.GetFullPath(folder)} at {server.BaseUrl}/ (feed: {server.BaseUrl}/, record: {server.BaseUrl}/CrosPromo/Quarn/Tarvel); Ctrl+C stops");
    using var stop = new ManualResetEventSlim();
    Console.CancelKeyPress += (_, e) =>
    {
        // Keeps the process alive, so Wait returns and the server is disposed.
        e.Cancel = true;
        stop.Set();
    };
    stop.Wait();
}

return 0;
