using System.Diagnostics;
using Zenthor.Engine;
using RL = Raylib_cs.Raylib;

namespace Zenthor.Desktop;

/// <summary>
/// The window bench's yardstick of the game's own cost: during the measured frames it records
/// short runs of frames' OpenGL calls (<see cref="RunFrames"/> frames a run, so that work done one
/// frame in several, the minimap's refresh, comes as often as in the game), spread evenly through
/// the run; those frames' draw times are left out of the game's figures. After the run it plays
/// the recorded frames in a loop in the same window, each framed by raylib's begin and end of
/// drawing (the swap) as the game's frames are, and times them the same way. Then it plays them
/// once more with the driver counting: primitives and draw calls against what the game's frames
/// made, samples passing the depth test and fragment program runs by part of the frame.
/// </summary>
internal sealed class ReplayBench : IDisposable
{
    /// <summary>Frames a run: the minimap refreshes one frame in six.</summary>
    public const int RunFrames = 6;

    public const int MostRuns = 8;

    // Large enough for the busiest frames seen (about 0.3 MB of calls and uploads each) twice over.
    private const int TapeBytes = 48 << 20;

    // Engineer's switch: ZENTHOR_REPLAY_SHOTS=DIR writes the first run's last frame as the game drew
    // it (game.png) and as the replay drew it (replay.png), to see that the two are the same.
    private static readonly string? ShotFolder = Environment.GetEnvironmentVariable("ZENTHOR_REPLAY_SHOTS");

    private readonly GlTape _tape = new(TapeBytes);
    private readonly int[] _runStarts;
    private readonly List<(int FirstFrame, GlState State)> _runs = new(MostRuns);
    private readonly GlState[] _states = new GlState[MostRuns];
    private readonly uint[] _queries = new uint[MostRuns * RunFrames];
    private readonly long[] _draws = new long[MostRuns * RunFrames];
    private int _nextRun;
    private int _inRun = -1;
    private long _drawsBefore;
    private uint _query;

    /// <summary>Records up to <see cref="MostRuns"/> runs spread over <paramref name="measuredFrames"/> frames.</summary>
    public ReplayBench(int measuredFrames)
    {
        var runs = Math.Clamp(measuredFrames / (RunFrames * 30), 1, MostRuns);
        _runStarts = new int[runs];
        var gap = measuredFrames / runs;
        for (var i = 0; i < runs; i++)
        {
            // The middle of each stretch; the warm-up's end is its own.
            _runStarts[i] = Math.Min((i * gap) + (gap / 2), Math.Max(0, measuredFrames - RunFrames));
        }

        for (var i = 0; i < _states.Length; i++)
        {
            _states[i] = new GlState();
        }

        for (var i = 0; i < _queries.Length; i++)
        {
            _queries[i] = GlQueries.Make();
        }
    }

    /// <summary>What the last bench's replay measured and counted, for its line; null before one ran.</summary>
    public static ReplayResult? Result { get; private set; }

    /// <summary>This frame is the first of a recorded run: what it shows must be sent in it.</summary>
    public bool StartingRun => _inRun == 0;

    /// <summary>Before a frame's drawing: starts recording it when it belongs to a run.</summary>
    public void BeforeDraw(FrameStats stats)
    {
        if (!stats.WarmedUp)
        {
            return;
        }

        if (_inRun < 0 && _nextRun < _runStarts.Length && stats.Measured >= _runStarts[_nextRun] && _tape.FrameCount < _queries.Length)
        {
            _nextRun++;
            _inRun = 0;
            var state = _states[_runs.Count];
            state.Read();
            _runs.Add((_tape.FrameCount, state));
            GlRecorder.Start(_tape);
        }

        if (_inRun < 0)
        {
            PassClock.Begin(PassClock.Game);
            return;
        }

        GlRecorder.BeginFrame();
        _drawsBefore = GlRecorder.DrawCalls;
        _query = _queries[_tape.FrameCount];
        GlQueries.Begin(GlQueries.Primitives, _query);
    }

    /// <summary>Before a frame's swap: with the engineer's switch, the first run's last frame is written as the game drew it.</summary>
    public void BeforeSwap()
    {
        if (ShotFolder is not null && _runs.Count == 1 && _inRun == RunFrames - 1)
        {
            Shoot("game.png");
        }
    }

    private static void Shoot(string name)
    {
        Directory.CreateDirectory(ShotFolder!);
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        RL.ExportImage(image, Path.Combine(ShotFolder!, name));
        RL.UnloadImage(image);
    }

