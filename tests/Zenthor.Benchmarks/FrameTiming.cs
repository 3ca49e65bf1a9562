using System.Diagnostics;

namespace Zenthor.Benchmarks;

/// <summary>Milliseconds and bytes allocated per frame, measured after a warm-up and a collection so that neither the JIT nor the set-up's garbage counts.</summary>
internal readonly record struct FrameTiming(double Milliseconds, double Bytes)
{
    /// <param name="afterWarmUp">Runs between the warm-up and the measured frames: where a benchmark zeroes its counters.</param>
    public static FrameTiming Measure(Action frame, int warmUp, int measured, Action? afterWarmUp = null)
    {
        for (var f = 0; f < warmUp; f++)
        {
            frame();
        }

        afterWarmUp?.Invoke();
        GC.Collect();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var f = 0; f < measured; f++)
        {
            frame();
        }

        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return new FrameTiming(watch.Elapsed.TotalMilliseconds / measured, (double)bytes / measured);
    }
}
