using Zenthor.Engine;

namespace Zenthor.Desktop;

/// <summary>Runs the game in a window.</summary>
internal static class WindowEntry
{
    public static int Run(HostOptions options, IGameContent game, ISceneSource scenes, Log log, ISavedState savedState)
    {
        _ = options;
        _ = game;
        _ = scenes;
        _ = savedState;
        log.Error("this build has no window yet; run with --headless");
        return 2;
    }
}