    /// <summary>After a frame's swap: keeps the recorded frame and leaves its time out of the game's.</summary>
    public void AfterDraw(FrameStats stats)
    {
        if (_inRun < 0)
        {
            PassClock.End();
            return;
        }

        GlQueries.End(GlQueries.Primitives);
        stats.LeaveOutDraw();
        var frame = _tape.FrameCount;
        var kept = GlRecorder.EndFrame();
        if (kept)
        {
            _draws[frame] = GlRecorder.DrawCalls - _drawsBefore;
        }
        else
        {
            // A dropped frame ends its run: the next frame does not start from where the run left off.
            _dropped++;
            _droppedBy ??= GlRecorder.SpoiledBy?.ToString() ?? "overflow";
        }

        _inRun++;
        if (!kept || _inRun >= RunFrames || _tape.FrameCount >= _queries.Length)
        {
            GlRecorder.Stop();
            _inRun = -1;
            if (_runs.Count > 0 && _runs[^1].FirstFrame == _tape.FrameCount)
            {
                _runs.RemoveAt(_runs.Count - 1);
            }
        }
    }

    private int _dropped;
    private string? _droppedBy;

    /// <summary>Plays the recorded frames for <paramref name="frames"/> timed frames, then once counted.</summary>
    public void Play(FrameStats stats, int frames)
    {
        if (GlRecorder.Recording)
        {
            GlRecorder.Stop();
        }

        var count = _tape.FrameCount;
        if (count == 0)
        {
            Result = new ReplayResult(0, _dropped, _droppedBy, 0, 0, 0, 0, [], [], [], false, 1);
            return;
        }

        ulong recordedPrimitives = 0;
        long recordedDraws = 0;
        for (var f = 0; f < count; f++)
        {
            recordedPrimitives += GlQueries.Read(_queries[f]);
            recordedDraws += _draws[f];
        }

        using var player = new GlPlayer();
        // Once through untimed: the player's own first calls.
        for (var f = 0; f < count; f++)
        {
            PlayFrame(player, f);
        }

        var times = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            times[i] = PlayFrame(player, i % count);
        }

        stats.ReplayDrawTimes = times;
        player.Count = true;
        var drawsBefore = player.DrawCalls;
        for (var f = 0; f < count; f++)
        {
            PlayFrame(player, f);
        }

        var pixels = (long)RL.GetRenderWidth() * RL.GetRenderHeight();
        Result = new ReplayResult(count, _dropped, _droppedBy, recordedDraws, player.DrawCalls - drawsBefore, recordedPrimitives, Sum(player.Primitives),
            player.Samples, player.Fragments, player.Primitives, player.CountsFragments, pixels);
    }

    // One recorded frame in a frame of its own, timed as the game's are: from before raylib begins
    // drawing to after its swap. A run's first frame starts from the state its recording started in.
    private double PlayFrame(GlPlayer player, int frame)
    {
        foreach (var (first, state) in _runs)
        {
            if (first == frame)
            {
                state.Apply();
            }
        }

        var start = Stopwatch.GetTimestamp();
        if (!player.Count)
        {
            PassClock.Begin(PassClock.Replay);
        }

        RL.BeginDrawing();
        player.Play(_tape, frame);
        if (ShotFolder is not null && player.Count && frame == RunFrames - 1)
        {
            Shoot("replay.png");
        }

        RL.EndDrawing();
        PassClock.End();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static ulong Sum(ulong[] values)
    {
        ulong sum = 0;
        foreach (var v in values)
        {
            sum += v;
        }

        return sum;
    }

    public void Dispose()
    {
        if (GlRecorder.Recording)
        {
            GlRecorder.Stop();
        }

        foreach (var query in _queries)
        {
            GlQueries.Free(query);
        }
    }
}

/// <summary>
/// What the bench's replay recorded and counted: frames kept and dropped (and what dropped the
/// first), draw calls and primitives of the game's recorded frames against the replay's, and by
/// part of the frame (<see cref="RenderPass"/>) the samples that passed the depth test, the
/// fragment program runs (where the driver counts them) and the primitives, summed over the frames.
/// </summary>
internal sealed record ReplayResult(
    int Frames,
    int Dropped,
    string? DroppedBy,
    long RecordedDrawCalls,
    long ReplayedDrawCalls,
    ulong RecordedPrimitives,
    ulong ReplayedPrimitives,
    ulong[] Samples,
    ulong[] Fragments,
    ulong[] Primitives,
    bool CountsFragments,
    long WindowPixels)
{
    /// <summary>Per frame and window pixel: <paramref name="sum"/> over the recorded frames.</summary>
    public double PerPixel(ulong sum) => Frames == 0 || WindowPixels == 0 ? 0 : sum / (double)Frames / WindowPixels;
}
