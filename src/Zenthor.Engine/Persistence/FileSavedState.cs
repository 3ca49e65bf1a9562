using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Zenthor.Engine;

/// <summary>
/// The saved state kept as <c>saved-state.json</c> in the data folder: a JSON object of key to
/// 32-bit integer, indented and sorted so that a player can read and edit it. Reads and writes
/// use memory on the frame thread; at the end of a frame with changes a snapshot goes to a
/// background writer that replaces the file atomically, so the frame never waits for the disk.
/// </summary>
public sealed class FileSavedState : ISavedState, IDisposable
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

    /// <summary>
    /// Loads the store from <paramref name="folder"/>. A missing file means defaults; a file that
    /// cannot be read is kept aside under a new name and the store starts from defaults. With
    /// <paramref name="folderWritable"/> false (the data folder refuses writes) the file is read
    /// when it can be and never touched, and the store keeps this run's progress in memory.
    /// </summary>
    public static FileSavedState Open(string folder, Log log, TimeProvider? clock = null, bool folderWritable = true, IReadOnlyList<SavedValueRange>? ranges = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        var path = Path.Combine(folder, FileName);
        if (Directory.Exists(path))
        {
            // Someone's folder in the file's place: never moved nor written over.
            log.Error($"{LogPrefix}{path} is a folder, not a file; it is left as it is and this run's progress will not be saved (move the folder away to save again)");
            return new FileSavedState(folder, log, new Dictionary<string, int>(StringComparer.Ordinal), memoryOnly: true)
            {
                NotSavedReason = $"{path} is a folder, not a file",
            };
        }

        if (folderWritable)
        {
            RemoveLeftoverTemp(path + ".tmp");
        }

        var problems = new List<(string Line, bool Dropped)>();
        var loaded = SavedStateFileReader.Read(path, MaxFileBytes, out var failure, problems);
        var values = loaded ?? new Dictionary<string, int>(StringComparer.Ordinal);
        var dropped = 0;
        var corrected = ranges is null ? 0 : BringIntoRange(values, ranges, problems);
        foreach (var (line, isDrop) in problems)
        {
            log.Warning($"{LogPrefix}{FileName}: {line}");
            dropped += isDrop ? 1 : 0;
        }

        if (!folderWritable)
        {
            if (failure is not null)
            {
                log.Warning($"{LogPrefix}{FileName} could not be read ({failure}); it stays as it is; starting from defaults");
            }

            return new FileSavedState(folder, log, values, memoryOnly: true) { NotSavedReason = $"the data folder {folder} cannot be written" };
        }

        if (failure is null && dropped == 0)
        {
            // A key given twice or a value brought into range is written once, at the first
            // frame's end, so it is told once.
            return new FileSavedState(folder, log, values, memoryOnly: false) { _version = problems.Count > 0 || corrected > 0 ? 1 : 0 };
        }

        // What was read is kept aside whole, so a value dropped here can still be put right by hand.
        var what = failure is null
            ? $"had {dropped} unusable value{(dropped == 1 ? "" : "s")}"
            : $"could not be read ({failure})";
        var outcome = failure is null ? $"loaded the other {values.Count} key{(values.Count == 1 ? "" : "s")}" : "starting from defaults";
        var stamp = (clock ?? TimeProvider.System).GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        if (TryMoveAside(path, stamp, out var asideName, out var moveError))
        {
            log.Warning($"{LogPrefix}{FileName} {what}; kept it as {asideName}; {outcome}");
            // The sound keys go back on disk at the first frame's end, not at the next change.
            return new FileSavedState(folder, log, values, memoryOnly: false) { _version = values.Count > 0 ? 1 : 0 };
        }

        // Never overwrite what we could neither read nor keep: the player may still rescue it.
        log.Error($"{LogPrefix}{FileName} {what} and could not be moved aside ({moveError}); {outcome} and keeping progress in memory only for this run");
        return new FileSavedState(folder, log, values, memoryOnly: true) { NotSavedReason = $"{path} could not be read nor kept aside" };
    }

    /// <summary>Brings each value that has a range into it; each change is told in <paramref name="problems"/>.</summary>
    private static int BringIntoRange(Dictionary<string, int> values, IReadOnlyList<SavedValueRange> ranges, List<(string Line, bool Dropped)> problems)
    {
        var corrected = 0;
        foreach (var key in values.Keys.ToArray())
        {
            if (SavedValueRange.Find(ranges, key) is not { } range)
            {
                continue;
            }

            var value = values[key];
            var fixedValue = Math.Clamp(value, range.Min, range.Max);
            if (fixedValue != value)
            {
                values[key] = fixedValue;
                corrected++;
                problems.Add(($"\"{PrintableText.Of(key, 60)}\" is {value}, outside {range.Min} to {range.Max}; it counts as {fixedValue}", false));
            }
        }

        return corrected;
    }

    /// <summary>Why this run's progress is not written, for the notice on screen; null when it is.</summary>
    public string? NotSavedReason { get; private init; }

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

    private void WriterLoop()
    {
        var buffer = new ArrayBufferWriter<byte>(16 * 1024);
        var options = new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        while (true)
        {
            Snapshot snapshot;
            lock (_gate)
            {
                while (_pending is null && !_stopping)
                {
                    Monitor.Wait(_gate);
                }

                if (_pending is null)
                {
                    return;
                }

                snapshot = _pending;
                _pending = null;
            }

            var ok = TryWrite(snapshot, buffer, options);
            if (ok)
            {
                Interlocked.Exchange(ref _lastFlushedVersion, snapshot.Version);
                Interlocked.Increment(ref _completedFlushes);
                Flushed?.Invoke(snapshot.Version);
            }

            lock (_gate)
            {
                _attemptedSequence = snapshot.Sequence;
                _freeSnapshots.Push(snapshot);
                Monitor.PulseAll(_gate);
            }
        }
    }

    private bool TryWrite(Snapshot snapshot, ArrayBufferWriter<byte> buffer, JsonWriterOptions options)
    {
        try
        {
            buffer.ResetWrittenCount();
            Serialize(snapshot.Entries.AsSpan(0, snapshot.Count), buffer, options);
            using (var stream = new FileStream(_tempPath, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                stream.Write(buffer.WrittenSpan);
                stream.Flush(flushToDisk: true);
            }

            File.Move(_tempPath, _path, overwrite: true);
            _ = DirectorySync.Sync(_folder);
        }
        catch (Exception e)
        {
            // Whatever goes wrong on the disk, the game goes on; the state stays in memory.
            var kind = e.GetType().Name;
            bool first;
            lock (_gate)
            {
                first = _reportedFailures.Add(kind);
            }

            if (first)
            {
                _log.Warning($"{LogPrefix}could not write {FileName} ({kind}: {e.Message}); progress is kept and will be written at the next change");
            }

            return false;
        }

        lock (_gate)
        {
            if (_reportedFailures.Count > 0)
            {
                _reportedFailures.Clear();
                _log.Info($"{LogPrefix}{FileName} is written again");
            }
        }

        return true;
    }

    internal static void Serialize(Span<KeyValuePair<string, int>> entries, IBufferWriter<byte> output, JsonWriterOptions options)
    {
        entries.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        using (var writer = new Utf8JsonWriter(output, options))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in entries)
            {
                writer.WriteNumber(key, value);
            }

            writer.WriteEndObject();
        }

        output.Write("\n"u8);
    }

    private static void RemoveLeftoverTemp(string tempPath)
    {
        // A crash during a write leaves the temporary file; the real file is still whole.
        try
        {
            File.Delete(tempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The writer replaces it anyway.
        }
    }

    private static bool TryMoveAside(string path, string stamp, out string asideName, out string error)
    {
        var baseName = $"{FileName}.corrupt-{stamp}";
        for (var n = 0; n < 1000; n++)
        {
            asideName = n == 0 ? baseName : $"{baseName}-{n}";
            var target = Path.Combine(Path.GetDirectoryName(path) ?? ".", asideName);
            if (File.Exists(target) || Directory.Exists(target))
            {
                continue;
            }

            try
            {
                File.Move(path, target, overwrite: false);
                error = "";
                return true;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Someone took the name between the check and the move; try the next one.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
                return false;
            }
        }

        asideName = "";
        error = "no free name to keep it under";
        return false;
    }

    private sealed class Snapshot(int capacity)
    {
        public long Version { get; private set; }
        public KeyValuePair<string, int>[] Entries { get; private set; } = new KeyValuePair<string, int>[Math.Max(32, capacity * 2)];
        public int Count { get; private set; }
        public long Sequence { get; set; }

        public void Fill(long version, Dictionary<string, int> values)
        {
            if (Entries.Length < values.Count)
            {
                Entries = new KeyValuePair<string, int>[Math.Max(32, values.Count * 2)];
            }

            var i = 0;
            foreach (var pair in values)
            {
                Entries[i++] = pair;
            }

            Version = version;
            Count = i;
        }
    }
}
