/*
 * Runs the writer thread's side of the hand-off: the frame thread fills a snapshot and leaves it
 * in _pending, and the loop here takes it and writes it without holding _gate. A write goes to the
 * temporary file first and then replaces the real one by rename, so a failure midway leaves the
 * previous file whole. After each attempt the loop publishes the outcome and pulses _gate, which
 * is what wakes a waiting Flush. Snapshots then go back to _freeSnapshots, except a failed one,
 * which the loop holds for a retry.
 */
using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Zenthor.Engine;

/// <summary>The background writer that replaces the file atomically.</summary>
public sealed partial class FileSavedState
{
    private void WriterLoop()
    {
        var buffer = new ArrayBufferWriter<byte>(16 * 1024);
        var options = new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

        // A snapshot whose write failed is tried again every RetryInterval until a newer one comes.
        Snapshot? retry = null;
        while (true)
        {
            Snapshot snapshot;
            lock (_gate)
            {
                while (_pending is null && !_stopping)
                {
                    // With nothing to retry the wait is open-ended. Otherwise a timeout makes Wait
                    // return false, and the break leads to the retry branch below with _pending
                    // still null.
                    if (retry is null)
                    {
                        Monitor.Wait(_gate);
                    }
                    else if (!Monitor.Wait(_gate, RetryInterval))
                    {
                        break;
                    }
                }

                if (_pending is not null)
                {
                    // A newer snapshot holds the whole state, so the failed older one is recycled
                    // unwritten.
                    if (retry is not null)
                    {
                        _freeSnapshots.Push(retry);
                        retry = null;
                    }

                    snapshot = _pending;
                    _pending = null;
                }
                else if (retry is not null && !_stopping)
                {
                    snapshot = retry;
                    retry = null;
                }
                else
                {
                    // Reached only when stopping with nothing pending: a snapshot handed over
                    // before the stop is still written, but a failed one is not tried again.
                    return;
                }
            }

            var ok = TryWrite(snapshot, buffer, options);
            if (ok)
            {
                // Published before the pulse below, so a Flush that wakes already sees the new
                // version.
                Interlocked.Exchange(ref _lastFlushedVersion, snapshot.Version);
                Interlocked.Increment(ref _completedFlushes);
                Flushed?.Invoke(snapshot.Version);
            }

            lock (_gate)
            {
                // A failed attempt counts too; otherwise WaitForAttempt would block for as long as
                // the disk refuses writes.
                _attemptedSequence = Math.Max(_attemptedSequence, snapshot.Sequence);
                if (ok)
                {
                    _freeSnapshots.Push(snapshot);
                }
                else
                {
                    retry = snapshot;
                }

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
                // The bytes must reach the disk before the rename, or a power cut could leave the
                // real name on incomplete content.
                stream.Flush(flushToDisk: true);
            }

            File.Move(_tempPath, _path, overwrite: true);
            _ = DirectorySync.Sync(_folder);
        }
        catch (Exception e)
        {
            // Whatever goes wrong on the disk, the game goes on; the state stays in memory.
            RemoveFailedTemp();
            var kind = e.GetType().Name;
            bool first;
            lock (_gate)
            {
                // Add is false for a kind already reported, so repeated retries log one warning
                // per exception type until a write succeeds and clears the set.
                first = _reportedFailures.Add(kind);
            }

            _writeFailure = $"could not write {FileName} ({ShortReason(e)})";
            if (first)
            {
                _log.Warning($"{LogPrefix}could not write {FileName} ({kind}: {PrintableText.Of(e.Message)}); progress is kept in memory and the game keeps trying to write it");
            }

            return false;
        }

        _writeFailure = null;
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

    // A full disk leaves an empty or cut temporary file; the real file is still whole.
    private void RemoveFailedTemp()
    {
        try
        {
            if (File.Exists(_tempPath))
            {
                File.Delete(_tempPath);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next attempt replaces it, or the next start removes it.
        }
    }

    /// <summary>What went wrong in a few words for the screen ("No space left on device", "Access to the path is denied"), without the path.</summary>
    private static string ShortReason(Exception e) =>
        PrintableText.Of(System.Text.RegularExpressions.Regex.Replace(e.Message, @"\s*:?\s*'[^']*'", "").TrimEnd('.', ' '), 80);

    /// <summary>
    /// Sorts the caller's entries in place, by ordinal key, so the same values give the same bytes
    /// whatever the dictionary's order.
    /// </summary>
    internal static void Serialize(Span<KeyValuePair<string, int>> entries, IBufferWriter<byte> output, JsonWriterOptions options)
    {
        entries.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        // Disposing the JSON writer pushes its remaining bytes to the output, so the block must
        // close before the newline is added.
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

    private sealed class Snapshot(int capacity)
    {
        public long Version { get; private set; }
        /// <summary>
        /// Room for growth: 10 values get 32 slots, 40 get 80.
        /// </summary>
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
            // A reused array can hold leftovers past this count, so readers must slice to it.
            Count = i;
        }
    }
}
