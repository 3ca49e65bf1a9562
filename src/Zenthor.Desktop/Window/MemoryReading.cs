using System.Globalization;
using Zenthor.Engine;

namespace Zenthor.Desktop;

/// <summary>
/// Writes the process's memory to the log a while after each scene first shows, once the city is
/// on the GPU and loading's garbage has had its chance to go: the resident set, the collector's
/// heap and what it holds committed, so a change's effect on a player's memory can be read from
/// the log of any window run. Read away from the frame's thread.
/// </summary>
internal static class MemoryReading
{
    /// <summary>How long after a scene first shows its memory is read.</summary>
    public static readonly TimeSpan After = TimeSpan.FromSeconds(12);

    /// <summary>
    /// Logs the memory <see cref="After"/> from now, unless the scene showing now has gone by then.
    /// Called once a scene; the closure is made here, not in the frame's own method, whose every
    /// call would pay for it.
    /// </summary>
    public static void Schedule(Log log, SceneManager scenes)
    {
        var load = scenes.LoadCount;
        var scene = scenes.ActiveSceneName;
        _ = Task.Run(async () =>
        {
            await Task.Delay(After).ConfigureAwait(false);
            if (scenes.LoadCount == load)
            {
                log.Info(Describe(scene));
            }
        });
    }

    public static string Describe(string scene)
    {
        var gc = GC.GetGCMemoryInfo();
        return string.Create(CultureInfo.InvariantCulture,
            $"memory: scene \"{scene}\" resident {ResidentBytes() / 1048576.0:0} MB, managed heap {gc.HeapSizeBytes / 1048576.0:0} MB of {gc.TotalCommittedBytes / 1048576.0:0} MB committed (large objects {LargeObjectBytes(gc) / 1048576.0:0} MB)");
    }

    // VmRSS from /proc where there is one, else the working set.
    private static long ResidentBytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) * 1024;
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        return Environment.WorkingSet;
    }

    // The large-object heap is the collector's third generation in its figures.
    private static long LargeObjectBytes(GCMemoryInfo gc) => gc.GenerationInfo.Length > 3 ? gc.GenerationInfo[3].SizeAfterBytes : 0;
}
