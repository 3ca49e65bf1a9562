using System.Diagnostics.Tracing;

namespace Zenthor.Engine;

/// <summary>
/// An engineer's switch for benchmarks: names every method the JIT compiles, with the frame it
/// was compiled in and the kind of code made, from the runtime's own JIT events. It tells which
/// first-time event of a fight still compiles code after the warm-up.
/// </summary>
/// <remarks>
/// The runtime delivers its events on a thread of its own, a little after the compilation; the
/// frame noted is the one running when the event arrives.
/// </remarks>
public sealed class JitProbe : EventListener
{
    private const int MethodLoadVerboseEvent = 143;
    private const EventKeywords JitKeyword = (EventKeywords)0x10;
    private readonly Lock _lock = new();
    private readonly List<(int Frame, string Method, string Tier)> _compiled = new();
    private volatile int _frame;
    private volatile bool _listening = true;

    /// <summary>The frame the game is in; set by the frame loop.</summary>
    public int Frame
    {
        set => _frame = value;
    }

    /// <summary>Compilations seen from <paramref name="firstFrame"/> on, in order.</summary>
    public List<(int Frame, string Method, string Tier)> CompiledSince(int firstFrame)
    {
        lock (_lock)
        {
            var list = new List<(int, string, string)>();
            foreach (var entry in _compiled)
            {
                if (entry.Frame >= firstFrame)
                {
                    list.Add(entry);
                }
            }

            return list;
        }
    }

    /// <summary>Stops taking in events: what came after the measured frames is not theirs.</summary>
    public void Stop() => _listening = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, JitKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_listening || e.EventId != MethodLoadVerboseEvent || e.Payload is not { } payload || e.PayloadNames is not { } names)
        {
            return;
        }

        var ns = Read(payload, names, "MethodNamespace");
        var name = Read(payload, names, "MethodName");
        var flags = Read(payload, names, "MethodFlags");
        var tier = uint.TryParse(flags, out var f) ? TierName((f >> 7) & 7) : "";
        lock (_lock)
        {
            _compiled.Add((_frame, ns + "::" + name, tier + " thread " + e.OSThreadId));
        }
    }

    // The kind of code made, as the runtime's method flags encode it.
    private static string TierName(uint tier) => tier switch
    {
        1 => "minopts",
        2 => "optimized",
        3 => "tier0",
        4 => "tier1",
        5 => "tier1-osr",
        6 => "tier0-instrumented",
        7 => "tier1-instrumented",
        _ => "unknown",
    };

    private static string Read(IReadOnlyList<object?> payload, IReadOnlyList<string> names, string field)
    {
        for (var i = 0; i < names.Count; i++)
        {
            if (names[i] == field)
            {
                return payload[i]?.ToString() ?? "";
            }
        }

        return "";
    }
}
