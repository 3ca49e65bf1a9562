using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Shared;
using RL = Raylib_cs.Raylib;
using RlKey = Raylib_cs.KeyboardKey;
using Rlgl = Raylib_cs.Rlgl;

namespace Zenthor.Desktop;

/// <summary>
/// Runs the game in a window: 1280×720 to start, resizable, vsync on. F11 or Alt+Enter toggles
/// borderless full screen, F12 saves a screenshot, F3 shows frame statistics; Escape is the
/// game's. Each frame: the game's input, update and routines, then the world, the UI and the
/// window's own overlay, then the end of the game's frame.
/// </summary>
public sealed partial class WindowHost : IDisposable
{
    public const string Title = "Zenthor";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Exit code when no window can be opened.</summary>
    public const int NoDisplayExitCode = ExitCodes.NoDisplay;

    private const float ToastSeconds = 2.5f;

    private readonly HostOptions _options;
    private readonly Log _log;
    private readonly CanvasScaler _scaler = new();
    private readonly WindowSettings _windowSettings;
    private readonly DesktopPlatform _platform;
    private readonly IAudioDevice _audio;
    private readonly GameSession _session;
    private readonly TextureCache _textures = new();
    private readonly FontSet _font;
    private readonly SceneRenderer _world;
    private readonly UiRenderer _ui;
    private readonly AdPresenter _ads;
    private readonly Stopwatch _clock = new();
    private string _toast = "";
    private float _toastLeft;
    private bool _screenshotTaken;
    private bool _showStats;
    private int _scenesSeen;
    private bool _sceneDrawn;
    private readonly ViewPin? _viewPin;
    private readonly ReplayBench? _replay;
    private readonly ShotCue? _shotCue = ShotCue.FromEnvironment();
    private double _lastFrameSeconds;
    private readonly DynamicRenderScale _renderScale = new();
    private readonly bool _softwareRenderer;
    private readonly ScaledWorldTarget _scaledWorld = new();

    private WindowHost(HostOptions options, IGameContent game, ISceneSource scenes, Log log, ISavedState savedState,
        GraphicsQuality wanted, GraphicsQuality chosen, string renderer)
    {
        _options = options;
        _log = log;
        // A benchmark draws as fast as it can, on both sides of its comparison.
        _windowSettings = new WindowSettings(paced: options.MaxFrames is null);
        _platform = new DesktopPlatform(log);
        _audio = options.RecordAudioPath is { } wav ? new RecordingAudioDevice(new RaylibAudioDevice(log), wav, log) : new RaylibAudioDevice(log);
        _font = FontSet.Load(log);
        _world = new SceneRenderer(RenderQuality.For(chosen));
        _softwareRenderer = GraphicsSettings.IsSoftwareRenderer(renderer);
        _ui = new UiRenderer(_textures, _font);
        _ads = new AdPresenter(_textures, _font);
        _session = new GameSession(options, game, scenes, log, savedState, _platform, new RaylibInputDevice(_scaler), _audio);
        _session.Stats.CountHelperThread(() => _world.HelperAllocatedBytes);
        (_audio as RecordingAudioDevice)?.Attach(_session.Runtime.Audio.Mixer);
        var graphics = _session.Runtime.Graphics;
        graphics.Wanted = wanted;
        graphics.Chosen = chosen;
        graphics.Renderer = renderer;
        _session.Runtime.Report.Section("graphics", GraphicsReport.Write(graphics));
        _viewPin = BenchViews.Pin(options) ?? ViewPin.FromEnvironment();
        _replay = options.MaxFrames is { } frames && GlRecorder.CanRecord ? new ReplayBench(frames) : null;
    }

    /// <summary>The session being run, for tools that drive the window.</summary>
    public GameSession Session => _session;

    /// <summary>What drawing the last frame cost: world draw calls plus UI batches.</summary>
    public int LastDrawCalls { get; private set; }

    public RenderStats WorldStats => _world.Stats;

