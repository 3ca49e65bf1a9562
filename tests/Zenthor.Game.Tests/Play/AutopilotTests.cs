using Zenthor.Game.Levels;
using Zenthor.Game.Play;
using Zenthor.Game.Shared;
using Zenthor.Game.Tests.Harness;

namespace Zenthor.Game.Tests.Play;

public class AutopilotTests
{
    /// <summary>
    /// Every level, by play: the autopilot beats the enemies, continues the story panels, and on
    /// levels 1, 4, 9, 10, 15 and 17 walks to the key or into the prison door itself.
    /// </summary>
    public static TheoryData<int> AllLevels() => new(Enumerable.Range(1, 20));

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_autopilot_wins_the_level_within_its_countdown(int level)
    {
        LevelRun.ResetProcessValues();
        using var run = new GameRun(
            gameOptions: new Dictionary<string, string> { [GameOptionNames.Level] = level.ToString(System.Globalization.CultureInfo.InvariantCulture), [GameOptionNames.Autopilot] = "1" });
        Assert.Equal("MainScene", run.Scene);
        var timeLimit = run.Runtime.Objects.FindByPath($"/Levels/Level{level:D2}")!.GetComponent<level_setting>()!.mission_time;

        run.StepUntil(() => run.Runtime.QuitRequested, limitFrames: (int)((timeLimit + 10f) * 60f));

        var controller = run.Runtime.Objects.FindComponent<GameController>()!;
        Assert.Equal(0, run.Runtime.ExitCode);
        Assert.True(controller.canvas_MC!.ActiveSelf);
        Assert.False(controller.canvas_failed!.ActiveSelf);
        Assert.True(level_setting.missiontime > 0f, $"the countdown ran out ({level_setting.missiontime})");
        Assert.Empty(run.Problems);
    }
}
