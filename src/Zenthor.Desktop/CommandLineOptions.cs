using System.CommandLine;
using System.Globalization;
using Zenthor.Engine;
using Zenthor.Game;

namespace Zenthor.Desktop;

/// <summary>The program's options, as the player and the tools give them.</summary>
public sealed class CommandLineOptions
{
    private readonly Option<bool> _headless = new("--headless") { Description = "Run the game without a window at a fixed 1/60 s frame time, as fast as the machine allows." };
    private readonly Option<double?> _seconds = new("--seconds") { Description = "Quit after this many seconds of game time." };
    private readonly Option<string?> _scene = new("--scene") { Description = "Start at the named scene instead of the start-up scene (e.g. MainMenu, Sandbox, UiTest)." };
    private readonly Option<string?> _inputScript = new("--input-script") { Description = "Play a plain-text script of timed input actions (press, hold, release a key; click a UI object by its path)." };
    private readonly Option<string?> _dataDir = new("--data-dir") { Description = "Folder for the saved state, the log and screenshots (default: $XDG_DATA_HOME/zenthor or ~/.local/share/zenthor)." };
    private readonly Option<string?> _assets = new("--assets") { Description = "Read the game's content from this folder instead of the assets folder beside the program." };
    private readonly Option<bool> _checkData = new("--check-data") { Description = "Check every scene and prefab file, print each problem, and exit non-zero if there is any." };
    private readonly Option<string?> _screenshot = new("--screenshot") { Description = "Write a PNG screenshot to this path (window runs)." };
    private readonly Option<double> _at = new("--at") { Description = "Seconds of game time after which --screenshot is taken.", DefaultValueFactory = _ => 1.0 };
    private readonly Option<int?> _level = new("--level") { Description = "Play level N directly: stores it as the current level and starts the gameplay scene." };
    private readonly Option<bool> _autopilot = new("--autopilot") { Description = "Let the game play the hero: walk to the nearest enemy, fight it, move on. Headless, the exit code tells the outcome: 0 mission complete, 1 failure, 2 out of --seconds." };
    private readonly Option<bool> _bench = new("--bench") { Description = "With --level and --autopilot: run 1,800 frames and print one line of frame-time and allocation figures." };
    private readonly Option<int?> _seed = new("--seed") { Description = "Seed for the game's random numbers, so a run can be repeated." };
    private readonly Option<string?> _report = new("--report") { Description = "When the run ends, write the game's state (scene, level, hero, panels, saved state...) to this file as one JSON object." };

    public RootCommand BuildCommand()
    {
        var root = new RootCommand("Zenthor: a third-person super-hero action game in one city, twenty missions.");
        foreach (var option in new Option[] { _headless, _seconds, _scene, _inputScript, _dataDir, _assets, _checkData, _screenshot, _at, _level, _autopilot, _bench, _seed, _report })
        {
            root.Options.Add(option);
        }

        return root;
    }

    public ParsedOptions Read(ParseResult parse)
    {
        var game = new Dictionary<string, string>(StringComparer.Ordinal);
        if (parse.GetValue(_level) is { } level)
        {
            game[GameOptionNames.Level] = level.ToString(CultureInfo.InvariantCulture);
        }

        if (parse.GetValue(_autopilot))
        {
            game[GameOptionNames.Autopilot] = "1";
        }

        if (parse.GetValue(_bench))
        {
            game[GameOptionNames.Bench] = "1";
        }

        return new ParsedOptions
        {
            Headless = parse.GetValue(_headless),
            Seconds = parse.GetValue(_seconds),
            StartScene = parse.GetValue(_scene),
            InputScript = parse.GetValue(_inputScript),
            DataDirectory = parse.GetValue(_dataDir),
            AssetsDirectory = parse.GetValue(_assets),
            CheckData = parse.GetValue(_checkData),
            Screenshot = parse.GetValue(_screenshot),
            ScreenshotAt = parse.GetValue(_at),
            Seed = parse.GetValue(_seed),
            Report = parse.GetValue(_report),
            GameOptions = game,
        };
    }
}

/// <summary>The options of one run, read from the command line.</summary>
public sealed class ParsedOptions
{
    public bool Headless { get; init; }
    public double? Seconds { get; init; }
    public string? StartScene { get; init; }
    public string? InputScript { get; init; }
    public string? DataDirectory { get; init; }
    public string? AssetsDirectory { get; init; }
    public bool CheckData { get; init; }
    public string? Screenshot { get; init; }
    public double ScreenshotAt { get; init; }
    public int? Seed { get; init; }
    public string? Report { get; init; }
    public IReadOnlyDictionary<string, string> GameOptions { get; init; } = new Dictionary<string, string>();

    public bool Autopilot => GameOptions.ContainsKey(GameOptionNames.Autopilot);

    public bool Bench => GameOptions.ContainsKey(GameOptionNames.Bench);

    public HostOptions ToHostOptions(string assets, string dataDir) => new()
    {
        MaxFrames = Bench ? BenchReport.Frames : null,
        AssetsDirectory = assets,
        DataDirectory = dataDir,
        Headless = Headless,
        Seconds = Seconds,
        StartScene = StartScene,
        InputScriptPath = InputScript,
        ScreenshotPath = Screenshot,
        ScreenshotAt = ScreenshotAt,
        RandomSeed = Seed,
        ReportPath = Report,
        GameOptions = GameOptions,
    };
}
