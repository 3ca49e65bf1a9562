namespace Zenthor.Engine;

/// <summary>
/// The saved state kept as <c>saved-state.json</c> in the data folder: a JSON object of key to
/// 32-bit integer, indented and sorted so that a player can read and edit it. Reads and writes
/// use memory on the frame thread; at the end of a frame with changes a snapshot goes to a
/// background writer that replaces the file atomically, so the frame never waits for the disk.
/// </summary>
public sealed partial class FileSavedState : ISavedState, IDisposable
{
    public const string FileName = "saved-state.json";

    /// <summary>Files larger than this are not read; the store never writes anything close to it.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private const string LogPrefix = "saved state: ";

    private readonly Dictionary<string, int> _values;

    public IReadOnlyDictionary<string, int> Values => _values;
    private readonly string _folder;
    private readonly string _path;
    private readonly string _tempPath;
    private readonly Log _log;

    // Writer hand-off: guarded by _gate.
    private readonly object _gate = new();
    private readonly HashSet<string> _reportedFailures = new(StringComparer.Ordinal);
    private readonly Stack<Snapshot> _freeSnapshots = new(4);
    private Snapshot? _pending;
    private long _handSequence;
    private long _attemptedSequence;
    private bool _stopping;
    private readonly Thread? _writer;

    // Frame-thread state.
    private long _version;
    private long _handedVersion;

    // Written by the writer, read anywhere.
    private long _lastFlushedVersion;
    private long _completedFlushes;
    private volatile string? _writeFailure;

    private FileSavedState(string folder, Log log, Dictionary<string, int> values, bool memoryOnly)
    {
        _folder = folder;
        _path = Path.Combine(folder, FileName);
        _tempPath = _path + ".tmp";
        _log = log;
        _values = values;
        IsMemoryOnly = memoryOnly;

        // The writer and its snapshots are made up front, so the first change in play costs no allocation.
        if (!memoryOnly)
        {
            for (var i = 0; i < 3; i++)
            {
                _freeSnapshots.Push(new Snapshot(values.Count));
            }

            _writer = new Thread(WriterLoop) { IsBackground = true, Name = "saved state writer" };
            _writer.Start();
        }
    }

    /// <summary>Why this run's progress is not written, for the notice on screen; null when it is.</summary>
    public string? NotSavedReason { get; private init; }

    /// <summary>
    /// Why the last write failed ("could not write saved-state.json (No space left on device)"),
    /// or null when it succeeded; the writer keeps trying every <see cref="RetryInterval"/>.
    /// </summary>
    public string? WriteFailure => _writeFailure;

    /// <summary>True when every change of this run is on disk.</summary>
    public bool IsAllWritten => !IsMemoryOnly && LastFlushedVersion >= _version;

    /// <summary>How long the writer waits before trying a failed write again, when no newer change comes.</summary>
    public TimeSpan RetryInterval { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>True when this run never writes the file (it could not be read nor moved aside).</summary>
    public bool IsMemoryOnly { get; }

    public string FilePath => _path;

    /// <summary>Counts changes; every change made on the frame thread adds one.</summary>
    public long Version => _version;

    /// <summary>The newest version known to be on disk (file flushed, renamed, folder synced).</summary>
    public long LastFlushedVersion => Interlocked.Read(ref _lastFlushedVersion);

    public long CompletedFlushes => Interlocked.Read(ref _completedFlushes);

    /// <summary>Raised on the writer thread after a version is on disk; handlers must be quick and thread-safe.</summary>
    public event Action<long>? Flushed;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out var existed);
        if (existed && slot == value)
        {
            return;
        }

        slot = value;
        _version++;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteAll()
    {
        if (_values.Count == 0)
        {
            return;
        }

        _values.Clear();
        _version++;
    }

    public void EndOfFrame()
    {
        if (_version == _handedVersion || IsMemoryOnly)
        {
            return;
        }

        Hand(TakeSnapshot());
    }

    /// <summary>Writes what is not yet on disk and waits for the writer; used on quit.</summary>
    public void Flush()
    {
        if (IsMemoryOnly || LastFlushedVersion >= _version)
        {
            return;
        }

        WaitForAttempt(_handedVersion == _version ? _handSequence : Hand(TakeSnapshot()));
        if (LastFlushedVersion < _version)
        {
            // The last write failed; quitting is the last chance, so try once more.
            WaitForAttempt(Hand(TakeSnapshot()));
        }
    }

    /// <summary>
    /// Null when everything of this run is on disk; otherwise one line saying what was not saved
    /// and why, for the moment the game closes: each value that differs from the file, with the
    /// file's value beside it.
    /// </summary>
    public string? UnsavedSummary()
    {
        if (IsMemoryOnly ? _version == 0 : LastFlushedVersion >= _version)
        {
            return null;
        }

        var onDisk = Directory.Exists(_path) ? null : SavedStateFileReader.Read(_path, MaxFileBytes, out _);
        onDisk ??= new Dictionary<string, int>(StringComparer.Ordinal);
        var lost = new List<string>();
        foreach (var key in _values.Keys.Union(onDisk.Keys).Order(StringComparer.Ordinal))
        {
            var mine = _values.TryGetValue(key, out var value) ? value.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none";
            var saved = onDisk.TryGetValue(key, out var there) ? there.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none";
            if (mine != saved)
            {
                lost.Add($"{PrintableText.Of(key, 60)} {mine} (saved: {saved})");
            }
        }

        if (lost.Count == 0)
        {
            return null;
        }

        const int shown = 8;
        var list = string.Join(", ", lost.Take(shown)) + (lost.Count > shown ? $" and {lost.Count - shown} more" : "");
        var why = WriteFailure ?? NotSavedReason ?? "it could not be written";
        return $"{LogPrefix}this run's progress was not saved ({why}): {list}";
    }

    public void Dispose()
    {
        Flush();
        Thread? writer;
        lock (_gate)
        {
            _stopping = true;
            writer = _writer;
            Monitor.PulseAll(_gate);
        }

        writer?.Join();
    }

    // Snapshots are reused (one being written, one waiting, one being filled at most), so a
    // score change in play hands the writer its copy without allocating.
    private Snapshot TakeSnapshot()
    {
        Snapshot? snapshot;
        lock (_gate)
        {
            _freeSnapshots.TryPop(out snapshot);
        }

        snapshot ??= new Snapshot(_values.Count);
        snapshot.Fill(_version, _values);
        return snapshot;
    }

    private void WaitForAttempt(long sequence)
    {
        lock (_gate)
        {
            while (_attemptedSequence < sequence)
            {
                Monitor.Wait(_gate);
            }
        }
    }

    /// <summary>Gives a snapshot to the writer; returns its place in the hand-off order.</summary>
    private long Hand(Snapshot snapshot)
    {
        _handedVersion = snapshot.Version;
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_stopping, this);
            snapshot.Sequence = ++_handSequence;

            // Only the newest state matters: a snapshot the writer has not started is replaced.
            if (_pending is not null)
            {
                _freeSnapshots.Push(_pending);
            }

            _pending = snapshot;

            Monitor.PulseAll(_gate);
            return snapshot.Sequence;
        }
    }
}
