using Zenthor.Engine;
using Zenthor.Game.Play.Autoplay;
using Zenthor.Game.Shared;
using Zenthor.Game;

namespace Zenthor.Soak;

/// <summary>
/// The game as the soak and the kill storm run it: headless, the autopilot playing each level
/// and playing on past its result panel, the driver walking the screens between levels, the
/// house ads on.
/// </summary>
internal sealed class GameRig : IDisposable
{
    public GameRig(string assets, string data, Log log, ISavedState saved, int seed)
    {
        var game = new ZenthorGame();

        // As the program does: few arenas in the C library's heap, and the game's code compiling in
        // the background while the first screens show.
        NativeHeap.LimitArenas();
        JitWarmup.Start(game.ComponentAssemblies);
        var options = new HostOptions
        {
            AssetsDirectory = assets,
            DataDirectory = data,
            Headless = true,
            RandomSeed = seed,
            // The soak opens levels and erases the save with the developer's controls.
            GameOptions = new Dictionary<string, string> { [GameOptionNames.Autopilot] = "1", [GameOptionNames.Dev] = "1" },
        };
        Session = new GameSession(options, game, new FileSceneSource(assets, game.ComponentAssemblies), log, saved);
    }

    public GameSession Session { get; }

    public Runtime Runtime => Session.Runtime;

    public SoakDriver Driver { get; init; } = new();

    /// <summary>Loads the first scene and puts the driver in; <paramref name="levelStarted"/> runs at each level's start.</summary>
    public void Start(Action? levelStarted = null)
    {
        Session.Start();

        // After the game's own handlers, so the autopilot of a level exists when this one runs.
        Runtime.Scenes.SceneLoaded += scene =>
        {
            Driver.SceneChanged();
            if (scene != SceneNames.Gameplay)
            {
                return;
            }

            if (Runtime.Objects.FindComponent<Autopilot>() is { } pilot)
            {
                pilot.QuitOnResult = false;
            }

            levelStarted?.Invoke();
        };

        var driverObject = Runtime.CreateObject("SoakDriver");
        driverObject.AddComponent(Driver);
        Runtime.DontDestroyOnLoad(driverObject);
    }

    public void Dispose() => Session.Dispose();
}
