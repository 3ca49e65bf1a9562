namespace Zenthor.Engine;

/// <summary>
/// Finds what allocates on the frame loop: when switched on, every component call and every
/// frame phase is measured with the thread's allocation counter and the bytes are added up by
/// "Type.Call". With <see cref="MeasuresTime"/> it adds up stopwatch ticks instead, to tell where
/// a frame's time goes. A tool for engineers; off by default, and free when off.
/// </summary>
public sealed class AllocationProbe
{
    private readonly Dictionary<string, long> _bytes = new(StringComparer.Ordinal);
    private readonly Dictionary<(Type, string), string> _keys = new();
    private readonly List<(long Frame, string What, long Bytes)> _first = new(FirstKept * 4);
    private const int FirstKept = 16;

    public bool Enabled { get; set; }

    /// <summary>Adds up stopwatch ticks rather than bytes.</summary>
    public bool MeasuresTime { get; set; }

    /// <summary>The frame being measured, to tell a one-off from a steady cost.</summary>
    public long Frame { get; set; }

    /// <summary>Starts measuring one piece of the frame; pass the result to <see cref="End"/>.</summary>
    public long Begin() => !Enabled ? 0 : MeasuresTime ? System.Diagnostics.Stopwatch.GetTimestamp() : GC.GetAllocatedBytesForCurrentThread();

    public void End(long start, Type type, string what)
    {
        if (!Enabled)
        {
            return;
        }

        var used = (MeasuresTime ? System.Diagnostics.Stopwatch.GetTimestamp() : GC.GetAllocatedBytesForCurrentThread()) - start;
        if (used <= 0)
        {
            return;
        }

        // The bookkeeping below allocates the first time a key is seen; measure it out.
        Enabled = false;
        if (!_keys.TryGetValue((type, what), out var key))
        {
            key = type.Name + "." + what;
            _keys[(type, what)] = key;
        }

        _bytes[key] = _bytes.GetValueOrDefault(key) + used;
        // Timing keeps the slow calls (over 150 microseconds) rather than the first ones.
        if (_first.Count < FirstKept * 4 && (!MeasuresTime || used * 6_000 > System.Diagnostics.Stopwatch.Frequency))
        {
            _first.Add((Frame, key, used));
        }

        Enabled = true;
    }

    /// <summary>Forgets what was measured (after a warm-up).</summary>
    public void Reset()
    {
        _bytes.Clear();
        _first.Clear();
    }

    /// <summary>The first allocations since the reset, with their frames.</summary>
    public IReadOnlyList<(long Frame, string What, long Bytes)> First => _first;

    /// <summary>The biggest allocators so far, most first.</summary>
    public IReadOnlyList<KeyValuePair<string, long>> Top(int count)
    {
        var list = _bytes.ToList();
        list.Sort(static (a, b) => b.Value.CompareTo(a.Value));
        return list.Take(count).ToList();
    }
}
