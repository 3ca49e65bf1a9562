/*
 * Turns the command line into the settings of one run. BuildCommand gathers the option fields into
 * the command that the caller parses; the parse result then goes to Mistakes, which words the
 * player's errors, and to Read, which copies the values out. Read checks nothing itself, so it is
 * meant for a result on which Mistakes found nothing. The option fields are also the keys by which
 * values are looked up, so one instance has to serve all three calls. The resulting ParsedOptions
 * is turned into the engine's HostOptions once the content and data folders are known.
 */
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.CommandLine;
using System.Globalization;
using System.Reflection;
using Zenthor.Engine;
using Zenthor.Game.Levels;
using Zenthor.Game.Promo;
using Zenthor.Game.Shared;

namespace Zenthor.Desktop;

/// <summary>
/// The program's options, as the player and the tools give them. Each option is one field here
/// (every field of type <see cref="Option"/> is on the command line and in the help page, in the
/// order written) and one line in <see cref="Read"/>; a rule between options goes in <see cref="Mistakes"/>.
/// </summary>
public sealed class CommandLineOptions
{
    /// <summary>
    /// A switch takes no value and reads as false when absent, so the rules can test it directly.
    /// Options with a value use nullable types instead, where null means the player did not give
    /// them.
    /// </summary>
    private readonly Option<bool> _headless = new("--headless") { Description = "Run the game without a window at a fixed 1/60 s frame time, as fast as the machine allows." };
    private readonly Option<double?> _seconds = new("--seconds") { Description = "Quit after S seconds of game time (a number above 0).", HelpName = "S", CustomParser = OptionValues.Seconds };
    /// <summary>
    /// The name is not looked up while the options are read; Mistakes refuses just a blank one.
    /// </summary>
    private readonly Option<string?> _scene = new("--scene") { Description = "Start at the named scene of the build list instead of the start-up scene (e.g. MainMenu, Sandbox, UiTest).", HelpName = "NAME" };
    private readonly Option<string?> _inputScript = new("--input-script") { Description = "Play a plain-text script of timed input actions (press, hold, release a key; click a UI object by its path; button, unbutton, stick); the file must exist.", HelpName = "FILE" };
    /// <summary>
    /// Unlike --assets and --input-script, a folder that does not exist is no mistake here, because
    /// it is made when missing.
    /// </summary>
    private readonly Option<string?> _dataDir = new("--data-dir") { Description = "Folder for the saved state, the log and screenshots, made if missing; in a folder that cannot be written the game plays on without saving (default: the system's place for application data; on Linux $XDG_DATA_HOME/zenthor or ~/.local/share/zenthor, on Windows %LOCALAPPDATA%\\Zenthor, on macOS ~/Library/Application Support/Zenthor).", HelpName = "DIR" };
    private readonly Option<string?> _assets = new("--assets") { Description = "Read the game's content from this folder (it must exist) instead of the assets folder beside the program.", HelpName = "DIR" };
    private readonly Option<bool> _checkData = new("--check-data") { Description = "Check every scene and prefab file, print each problem, and exit 65 if there is any." };
    private readonly Option<string?> _screenshot = new("--screenshot") { Description = "Write a PNG screenshot to this path (window runs only, not with --headless).", HelpName = "PATH" };
    /// <summary>
    /// The default of 1 is not set on the option. It stands in this text, in Read and in the
    /// initial value of ParsedOptions.ScreenshotAt, so the three have to change together.
    /// </summary>
    private readonly Option<double?> _at = new("--at") { Description = "With --screenshot: seconds of game time after which it is taken (default 1).", HelpName = "S", CustomParser = OptionValues.Seconds };
    // The levels are the level files; the range is read from the content beside the program (a run
    // with --assets checks its own folder's count again once it knows it).
    private static readonly int ShippedLevels = LevelCatalogue.Read(InstallFolder.Find("assets")).Count;
    /// <summary>
    /// The upper bound handed to the parser is int.MaxValue; the shipped count shapes only the
    /// wording. With 20 shipped levels, --level 25 is therefore not refused for its size here,
    /// since a folder named by --assets may hold more levels than the one beside the program.
    /// </summary>
    private readonly Option<int?> _level = new("--level") { Description = $"Play level N ({GameOptionNames.FirstLevel} to {ShippedLevels}) directly: stores it as the current level and starts the gameplay scene.", HelpName = "N", CustomParser = r => OptionValues.WholeNumber(r, GameOptionNames.FirstLevel, int.MaxValue, LevelRange(ShippedLevels)) };

