using Zenthor.Engine;

namespace Zenthor.Soak;

/// <summary>
/// The process the kill storm kills: the game playing on through every level, its saved state in
/// the given folder, with every write and every scene it shows traced on standard output
/// (<see cref="TracingSavedState"/>). Once it owns every hero it erases everything and starts
/// over, so that there is always a hero to buy. It never stops by itself before a minute has passed.
/// </summary>
internal static class StormChild
{
    public static int Run(string data, string assets, int seed)
    {
        using var log = new Log(new FileLogSink(data));
        using var file = FileSavedState.Open(data, log);
        var saved = new TracingSavedState(file, Console.Out);
        using var rig = new GameRig(assets, data, log, saved, seed) { Driver = new SoakDriver { StartsOverWhenAllOwned = true } };
        rig.Start();
        rig.Runtime.Scenes.SceneLoaded += scene => saved.Note("scene " + scene);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromMinutes(1) && !rig.Runtime.QuitRequested)
        {
            rig.Session.RunFrames(60);
        }

        return 0;
    }
}
