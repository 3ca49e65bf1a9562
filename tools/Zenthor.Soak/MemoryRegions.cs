using System.Globalization;
using System.Runtime;
using System.Runtime.InteropServices;
using Zenthor.Engine;

namespace Zenthor.Soak;

/// <summary>
/// Where the process's resident memory lies, read from /proc/self/smaps: managed assemblies and
/// native libraries mapped from disk, the runtime's executable memory (JIT code and stubs live in
/// its double-mapped memfd), the native heap, anonymous memory (the GC's heap, the loader heaps,
/// native allocations of physics and audio), with the GC's own committed figure and what the JIT
/// has compiled beside them.
/// </summary>
internal readonly record struct MemoryRegions(
    long Assemblies, long NativeLibraries, long OtherFiles, long ExecutableMemory,
    long NativeHeap, long Anonymous, long Other, long GcResident, long GcCommitted, long JitMethods, long JitIlBytes)
{
    // An object on the pinned heap: its address lies in the GC's reserved range, which shows
    // which anonymous mappings are the GC's.
    private static readonly byte[] GcProbe = GC.AllocateArray<byte>(16, pinned: true);

    public long Total => Assemblies + NativeLibraries + OtherFiles + ExecutableMemory + NativeHeap + Anonymous + Other;

    public static MemoryRegions Read()
    {
        long assemblies = 0, native = 0, files = 0, exec = 0, heap = 0, anon = 0, other = 0;
        var kind = 0;
        var anonymous = new List<(ulong Start, ulong End, bool Reserved, long Rss)>();
        (ulong Start, ulong End, bool Reserved) range = default;
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            if (line.Length > 0 && IsMappingLine(line))
            {
                kind = KindOf(line);
                range = RangeOf(line);
                continue;
            }

            if (!line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                continue;
            }

            var kb = long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) * 1024;
            switch (kind)
            {
                case 0:
                    anon += kb;
                    anonymous.Add((range.Start, range.End, range.Reserved, kb));
                    break;
                case 1: assemblies += kb; break;
                case 2: native += kb; break;
                case 3: files += kb; break;
                case 4: exec += kb; break;
                case 5: heap += kb; break;
                default: other += kb; break;
            }
        }

        return new MemoryRegions(assemblies, native, files, exec, heap, anon, other, GcResidentOf(anonymous),
            GC.GetGCMemoryInfo().TotalCommittedBytes, JitInfo.GetCompiledMethodCount(), JitInfo.GetCompiledILBytes());
    }

    // The GC reserves one large range at start-up and commits regions in it from the bottom up, so
    // its mappings are the run of adjacent anonymous ones around the probe, up to and including the
    // reservation's untouched top (thread stacks and C heap arenas may sit right above it).
    private static long GcResidentOf(List<(ulong Start, ulong End, bool Reserved, long Rss)> anonymous)
    {
        const ulong reservationTop = 1UL << 30;
        var probe = (ulong)Marshal.UnsafeAddrOfPinnedArrayElement(GcProbe, 0);
        var at = anonymous.FindIndex(m => m.Start <= probe && probe < m.End);
        if (at < 0)
        {
            return 0;
        }

        var first = at;
        while (first > 0 && anonymous[first - 1].End == anonymous[first].Start)
        {
            first--;
        }

        long rss = 0;
        for (var i = first; i < anonymous.Count && (i == first || anonymous[i - 1].End == anonymous[i].Start); i++)
        {
            rss += anonymous[i].Rss;
            if (anonymous[i].Reserved && anonymous[i].End - anonymous[i].Start >= reservationTop)
            {
                break;
            }
        }

        return rss;
    }

    // The address range and whether it is reserved only (no access: "---p").
    private static (ulong Start, ulong End, bool Reserved) RangeOf(string header)
    {
        var dash = header.IndexOf('-', StringComparison.Ordinal);
        var space = header.IndexOf(' ', StringComparison.Ordinal);
        return (ulong.Parse(header.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture),
            ulong.Parse(header.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture),
            header.AsSpan(space + 1).StartsWith("---", StringComparison.Ordinal));
    }

    /// <summary>A mapping's header line starts with its address range ("7f12-7f34 r-xp ...").</summary>
    private static bool IsMappingLine(string line)
    {
        var dash = line.IndexOf('-', StringComparison.Ordinal);
        return dash > 0 && Uri.IsHexDigit(line[0]) && line.IndexOf(' ', StringComparison.Ordinal) > dash;
    }

    private static int KindOf(string header)
    {
        // Fields: range, perms, offset, dev, inode, then the path (absent for anonymous memory).
        var fields = header.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        var path = fields.Length == 6 ? fields[5].Trim() : "";
        return path switch
        {
            "" => 0,
            _ when path.EndsWith(".dll", StringComparison.Ordinal) => 1,
            _ when path.Contains(".so", StringComparison.Ordinal) => 2,
            _ when path.Contains("doublemapper", StringComparison.Ordinal) => 4,
            "[heap]" => 5,
            _ when path.StartsWith("[stack", StringComparison.Ordinal) => 6,
            _ when path.StartsWith('[') => 6,
            _ => 3,
        };
    }

    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"rss {Mb(Total),6:0.0} = dll {Mb(Assemblies),5:0.0} + so {Mb(NativeLibraries),5:0.0} + files {Mb(OtherFiles),4:0.0} + exec {Mb(ExecutableMemory),5:0.0} + brk {Mb(NativeHeap),4:0.0} + anon {Mb(Anonymous),6:0.0} (gc {Mb(GcResident),5:0.0}, other {Mb(Anonymous - GcResident),5:0.0}) + other {Mb(Other),4:0.0}; gc committed {Mb(GcCommitted),5:0.0}; jit {JitMethods} methods {JitIlBytes / 1024} KB IL, warm-up compiled {JitWarmup.Prepared}");

    private static double Mb(long bytes) => bytes / 1048576.0;
}
