/*
 * Starts the main scene for the tests in this namespace and gives them short ways to its
 * controller, levels and enemies. The constructor resets the static values, seeds the saved level
 * and hero, and steps one frame before it looks up the controller. Static values are shared, so
 * one run should be disposed before the next begins.
 */
using Zenthor.Engine;
using Zenthor.Game.Play.Enemies;
using Zenthor.Game.Play;
using Zenthor.Game.Shared;
using Zenthor.Game.Tests.Harness;

namespace Zenthor.Game.Tests.Play;

/// <summary>The gameplay scene of the real game at a chosen level, with the process-wide values of a fresh run.</summary>
internal sealed class LevelRun : IDisposable
{
    public LevelRun(int? level = 2, int? hero = null, bool freshRun = true, string? dataDirectory = null, IInputDevice? inputDevice = null,
        IReadOnlyDictionary<string, string>? gameOptions = null)
    {
        // With freshRun false the static values of the previous scene stay, as between two scenes
        // of one game.
        if (freshRun)
        {
            ResetProcessValues();
        }

        Run = new GameRun("MainScene", dataDirectory, prepare: s =>
        {
            // Null writes nothing, so the game meets whatever the data directory holds, or no
            // stored level at all.
            if (level is { } l)
            {
                s.SetInt(SavedKeys.CurrentLevel, l);
            }

            if (hero is { } h)
            {
                s.SetInt(SavedKeys.CurrentItemInPlay, h);
            }
        }, gameOptions: gameOptions, inputDevice: inputDevice);
        Run.Step();
        Controller = Run.Runtime.Objects.FindComponent<GameController>()!;
    }

    public GameRun Run { get; }
    public GameController Controller { get; }
    public Runtime Runtime => Run.Runtime;

    public static void ResetProcessValues() => ProcessValues.Reset();

    public void Continue() => Run.Find("/HUD/Instructions/Box/Continue").GetComponent<Button>()!.Click();

    public SceneObject LevelRoot(int n) => Run.Find($"/Levels/Level{n:D2}");

    public List<EnemyController> ActiveEnemies()
    {
        var list = new List<EnemyController>();
        Runtime.Objects.FindComponents(list);
        return list;
    }

    public void Dispose() => Run.Dispose();
}