    /// <summary>How the --level option names its range: "a level from 1 to 20".</summary>
    public static string LevelRange(int count) => $"a level from {GameOptionNames.FirstLevel} to {count}";
    private readonly Option<bool> _autopilot = new("--autopilot") { Description = "Let the game play the hero: walk to the nearest enemy, fight it, move on. Headless, the exit code tells the outcome: 0 mission complete, 1 failure, 2 out of --seconds." };
    private readonly Option<bool> _dev = new("--dev") { Description = "Show the developer's controls: level selection's reset levels, open next and erase all, the shop's unlock and reset save (each erasing one asks first)." };
    /// <summary>
    /// The match is exact, so "Full" is refused like any other word. Anything but a single token
    /// becomes an empty string, which matches neither choice and ends in the error. The help and
    /// the message spell out "punch" by hand and must follow GameOptionNames.PunchSkill if that
    /// changes.
    /// </summary>
    private readonly Option<string?> _autopilotSkill = new("--autopilot-skill") { Description = "With --autopilot: full (every ability the hero has, the default) or punch (only walks and punches, as a careless player would).", HelpName = "full|punch", CustomParser = r => { var v = r.Tokens.Count == 1 ? r.Tokens[0].Value : ""; if (v is "full" or GameOptionNames.PunchSkill) { return v; } r.AddError($"--autopilot-skill takes full or punch, not \"{v}\""); return null; } };
    /// <summary>
    /// TryParse serves here as a test and its result is dropped: the word itself is kept and handed
    /// to the game as text.
    /// </summary>
    private readonly Option<string?> _difficulty = new("--difficulty") { Description = "How hard the enemies fight in this run: easy, normal or hard; overrides the saved setting.", HelpName = "easy|normal|hard", CustomParser = r => { var v = r.Tokens.Count == 1 ? r.Tokens[0].Value : ""; if (DifficultyTuning.TryParse(v, out _)) { return v; } r.AddError($"--difficulty takes easy, normal or hard, not \"{v}\""); return null; } };
    private readonly Option<bool> _bench = new("--bench") { Description = "Needs --level N and --autopilot: run 1,800 frames and print one line of frame-time and allocation figures." };
    /// <summary>
    /// The accepted words come from BenchViews.Names, but the help and the error list them by hand,
    /// so a view added there needs its word added here too.
    /// </summary>
    private readonly Option<string?> _benchView = new("--bench-view") { Description = "With --bench in a window: what the bench looks at: fight (the game's camera through the hero's fights, the default), street (held down the long street at eye height) or air (held over the city).", HelpName = "fight|street|air", CustomParser = r => { var v = r.Tokens.Count == 1 ? r.Tokens[0].Value : ""; if (Array.IndexOf(BenchViews.Names, v) >= 0) { return v; } r.AddError($"--bench-view takes fight, street or air, not \"{v}\""); return null; } };
    /// <summary>
    /// The player types a share while the value is held as a whole percent, so 0.75 becomes 75.
    /// Null (not given) must stay apart from 0 (auto), because null leaves the saved setting in
    /// force.
    /// </summary>
    private readonly Option<int?> _renderScale = new("--render-scale") { Description = "The 3D view's resolution: auto (follows the frame time to hold 60 frames a second) or a share of the window from 0.5 to 1; overrides the saved setting. The interface is always drawn at the window's own.", HelpName = "auto|0.5-1", CustomParser = OptionValues.RenderScale };
    /// <summary>
    /// The limits 1 and 5000 appear in the help, in the bounds and in the message; change them
    /// together.
    /// </summary>
    private readonly Option<int?> _crowd = new("--crowd") { Description = "With --level N: a stress test, not a level; adds N enemies (1 to 5,000) around the hero who see all round and hunt him the whole run, their blows harmless.", HelpName = "N", CustomParser = r => OptionValues.WholeNumber(r, 1, 5000, "a number of enemies from 1 to 5000") };
    private readonly Option<int?> _seed = new("--seed") { Description = "Seed (a whole number) for the game's random numbers, so a run can be repeated.", HelpName = "N", CustomParser = r => OptionValues.WholeNumber(r) };
    private readonly Option<string?> _recordAudio = new("--record-audio") { Description = "Mix what the game plays and write it to this WAV file (mono, the game's sample rate) when the run ends; works without a sound card.", HelpName = "FILE.wav" };
    private readonly Option<string?> _report = new("--report") { Description = "When the run ends, write the game's state (scene, level, hero, panels, saved state...) to this file as one JSON object.", HelpName = "FILE" };
    private readonly Option<bool> _verbose = new("--verbose") { Description = "Show every log line on the console, not only warnings and errors (the log file always has them all)." };
    /// <summary>
    /// The address is taken as plain text by the parser; PromoSettings judges it later, in
    /// Mistakes.
    /// </summary>
    private readonly Option<string?> _promoFeed = new("--promo-feed") { Description = "Address of the cross-promotion feed (http or https); without it and --promo-server the promotion is off.", HelpName = "URL" };
    private readonly Option<string?> _promoServer = new("--promo-server") { Description = "Base address of the promotion server of the single-game promotion (https; http only on a loopback address).", HelpName = "URL" };
    private readonly Option<string?> _ads = new("--ads") { Description = "The ad network: house (the game's own ads, the default), off (none: nothing is ever ready) or nofill (loads never fill, its configuration fails).", HelpName = "house|off|nofill", CustomParser = r => { var v = r.Tokens.Count == 1 ? r.Tokens[0].Value : ""; if (v is "house" or "off" or "nofill") { return v; } r.AddError($"--ads takes house, off or nofill, not \"{v}\""); return null; } };
    private readonly Option<string?> _configDir = new("--config-dir") { Description = "Folder of the settings file (default: the system's place for settings; on Linux $XDG_CONFIG_HOME/zenthor or ~/.config/zenthor, on Windows %APPDATA%\\Zenthor, on macOS ~/Library/Application Support/Zenthor).", HelpName = "DIR" };
    private readonly Option<bool> _listWidgets = new("--list-widgets") { Description = "Print the path and label of every clickable control of the scene that starts (after its first second), then exit." };
    /// <summary>
    /// The word is kept as text and parsed a second time in ToHostOptions with the same TryParse,
    /// so a word accepted here is understood there.
    /// </summary>
    private readonly Option<string?> _quality = new("--quality") { Description = "Drawing quality: low (no multisampling, light per vertex), high (4× multisampling, light per pixel) or auto (the default: chosen from the graphics renderer); overrides the saved setting.", HelpName = "auto|low|high", CustomParser = r => { var v = r.Tokens.Count == 1 ? r.Tokens[0].Value : ""; if (GraphicsSettings.TryParse(v, out _)) { return v; } r.AddError($"--quality takes auto, low or high, not \"{v}\""); return null; } };

