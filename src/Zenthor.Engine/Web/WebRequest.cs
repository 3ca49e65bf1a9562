namespace Zenthor.Engine;

/// <summary>
/// An HTTP GET running off the main thread. A routine can yield it; it counts as finished from
/// the frame in which its completion reached the main thread. Errors carry a text.
/// </summary>
public sealed class WebRequest : IWait
{
    internal WebRequest(string url) => Url = url;

    public string Url { get; }

    /// <summary>Set on the main thread once the download has ended, well or not.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Null on success; otherwise what went wrong.</summary>
    public string? Error { get; private set; }

    public int StatusCode { get; private set; }

    public byte[] Bytes { get; private set; } = [];

    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);

    internal void Complete(int status, byte[] bytes, string? error)
    {
        StatusCode = status;
        Bytes = bytes;
        Error = error;
        IsDone = true;
    }

    void IWait.Begin(GameTime time)
    {
    }

    bool IWait.IsOver(GameTime time) => IsDone;
}
