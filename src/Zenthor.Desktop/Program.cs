using System.CommandLine;
using Zenthor.Engine;
using Zenthor.Game;

namespace Zenthor.Desktop;

/// <summary>The program: reads the command line, sets up the data folder and the log, and runs the game in a window or headless.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = new CommandLineOptions();
        var root = options.BuildCommand();
        root.SetAction(parse => Run(options.Read(parse)));
        return root.Parse(args).Invoke();
    }

    /// <summary>Checks every scene and prefab file; prints each problem and the verdict.</summary>
    private static int CheckData(string assets, ZenthorGame game)
    {
        var errors = SceneChecker.CheckAll(assets, game.ComponentAssemblies, runtime => game.Register(runtime, new HostOptions
        {
            AssetsDirectory = assets,
            DataDirectory = Path.GetTempPath(),
            Headless = true,
        }));
        foreach (var error in errors)
        {
            Console.Error.WriteLine(error);
        }

        Console.Error.WriteLine(errors.Count == 0
            ? $"check-data: every scene and prefab under {assets} is sound"
            : $"check-data: {errors.Count} problem(s) under {assets}");
        return errors.Count == 0 ? 0 : 1;
    }

    /// <summary>The exit code of a finished run, and the bench line when one was asked for.</summary>
    internal static int Finish(GameSession session, ParsedOptions parsed)
    {
        session.WriteReport();
        if (parsed.Bench)
        {
            // A bench measures frames; it does not judge the mission.
            Console.WriteLine(BenchReport.Line(session, parsed));
            return 0;
        }

        // An autopilot run that no result panel ended ran out of time.
        return parsed.Autopilot && !session.Runtime.QuitRequested ? 2 : session.Runtime.ExitCode;
    }

    private static int Run(ParsedOptions parsed)
    {
        var game = new ZenthorGame();
        var assets = Path.GetFullPath(parsed.AssetsDirectory ?? Path.Combine(AppContext.BaseDirectory, "assets"));
        if (!Directory.Exists(assets))
        {
            Console.Error.WriteLine($"zenthor: the content folder {assets} does not exist; give another with --assets DIR");
            return 2;
        }

        if (parsed.CheckData)
        {
            return CheckData(assets, game);
        }

        string dataDir;
        try
        {
            dataDir = DataFolder.Resolve(parsed.DataDirectory);
        }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine($"zenthor: {e.Message}");
            return 2;
        }

        using var log = new Log(new ConsoleLogSink(), new FileLogSink(dataDir));
        var hostOptions = parsed.ToHostOptions(assets, dataDir);
        using var savedState = FileSavedState.Open(dataDir, log);
        try
        {
            var scenes = new FileSceneSource(assets, game.ComponentAssemblies);
            if (parsed.Headless)
            {
                using var session = new GameSession(hostOptions, game, scenes, log, savedState);
                session.Start();
                session.RunHeadless();
                return Finish(session, parsed);
            }

            return WindowEntry.Run(hostOptions, game, scenes, log, savedState, session => Finish(session, parsed));
        }
        catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException or IOException or SceneDataException)
        {
            log.Error(e.Message);
            return 2;
        }
        finally
        {
            savedState.Flush();
            log.Flush();
        }
    }
}