    /// <summary>The command with every option, whose help page also lists the exit codes.</summary>
    public RootCommand BuildCommand()
    {
        // The library's RootCommand brings its own help and version options, which is why the
        // second loop below finds them although no field here declares them.
        var root = new RootCommand("Zenthor: a third-person super-hero action game in one city, twenty missions.");
        // These flags select non-public instance fields. An option declared public or static would
        // be missing from the command line without any error, while the static level count is
        // rightly passed over.
        foreach (var field in typeof(CommandLineOptions).GetFields(BindingFlags.Instance | BindingFlags.NonPublic))
        {
            if (field.GetValue(this) is Option option)
            {
                root.Options.Add(option);
            }
        }

        // The loop changes the actions of the options and not the list itself, so changing them
        // while enumerating is allowed.
        foreach (var option in root.Options)
        {
            if (option is HelpOption help && help.Action is HelpAction pageAction)
            {
                // The library's action is wrapped and not replaced, because it still has to print
                // the page before the exit codes follow.
                help.Action = new HelpWithExitCodes(pageAction);
            }
            else if (option is VersionOption version)
            {
                version.Action = new PrintVersion();
            }
        }

        return root;
    }

    /// <summary>
    /// Every mistake on the command line, one line each, in words for the player; empty when
    /// the options can be used. Files and folders that the options name are checked here too.
    /// </summary>
    public IReadOnlyList<string> Mistakes(ParseResult parse)
    {
        ArgumentNullException.ThrowIfNull(parse);
        var mistakes = new List<string>();
        // Becomes true once some option lacks its value; leftover words are then not reported.
        var valueLeftOut = false;
        foreach (var error in parse.Errors)
        {
            // Errors tied to the command itself, or to nothing, are dropped when words were left
            // over, because AddUnknownWords phrases those better. No mistake gets lost: either
            // that method adds at least one line, or a "needs a value" line is already in the
            // list.
            if (error.SymbolResult is CommandResult or null && parse.UnmatchedTokens.Count > 0)
            {
                continue;
            }

            var line = Describe(error);
            // This searches for the wording that Describe produces. Rewording it there without
            // changing it here would bring back the misleading line about the leftover word.
            valueLeftOut |= line.Contains(" needs a value", StringComparison.Ordinal);
            // Describe gives the same sentence for an error on an option and for one on that
            // option's argument, so one slip reported twice shows up once.
            if (!mistakes.Contains(line))
            {
                mistakes.Add(line);
            }
        }

        // After "--level --data-dir DIR" the folder is left over: a consequence, not a mistake of its own.
        if (!valueLeftOut)
        {
            AddUnknownWords(parse.UnmatchedTokens, mistakes);
        }

        // The rules below compare option values, which mean little while some could not be read.
        // The player thus sees rule mistakes only after the unreadable words and values are put
        // right.
        if (mistakes.Count > 0)
        {
            return mistakes;
        }

        // From here on the rules add up without returning early: "--at 2 --bench" alone yields two
        // lines, one for the missing screenshot path and one for the missing level and autopilot.
        if (Given(parse, _at) && parse.GetValue(_screenshot) is null)
        {
            mistakes.Add("--at says when to take the --screenshot, and no --screenshot PATH was given");
        }

        if (parse.GetValue(_screenshot) is not null && parse.GetValue(_headless))
        {
            mistakes.Add("--screenshot needs a window, so it cannot be used with --headless");
        }

        if (parse.GetValue(_bench) && (parse.GetValue(_level) is null || !parse.GetValue(_autopilot)))
        {
            mistakes.Add("--bench measures the autopilot playing one level: it needs --level N and --autopilot");
        }

        // Two conditions share one message: the view is refused without --bench, and also with
        // --headless, where there is no camera picture to choose.
        if (parse.GetValue(_benchView) is not null && (!parse.GetValue(_bench) || parse.GetValue(_headless)))
        {
            mistakes.Add("--bench-view says what a window bench looks at: it needs --bench and a window");
        }

        if (parse.GetValue(_crowd) is not null && parse.GetValue(_level) is null)
        {
            mistakes.Add("--crowd adds enemies to a level: it needs --level N");
        }

        if (parse.GetValue(_autopilotSkill) is not null && !parse.GetValue(_autopilot))
        {
            mistakes.Add("--autopilot-skill says how the autopilot plays, and --autopilot was not given");
        }

        // File.Exists is false for a folder as well, so the folder case is told apart afterwards
        // to give the player the right reason.
        if (parse.GetValue(_inputScript) is { } script && !File.Exists(script))
        {
            mistakes.Add(Directory.Exists(script)
                ? $"the input script {script} (--input-script) is a folder, not a file"
                : $"the input script {script} (--input-script) does not exist");
        }

        // Output paths are tested before the game starts, since the report and the recording are
        // written when the run ends and a bad path would otherwise cost the whole run. Each path
        // travels with its option so that the line can name it.
        foreach (var (option, path) in new[] { (_report, parse.GetValue(_report)), (_recordAudio, parse.GetValue(_recordAudio)), (_screenshot, parse.GetValue(_screenshot)) })
        {
            if (path is not null && OutputPath.Problem(path) is { } problem)
            {
                mistakes.Add($"{option.Name}: {problem}");
            }
        }

        // The test for being given has to come first: an absent option has a null value, which
        // IsNullOrWhiteSpace also accepts, and every option left out would be reported.
        foreach (var option in new[] { _dataDir, _configDir, _assets, _scene, _inputScript })
        {
            if (Given(parse, option) && string.IsNullOrWhiteSpace(parse.GetValue(option)))
            {
                mistakes.Add($"{option.Name} needs a value, not an empty one");
            }
        }

        if (parse.GetValue(_assets) is { } assets && !Directory.Exists(assets))
        {
            mistakes.Add($"the content folder {assets} (--assets) does not exist");
        }

        // The check runs only on an address that was given; null then stands both for "not given"
        // and for "no problem", and any other result is already a finished line for the player.
        if ((parse.GetValue(_promoFeed) is { } feed ? PromoSettings.FeedProblem(feed) : null) is { } badFeed)
        {
            mistakes.Add(badFeed);
        }

        if ((parse.GetValue(_promoServer) is { } server ? PromoSettings.ServerProblem(server) : null) is { } badServer)
        {
            mistakes.Add(badServer);
        }

        return mistakes;
    }

