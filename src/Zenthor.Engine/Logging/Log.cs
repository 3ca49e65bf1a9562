namespace Zenthor.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// Receives log lines: the level and the text exactly as written; each sink shows the level its own
/// way. Sinks must be quick, since lines are written from the frame loop.
/// </summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);

    void Flush()
    {
    }
}

/// <summary>
/// The engine's log. Lines reach every sink exactly as given, with their level.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly List<ILogSink> _sinks = new();
    private readonly Lock _lock = new();

    public Log(params ILogSink[] sinks) => _sinks.AddRange(sinks);

    public void AddSink(ILogSink sink)
    {
        lock (_lock)
        {
            _sinks.Add(sink);
        }
    }

    public void Info(string line) => Write(LogLevel.Info, line);

    public void Warning(string line) => Write(LogLevel.Warning, line);

    public void Error(string line) => Write(LogLevel.Error, line);

    private void Write(LogLevel level, string line)
    {
        lock (_lock)
        {
            foreach (var sink in _sinks)
            {
                sink.Write(level, line);
            }
        }
    }

    public void Flush()
    {
        lock (_lock)
        {
            foreach (var sink in _sinks)
            {
                sink.Flush();
            }
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            foreach (var sink in _sinks)
            {
                sink.Flush();
                (sink as IDisposable)?.Dispose();
            }

            _sinks.Clear();
        }
    }
}
