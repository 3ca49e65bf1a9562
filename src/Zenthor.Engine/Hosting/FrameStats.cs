using System.Diagnostics;

namespace Zenthor.Engine;

/// <summary>
/// Milliseconds of simulation and of drawing per frame, and bytes allocated per frame on the
/// frame loop's thread after a warm-up, kept for a bounded number of frames.
/// </summary>
public sealed class FrameStats
{
    private readonly double[] _sim;
    private readonly double[] _draw;
    private long _simStart;
    private long _drawStart;
    private double _simThisFrame;
    private long _allocAtWarmupEnd = -1;
    private long _allocAtLastFrame;

    public FrameStats(int capacity = 4096, int warmupFrames = 120)
    {
        _sim = new double[capacity];
        _draw = new double[capacity];
        WarmupFrames = warmupFrames;
    }

    /// <summary>Frames not counted in the figures (scene set-up, first-time code paths).</summary>
    public int WarmupFrames { get; }

    /// <summary>Frames run so far, warm-up included.</summary>
    public int Frames { get; private set; }

    /// <summary>Frames counted in the figures.</summary>
    public int Measured => Math.Max(0, Math.Min(Frames - WarmupFrames, _sim.Length));

    public bool HasDrawTimes { get; private set; }

    public void BeginSim()
    {
        _simStart = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends one slice of simulation; a frame may have two (before and after drawing).</summary>
    public void EndSim() => _simThisFrame += Stopwatch.GetElapsedTime(_simStart).TotalMilliseconds;

    public void BeginDraw() => _drawStart = Stopwatch.GetTimestamp();

    public void EndDraw()
    {
        HasDrawTimes = true;
        var index = Frames - WarmupFrames;
        if (index >= 0 && index < _draw.Length)
        {
            _draw[index] = Stopwatch.GetElapsedTime(_drawStart).TotalMilliseconds;
        }
    }

    /// <summary>Closes the frame's figures.</summary>
    public void EndFrame()
    {
        var index = Frames - WarmupFrames;
        if (index >= 0 && index < _sim.Length)
        {
            _sim[index] = _simThisFrame;
        }

        _simThisFrame = 0;
        Frames++;
        _allocAtLastFrame = GC.GetAllocatedBytesForCurrentThread();
        if (Frames == WarmupFrames)
        {
            _allocAtWarmupEnd = _allocAtLastFrame;
        }
    }

    /// <summary>Bytes allocated per measured frame on this thread; 0 is the goal.</summary>
    public double AllocatedBytesPerFrame =>
        _allocAtWarmupEnd < 0 || Frames <= WarmupFrames ? 0 : (_allocAtLastFrame - _allocAtWarmupEnd) / (double)(Frames - WarmupFrames);

    public double SimPercentile(double p) => Percentile(_sim, p);

    /// <summary>Measured frames whose simulation and drawing together took longer than <paramref name="milliseconds"/>.</summary>
    public int FramesOver(double milliseconds)
    {
        var count = 0;
        for (var i = 0; i < Measured; i++)
        {
            if (_sim[i] + _draw[i] > milliseconds)
            {
                count++;
            }
        }

        return count;
    }

    public double DrawPercentile(double p) => Percentile(_draw, p);

    private double Percentile(double[] values, double p)
    {
        var n = Measured;
        if (n == 0)
        {
            return 0;
        }

        var sorted = new double[n];
        Array.Copy(values, sorted, n);
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(p / 100.0 * n) - 1;
        return sorted[Math.Clamp(rank, 0, n - 1)];
    }
}
