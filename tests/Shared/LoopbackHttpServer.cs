using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zenthor.Testing;

/// <summary>
/// A real HTTP/1.1 server on 127.0.0.1 and a free port, for tests and for serving the sample
/// promotion locally. Each connection carries one GET and is closed after the answer. Answers
/// can be ordinary or deliberately hostile (slow, endless, lying about their length).
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly Func<string, LoopbackResponse> _route;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<string> _requests = new();
    private readonly Task _accepting;
    private long _bytesSent;

    public LoopbackHttpServer(Func<string, LoopbackResponse> route, int port = 0)
    {
        _route = route;
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _accepting = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:PORT", without a slash at the end.</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}";

    /// <summary>The paths asked for so far, in order of arrival.</summary>
    public IReadOnlyList<string> Requests
    {
        get
        {
            lock (_requests)
            {
                return _requests.ToArray();
            }
        }
    }

    public int RequestCount
    {
        get
        {
            lock (_requests)
            {
                return _requests.Count;
            }
        }
    }

    /// <summary>Body bytes written to clients so far, over all answers.</summary>
    public long BytesSent => Interlocked.Read(ref _bytesSent);

    /// <summary>Prints each request to this writer, when set (the sample server does).</summary>
    public TextWriter? Trace { get; init; }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }

            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var path = await ReadRequestPath(stream).ConfigureAwait(false);
                if (path is null)
                {
                    return;
                }

                lock (_requests)
                {
                    _requests.Add(path);
                }

                Trace?.WriteLine($"GET {path}");
                var response = _route(path);
                await response.WriteAsync(stream, n => Interlocked.Add(ref _bytesSent, n), _stop.Token).ConfigureAwait(false);
                await stream.FlushAsync(_stop.Token).ConfigureAwait(false);
                client.Client.Shutdown(SocketShutdown.Send);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client gave up (a cap, a time-out) or the server is stopping.
            }
        }
    }

    private static async Task<string?> ReadRequestPath(NetworkStream stream)
    {
        var head = new StringBuilder();
        var buffer = new byte[1];
        while (head.Length < 16 * 1024)
        {
            if (await stream.ReadAsync(buffer).ConfigureAwait(false) == 0)
            {
                return null;
            }

            head.Append((char)buffer[0]);
            if (head.Length >= 4 && head[^1] == '\n' && head[^2] == '\r' && head[^3] == '\n' && head[^4] == '\r')
            {
                var first = head.ToString().Split("\r\n")[0].Split(' ');
                return first.Length >= 2 ? first[1] : null;
            }
        }

        return null;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try
        {
            _accepting.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }

        _stop.Dispose();
    }
}
