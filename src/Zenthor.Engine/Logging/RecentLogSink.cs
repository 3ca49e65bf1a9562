namespace Zenthor.Engine;

/// <summary>Keeps the last lines of the log, stamped, for a crash report.</summary>
public sealed class RecentLogSink(int capacity = 200) : ILogSink
{
    private readonly Queue<string> _lines = new(capacity);
    private readonly Lock _lock = new();

    public void Write(LogLevel level, string line)
    {
        var stamped = LogLineFormat.Format(DateTime.UtcNow, level, line);
        lock (_lock)
        {
            if (_lines.Count == capacity)
            {
                _lines.Dequeue();
            }

            _lines.Enqueue(stamped);
        }
    }

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lock)
            {
                return [.. _lines];
            }
        }
    }
}
