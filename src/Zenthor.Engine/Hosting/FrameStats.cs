using System.Diagnostics;
using System.Runtime;

namespace Zenthor.Engine;

/// <summary>
/// Milliseconds of simulation, physics and drawing per frame, bytes allocated per frame on the
/// frame loop's thread, and the process's CPU time, compiled methods and collections, counted
/// after a warm-up and kept for a bounded number of frames. The warm-up lasts at least
/// <see cref="MinWarmupFrames"/> frames and, when <see cref="QuietFrames"/> is set, until no
/// method has been compiled for that many frames, so that the figures are the game's and not the
/// JIT's.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Longest warm-up: a run that keeps compiling is measured anyway.</summary>
    public const int MaxWarmupFrames = 6000;

    private readonly double[] _sim;
    private readonly double[] _draw;
    private readonly bool[] _drawLeftOut;
    private int _drawsLeftOut;
    private readonly double[] _physicsStep;
    private readonly double[] _physicsWrapper;
    private long _simStart;
    private long _drawStart;
    private double _simThisFrame;
    private int _warmupEnd = -1;
    private long _allocAtWarmupEnd;
    private long _allocAtLastFrame;
    private readonly List<Func<long>> _helperThreads = [];
    private long _lastCompiledMethods = -1;
    private int _quietSince;
    private long _methodsAtWarmupEnd;
    private int _gcsAtWarmupEnd;
    private TimeSpan _cpuAtWarmupEnd;
    private long _methodsAtEnd = -1;
    private int _gcsAtEnd;
    private TimeSpan _cpuAtEnd;
    private long _triangles;
    private long _drawCalls;
    private double _renderScales;
    private readonly long[] _trianglesByKind = new long[8];

    public FrameStats(int capacity = 4096, int minWarmupFrames = 120)
    {
        _sim = new double[capacity];
        _draw = new double[capacity];
        _drawLeftOut = new bool[capacity];
        _physicsStep = new double[capacity];
        _physicsWrapper = new double[capacity];
        MinWarmupFrames = minWarmupFrames;
    }

    public int MinWarmupFrames { get; }

    /// <summary>Frames without a newly compiled method that end the warm-up; 0 ends it after <see cref="MinWarmupFrames"/>.</summary>
    public int QuietFrames { get; set; }

    /// <summary>Frames not counted in the figures (scene set-up, first-time code paths); known once the warm-up is over.</summary>
    public int WarmupFrames => _warmupEnd >= 0 ? _warmupEnd : Frames;

    public bool WarmedUp => _warmupEnd >= 0;

    /// <summary>Frames run so far, warm-up included.</summary>
    public int Frames { get; private set; }

    /// <summary>Frames counted in the figures.</summary>
    public int Measured => _warmupEnd < 0 ? 0 : Math.Min(Frames - _warmupEnd, _sim.Length);

    public bool HasDrawTimes { get; private set; }

    public bool HasPhysicsTimes { get; private set; }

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
        var index = MeasuredIndex;
        if (index >= 0)
        {
            _draw[index] = Stopwatch.GetElapsedTime(_drawStart).TotalMilliseconds;
        }
    }

    /// <summary>
    /// Leaves this frame's draw time out of <see cref="DrawPercentile"/>: a frame the bench spent
    /// measuring something else (recording its calls) is not one of the game's.
    /// </summary>
    public void LeaveOutDraw()
    {
        var index = MeasuredIndex;
        if (index >= 0 && !_drawLeftOut[index])
        {
            _drawLeftOut[index] = true;
            _drawsLeftOut++;
        }
    }

    /// <summary>What the frame's drawing submitted.</summary>
    public void AddDrawWork(long triangles, int drawCalls)
    {
        if (MeasuredIndex >= 0)
        {
            _triangles += triangles;
            _drawCalls += drawCalls;
        }
    }

    /// <summary>The frame's triangles of each kind of art (by the renderer's own numbering, at most eight kinds).</summary>
    public void AddTrianglesByKind(ReadOnlySpan<long> triangles)
    {
        if (MeasuredIndex >= 0)
        {
            for (var i = 0; i < triangles.Length && i < _trianglesByKind.Length; i++)
            {
                _trianglesByKind[i] += triangles[i];
            }
        }
    }

    /// <summary>Triangles of one kind of art per measured frame, on average.</summary>
    public double TrianglesPerFrameOfKind(int kind) => Measured == 0 || kind < 0 || kind >= _trianglesByKind.Length ? 0 : _trianglesByKind[kind] / (double)Measured;

    /// <summary>The share of the window's size the frame's 3D view was drawn at.</summary>
    public void AddRenderScale(float scale)
    {
        if (MeasuredIndex >= 0)
        {
            _renderScales += scale;
        }
    }

    /// <summary>The frame's physics: time in the physics engine's own step, and in our work around it.</summary>
    public void AddPhysics(double stepMilliseconds, double wrapperMilliseconds)
    {
        var index = MeasuredIndex;
        if (index >= 0 && (stepMilliseconds > 0 || wrapperMilliseconds > 0))
        {
            HasPhysicsTimes = true;
            _physicsStep[index] += stepMilliseconds;
            _physicsWrapper[index] += wrapperMilliseconds;
        }
    }

    /// <summary>Closes the frame's figures; true when this frame ended the warm-up.</summary>
    public bool EndFrame()
    {
        var index = MeasuredIndex;
        if (index >= 0)
        {
            _sim[index] = _simThisFrame;
        }

        _simThisFrame = 0;
        Frames++;
        _allocAtLastFrame = AllocatedSoFar();
        if (_warmupEnd >= 0 || !WarmupOver())
        {
            return false;
        }

        _warmupEnd = Frames;
        _methodsAtWarmupEnd = JitInfo.GetCompiledMethodCount(currentThread: false);
        _gcsAtWarmupEnd = GC.CollectionCount(0);
        _cpuAtWarmupEnd = Process.GetCurrentProcess().TotalProcessorTime;
        // Reading the process's CPU time makes a process object: the measuring is not the game's.
        _allocAtWarmupEnd = AllocatedSoFar();
        _allocAtLastFrame = _allocAtWarmupEnd;
        return true;
    }

    private bool WarmupOver()
    {
        if (QuietFrames <= 0)
        {
            return Frames >= MinWarmupFrames;
        }

        var compiled = JitInfo.GetCompiledMethodCount(currentThread: false);
        if (compiled != _lastCompiledMethods)
        {
            _lastCompiledMethods = compiled;
            _quietSince = Frames;
        }

        return Frames >= MaxWarmupFrames || (Frames >= MinWarmupFrames && Frames - _quietSince >= QuietFrames);
    }

    private int MeasuredIndex
    {
        get
        {
            var index = _warmupEnd < 0 ? -1 : Frames - _warmupEnd;
            return index < _sim.Length ? index : -1;
        }
    }

    /// <summary>
    /// Counts the bytes a helper thread allocates with this thread's: part of a frame's work done
    /// on another thread is still the frame's. <paramref name="allocatedBytes"/> reads all that
    /// thread has allocated so far, as of its last piece of work.
    /// </summary>
    public void CountHelperThread(Func<long> allocatedBytes) => _helperThreads.Add(allocatedBytes);

    private long AllocatedSoFar()
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < _helperThreads.Count; i++)
        {
            bytes += _helperThreads[i]();
        }

        return bytes;
    }

    /// <summary>Bytes allocated per measured frame on this thread and its helpers; 0 is the goal.</summary>
    public double AllocatedBytesPerFrame =>
        _warmupEnd < 0 || Frames <= _warmupEnd ? 0 : (_allocAtLastFrame - _allocAtWarmupEnd) / (double)(Frames - _warmupEnd);

    /// <summary>Ends the measured frames: the process-wide counts below stop there, whatever runs after.</summary>
    public void Finish()
    {
        if (_methodsAtEnd < 0)
        {
            _methodsAtEnd = JitInfo.GetCompiledMethodCount(currentThread: false);
            _gcsAtEnd = GC.CollectionCount(0);
            _cpuAtEnd = Process.GetCurrentProcess().TotalProcessorTime;
        }
    }

    /// <summary>Methods compiled by the JIT in the measured frames.</summary>
    public long MethodsCompiled => _warmupEnd < 0 ? 0 : MethodsNow - _methodsAtWarmupEnd;

    /// <summary>Garbage collections in the measured frames.</summary>
    public int Collections => _warmupEnd < 0 ? 0 : (_methodsAtEnd >= 0 ? _gcsAtEnd : GC.CollectionCount(0)) - _gcsAtWarmupEnd;

    /// <summary>CPU time of the whole process (every thread: the renderer's workers too) per measured frame.</summary>
    public double CpuMillisecondsPerFrame =>
        Measured == 0 ? 0 : ((_methodsAtEnd >= 0 ? _cpuAtEnd : Process.GetCurrentProcess().TotalProcessorTime) - _cpuAtWarmupEnd).TotalMilliseconds / Measured;

    private long MethodsNow => _methodsAtEnd >= 0 ? _methodsAtEnd : JitInfo.GetCompiledMethodCount(currentThread: false);

    public double TrianglesPerFrame => Measured == 0 ? 0 : _triangles / (double)Measured;

    /// <summary>The 3D view's scale over the measured frames, on average.</summary>
    public double RenderScaleMean => Measured == 0 ? 1 : _renderScales / Measured;

    public double DrawCallsPerFrame => Measured == 0 ? 0 : _drawCalls / (double)Measured;

    /// <summary>Draw times of the bare loop the window bench ran after the game's frames, if any.</summary>
    public double[] BareDrawTimes { get; set; } = [];

    public double BareDrawPercentile(double p) => Percentile(BareDrawTimes, BareDrawTimes.Length, p);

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

    /// <summary>The p-th percentile of the measured frames' draw times, those left out aside.</summary>
    public double DrawPercentile(double p)
    {
        if (_drawsLeftOut == 0)
        {
            return Percentile(_draw, p);
        }

        var kept = new double[Measured];
        var n = 0;
        for (var i = 0; i < Measured; i++)
        {
            if (!_drawLeftOut[i])
            {
                kept[n++] = _draw[i];
            }
        }

        return Percentile(kept, n, p);
    }

    /// <summary>Draw times of the bench's replay of recorded frames, if any.</summary>
    public double[] ReplayDrawTimes { get; set; } = [];

    public double ReplayDrawPercentile(double p) => Percentile(ReplayDrawTimes, ReplayDrawTimes.Length, p);

    public double PhysicsStepPercentile(double p) => Percentile(_physicsStep, p);

    public double PhysicsWrapperPercentile(double p) => Percentile(_physicsWrapper, p);

    private double Percentile(double[] values, double p) => Percentile(values, Measured, p);

    /// <summary>The p-th percentile (nearest rank) of the first <paramref name="n"/> values.</summary>
    public static double Percentile(double[] values, int n, double p)
    {
        ArgumentNullException.ThrowIfNull(values);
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
