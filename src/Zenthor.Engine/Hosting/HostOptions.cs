namespace Zenthor.Engine;

/// <summary>How a run of the game is set up, from the command line or a test.</summary>
public sealed class HostOptions
{
    /// <summary>The content folder (scenes, prefabs, animation).</summary>
    public required string AssetsDirectory { get; init; }

    /// <summary>Where the saved state, the log and screenshots go.</summary>
    public required string DataDirectory { get; init; }

    public bool Headless { get; init; }

    /// <summary>Quit after this many seconds of game time.</summary>
    public double? Seconds { get; init; }

    /// <summary>Start at this scene instead of build number 0.</summary>
    public string? StartScene { get; init; }

    /// <summary>A plain-text script of timed input actions.</summary>
    public string? InputScriptPath { get; init; }

    /// <summary>Write a screenshot to this file (window runs only).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>When set, what the game plays is mixed and written to this WAV file at the end of the run.</summary>
    public string? RecordAudioPath { get; init; }

    /// <summary>Seconds of game time after which the screenshot is taken.</summary>
    public double ScreenshotAt { get; init; } = 1.0;

    /// <summary>Write the state report (one JSON object) to this file when the run ends.</summary>
    public string? ReportPath { get; init; }

    /// <summary>End the run after this many measured frames, counted once the JIT has settled (benchmarks).</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Frame time of headless runs, in seconds.</summary>
    public float FixedFrameTime { get; init; } = 1f / 60f;

    /// <summary>Seed for the game's random numbers; null draws one.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>Bounds on downloads (time-out, redirects, size caps); tests shorten the time-out.</summary>
    public WebLimits WebLimits { get; init; } = new();

    /// <summary>Drawing quality asked for on the command line; null leaves it to the saved setting.</summary>
    public GraphicsQuality? Quality { get; init; }

    /// <summary>The 3D view's resolution asked for on the command line, as the saved setting holds it (0 follows the frame time, 50 to 100 percent); null leaves it to the setting.</summary>
    public int? RenderScalePercent { get; init; }

    /// <summary>Options the game itself reads (level to play, autopilot, bench), by name.</summary>
    public IReadOnlyDictionary<string, string> GameOptions { get; init; } = new Dictionary<string, string>();
}
