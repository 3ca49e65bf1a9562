using System.Globalization;
using System.Runtime;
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
    long NativeHeap, long Anonymous, long Other, long GcCommitted, long JitMethods, long JitIlBytes)
{
    public long Total => Assemblies + NativeLibraries + OtherFiles + ExecutableMemory + NativeHeap + Anonymous + Other;

    public static MemoryRegions Read()
    {
        long assemblies = 0, native = 0, files = 0, exec = 0, heap = 0, anon = 0, other = 0;
        var kind = 0;
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            if (line.Length > 0 && IsMappingLine(line))
            {
                kind = KindOf(line);
                continue;
            }

            if (!line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                continue;
            }

            var kb = long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) * 1024;
            switch (kind)
            {
                case 0: anon += kb; break;
                case 1: assemblies += kb; break;
                case 2: native += kb; break;
                case 3: files += kb; break;
                case 4: exec += kb; break;
                case 5: heap += kb; break;
                default: other += kb; break;
            }
        }

        return new MemoryRegions(assemblies, native, files, exec, heap, anon, other,
            GC.GetGCMemoryInfo().TotalCommittedBytes, JitInfo.GetCompiledMethodCount(), JitInfo.GetCompiledILBytes());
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
        $"rss {Mb(Total),6:0.0} = dll {Mb(Assemblies),5:0.0} + so {Mb(NativeLibraries),5:0.0} + files {Mb(OtherFiles),4:0.0} + exec {Mb(ExecutableMemory),5:0.0} + brk {Mb(NativeHeap),4:0.0} + anon {Mb(Anonymous),6:0.0} + other {Mb(Other),4:0.0}; gc committed {Mb(GcCommitted),5:0.0}; jit {JitMethods} methods {JitIlBytes / 1024} KB IL, warm-up compiled {JitWarmup.Prepared}");

    private static double Mb(long bytes) => bytes / 1048576.0;
}
