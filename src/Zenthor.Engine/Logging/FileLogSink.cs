using System.Text;

namespace Zenthor.Engine;

/// <summary>
/// Writes the log to <c>zenthor.log</c> in the data folder through a background writer, so that a
/// slow disk never holds up a frame. At start the previous run's log becomes <c>zenthor.previous.log</c>.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "zenthor.log";
    public const string PreviousFileName = "zenthor.previous.log";

    private readonly object _gate = new();
    private readonly StreamWriter _file;
    private readonly Thread _writer;
    private Queue<string> _queue = new(256);
    private Queue<string> _spare = new(256);
    private long _queued;
    private long _written;
    private bool _stopping;
    private bool _failed;

    /// <summary>Opens a fresh log in <paramref name="folder"/>; throws when the file cannot be created.</summary>
    public FileLogSink(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        FilePath = Path.Combine(folder, FileName);
        var previous = Path.Combine(folder, PreviousFileName);
        if (File.Exists(FilePath))
        {
            File.Move(FilePath, previous, overwrite: true);
        }

        var stream = new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.Read);
        _file = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { NewLine = "\n" };
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "log file writer" };
        _writer.Start();
    }

    public string FilePath { get; }

    public void Write(LogLevel level, string line)
    {
        lock (_gate)
        {
            if (_stopping)
            {
                return;
            }

            _queue.Enqueue(line);
            _queued++;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until every line written so far is in the file.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            var target = _queued;
            while (_written < target && _writer.IsAlive)
            {
                Monitor.Wait(_gate);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_stopping)
            {
                return;
            }

            _stopping = true;
            Monitor.PulseAll(_gate);
        }

        _writer.Join();
        _file.Dispose();
    }

    private void WriterLoop()
    {
        while (true)
        {
            Queue<string> batch;
            lock (_gate)
            {
                while (_queue.Count == 0 && !_stopping)
                {
                    Monitor.Wait(_gate);
                }

                if (_queue.Count == 0)
                {
                    return;
                }

                // Swap the queues so the frame thread can go on queueing while this batch is written.
                batch = _queue;
                _queue = _spare;
                _spare = batch;
            }

            var count = batch.Count;
            WriteBatch(batch);
            lock (_gate)
            {
                _written += count;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private void WriteBatch(Queue<string> batch)
    {
        try
        {
            while (batch.TryDequeue(out var line))
            {
                if (!_failed)
                {
                    _file.WriteLine(line);
                }
            }

            if (!_failed)
            {
                _file.Flush();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // The log must never stop the game; say it once where it can still be read.
            _failed = true;
            batch.Clear();
            Console.Error.WriteLine($"warning: the log file {FilePath} can no longer be written ({e.Message}); logging to standard error only");
        }
    }
}