    /// <summary>
    /// Splits the values in two. What the game's own code looks up goes into a dictionary of
    /// strings, and the rest becomes typed properties. Apart from the settings folder, a key is
    /// present only when its option was given, so a missing key leaves the saved setting or the
    /// default in force.
    /// </summary>
    public ParsedOptions Read(ParseResult parse)
    {
        ArgumentNullException.ThrowIfNull(parse);
        var game = new Dictionary<string, string>(StringComparer.Ordinal);
        if (parse.GetValue(_level) is { } level)
        {
            // The invariant culture keeps the text the same on every system, whatever number
            // format the player uses.
            game[GameOptionNames.Level] = level.ToString(CultureInfo.InvariantCulture);
        }

        if (parse.GetValue(_autopilot))
        {
            // A switch is told by the presence of its key, as ParsedOptions.Autopilot and Bench do
            // with ContainsKey. Storing "0" for off would therefore count as on.
            game[GameOptionNames.Autopilot] = "1";
        }

        if (parse.GetValue(_dev))
        {
            game[GameOptionNames.Dev] = "1";
        }

        if (parse.GetValue(_autopilotSkill) is { } skill)
        {
            game[GameOptionNames.AutopilotSkill] = skill;
        }

        if (parse.GetValue(_difficulty) is { } difficulty)
        {
            game[GameOptionNames.Difficulty] = difficulty;
        }

        if (parse.GetValue(_ads) is { } ads)
        {
            game[GameOptionNames.Ads] = ads;
        }

        if (parse.GetValue(_bench))
        {
            game[GameOptionNames.Bench] = "1";
        }

        if (parse.GetValue(_benchView) is { } view)
        {
            game[BenchViews.Option] = view;
        }

        if (parse.GetValue(_crowd) is { } crowd)
        {
            game[GameOptionNames.Crowd] = crowd.ToString(CultureInfo.InvariantCulture);
        }

        // The player's folder wins over the platform's; the result is null when neither names one,
        // and the key is then left out of the dictionary. The text beside the path records why
        // this folder was chosen.
        var configFolder = parse.GetValue(_configDir) is { } given ? new FolderChoice(given, "given by --config-dir") : PlatformFolders.Current.Config();
        if (configFolder is { } config)
        {
            // A relative path is fixed against the working directory of this moment: "--config-dir
            // cfg" started in /games becomes /games/cfg. FolderChoice is a value type, so the
            // changed copy must be assigned back for the dictionary and the ConfigFolder property
            // to agree.
            configFolder = config with { Path = Path.GetFullPath(config.Path) };
            game[GameOptionNames.ConfigDir] = configFolder.Value.Path;
        }

        if (parse.GetValue(_promoFeed) is { } feed)
        {
            game[GameOptionNames.PromoFeed] = feed;
        }

        if (parse.GetValue(_promoServer) is { } server)
        {
            game[GameOptionNames.PromoServer] = server;
        }

        // The data and content folders are passed on as typed, null included; choosing the real
        // folders is left to the caller, who hands them to ToHostOptions.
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
            ScreenshotAt = parse.GetValue(_at) ?? 1.0,
            Seed = parse.GetValue(_seed),
            Report = parse.GetValue(_report),
            RecordAudio = parse.GetValue(_recordAudio),
            Verbose = parse.GetValue(_verbose),
            ListWidgets = parse.GetValue(_listWidgets),
            Quality = parse.GetValue(_quality),
            RenderScalePercent = parse.GetValue(_renderScale),
            GameOptions = game,
            ConfigFolder = configFolder,
        };
    }

    /// <summary>
    /// True when the player wrote the option. The result is null for an absent option and marked
    /// implicit when the library filled in a default, and neither counts as given.
    /// </summary>
    private static bool Given(ParseResult parse, Option option) => parse.GetResult(option) is { Implicit: false };

    // The library names a .NET type only for values it converts itself, and every value here is
    // read by OptionValues; its wording for missing and repeated values is replaced by ours so
    // that every line reads the same way.
    private static string Describe(ParseError error)
    {
        if (error.SymbolResult is OptionResult { Tokens.Count: 0 } missing)
        {
            return $"{missing.Option.Name} needs a value";
        }

        // For "--level 3 --level 4" the option holds two tokens, and the line reads "--level is
        // given more than once".
        if (error.SymbolResult is OptionResult { Tokens.Count: > 1 } repeated)
        {
            return $"{repeated.Option.Name} is given more than once";
        }

        // The library may attach a missing value to the option's argument instead of the option;
        // the name is then taken from the parent.
        if (error.SymbolResult is ArgumentResult { Parent: OptionResult { Tokens.Count: 0 } missingArgument })
        {
            return $"{missingArgument.Option.Name} needs a value";
        }

        // Other messages, among them those of the parsers above, pass through. The final full stop
        // is cut because the lines written here have none.
        return error.Message.TrimEnd('.');
    }

    /// <summary>Each unknown option on a line; stray words together on one.</summary>
    private static void AddUnknownWords(IReadOnlyList<string> unmatched, List<string> mistakes)
    {
        var words = new List<string>();
        // Unknown options come out first and the remaining words last, joined in their order. For
        // "--fast 3" that gives one line about --fast and one about "3".
        foreach (var token in unmatched)
        {
            // The leading dash alone decides, so a stray "-5" is reported as an unknown option and
            // not as a word.
            if (token.StartsWith('-'))
            {
                mistakes.Add($"there is no option {token} (zenthor --help lists them)");
            }
            else
            {
                words.Add(token);
            }
        }

        if (words.Count > 0)
        {
            mistakes.Add($"\"{string.Join(' ', words)}\" is not an option nor the value of one (zenthor --help lists the options)");
        }
    }

    /// <summary>The library's help page, followed by what the exit codes mean.</summary>
    private sealed class HelpWithExitCodes(HelpAction page) : SynchronousCommandLineAction
    {
        /// <summary>
        /// The page's own exit code is returned, so the added text does not change the outcome of
        /// --help.
        /// </summary>
        public override int Invoke(ParseResult parseResult)
        {
            var code = page.Invoke(parseResult);
            // Written to the output set for this invocation, not straight to the console, so both
            // parts of the help end up in the same place when a caller redirects it.
            parseResult.InvocationConfiguration.Output.WriteLine(ExitCodes.HelpText);
            return code;
        }
    }

    /// <summary>--version: the game's version as the log and the settings screen show it.</summary>
    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine($"zenthor {AppVersion.Display}");
            return ExitCodes.Success;
        }
    }
}

