/*
 * Describes one HTTP answer and writes it to a client's stream. The factory methods fill in the
 * status, the headers and either a fixed Body or a delegate that writes the body itself.
 * LoopbackHttpServer gets an instance from its route and calls WriteAsync, which sends the head
 * and then one of the two bodies. Both kinds report body bytes through the sent callback, which
 * feeds the server's BytesSent; the head is not counted.
 */
using System.Text;

namespace Zenthor.Testing;

/// <summary>One answer of the loopback server.</summary>
public sealed class LoopbackResponse
{
    /// <summary>
    /// When set, this replaces Body entirely and no Content-Length is sent; null means Body is the
    /// answer.
    /// </summary>
    private Func<Stream, Action<long>, CancellationToken, Task>? _raw;

    public int Status { get; init; } = 200;
    public string Reason { get; init; } = "OK";
    public string ContentType { get; init; } = "application/octet-stream";
    public byte[] Body { get; init; } = [];
    public Dictionary<string, string> Headers { get; init; } = new(StringComparer.OrdinalIgnoreCase);

    public static LoopbackResponse Text(string text, string contentType = "application/json") =>
        new() { ContentType = contentType + "; charset=utf-8", Body = Encoding.UTF8.GetBytes(text) };

    public static LoopbackResponse Bytes(byte[] body, string contentType = "application/octet-stream") =>
        new() { ContentType = contentType, Body = body };

    public static LoopbackResponse Error(int status, string reason) =>
        new() { Status = status, Reason = reason, ContentType = "text/plain", Body = Encoding.UTF8.GetBytes(reason) };

    /// <summary>
    /// The initializer adds to the existing dictionary, so its case-insensitive comparer stays.
    /// Body stays empty, which gives "Content-Length: 0".
    /// </summary>
    public static LoopbackResponse Redirect(string location) =>
        new() { Status = 302, Reason = "Found", Headers = { ["Location"] = location } };

    /// <summary>Headers without a length, then whatever <paramref name="writeBody"/> writes until it ends; the end of the connection ends the body.</summary>
    public static LoopbackResponse Streamed(string contentType, Func<Stream, Action<long>, CancellationToken, Task> writeBody) =>
        new() { ContentType = contentType, _raw = writeBody };

    /// <summary>A body that never ends: <paramref name="chunk"/> spaces, a pause, again, for at most 30 s.</summary>
    public static LoopbackResponse Endless(string contentType, int chunk, TimeSpan pause) =>
        Streamed(contentType, async (stream, sent, token) =>
        {
            var bytes = new byte[chunk];
            Array.Fill(bytes, (byte)' ');
            var limit = System.Diagnostics.Stopwatch.StartNew();
            // The time limit is checked only between chunks. Cancellation during a write or pause
            // throws instead, and the server's Serve catches that.
            while (!token.IsCancellationRequested && limit.Elapsed < TimeSpan.FromSeconds(30))
            {
                await stream.WriteAsync(bytes, token).ConfigureAwait(false);
                // Counted only after the write completes, so a chunk that fails is left out.
                sent(chunk);
                if (pause > TimeSpan.Zero)
                {
                    await Task.Delay(pause, token).ConfigureAwait(false);
                }
            }
        });

    /// <summary>A picture's first bytes followed by an endless body.</summary>
    public static LoopbackResponse EndlessAfter(byte[] head, string contentType) =>
        Streamed(contentType, async (stream, sent, token) =>
        {
            await stream.WriteAsync(head, token).ConfigureAwait(false);
            sent(head.Length);
            // Only the body writer of this second response runs, so no second head is sent.
            // Endless always sets _raw through Streamed, hence the "!". Its 30 s start here, after
            // the picture's bytes.
            await Endless(contentType, 64 * 1024, TimeSpan.Zero)._raw!(stream, sent, token).ConfigureAwait(false);
        });

    internal async Task WriteAsync(Stream stream, Action<long> sent, CancellationToken token)
    {
        var head = new StringBuilder();
        head.Append("HTTP/1.1 ").Append(Status).Append(' ').Append(Reason).Append("\r\n");
        head.Append("Content-Type: ").Append(ContentType).Append("\r\n");
        if (_raw is null)
        {
            head.Append("Content-Length: ").Append(Body.Length).Append("\r\n");
        }

        foreach (var (name, value) in Headers)
        {
            head.Append(name).Append(": ").Append(value).Append("\r\n");
        }

        head.Append("Connection: close\r\n\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), token).ConfigureAwait(false);
        if (_raw is not null)
        {
            await _raw(stream, sent, token).ConfigureAwait(false);
            return;
        }

        // In pieces, so a client that stops reading is seen as soon as it does.
        for (var offset = 0; offset < Body.Length; offset += 16 * 1024)
        {
            // The last piece may be shorter: 40,000 bytes go out as 16,384, 16,384 and 7,232. An
            // empty Body never enters the loop.
            var count = Math.Min(16 * 1024, Body.Length - offset);
            await stream.WriteAsync(Body.AsMemory(offset, count), token).ConfigureAwait(false);
            sent(count);
        }
    }
}
