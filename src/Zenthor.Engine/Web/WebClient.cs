namespace Zenthor.Engine;

/// <summary>Starts HTTP GETs on background tasks and delivers their results on the main thread.</summary>
public sealed class WebClient : IDisposable
{
    private readonly Runtime _runtime;
    private readonly WebLimits _limits;
    private readonly HttpClient _http;
    private readonly CancellationTokenSource _shutdown = new();

    internal WebClient(Runtime runtime, WebLimits limits)
    {
        _runtime = runtime;
        _limits = limits;
        _http = new HttpClient { Timeout = limits.Timeout };
        _http.DefaultRequestHeaders.UserAgent.ParseAdd("Zenthor/1.0");
    }

    /// <summary>Number of requests started and not yet delivered.</summary>
    public int InFlight => _inFlight;

    private int _inFlight;

    public WebRequest Get(string url)
    {
        var request = new WebRequest(url);
        Interlocked.Increment(ref _inFlight);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            Deliver(request, 0, [], $"not an http or https URL: {url}");
            return request;
        }

        _ = Task.Run(() => FetchAsync(request, uri));
        return request;
    }

    private async Task FetchAsync(WebRequest request, Uri uri)
    {
        var status = 0;
        try
        {
            using var response = await _http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, _shutdown.Token).ConfigureAwait(false);
            status = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength is { } length && length > _limits.MaxBytes)
            {
                Deliver(request, status, [], $"response too large: {length} bytes (limit {_limits.MaxBytes})");
                return;
            }

            await using var stream = await response.Content.ReadAsStreamAsync(_shutdown.Token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = await stream.ReadAsync(chunk, _shutdown.Token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > _limits.MaxBytes)
                {
                    Deliver(request, status, [], $"response too large: over {_limits.MaxBytes} bytes");
                    return;
                }

                buffer.Write(chunk, 0, read);
            }

            var error = response.IsSuccessStatusCode ? null : $"HTTP {status} {response.ReasonPhrase}";
            Deliver(request, status, buffer.ToArray(), error);
        }
        catch (OperationCanceledException) when (!_shutdown.IsCancellationRequested)
        {
            Deliver(request, status, [], $"timed out after {_limits.Timeout.TotalSeconds:0.#} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
        {
            Deliver(request, status, [], e.Message);
        }
    }

    private void Deliver(WebRequest request, int status, byte[] bytes, string? error) =>
        _runtime.MainThread.Post(() =>
        {
            Interlocked.Decrement(ref _inFlight);
            request.Complete(status, bytes, error);
        });

    public void Dispose()
    {
        _shutdown.Cancel();
        _http.Dispose();
        _shutdown.Dispose();
    }
}