/// <summary>The options of one run, read from the command line.</summary>
public sealed class ParsedOptions
{
    public bool Headless { get; init; }
    public double? Seconds { get; init; }
    public string? StartScene { get; init; }
    public string? InputScript { get; init; }
    /// <summary>
    /// Null when --data-dir was not given. The folder actually used is the argument of
    /// ToHostOptions, not this value.
    /// </summary>
    public string? DataDirectory { get; init; }
    public string? AssetsDirectory { get; init; }
    public bool CheckData { get; init; }
    public string? Screenshot { get; init; }

    public string? RecordAudio { get; init; }
    public double ScreenshotAt { get; init; } = 1.0;
    /// <summary>
    /// Null means no seed was asked for, which keeps 0 usable as a seed.
    /// </summary>
    public int? Seed { get; init; }
    public string? Report { get; init; }
    public bool Verbose { get; init; }
    public bool ListWidgets { get; init; }
    /// <summary>
    /// The word as typed, already checked by the option's parser; ToHostOptions turns it into the
    /// engine's value.
    /// </summary>
    public string? Quality { get; init; }

    /// <summary>--render-scale as the saved setting holds it: 0 for auto, else a percent.</summary>
    public int? RenderScalePercent { get; init; }
    public IReadOnlyDictionary<string, string> GameOptions { get; init; } = new Dictionary<string, string>();

