namespace Zenthor.Engine;

/// <summary>
/// The clock of a running game. Game time follows <see cref="TimeScale"/>; pausing sets it to
/// <see cref="PausedScale"/> rather than 0 so routines keep crawling forward.
/// </summary>
public sealed class GameTime
{
    /// <summary>The time scale the game uses for "paused".</summary>
    public const float PausedScale = 0.00001f;

    /// <summary>Length of one fixed step in game seconds; physics is stable at this step.</summary>
    public const float DefaultFixedStep = 1f / 60f;

    private float _timeScale = 1f;

    /// <summary>Scaled seconds of this frame, or the fixed step while fixed updates run.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real seconds of this frame, after clamping.</summary>
    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime { get; set; } = DefaultFixedStep;

    /// <summary>Game seconds since the run began (scaled).</summary>
    public double Now { get; private set; }

    /// <summary>Game seconds since the run began, as a float.</summary>
    public float Seconds => (float)Now;

    /// <summary>Real seconds since the run began (unscaled).</summary>
    public double UnscaledNow { get; private set; }

    /// <summary>Game seconds at the start of the fixed step being run.</summary>
    public double FixedNow { get; private set; }

    /// <summary>Longest real frame that counts; a stall beyond it does not become a burst of physics steps.</summary>
    public float MaxFrameTime { get; set; } = 0.1f;

    /// <summary>At most this many fixed steps run in one frame.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public long FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    public bool IsPaused => _timeScale <= PausedScale;

    private double _fixedAccumulator;

    /// <summary>Advances the clock by one frame of <paramref name="realSeconds"/>; returns the fixed steps due.</summary>
    internal int BeginFrame(float realSeconds)
    {
        FrameCount++;
        if (!(realSeconds > 0))
        {
            realSeconds = 0;
        }

        UnscaledDeltaTime = MathF.Min(realSeconds, MaxFrameTime);
        FrameDeltaTime = UnscaledDeltaTime * _timeScale;
        UnscaledNow += UnscaledDeltaTime;
        var frameStart = Now;
        Now += FrameDeltaTime;

        _fixedAccumulator += FrameDeltaTime;
        // Tolerate rounding so that 60 frames of 1/60 s hold exactly 60 steps.
        var steps = (int)((_fixedAccumulator + 1e-9) / FixedDeltaTime);
        if (steps > MaxFixedStepsPerFrame)
        {
            steps = MaxFixedStepsPerFrame;
            _fixedAccumulator = 0;
        }
        else
        {
            _fixedAccumulator = Math.Max(0, _fixedAccumulator - (steps * (double)FixedDeltaTime));
        }

        FixedNow = frameStart;
        return steps;
    }

    internal void AdvanceFixed() => FixedNow += FixedDeltaTime;
}
