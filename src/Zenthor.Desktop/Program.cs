using System.CommandLine.Invocation;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Zenthor.Engine;
using Zenthor.Game.Levels;
using Zenthor.Game.Shared;
using Zenthor.Game;

namespace Zenthor.Desktop;

/// <summary>
/// The program: reads the command line, sets up the data folder and the log, and runs the game in
/// a window or headless. Every way it can stop early says why in one line and exits with its own
/// code (<see cref="ExitCodes"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        ParentConsole.Attach();
        NativeHeap.LimitArenas();
        return Start(args, Console.Error);
    }

    /// <summary>Runs the program with <paramref name="args"/>; the lines that refuse a run go to <paramref name="errors"/>.</summary>
    public static int Start(IReadOnlyList<string> args, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        var options = new CommandLineOptions();
        var parse = options.BuildCommand().Parse(args);
        if (parse.Action is not null and not ParseErrorAction)
        {
            // --help or --version.
            return parse.Invoke();
        }

        var mistakes = options.Mistakes(parse);
        if (mistakes.Count > 0)
        {
            foreach (var mistake in mistakes)
            {
                errors.WriteLine("zenthor: " + mistake);
            }

            return ExitCodes.Usage;
        }

        return Run(options.Read(parse), errors, args);
    }

    /// <summary>Checks every scene and prefab file; prints each problem and the verdict.</summary>
    private static int CheckData(string assets, ZenthorGame game)
    {
        var errors = game.CheckContent(assets);
        foreach (var error in errors)
        {
            Console.Error.WriteLine(error);
        }

        Console.Error.WriteLine(errors.Count == 0
            ? $"check-data: every scene and prefab under {assets} is sound"
            : $"check-data: {errors.Count} problem(s) under {assets}");
        return errors.Count == 0 ? ExitCodes.Success : ExitCodes.BrokenContent;
    }

    /// <summary>The exit code of a finished run, and the bench line when one was asked for.</summary>
    internal static int Finish(GameSession session, ParsedOptions parsed)
    {
        int code;
        if (parsed.Bench)
        {
            // A bench measures frames; it does not judge the mission.
            Console.WriteLine(BenchReport.Line(session, parsed));
            code = ExitCodes.Success;
        }
        else
        {
            // An autopilot run that no result panel ended ran out of time.
            code = parsed.Autopilot && !session.Runtime.QuitRequested ? ExitCodes.OutOfTime : session.Runtime.ExitCode;
        }

        if (!session.TryWriteReport(out var problem))
        {
            session.FailedOutputs.Add(problem);
        }

        if (session.FailedOutputs.Count == 0)
        {
            return code;
        }

        // The run itself went well or not as it did; the line says so beside what was not written.
        foreach (var failure in session.FailedOutputs)
        {
            session.Runtime.Log.Error($"{failure}; the run itself ended {ExitCodes.Describe(code, parsed.Autopilot)} (exit code {code} but for this)");
        }

        return ExitCodes.OutputFailed;
    }

    private static int Run(ParsedOptions parsed, TextWriter errors, IReadOnlyList<string> args)
    {
        int Refuse(int code, string line)
        {
            errors.WriteLine("zenthor: " + line);
            return code;
        }

        var game = new ZenthorGame();
        var assets = Path.GetFullPath(parsed.AssetsDirectory ?? InstallFolder.Find("assets"));
        if (!Directory.Exists(assets))
        {
            return Refuse(ExitCodes.BrokenContent, $"the content folder {assets} beside the program is missing; the installation is incomplete (or give one with --assets DIR)");
        }

        if (parsed.CheckData)
        {
            return CheckData(assets, game);
        }

        // The levels are the content's level files, so the top of the range is known only now.
        if (parsed.GameOptions.TryGetValue(GameOptionNames.Level, out var levelText)
            && int.TryParse(levelText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level)
            && LevelCatalogue.Read(assets).Count is var levels && level > levels)
        {
            return Refuse(ExitCodes.Usage, $"--level takes {CommandLineOptions.LevelRange(levels)}, not {level}");
        }

        if (InputScriptProblems(parsed.InputScript) is { } scriptProblems)
        {
            foreach (var problem in scriptProblems)
            {
                errors.WriteLine("zenthor: input script " + problem);
            }

            return ExitCodes.Usage;
        }

        // The game's code compiles in the background while the first screens show.
        JitWarmup.Start(game.ComponentAssemblies);
        var scenes = new FileSceneSource(assets, game.ComponentAssemblies);
        try
        {
            var buildList = scenes.BuildList;
            if (parsed.StartScene is { } start && !buildList.Contains(start))
            {
                return Refuse(ExitCodes.Usage, $"--scene: there is no scene named \"{start}\"; the build list has {string.Join(", ", scenes.BuildList)}");
            }

            // A scene of the build list missing from a changed copy stops the run here, named,
            // rather than when the flow first reaches it (the menu, after the splash).
            if (scenes.MissingScenes() is { Count: > 0 } missing)
            {
                foreach (var line in missing)
                {
                    errors.WriteLine("zenthor: " + line);
                }

                return ExitCodes.BrokenContent;
            }
        }
        catch (SceneDataException e)
        {
            return Refuse(ExitCodes.BrokenContent, e.Message);
        }

        FolderChoice dataFolder;
        try
        {
            dataFolder = DataFolder.Resolve(parsed.DataDirectory);
        }
        catch (DataFolderException e)
        {
            return Refuse(ExitCodes.DataFolder, e.Message);
        }

        var dataDir = dataFolder.Path;
        var logDir = LogFolder(parsed, dataDir);

        // A folder that refuses writes (permissions, a read-only mount, a full disk) still lets the
        // player play: what is saved is read and left as it is, this run's progress stays in
        // memory with a notice on screen, and the log goes to the console only.
        var writeProblem = DataFolder.WriteProblem(dataDir);
        if (writeProblem is not null)
        {
            errors.WriteLine($"zenthor: the data folder {dataDir} cannot be written ({writeProblem}); playing on without saving: this run's progress stays in memory and the log goes to the console only");
        }

        // A second copy on the same folder would write over the first one's wins with its older
        // state; it stops here, before it reads, rotates or writes anything there.
        DataFolderLock? folderLock = null;
        if (writeProblem is null)
        {
            folderLock = DataFolderLock.TryTake(dataDir, out var inUse, out _);
            if (inUse)
            {
                return Refuse(ExitCodes.DataFolderInUse, $"another copy of the game is running on the data folder {dataDir}; switch to that one, or close it first (a second copy needs a folder of its own: --data-dir DIR)");
            }
        }

        using var heldLock = folderLock;

        var recent = new RecentLogSink();
        using var log = new Log(new ConsoleLogSink(minimum: parsed.Verbose ? LogLevel.Info : LogLevel.Warning), recent);
        if (writeProblem is null)
        {
            log.AddSink(new FileLogSink(logDir));
        }

        log.Info(RunHeader(args, dataFolder, logDir, parsed.ConfigFolder));
        var hostOptions = parsed.ToHostOptions(assets, dataDir);
        using var savedState = FileSavedState.Open(dataDir, log, folderWritable: writeProblem is null, ranges: SavedKeys.Ranges(LevelCatalogue.Read(assets).Count));
        var guard = new CrashGuard(logDir, log, recent, savedState, errors);
        UnhandledExceptionEventHandler elsewhere = (_, e) => guard.Crashed(e.ExceptionObject as Exception ?? new InvalidOperationException("unknown error"), flushSavedState: false);
        AppDomain.CurrentDomain.UnhandledException += elsewhere;
        try
        {
            return guard.Run(() => Play(parsed, hostOptions, game, scenes, log, savedState));
        }
        catch (SceneDataException e)
        {
            log.Error(e.Message);
            return ExitCodes.BrokenContent;
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= elsewhere;
            savedState.Flush();
            if (savedState.UnsavedSummary() is { } lost)
            {
                log.Error(lost);
            }

            log.Flush();
        }
    }

    /// <summary>The run itself, in a window or headless.</summary>
    private static int Play(ParsedOptions parsed, HostOptions hostOptions, ZenthorGame game, FileSceneSource scenes, Log log, FileSavedState savedState)
    {
        if (parsed.ListWidgets)
        {
            return WidgetList.Print(hostOptions, game, scenes, log, savedState, Console.Out);
        }

        if (parsed.Headless)
        {
            using var recorder = hostOptions.RecordAudioPath is { } wav ? new RecordingAudioDevice(new SilentAudioDevice(), wav, log) : null;
            using var session = new GameSession(hostOptions, game, scenes, log, savedState, audioDevice: recorder);
            recorder?.Attach(session.Runtime.Audio.Mixer);
            session.Start();
            if (LeftOutStartLevel(session, parsed) is { } problems)
            {
                // The scene loaded without the level asked for: a run that starts in a broken file is refused.
                session.TryWriteReport(out _);
                throw new SceneDataException(problems);
            }

            session.RunHeadless();
            if (recorder is not null && !recorder.Save())
            {
                session.FailedOutputs.Add($"--record-audio: could not write {hostOptions.RecordAudioPath}");
            }

            return Finish(session, parsed);
        }

        return WindowEntry.Run(hostOptions, game, scenes, log, savedState, session => Finish(session, parsed));
    }

    /// <summary>
    /// Where the log and crash reports go: beside the saved state, except on a system with a folder
    /// of its own for logs (macOS) when no --data-dir was given; the data folder again when that
    /// folder cannot be made.
    /// </summary>
    private static string LogFolder(ParsedOptions parsed, string dataDir)
    {
        if (parsed.DataDirectory is not null || PlatformFolders.Current.Logs() is not { } logs)
        {
            return dataDir;
        }

        try
        {
            Directory.CreateDirectory(logs.Path);
            return DataFolder.WriteProblem(logs.Path) is null ? logs.Path : dataDir;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return dataDir;
        }
    }

    /// <summary>The problems of the level <c>--level</c> asked for when the scene was loaded without its broken file; else null.</summary>
    private static IReadOnlyList<string>? LeftOutStartLevel(GameSession session, ParsedOptions parsed) =>
        parsed.GameOptions.TryGetValue(GameOptionNames.Level, out var text)
        && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level)
        && session.Runtime.Scenes.LeftOut.TryGetValue(LevelCatalogue.Folder + "/" + LevelCatalogue.FileName(level), out var problems)
            ? problems
            : null;

    /// <summary>The log's first line: what ran, where, with which options, and where its files go and why.</summary>
    private static string RunHeader(IReadOnlyList<string> args, FolderChoice data, string logDir, FolderChoice? config)
    {
        var options = new StringBuilder();
        foreach (var arg in args)
        {
            options.Append(options.Length > 0 ? " " : "").Append(arg.Length == 0 || arg.Contains(' ', StringComparison.Ordinal) ? $"\"{arg}\"" : arg);
        }

        return $"zenthor {AppVersion.Display} on {RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}, .NET {Environment.Version}; "
            + $"options: {(options.Length > 0 ? options.ToString() : "none")}; data folder: {data.Path} ({data.Origin})"
            + (logDir == data.Path ? "" : $"; log folder: {logDir}")
            + (config is { } c ? $"; settings folder: {c.Path} ({c.Origin})" : "; settings folder: none (the system names none; settings are kept for this run only)");
    }

    /// <summary>Null when there is no script or it reads well; else each problem on a line of its own.</summary>
    private static string[]? InputScriptProblems(string? path)
    {
        if (path is null)
        {
            return null;
        }

        try
        {
            InputScript.Load(path);
            return null;
        }
        catch (FormatException e)
        {
            return e.Message.Split('\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [$"{path} cannot be read: {e.Message}"];
        }
    }
}