    /// <summary>
    /// Opens the window, runs the game until it quits, its seconds run out or the window is
    /// closed, and returns the game's exit code; <see cref="NoDisplayExitCode"/> with one line on standard error when there
    /// is no display.
    /// </summary>
    /// <param name="finish">Turns the finished session into the exit code (and may report on it); by default the game's exit code.</param>
    public static int Run(HostOptions options, IGameContent game, ISceneSource scenes, Log log, ISavedState savedState,
        Func<GameSession, int>? finish = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(savedState);
        var wanted = options.Quality ?? GraphicsSettings.ReadQuality(savedState);
        // A benchmark draws as fast as it can, on both sides of its comparison.
        var vsync = options.MaxFrames is null;
        if (!OpenQualityWindow(wanted, vsync, out var chosen, out var renderer, out var problem))
        {
            Console.Error.WriteLine($"zenthor: cannot open a window: {problem}; run with --headless to play without one");
            return NoDisplayExitCode;
        }

        try
        {
            log.Info($"graphics: {renderer} ({(wanted == GraphicsQuality.Auto ? "auto: " : "")}{chosen.ToString().ToLowerInvariant()} quality)");
            using var host = new WindowHost(options, game, scenes, log, savedState, wanted, chosen, renderer);
            host.Start();
            host.Loop();
            var stats = host._session.Stats;
            stats.Finish();
            host._session.JitProbe?.Stop();
            if (options.MaxFrames is { } frames && stats.Measured > 0 && !RL.WindowShouldClose())
            {
                // The game's own recorded frames, played alone: what the game adds around its drawing.
                host._replay?.Play(stats, Math.Min(frames, 600));

                // The same triangles in the same window, by raylib alone: the machine's share of the frame.
                stats.BareDrawTimes = BareDrawLoop.Run((long)stats.TrianglesPerFrame, Math.Min(frames, 600));
            }

            DrawProbe.Print();
            PassClock.Print();
            if (host._audio is RecordingAudioDevice recorder && !recorder.Save())
            {
                host._session.FailedOutputs.Add($"--record-audio: could not write {options.RecordAudioPath}");
            }

            return finish is null ? host._session.Runtime.ExitCode : finish(host._session);
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    private void Start()
    {
        // Something to look at while the game makes its content and loads its first scene.
        RL.BeginDrawing();
        RL.ClearBackground(UiRenderer.ToRl(new Color(0.05f, 0.04f, 0.1f)));
        RL.EndDrawing();
        _session.Start();
        if (_options.MaxFrames is null && _options.ScreenshotPath is null)
        {
            WindowComfort.RestoreSize(GameSettings.Of(_session.Runtime));
        }
        _scenesSeen = _session.Runtime.Scenes.LoadCount;
        _ui.Prepare(_session.Runtime);
        if (_options.ScreenshotPath is { } path && _options.Seconds is { } seconds && seconds < _options.ScreenshotAt)
        {
            _log.Warning($"screenshot: the run ends at {seconds} s, before the screenshot at {_options.ScreenshotAt} s; none will be written to {path}");
        }
    }

    private void Loop()
    {
        var runtime = _session.Runtime;
        _clock.Start();
        _lastFrameSeconds = _clock.Elapsed.TotalSeconds;
        while (!_session.IsOver && !RL.WindowShouldClose())
        {
            var now = _clock.Elapsed.TotalSeconds;
            var frameSeconds = (float)(now - _lastFrameSeconds);
            _lastFrameSeconds = now;

            _windowSettings.Apply(GameSettings.Of(runtime));
            _scaler.Update(RL.GetScreenWidth(), RL.GetScreenHeight(), _windowSettings.UiScale);
            runtime.Ui.CanvasArea = _scaler.Area;

            ChooseRenderScale(runtime);
            DrawProbe.Start();
            _session.BeginFrame(frameSeconds);
            DrawProbe.Step(0, "sim");
            HandleWindowKeys(runtime.Input.Current);
            _viewPin?.Apply(runtime);
            _replay?.BeforeDraw(_session.Stats);
            _session.Stats.BeginDraw();
            RL.BeginDrawing();
            DrawFrame(runtime);
            _session.Stats.AddDrawWork(_world.Stats.Triangles, LastDrawCalls);
            _session.Stats.AddTrianglesByKind(_world.Stats.TrianglesByKind);
            if (_options.ScreenshotPath is { } path && !_screenshotTaken && runtime.Time.Now + 1e-9 >= _options.ScreenshotAt && (_shotCue?.Ready(runtime) ?? true))
            {
                _screenshotTaken = true;
                WriteScreenshot(path, announce: false);
            }

            DrawOverlay(frameSeconds);
            DrawProbe.Step(8, "overlay");
            _replay?.BeforeSwap();
            var work = FrameWorkBeforeSwap(now);
            RL.EndDrawing();
            DrawProbe.Step(9, "swap");
            _session.Stats.EndDraw();
            _replay?.AfterDraw(_session.Stats);
            ObserveFrameWork(work, now);
            LogFirstDraw(runtime);
            _session.EndFrame();
            AfterSceneChange(runtime);
            DrawProbe.Step(10, "end-frame");
            DrawProbe.EndFrame(_session.Stats.WarmedUp);
        }
    }

    /// <summary>Draws the world and the UI of the current frame (the window's overlay aside).</summary>
    public void DrawFrame(Runtime runtime)
    {
        var clear = UiRenderer.ToRl(SceneRenderer.ClearColor(runtime));
        var probe = runtime.AllocationProbe;
        var width = RL.GetRenderWidth();
        var height = RL.GetRenderHeight();
        var scale = _renderScale.Scale;
        runtime.Graphics.RenderScale = scale;
        _session.Stats.AddRenderScale(scale);
        GlRecorder.Mark(RenderPass.City);
        _textures.RefreshChanged();
        if (_replay is { StartingRun: true })
        {
            _textures.RefreshRedrawn();
        }

        var start = probe.Begin();
        if (scale < DynamicRenderScale.Max)
        {
            // The 3D view below the window's resolution, scaled up; the interface stays sharp.
            var (w, h) = _scaledWorld.Begin(width, height, scale, clear);
            DrawProbe.Step(1, "clear");
            _world.Draw(runtime, w, h);
            GlRecorder.Mark(RenderPass.Upscale);
            _scaledWorld.End(width, height);
        }
        else
        {
            RL.ClearBackground(clear);
            DrawProbe.Step(1, "clear");
            _world.Draw(runtime, width, height);
        }

        probe.End(start, typeof(SceneRenderer), "Draw");
        GlRecorder.Mark(RenderPass.Ui);
        WindowComfort.LiftDarks(GameSettings.Of(runtime).Brightness);
        start = probe.Begin();
        _ui.Draw(runtime, _scaler);
        DrawProbe.Step(6, "ui");
        probe.End(start, typeof(UiRenderer), "Draw");
        start = probe.Begin();
        _ads.Draw(runtime, _scaler);
        probe.End(start, typeof(AdPresenter), "Draw");
        DrawProbe.Step(7, "ads");
        LastDrawCalls = _world.Stats.DrawCalls + _ui.Batches;
    }

    /// <summary>The scale the 3D view is drawn at now.</summary>
    public float RenderScale => _renderScale.Scale;

    // The command line's scale, else the player's setting: fixed, or following the frame time.
    private void ChooseRenderScale(Runtime runtime)
    {
        var percent = _options.RenderScalePercent ?? GraphicsSettings.ReadRenderScale(runtime.SavedState);
        _renderScale.Fix(percent == GraphicsSettings.DynamicRenderScale ? null : percent / 100f);
    }

    // A paced window's frame period is mostly waiting (vsync, the cap). On a software renderer the
    // frame's work ends when its pixels are done, so that is waited for here, before the swap
    // (which would wait for them anyway) and its pacing; other renderers go by the period.
    private double FrameWorkBeforeSwap(double frameStart)
    {
        if (_renderScale.Fixed is not null || _options.MaxFrames is not null || !_softwareRenderer)
        {
            return -1;
        }

        GlCalls.Finish();
        return (_clock.Elapsed.TotalSeconds - frameStart) * 1000.0;
    }

    private void ObserveFrameWork(double work, double frameStart)
    {
        _renderScale.Observe(work >= 0 ? work : (_clock.Elapsed.TotalSeconds - frameStart) * 1000.0);
    }

    // How long the player waited for each scene to show, counted from the start of the process.
    private void LogFirstDraw(Runtime runtime)
    {
        if (_sceneDrawn)
        {
            return;
        }

        _sceneDrawn = true;
        var waited = DateTime.Now - Process.GetCurrentProcess().StartTime;
        _log.Info(string.Create(CultureInfo.InvariantCulture, $"scene \"{runtime.Scenes.ActiveSceneName}\" first shown {waited.TotalMilliseconds:0} ms after the program started"));
        MemoryReading.Schedule(_log, runtime.Scenes);
    }

    private void AfterSceneChange(Runtime runtime)
    {
        if (runtime.Scenes.LoadCount == _scenesSeen)
        {
            return;
        }

        _scenesSeen = runtime.Scenes.LoadCount;
        _sceneDrawn = false;
        _ui.Forget();
        _ui.Prepare(runtime);
        _textures.Collect();
    }

    // Read from the frame's input, so that a script's "press F12" works as the key would.
    private void HandleWindowKeys(InputSnapshot input)
    {
        var keys = input.Keys;
        var alt = keys[(int)Key.LeftAlt] || keys[(int)Key.RightAlt];
        var enter = RL.IsKeyDown(RlKey.Enter) || RL.IsKeyDown(RlKey.KpEnter);
        if (Pressed(ref _f11Was, keys[(int)Key.F11]) | Pressed(ref _altEnterWas, alt && enter))
        {
            RL.ToggleBorderlessWindowed();
            WindowSettings.FullscreenToggled(GameSettings.Of(_session.Runtime), _session.Runtime);
        }

        if (Pressed(ref _f3Was, keys[(int)Key.F3]))
        {
            _showStats = !_showStats;
        }

        if (Pressed(ref _f12Was, keys[(int)Key.F12]))
        {
            var name = "zenthor-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";
            _pendingScreenshot = Path.Combine(_options.DataDirectory, "screenshots", name);
        }
    }

    private static bool Pressed(ref bool was, bool now)
    {
        var pressed = now && !was;
        was = now;
        return pressed;
    }

    private bool _f11Was;
    private bool _f3Was;
    private bool _f12Was;
    private bool _altEnterWas;
    private string? _pendingScreenshot;

    // Reads the frame just drawn, before the overlay, so screenshots show the game alone.
    private void WriteScreenshot(string path, bool announce)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
            }

            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            var written = RL.ExportImage(image, full);
            RL.UnloadImage(image);
            if (!written)
            {
                _log.Error($"screenshot: could not write {full}");
                if (!announce)
                {
                    _session.FailedOutputs.Add($"--screenshot: could not write {full}");
                }

                return;
            }

            _log.Info($"screenshot: {full}");
            if (announce)
            {
                ShowToast("Screenshot saved: " + Path.GetFileName(full));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Error($"screenshot: could not write {path}: {e.Message}");
            if (!announce)
            {
                _session.FailedOutputs.Add($"--screenshot: could not write {path}");
            }
        }
    }

