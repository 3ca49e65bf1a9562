namespace Zenthor.Engine;

/// <summary>
/// An HTTP GET running off the main thread. A routine can yield it; it counts as finished from
/// the frame in which its completion reached the main thread. Errors carry a text. The body is
/// already decoded (text, or a texture) when it arrives, so reading it costs the frame nothing.
/// </summary>
public sealed class WebRequest : IWait
{
    internal WebRequest(string url, WebBody body)
    {
        Url = url;
        Body = body;
    }

    public string Url { get; }

    public WebBody Body { get; }

    /// <summary>Set on the main thread once the download has ended, well or not.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Null on success; otherwise what went wrong.</summary>
    public string? Error { get; private set; }

    /// <summary>The final answer's HTTP status, or 0 when none came (no connection, a refused URL, a time-out).</summary>
    public int StatusCode { get; private set; }

    /// <summary>True when the server answered with an HTTP error status (400 or above).</summary>
    public bool IsHttpError => StatusCode >= 400;

    /// <summary>The body as text for text requests; empty on failure.</summary>
    public string Text { get; private set; } = "";

    /// <summary>
    /// The decoded image for texture requests; on any failure the client's placeholder, so a
    /// list of downloaded pictures keeps one entry per request.
    /// </summary>
    public Texture2D? Texture { get; private set; }

    internal void Complete(in WebResult result)
    {
        StatusCode = result.Status;
        Error = result.Error;
        Text = result.Text ?? "";
        Texture = result.Texture;
        IsDone = true;
    }

    void IWait.Begin(GameTime time)
    {
    }

    bool IWait.IsOver(GameTime time) => IsDone;
}

