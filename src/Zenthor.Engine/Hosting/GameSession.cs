namespace Zenthor.Engine;

/// <summary>
/// One run of the game, shared by the window and the headless host: builds the runtime from the
/// options, loads the first scene, runs frames and knows when the run is over.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly HostOptions _options;
    private readonly ScriptedInputDevice? _script;

    public GameSession(HostOptions options, IGameContent game, ISceneSource scenes, Log log, ISavedState savedState,
        IPlatform? platform = null, IInputDevice? inputDevice = null, IAudioDevice? audioDevice = null)
    {
        _options = options;
        Game = game;
        IInputDevice input = inputDevice ?? new NullInputDevice();
        if (options.InputScriptPath is { } scriptPath)
        {
            _script = new ScriptedInputDevice(InputScript.Load(scriptPath), input) { Log = log };
            input = _script;
        }

        Runtime = new Runtime(new RuntimeServices
        {
            Log = log,
            Scenes = scenes,
            SavedState = savedState,
            Platform = platform ?? new RecordingPlatform(),
            InputDevice = input,
            AudioDevice = audioDevice ?? new SilentAudioDevice(),
            RandomSeed = options.RandomSeed,
            WebLimits = options.WebLimits,
        });
        if (_script is not null)
        {
            _script.Target = Runtime.Input;
            var runtime = Runtime;
            _script.LabelShown = label => UiControls.FindByLabel(runtime, label, out _) is not null;
        }

        // A benchmark measures after the JIT has settled; a quick check of the bench's own workings
        // does not wait for it.
        if (options.MaxFrames is not null)
        {
            Stats.QuietFrames = QuickBenchFrames is null ? BenchQuietFrames : 0;
        }

        // An engineer's switch: name what allocates per frame in the bench line.
        Runtime.AllocationProbe.Enabled = Environment.GetEnvironmentVariable("ZENTHOR_ALLOC_PROBE") == "1";
        if (Environment.GetEnvironmentVariable("ZENTHOR_TIME_PROBE") == "1")
        {
            Runtime.AllocationProbe.Enabled = true;
            Runtime.AllocationProbe.MeasuresTime = true;
        }

        // And another: name what the JIT compiles, frame by frame.
        if (Environment.GetEnvironmentVariable("ZENTHOR_JIT_PROBE") == "1")
        {
            JitProbe = new JitProbe();
        }
    }

    /// <summary>Frames without a newly compiled method that end a benchmark's warm-up.</summary>
    public const int BenchQuietFrames = 300;

    /// <summary>
    /// An engineer's switch for checking the bench itself, not for figures: ZENTHOR_BENCH_FRAMES=N
    /// measures N frames (1 to 1,800) after the shortest warm-up, whether or not the JIT has settled.
    /// </summary>
    public static int? QuickBenchFrames =>
        int.TryParse(Environment.GetEnvironmentVariable("ZENTHOR_BENCH_FRAMES"), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= 1800 ? n : null;

    public Runtime Runtime { get; }
    public IGameContent Game { get; }

    /// <summary>Per-frame timing and allocation figures of this run.</summary>
    public FrameStats Stats { get; } = new();

    /// <summary>What the JIT compiled in which frame, when the engineer's switch asks for it.</summary>
    public JitProbe? JitProbe { get; }
    public HostOptions Options => _options;

    /// <summary>The run is over: the game asked to quit, or the seconds of game time ran out.</summary>
    public bool IsOver => Runtime.QuitRequested || (_options.Seconds is { } s && Runtime.Time.Now + 1e-9 >= s)
        || (_options.MaxFrames is { } max && Stats.Measured >= max);

    /// <summary>True when the run ended because its seconds ran out rather than by the game's own wish.</summary>
    public bool TimedOut => !Runtime.QuitRequested && _options.Seconds is { } s && Runtime.Time.Now + 1e-9 >= s;

    /// <summary>Registers the game's content and loads the first scene.</summary>
    public void Start()
    {
        Game.Register(Runtime, _options);
        TypeCheckWarmup.Run();
        var first = _options.StartScene ?? Game.ChooseStartScene(Runtime, _options);
        if (first is null)
        {
            var list = Runtime.Scenes.BuildList;
            if (list.Count == 0)
            {
                throw new InvalidOperationException("the build list names no scenes");
            }

            first = list[0];
        }

        if (Runtime.Scenes.IndexOf(first) < 0)
        {
            throw new ArgumentException($"there is no scene named \"{first}\" in the build list ({string.Join(", ", Runtime.Scenes.BuildList)})");
        }

        Runtime.Scenes.LoadNow(first);
        if (Runtime.Scenes.ActiveSceneName != first)
        {
            // A run that was asked for a report still says where it stopped.
            if (!TryWriteReport(out var problem))
            {
                Runtime.Log.Error(problem);
            }

            throw new SceneDataException([$"the scene \"{first}\" could not be loaded; see the log"]);
        }

        if (Runtime.SavedState is FileSavedState { NotSavedReason: { } why })
        {
            NotSavedNotice.Show(Runtime, NotSavedNotice.Text(why));
        }
    }

    private SceneObject? _failingNotice;

    /// <summary>The strip shows while the saved state's writes fail, and goes once one succeeds.</summary>
    private void WatchSaving()
    {
        if (Runtime.SavedState is not FileSavedState file)
        {
            return;
        }

        var failure = file.WriteFailure;
        if (failure is not null && _failingNotice is null)
        {
            _failingNotice = NotSavedNotice.Show(Runtime, NotSavedNotice.FailingText(failure));
        }
        else if (failure is null && _failingNotice is not null)
        {
            Runtime.Destroy(_failingNotice);
            _failingNotice = null;
        }
    }

    /// <summary>Input, fixed steps, updates, routines and notifications of one frame; the host draws after it.</summary>
    public void BeginFrame(float realSeconds)
    {
        Stats.BeginSim();
        Runtime.BeginFrame(realSeconds);
        Stats.EndSim();
    }

    /// <summary>Destroys, scene loads and the saved state's flush; closes the frame's figures.</summary>
    public void EndFrame()
    {
        Stats.BeginSim();
        Runtime.EndFrame();
        WatchSaving();
        Stats.EndSim();
        Runtime.Physics.TakeFrameTimes(out var step, out var wrapper);
        Stats.AddPhysics(step, wrapper);
        var warmedUp = Stats.EndFrame();
        Runtime.AllocationProbe.Frame = Stats.Frames;
        if (JitProbe is not null)
        {
            JitProbe.Frame = Stats.Frames;
        }

        if (warmedUp)
        {
            Runtime.AllocationProbe.Reset();
        }
    }

    /// <summary>One whole frame without drawing.</summary>
    public void Frame(float realSeconds)
    {
        BeginFrame(realSeconds);
        EndFrame();
    }

    /// <summary>
    /// Runs frames at the fixed frame time until the run is over, as fast as the machine allows;
    /// while a download is in flight, no faster than real time, so a server's answer arrives at
    /// the moment of game time it would in a window.
    /// </summary>
    public void RunHeadless()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var frame = TimeSpan.FromSeconds(_options.FixedFrameTime);
        while (!IsOver)
        {
            var start = clock.Elapsed;
            Frame(_options.FixedFrameTime);
            if (Runtime.Web.InFlight > 0 && clock.Elapsed - start < frame)
            {
                Thread.Sleep(frame - (clock.Elapsed - start));
            }
        }
    }

    /// <summary>Runs a given number of frames, or fewer if the run ends first.</summary>
    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames && !IsOver; i++)
        {
            Frame(_options.FixedFrameTime);
        }
    }

    /// <summary>
    /// Writes the state report to <see cref="HostOptions.ReportPath"/>, if one was asked for; false
    /// with one line saying why when the file could not be written.
    /// </summary>
    public bool TryWriteReport(out string problem)
    {
        problem = "";
        if (_options.ReportPath is not { } path)
        {
            return true;
        }

        try
        {
            Runtime.Report.WriteFile(path, Runtime, Stats.Frames);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"--report: could not write {path} ({e.Message.TrimEnd('.')})";
            return false;
        }
    }

    /// <summary>Files this run was asked to write (a screenshot, a recording) that could not be written, each with why.</summary>
    public List<string> FailedOutputs { get; } = new();

    public void Dispose()
    {
        JitProbe?.Dispose();
        Runtime.Dispose();
    }
}
