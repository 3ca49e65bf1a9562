namespace Zenthor.Engine;

/// <summary>
/// Keeps every line in memory, a warning as "warning: " and an error as "error: " before its
/// text, an info line as it is; tests and the screenshot confirmation read it.
/// </summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<string> _lines = new();
    private readonly Lock _lock = new();

    public void Write(LogLevel level, string line)
    {
        lock (_lock)
        {
            _lines.Add(level switch
            {
                LogLevel.Warning => "warning: " + line,
                LogLevel.Error => "error: " + line,
                _ => line,
            });
        }
    }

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

    public bool Contains(string line)
    {
        lock (_lock)
        {
            return _lines.Contains(line);
        }
    }
}
