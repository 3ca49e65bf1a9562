using System.Globalization;
using Zenthor.Engine;

namespace Zenthor.Desktop;

/// <summary>
/// <c>--list-widgets</c>: starts the scene headless, lets it run its first second (so that what
/// the screen shows on entry is shown), and prints one line per button: its path, its label in
/// quotes (what <c>click "Label"</c> takes) and whether it can be clicked now. The player's
/// saved state is read, never written.
/// </summary>
public static class WidgetList
{
    public const double SettleSeconds = 1.0;

    public static int Print(HostOptions options, IGameContent game, ISceneSource scenes, Log log, ISavedState savedState, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        var headless = new HostOptions
        {
            AssetsDirectory = options.AssetsDirectory,
            DataDirectory = options.DataDirectory,
            Headless = true,
            StartScene = options.StartScene,
            RandomSeed = options.RandomSeed,
            GameOptions = options.GameOptions,
        };
        // A copy of the saved state: looking at a screen must not change the player's save.
        var copy = new MemorySavedState();
        foreach (var (key, value) in savedState.Values)
        {
            copy.SetInt(key, value);
        }

        using var session = new GameSession(headless, game, scenes, log, copy);
        session.Start();
        var scene = session.Runtime.Scenes.ActiveSceneName;
        session.RunFrames((int)Math.Round(SettleSeconds / headless.FixedFrameTime));
        if (session.Runtime.Scenes.ActiveSceneName != scene)
        {
            output.WriteLine($"# {scene} went on to {session.Runtime.Scenes.ActiveSceneName} within its first second; listing that scene");
        }

        output.WriteLine($"# scene {session.Runtime.Scenes.ActiveSceneName}: path, \"label\", clickable now or hidden");
        foreach (var control in UiControls.List(session.Runtime))
        {
            var state = control.Clickable ? "clickable" : control.Button.Interactable ? "hidden" : "not interactable";
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{control.Path}\t\"{control.Label}\"\t{state}"));
        }

        return 0;
    }
}
