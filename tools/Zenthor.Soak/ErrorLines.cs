/*
 * Tallies error lines by their opening text, under one lock so that threads can log while another
 * reads the tally.
 */
using Zenthor.Engine;

namespace Zenthor.Soak;

/// <summary>Counts the log's error lines, keeping the first few distinct ones to print.</summary>
internal sealed class ErrorLines : ILogSink
{
    private const int Kept = 12;
    private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    public int Total { get; private set; }

    public void Write(LogLevel level, string line)
    {
        if (level != LogLevel.Error)
        {
            return;
        }

        lock (_lock)
        {
            Total++;
            // Lines that differ only after 200 characters count as one.
            var key = line.Length > 200 ? line[..200] : line;
            if (_counts.TryGetValue(key, out var n))
            {
                _counts[key] = n + 1;
            }
            else if (_counts.Count < Kept)
            {
                // Once 12 keys are held, a new one raises only Total, so the counts can add up to
                // less.
                _counts[key] = 1;
            }
        }
    }

    public IReadOnlyList<(string Line, int Count)> Distinct()
    {
        lock (_lock)
        {
            // A copy, so the caller can walk it while Write goes on.
            var list = new List<(string, int)>();
            foreach (var (line, count) in _counts)
            {
                list.Add((line, count));
            }

            return list;
        }
    }
}
