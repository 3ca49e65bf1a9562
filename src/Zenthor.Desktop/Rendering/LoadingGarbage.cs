using System.Runtime;

namespace Zenthor.Desktop;

/// <summary>
/// Gives back to the system the memory that loading a scene left behind. Making the city fills
/// the large-object heap with its vertex and index arrays, dropped once the city is on the GPU;
/// play allocates nothing a frame, so no collection would ever come to take them, and the process
/// would hold their pages for as long as the scene runs. One compacting collection when the city
/// has arrived returns them, while the scene is still settling in.
/// </summary>
internal static class LoadingGarbage
{
    /// <summary>Collects and compacts every generation and the large-object heap once; the time it took, in milliseconds.</summary>
    public static double GiveBack()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }
}
