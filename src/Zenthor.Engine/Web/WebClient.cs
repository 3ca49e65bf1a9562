using System.Net;
using System.Text;

namespace Zenthor.Engine;

/// <summary>
/// Starts HTTP GETs on background tasks and delivers their results on the main thread. Every
/// answer is treated as hostile: one deadline covers the whole request, redirects are followed
/// by hand (a few, to http or https only, never from https down to http), bodies are counted
/// against their cap while they are read, and images are checked, decoded and shrunk off the
/// main thread. Nothing here ever blocks a frame.
/// </summary>
public sealed class WebClient : IDisposable
{
    private const int ChunkSize = 16 * 1024;
    private const int MaxUrlInMessage = 160;

    /// <summary>
    /// Throws on invalid bytes instead of putting replacement characters in, which is what lets
    /// Decode report the bad offset.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly MainThreadQueue _mainThread;
    private readonly WebLimits _limits;
    private readonly HttpClient _http;
    private readonly CancellationTokenSource _shutdown = new();
    /// <summary>
    /// Raised by the thread that calls Start and lowered in the action Deliver posts, hence the
    /// interlocked updates.
    /// </summary>
    private int _inFlight;
    private int _started;

    internal WebClient(MainThreadQueue mainThread, WebLimits limits)
    {
        _mainThread = mainThread;
        _limits = limits;
        // Automatic redirects are off so that FetchAsync sees each 3xx answer and can judge its
        // target. Decompression is off so that the bytes counted against the cap are the bytes
        // handed to the decoder. The header limit is in kilobytes.
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            UseCookies = false,
            ConnectTimeout = limits.Timeout,
            MaxResponseHeadersLength = 64,
            AutomaticDecompression = DecompressionMethods.None,
        };
        // The client's own timeout is switched off because the deadline token in RunAsync also
        // covers reading the body, which a headers-only send would leave outside it.
        _http = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        _http.DefaultRequestHeaders.UserAgent.ParseAdd("Zenthor/1.0");
        Placeholder = MakePlaceholder();
    }

    public WebLimits Limits => _limits;

    /// <summary>Number of requests started and not yet delivered.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>Number of requests started in this run, refused URLs included.</summary>
    public int Started => Volatile.Read(ref _started);

    /// <summary>What a texture request yields when the picture cannot be had: a small grey checker.</summary>
    public Texture2D Placeholder { get; }

    /// <summary>
    /// A GET of UTF-8 text, at most <see cref="WebLimits.MaxTextBytes"/>. With
    /// <paramref name="plainHttpOnlyOnLoopback"/>, plain http is taken only to this machine, at
    /// the first address and at every redirect.
    /// </summary>
    public WebRequest Get(string url, bool plainHttpOnlyOnLoopback = false) => Start(url, WebBody.Text, _limits.MaxTextBytes, plainHttpOnlyOnLoopback);

    /// <summary>A GET of a PNG or JPEG, at most <see cref="WebLimits.MaxImageBytes"/>, decoded off the main thread.</summary>
    public WebRequest GetTexture(string url, bool plainHttpOnlyOnLoopback = false) => Start(url, WebBody.Texture, _limits.MaxImageBytes, plainHttpOnlyOnLoopback);

    private WebRequest Start(string url, WebBody body, long maxBytes, bool plainHttpOnlyOnLoopback)
    {
        ArgumentNullException.ThrowIfNull(url);
        var request = new WebRequest(url, body);
        Interlocked.Increment(ref _started);
        Interlocked.Increment(ref _inFlight);
        if (!TryWebUri(url, out var uri))
        {
            Deliver(request, Failure(body, 0, $"not an absolute http or https URL: \"{Shorten(url)}\""));
            return request;
        }

        if (plainHttpOnlyOnLoopback && !SecureOrLoopback(uri))
        {
            Deliver(request, Failure(body, 0, $"plain http is used only on this machine: \"{Shorten(uri.AbsoluteUri)}\""));
            return request;
        }

        _ = Task.Run(() => RunAsync(request, uri, body, maxBytes, plainHttpOnlyOnLoopback));
        return request;
    }

    /// <summary>https anywhere; plain http only to a loopback address (a local test server).</summary>
    public static bool SecureOrLoopback(Uri uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        return uri.Scheme == "https"
            || (uri.Scheme == "http" && (uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var address) && IPAddress.IsLoopback(address))));
    }

    private async Task RunAsync(WebRequest request, Uri uri, WebBody body, long maxBytes, bool plainHttpOnlyOnLoopback)
    {
        WebResult result;
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(_shutdown.Token);
        deadline.CancelAfter(_limits.Timeout);
        try
        {
            result = await FetchAsync(uri, body, maxBytes, plainHttpOnlyOnLoopback, deadline.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!_shutdown.IsCancellationRequested)
        {
            result = Failure(body, 0, $"timed out after {_limits.Timeout.TotalSeconds:0.#} s");
        }
        catch (Exception) when (_shutdown.IsCancellationRequested)
        {
            // The game is closing; nobody waits for this answer any more.
            return;
        }
        catch (Exception e)
        {
            // Whatever a server sends, the game gets a failed request with a reason, never a crash.
            result = Failure(body, 0, Describe(e));
        }

        Deliver(request, result);
    }

    private async Task<WebResult> FetchAsync(Uri uri, WebBody body, long maxBytes, bool plainHttpOnlyOnLoopback, CancellationToken token)
    {
        var current = uri;
        for (var hop = 0; ; hop++)
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, current);
            using var response = await _http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (IsRedirect(status))
            {
                if (hop >= _limits.MaxRedirects)
                {
                    return Failure(body, status, $"too many redirects (more than {_limits.MaxRedirects}) from {Shorten(uri.ToString())}");
                }

                if (NextHop(current, response.Headers.Location, out var next) is { } refused)
                {
                    return Failure(body, status, refused);
                }

                if (plainHttpOnlyOnLoopback && !SecureOrLoopback(next))
                {
                    return Failure(body, status, $"a redirect to plain http off this machine is not followed: \"{Shorten(next.AbsoluteUri)}\"");
                }

                current = next;
                continue;
            }

            if (status >= 400)
            {
                return Failure(body, status, $"HTTP {status} {response.ReasonPhrase}".TrimEnd());
            }

            if (status is < 200 or >= 300)
            {
                return Failure(body, status, $"unexpected HTTP status {status}");
            }

            if (response.Content.Headers.ContentLength is { } length && length > maxBytes)
            {
                return Failure(body, status, $"response too large: {length} bytes (limit {maxBytes})");
            }

            var read = await ReadCappedAsync(response.Content, body, maxBytes, token).ConfigureAwait(false);
            return read.Error is { } problem ? Failure(body, status, problem) : Decode(body, status, read.Bytes, current);
        }
    }

    /// <summary>
    /// 300 and 304 are left out and end in FetchAsync as an unexpected status.
    /// </summary>
    private static bool IsRedirect(int status) => status is 301 or 302 or 303 or 307 or 308;

    /// <summary>Where a redirect leads, or the reason it is not followed.</summary>
    private static string? NextHop(Uri current, Uri? location, out Uri next)
    {
        next = current;
        if (location is null)
        {
            return "a redirect without a Location";
        }

        // A relative Location is resolved against the current hop, not the first URL: "b.png"
        // answered for /img/a.png leads to /img/b.png.
        var target = location.IsAbsoluteUri ? location : new Uri(current, location);
        if (target.Scheme is not ("http" or "https"))
        {
            return $"a redirect to a {target.Scheme}: URL is not followed";
        }

        if (current.Scheme == "https" && target.Scheme == "http")
        {
            return "a redirect from https down to http is not followed";
        }

        next = target;
        return null;
    }

    /// <summary>
    /// Error is null on success; with an error the byte array is empty.
    /// </summary>
    private async Task<(byte[] Bytes, string? Error)> ReadCappedAsync(HttpContent content, WebBody body, long maxBytes, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[ChunkSize];
        var headerChecked = body != WebBody.Texture;
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            // Tested before writing, so the buffer never holds more than maxBytes; a body of
            // exactly that size passes.
            if (buffer.Length + read > maxBytes)
            {
                return ([], $"response too large: more than {maxBytes} bytes");
            }

            buffer.Write(chunk, 0, read);
            // Retried after each chunk until a size can be read; if none ever is, the body goes on
            // to Decode. GetBuffer avoids a copy but may be longer than the data, hence the slice.
            if (!headerChecked && ImageDecoder.TryReadSize(buffer.GetBuffer().AsSpan(0, (int)buffer.Length), out var w, out var h))
            {
                // A picture that claims an absurd size is dropped before the rest of it is fetched.
                headerChecked = true;
                if (w > _limits.MaxImageSide || h > _limits.MaxImageSide)
                {
                    return ([], $"image too large: its header claims {w}×{h} pixels, the most allowed is {_limits.MaxImageSide}×{_limits.MaxImageSide}");
                }
            }
        }

        return (buffer.ToArray(), null);
    }

    private WebResult Decode(WebBody body, int status, byte[] bytes, Uri source)
    {
        if (body == WebBody.Text)
        {
            try
            {
                var text = StrictUtf8.GetString(bytes);
                // GetString keeps a leading byte order mark, so it is cut off here; the length
                // test covers an empty body.
                return new WebResult(status, null, text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text, null);
            }
            catch (DecoderFallbackException e)
            {
                return Failure(body, status, $"the response is not UTF-8 text (bad byte at offset {e.Index})");
            }
        }

        var name = Shorten(source.ToString());
        try
        {
            var decoded = ImageDecoder.Decode(name, bytes, _limits.MaxImageSide);
            var streamed = new Texture2D(name, decoded.Width, decoded.Height, decoded.Pixels) { Streamed = true };
            // Runs after the decode, so MaxImageSide bounds what is decoded and MaxTextureSide
            // what the game receives.
            var texture = TextureScaler.Shrink(streamed, _limits.MaxTextureSide);
            return new WebResult(status, null, null, texture);
        }
        catch (ImageDecodeException e)
        {
            return Failure(body, status, e.Message);
        }
    }

    // A reason phrase, a decoder's message or an address may carry control characters or escape
    // codes; the error is text to show and log, so they are escaped here, once for every caller.
    private WebResult Failure(WebBody body, int status, string error) =>
        new(status, PrintableText.Of(error, 400), null, body == WebBody.Texture ? Placeholder : null);

    /// <summary>
    /// The count falls and the request completes in the same posted action, so a request stays in
    /// flight until its result is delivered.
    /// </summary>
    private void Deliver(WebRequest request, WebResult result) =>
        _mainThread.Post(() =>
        {
            Interlocked.Decrement(ref _inFlight);
            request.Complete(result);
        });

    private static bool TryWebUri(string url, out Uri uri)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var parsed) && parsed.Scheme is "http" or "https")
        {
            uri = parsed;
            return true;
        }

        uri = null!;
        return false;
    }

    /// <summary>
    /// The first arm must stay ahead of the second, which would also match and lose the inner
    /// exception's message.
    /// </summary>
    private static string Describe(Exception e) => e switch
    {
        HttpRequestException { InnerException: { } inner } http => $"{http.Message} ({inner.Message})",
        HttpRequestException or IOException => e.Message,
        _ => $"{e.GetType().Name}: {e.Message}",
    };

    /// <summary>Outside text in a log line is kept short.</summary>
    internal static string Shorten(string text) => text.Length <= MaxUrlInMessage ? text : string.Concat(text.AsSpan(0, MaxUrlInMessage), "…");

    private static Texture2D MakePlaceholder()
    {
        const int side = 8;
        var pixels = new byte[side * side * 4];
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                // Squares of 4×4 pixels: (5, 1) gives 1 + 0, odd, so the darker grey; (5, 5) gives
                // 1 + 1, even, so the lighter.
                var value = (byte)(((x / 4) + (y / 4)) % 2 == 0 ? 0x80 : 0x60);
                var i = ((y * side) + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = value;
                pixels[i + 3] = 0xFF;
            }
        }

        return new Texture2D("web placeholder", side, side, pixels);
    }

    /// <summary>
    /// Cancelling comes first, so requests broken off by disposing the client find shutdown already
    /// set in RunAsync's filters and end without a delivery.
    /// </summary>
    public void Dispose()
    {
        _shutdown.Cancel();
        _http.Dispose();
        _shutdown.Dispose();
    }
}
