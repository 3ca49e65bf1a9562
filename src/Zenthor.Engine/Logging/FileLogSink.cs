using System.Text;

namespace Zenthor.Engine;

/// <summary>
/// Writes the log to <c>zenthor.log</c> in the data folder through a background writer, so that a
/// slow disk never holds up a frame; each line after its time and level (<see cref="LogLineFormat"/>).
/// The last five runs are kept: at start <c>zenthor.log</c> becomes <c>zenthor.1.log</c>, that one
/// <c>zenthor.2.log</c> and so on to <c>zenthor.4.log</c>, so a crash followed by quick restarts keeps its log.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "zenthor.log";

    /// <summary>Runs whose logs are kept, this one included.</summary>
    public const int RunsKept = 5;

    private readonly object _gate = new();
    private readonly StreamWriter _file;
    private readonly Thread _writer;
    private Queue<Entry> _queue = new(256);
    private Queue<Entry> _spare = new(256);
    private long _queued;
    private long _written;
    private bool _stopping;
    private bool _failed;

    /// <summary>Opens a fresh log in <paramref name="folder"/>; throws when the file cannot be created.</summary>
    public FileLogSink(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        FilePath = Path.Combine(folder, FileName);
        Rotate(folder);

        var stream = new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.Read);
        _file = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { NewLine = "\n" };
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "log file writer" };
        _writer.Start();
    }

    public string FilePath { get; }

    /// <summary>The file of the run <paramref name="runsAgo"/> runs before this one (0 is this run's).</summary>
    public static string RunFileName(int runsAgo) =>
        runsAgo == 0 ? FileName : $"zenthor.{runsAgo.ToString(System.Globalization.CultureInfo.InvariantCulture)}.log";

    private static void Rotate(string folder)
    {
        for (var age = RunsKept - 1; age >= 1; age--)
        {
            var older = Path.Combine(folder, RunFileName(age - 1));
            if (File.Exists(older))
            {
                File.Move(older, Path.Combine(folder, RunFileName(age)), overwrite: true);
            }
        }
    }

    public void Write(LogLevel level, string line)
    {
        lock (_gate)
        {
            if (_stopping)
            {
                return;
            }

            _queue.Enqueue(new Entry(DateTime.UtcNow, level, line));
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
            Queue<Entry> batch;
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

    private void WriteBatch(Queue<Entry> batch)
    {
        try
        {
            while (batch.TryDequeue(out var entry))
            {
                if (!_failed)
                {
                    _file.WriteLine(LogLineFormat.Format(entry.Utc, entry.Level, entry.Text));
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

    private readonly record struct Entry(DateTime Utc, LogLevel Level, string Text);
}