    /// <summary>Where the settings file lives and why; null when the system names no folder (the settings then stay in memory).</summary>
    public FolderChoice? ConfigFolder { get; init; }

    public bool Autopilot => GameOptions.ContainsKey(GameOptionNames.Autopilot);

    public bool Bench => GameOptions.ContainsKey(GameOptionNames.Bench);

    /// <summary>
    /// The two folders are parameters because the properties of the same purpose may be null.
    /// CheckData, ListWidgets, Verbose and ConfigFolder are not carried over, so the caller has to
    /// act on them from this object. A frame limit is set for a bench alone: QuickBenchFrames when
    /// it has a value, otherwise BenchReport.Frames. Quality stays null when no word was given,
    /// which is how the host can tell that nothing overrides the saved setting.
    /// </summary>
    public HostOptions ToHostOptions(string assets, string dataDir) => new()
    {
        MaxFrames = Bench ? GameSession.QuickBenchFrames ?? BenchReport.Frames : null,
        AssetsDirectory = assets,
        DataDirectory = dataDir,
        Headless = Headless,
        Seconds = Seconds,
        StartScene = StartScene,
        InputScriptPath = InputScript,
        ScreenshotPath = Screenshot,
        RecordAudioPath = RecordAudio,
        ScreenshotAt = ScreenshotAt,
        RandomSeed = Seed,
        ReportPath = Report,
        Quality = GraphicsSettings.TryParse(Quality, out var quality) ? quality : null,
        RenderScalePercent = RenderScalePercent,
        GameOptions = GameOptions,
    };
}
