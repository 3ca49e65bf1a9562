using System.Globalization;
using Zenthor.Game.Tests.Harness;

namespace Zenthor.Game.Tests.Play;

public class PlayAllocationTests
{
    [Fact]
    public void A_fight_through_the_last_level_allocates_nothing_after_the_first_two_seconds()
    {
        LevelRun.ResetProcessValues();
        using var run = new GameRun(
            gameOptions: new Dictionary<string, string> { [GameOptionNames.Level] = "20", [GameOptionNames.Autopilot] = "1" });
        run.Step(120);

        var before = GC.GetAllocatedBytesForCurrentThread();
        run.Step(60 * 20);
        var used = GC.GetAllocatedBytesForCurrentThread() - before;

        // The measured stretch must hold the costly moments: blows landing and enemies going down.
        Assert.True(EnemyController.kill >= 2, $"only {EnemyController.kill} enemies beaten in the measured stretch");
        Assert.False(GameController.Mission, "the level ended inside the measured stretch");
        Assert.True(used == 0, string.Create(CultureInfo.InvariantCulture, $"{used} bytes allocated over 1,200 frames of play"));
    }
}
