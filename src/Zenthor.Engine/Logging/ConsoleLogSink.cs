namespace Zenthor.Engine;

/// <summary>
/// Writes lines to standard error (or a writer given for it) as they come, each after its time
/// and level (<see cref="LogLineFormat"/>); lines below
/// <c>minimum</c> are left to the other sinks, so the console shows what needs the player's eye.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter _writer;
    private readonly LogLevel _minimum;

    public ConsoleLogSink(TextWriter? writer = null, LogLevel minimum = LogLevel.Info)
    {
        _writer = writer ?? Console.Error;
        _minimum = minimum;
    }

    public void Write(LogLevel level, string line)
    {
        if (level >= _minimum)
        {
            _writer.WriteLine(LogLineFormat.Format(DateTime.UtcNow, level, line));
        }
    }

    public void Flush() => _writer.Flush();
}
