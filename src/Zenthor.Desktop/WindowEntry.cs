/*
 * Forwards its arguments unchanged to WindowHost.Run and returns that call's result as its own.
 */
using Zenthor.Engine;

namespace Zenthor.Desktop;

/// <summary>Runs the game in a window.</summary>
internal static class WindowEntry
{
    public static int Run(HostOptions options, IGameContent game, ISceneSource scenes, Log log, ISavedState savedState,
        Func<GameSession, int> finish) =>
        WindowHost.Run(options, game, scenes, log, savedState, finish);
}
