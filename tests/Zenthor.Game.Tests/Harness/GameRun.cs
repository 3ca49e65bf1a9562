using Zenthor.Engine;

namespace Zenthor.Game.Tests.Harness;

/// <summary>
/// A headless run of the real game: the repository's scene files, a real saved-state file in a
/// temporary data folder, a fixed 1/60 s frame time.
/// </summary>
internal sealed class GameRun : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly bool _ownsFolder;

    public GameRun(string? startScene = null, string? dataDirectory = null, string? inputScript = null, Action<ISavedState>? prepare = null,
        IReadOnlyDictionary<string, string>? gameOptions = null, IInputDevice? inputDevice = null, WebLimits? webLimits = null,
        string? assetsDirectory = null)
    {
        var assets = assetsDirectory ?? RepoPaths.Assets;
        _ownsFolder = dataDirectory is null;
        DataDirectory = dataDirectory ?? Directory.CreateTempSubdirectory("zenthor-test-").FullName;
        Log = new Log(Lines);
        SavedState = FileSavedState.Open(DataDirectory, Log);
        prepare?.Invoke(SavedState);
        var game = new ZenthorGame();
        string? scriptPath = null;
        if (inputScript is not null)
        {
            scriptPath = Path.Combine(DataDirectory, "input.txt");
            File.WriteAllText(scriptPath, inputScript);
        }

        var options = new HostOptions
        {
            AssetsDirectory = assets,
            DataDirectory = DataDirectory,
            Headless = true,
            StartScene = startScene,
            InputScriptPath = scriptPath,
            RandomSeed = 7,
            GameOptions = gameOptions ?? new Dictionary<string, string>(),
            WebLimits = webLimits ?? new WebLimits(),
        };
        Session = new GameSession(options, game, new FileSceneSource(assets, game.ComponentAssemblies), Log, SavedState, inputDevice: inputDevice);
        Session.Start();
    }

    public string DataDirectory { get; }
    public MemoryLogSink Lines { get; } = new();
    public Log Log { get; }
    public FileSavedState SavedState { get; }
    public GameSession Session { get; }
    public Runtime Runtime => Session.Runtime;
    public string Scene => Runtime.Scenes.ActiveSceneName;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Frame(Frame);
        }
    }

    public void StepSeconds(double seconds) => Step((int)Math.Round(seconds / Frame));

    /// <summary>Steps until the condition holds and returns the frames taken; fails past the limit.</summary>
    public int StepUntil(Func<bool> condition, int limitFrames = 60 * 120)
    {
        for (var i = 1; i <= limitFrames; i++)
        {
            Runtime.Frame(Frame);
            if (condition())
            {
                return i;
            }
        }

        throw new Xunit.Sdk.XunitException($"not reached within {limitFrames} frames; scene is {Scene}; log:\n{string.Join('\n', Lines.Lines)}");
    }

    /// <summary>Clicks the control at <paramref name="path"/> (or the one showing a quoted label) and runs one frame; fails when there is nothing to click.</summary>
    public void Click(string path)
    {
        Xunit.Assert.True(Runtime.Ui.ClickPath(path), $"{path} could not be clicked");
        Step();
    }

    public SceneObject Find(string path) =>
        Runtime.Objects.FindByPath(path) ?? throw new Xunit.Sdk.XunitException($"no object at {path} in {Scene}");

    /// <summary>Error and warning lines of the log.</summary>
    public IEnumerable<string> Problems => Lines.Lines.Where(l => l.StartsWith("error:", StringComparison.Ordinal) || l.StartsWith("warning:", StringComparison.Ordinal));

    public void Dispose()
    {
        Session.Dispose();
        SavedState.Dispose();
        if (_ownsFolder)
        {
            try
            {
                Directory.Delete(DataDirectory, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
