using Zenthor.Engine;
using Zenthor.Game.Levels;
using Zenthor.Game.Play;
using Zenthor.Game.Play.Enemies;
using Zenthor.Game.Shared;
using Zenthor.Game.Tests.Harness;
using Zenthor.Game.Tests.Play;

namespace Zenthor.Game.Tests.Flow;

/// <summary>Each won level's stars and best time left: earned at the panel, kept in the saved state, shown on the grid.</summary>
public class StarsAndBestTimesTests
{
    // Wins level 2 with the hero at the given share of health; the panel shows 6 s after the last enemy.
    private static void Win(string folder, float health)
    {
        using var level = new LevelRun(level: 2, dataDirectory: folder);
        level.Continue();
        level.Run.Step(30);
        var hero = level.Controller.currentController!;
        hero.currentHealth = health * hero.maxHealth;
        hero.healthRecovery = 0f;
        EnemyController.kill = level_setting.enemies_count;
        level.Run.StepUntil(() => level.Controller.canvas_MC!.ActiveSelf, 60 * 10);
        level.Run.Step();
    }

    [Fact]
    public void A_win_keeps_its_stars_and_time_a_better_win_raises_them_and_the_grid_shows_them_after_a_restart()
    {
        var folder = Directory.CreateTempSubdirectory("zenthor-stars-").FullName;
        try
        {
            Win(folder, health: 0.3f);
            int firstBest;
            using (var saved = FileSavedState.Open(folder, new Log()))
            {
                // The clock barely ran: one star for the win, one for the time left, none for the health.
                Assert.Equal(2, saved.GetInt(SavedKeys.Stars(2)));
                firstBest = saved.GetInt(SavedKeys.BestTime(2), -1);
                Assert.True(firstBest > 0);
            }

            Win(folder, health: 1f);
            using (var grid = new GameRun(SceneNames.LevelSelection, dataDirectory: folder))
            {
                grid.Step(2);
                Assert.Equal(3, grid.SavedState.GetInt(SavedKeys.Stars(2)));
                Assert.True(grid.SavedState.GetInt(SavedKeys.BestTime(2)) >= firstBest);
                var icon = grid.Find("/Canvas/Levels/Level2");
                Assert.True(icon.Find("Stars")!.ActiveSelf);
                Assert.All(icon.Find("Stars")!.Transform.Children, s => Assert.Equal(1f, s.SceneObject.GetComponent<Image>()!.Color.A));
                Assert.Equal("Best " + ClockFormat.convertToHHMMSS(grid.SavedState.GetInt(SavedKeys.BestTime(2))), icon.Find("Best")!.GetComponent<TextLabel>()!.Text);
                Assert.False(grid.Find("/Canvas/Levels/Level1").Find("Stars")!.ActiveSelf);
                Assert.False(grid.Find("/Canvas/Levels/Level1").Find("Best")!.ActiveSelf);
                // Won but not yet marked completed (that is Next level's): level 1 is still the one to play, focused on arrival.
                Assert.Equal("/Canvas/Levels/Level1", grid.Runtime.Ui.Focused?.SceneObject.Path);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_corrupt_star_count_shows_none_and_keeps_the_other_levels_records()
    {
        var folder = Directory.CreateTempSubdirectory("zenthor-stars-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, FileSavedState.FileName),
                "{ \"Level3\": 1, \"Level4\": 1, \"Stars3\": \"three\", \"BestTime3\": 75, \"Stars4\": 9, \"BestTime4\": 30, \"Level5\": 1, \"Stars5\": 2 }");
            using var grid = new GameRun(SceneNames.LevelSelection, dataDirectory: folder);
            grid.Step(2);
            SceneObject Part(int level, string name) => grid.Find($"/Canvas/Levels/Level{level}").Find(name)!;
            Assert.False(Part(3, "Stars").ActiveSelf);
            Assert.Equal("Best 01:15", Part(3, "Best").GetComponent<TextLabel>()!.Text);
            Assert.False(Part(4, "Stars").ActiveSelf);
            Assert.Equal("Best 00:30", Part(4, "Best").GetComponent<TextLabel>()!.Text);
            Assert.True(Part(5, "Stars").ActiveSelf);
            var lit = Part(5, "Stars").Transform.Children.Count(s => s.SceneObject.GetComponent<Image>()!.Color.A == 1f);
            Assert.Equal(2, lit);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
