namespace Zenthor.Engine;

/// <summary>Writes every line to standard error (or a writer given for it), as it comes.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter _writer;

    public ConsoleLogSink(TextWriter? writer = null) => _writer = writer ?? Console.Error;

    public void Write(LogLevel level, string line) => _writer.WriteLine(line);

    public void Flush() => _writer.Flush();
}