    public void ShowToast(string text)
    {
        _toast = text;
        _toastLeft = ToastSeconds;
    }

    private void DrawOverlay(float frameSeconds)
    {
        if (_pendingScreenshot is { } pending)
        {
            _pendingScreenshot = null;
            WriteScreenshot(pending, announce: true);
        }

        var scale = _scaler.Scale;
        if (_toastLeft > 0)
        {
            _toastLeft -= frameSeconds;
            var alpha = Math.Clamp(_toastLeft / 0.4f, 0f, 1f);
            var size = 22f * scale;
            var width = (MeasureWidth(_toast, size) + (40f * scale));
            var box = new Raylib_cs.Rectangle((RL.GetScreenWidth() - width) * 0.5f, RL.GetScreenHeight() - (90f * scale), width, 48f * scale);
            RL.DrawRectangleRounded(box, 0.5f, 8, UiRenderer.ToRl(new Color(0.06f, 0.07f, 0.11f, 0.85f * alpha)));
            RL.DrawTextEx(_font.Font, _toast, new Vector2(box.X + (20f * scale), box.Y + ((box.Height - size) * 0.5f)), size, size * _font.SpacingFactor, UiRenderer.ToRl(new Color(1, 1, 1, alpha)));
        }

        if (_showStats)
        {
            var fps = RL.GetFPS();
            var line = $"{fps} fps  {LastDrawCalls} draw calls  {_world.Stats.Instances} shapes  {_world.Stats.Culled} culled";
            RL.DrawRectangle(8, 8, (int)MeasureWidth(line, 18) + 16, 30, new Raylib_cs.Color(0, 0, 0, 170));
            RL.DrawTextEx(_font.Font, line, new Vector2(16, 14), 18, 18 * _font.SpacingFactor, new Raylib_cs.Color(255, 255, 255, 255));
        }
    }

    private float MeasureWidth(string text, float size)
    {
        var width = 0f;
        foreach (var ch in text)
        {
            width += (_font.Advance(ch) * size / _font.BaseSize) + (size * _font.SpacingFactor);
        }

        return width;
    }

    public void Dispose()
    {
        if (_options.MaxFrames is null && _options.ScreenshotPath is null)
        {
            WindowComfort.RememberSize(GameSettings.Of(_session.Runtime), _log);
        }

        _session.Dispose();
        _replay?.Dispose();
        _scaledWorld.Dispose();
        _world.Dispose();
        _textures.Dispose();
        _font.Dispose();
        (_audio as IDisposable)?.Dispose();
    }
}
