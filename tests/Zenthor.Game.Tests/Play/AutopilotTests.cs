using Zenthor.Game.Tests.Harness;

namespace Zenthor.Game.Tests.Play;

public class AutopilotTests
{
    /// <summary>Every level that needs no key: the autopilot must win each within its countdown.</summary>
    public static TheoryData<int> LevelsWithoutKey() => new(2, 3, 5, 6, 7, 8, 11, 12, 13, 14, 16, 18, 19, 20);

    [Theory]
    [MemberData(nameof(LevelsWithoutKey))]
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
