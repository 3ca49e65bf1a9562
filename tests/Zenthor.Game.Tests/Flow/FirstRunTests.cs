using System.Text.Json;
using Zenthor.Game.Levels;
using Zenthor.Game.Play.Enemies;
using Zenthor.Game.Play;
using Zenthor.Game.Shared;
using Zenthor.Game.Tests.Harness;

namespace Zenthor.Game.Tests.Flow;

/// <summary>
/// The walk-through script of a new player (docs/demos/first-run.txt), by visible labels only:
/// splash, menu, shop, level selection, level 1, then from the mission-complete panel on to
/// level 2. The test stands in for the player's fight in level 1 by meeting its objectives.
/// </summary>
public class FirstRunTests
{
    [Fact]
    public void The_first_run_script_goes_from_the_splash_to_level_one_and_on_to_level_two()
    {
        var script = File.ReadAllText(Path.Combine(RepoPaths.Root, "docs", "demos", "first-run.txt"));
        using var run = new GameRun(inputScript: script);
        Assert.Equal("Startup", run.Scene);
        var seen = new List<string> { run.Scene };
        void Track()
        {
            if (seen[^1] != run.Scene)
            {
                seen.Add(run.Scene);
            }
        }

        run.StepUntil(() =>
        {
            Track();
            return run.Scene == SceneNames.Gameplay;
        }, 60 * 40);
        run.Step(30);
        Assert.Equal(1, run.SavedState.GetInt(SavedKeys.CurrentLevel));
        Assert.True(run.Runtime.Objects.FindComponent<GameController>()!.level[0].ActiveSelf);

        // Level 1's objectives: its enemies beaten and its key found.
        GameController.key = true;
        EnemyController.kill = level_setting.enemies_count;
        run.StepUntil(() =>
        {
            Track();
            return seen.Count > 7 && run.Scene == SceneNames.Gameplay;
        }, 60 * 40);
        run.Step(30);

        Assert.Equal(["Startup", "MainMenu", "InappScene", "LevelManager", "Loading", "MainScene", "LevelManager", "Loading", "MainScene"], seen);
        using var report = JsonDocument.Parse(run.Runtime.Report.Write(run.Runtime, 0));
        var root = report.RootElement;
        Assert.Equal("MainScene", root.GetProperty("scene").GetString());
        Assert.Equal(2, root.GetProperty("level").GetInt32());
        Assert.Equal(1, root.GetProperty("saved").GetProperty("Level1").GetInt32());
        Assert.Equal(0, root.GetProperty("saved").GetProperty("CurrentItemInPlay").GetInt32());
        Assert.True(run.Runtime.Objects.FindComponent<GameController>()!.level[1].ActiveSelf);
        Assert.DoesNotContain(run.Lines.Lines, l => l.StartsWith("warning: click", StringComparison.Ordinal));
    }
}
