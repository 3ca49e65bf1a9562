/*
 * Calls the panel controls directly on the level's controller and checks the saved progress, the
 * time scale, the scene and the end sequences. Scene changes are read after one more step, while
 * effects of the call itself, such as the kill count or time scale, are checked straight away. The
 * last two tests raise a second end condition while or after a first one runs, and count the
 * sounds to show that each starts its own sequence.
 */
using Zenthor.Characters;
using Zenthor.Engine;
using Zenthor.Game.Levels;
using Zenthor.Game.Play.Enemies;
using Zenthor.Game.Play;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Tests.Play;

/// <summary>What the result and pause panels' controls do to the saved progress and the scene.</summary>
public class PanelOperationTests
{
    [Theory]
    [InlineData(3, "Level3", "LevelManager")]
    [InlineData(12, "Level12", "LevelManager")]
    // The first completion of the last level plays the ending, which leads to the main menu.
    [InlineData(20, "Level20", "Ending")]
    public void Next_level_records_the_level_played_as_completed_and_opens_level_selection(int n, string key, string scene)
    {
        using var level = new LevelRun(level: n);
        level.Continue();
        // Any count but zero would do; it shows that Next_Level clears the static count for the
        // level after.
        EnemyController.kill = 2;
        level.Controller.Next_Level();
        Assert.Equal(0, EnemyController.kill);
        level.Run.Step();
        Assert.Equal(scene, level.Run.Scene);
        Assert.Equal(1, level.Run.SavedState.GetInt(key, 0));
        Assert.Equal(n, level.Run.SavedState.GetInt(SavedKeys.CurrentLevel, 0));
        // Completing a level marks that level alone, so the one after it stays at 0.
        Assert.Equal(0, level.Run.SavedState.GetInt("Level" + (n + 1), 0));

        // On disk once the store has flushed: a new run reads it.
        level.Run.SavedState.Flush();
        using var reread = FileSavedState.Open(level.Run.DataDirectory, level.Run.Log);
        Assert.Equal(1, reread.GetInt(key, 0));
    }

    [Fact]
    public void A_stored_level_out_of_range_plays_level_one_and_winning_it_completes_level_one()
    {
        using var level = new LevelRun(level: 99);
        level.Continue();
        Assert.True(level.LevelRoot(1).ActiveSelf);
        // The stored number itself is put back to 1, which is why the win below is recorded under
        // Level1 and not Level99.
        Assert.Equal(1, level.Run.SavedState.GetInt(SavedKeys.CurrentLevel, 0));

        EnemyController.kill = level_setting.enemies_count;
        // Level 1 has a key to take besides its enemies, so both are set to win it.
        GameController.key = true;
        level.Run.Step();
        Assert.True(GameController.Mission);
        level.Run.StepUntil(() => level.Controller.canvas_MC!.ActiveSelf, 400);
        level.Controller.Next_Level();
        level.Run.Step();
        Assert.Equal(1, level.Run.SavedState.GetInt("Level1", 0));
        Assert.Equal(0, level.Run.SavedState.GetInt("Level99", 0));
    }

    [Theory]
    [InlineData("Restart", "Loading")]
    [InlineData("home", "MainMenu")]
    public void Restart_and_home_set_time_back_to_normal_and_leave_the_level_without_recording_it(string operation, string scene)
    {
        using var level = new LevelRun(level: 5);
        level.Continue();
        level.Controller.pause();
        Assert.Equal(GameTime.PausedScale, level.Runtime.Time.TimeScale);
        if (operation == "Restart")
        {
            level.Controller.Restart();
            Assert.False(level.Controller.canvas_Pause!.ActiveSelf);
        }
        else
        {
            level.Controller.home();
        }

        // Checked before a frame is stepped: the call itself has to restore the time scale, or the
        // next scene would start paused.
        Assert.Equal(1f, level.Runtime.Time.TimeScale);
        level.Run.Step();
        Assert.StartsWith(scene, level.Run.Scene, StringComparison.Ordinal);
        Assert.Equal(0, level.Run.SavedState.GetInt("Level5", 0));
    }

    [Fact]
    public void Reaching_the_target_a_second_time_during_the_sequence_runs_a_second_one_alongside()
    {
        using var level = new LevelRun(level: 2);
        level.Continue();
        var win = level.Controller.win_sound!;
        EnemyController.kill = level_setting.enemies_count;
        level.Run.Step();
        level.Run.StepSeconds(1);
        // The second sequence starts about 1 second after the first, and each plays its sound 2
        // seconds in. At about 2.05 seconds one has sounded, at 3.05 both.
        EnemyController.kill = level_setting.enemies_count;
        level.Run.Step();
        level.Run.StepSeconds(1.05);
        Assert.Equal(1, win.PlayCount);
        level.Run.StepSeconds(1);
        Assert.Equal(2, win.PlayCount);
    }

    [Fact]
    public void A_time_out_after_the_hero_died_runs_the_failure_sequence_a_second_time()
    {
        using var level = new LevelRun(level: 2);
        level.Continue();
        var fail = level.Controller.fail_sound!;
        var hero = level.Controller.currentController!;
        // Ten more than the health left, so the blow is fatal whatever the hero's health is.
        hero.TakeDamage(new Damage(hero.currentHealth + 10f));
        level.Run.StepUntil(() => fail.PlayCount == 1, 30);
        // Half a second is left on the clock and 0.6 is stepped, so time runs out after the death
        // has already played the sound once.
        level_setting.missiontime = 0.5f;
        level.Run.StepSeconds(0.6);
        Assert.Equal(2, fail.PlayCount);
        Assert.True(GameController.failed);
        level.Run.StepUntil(() => level.Controller.canvas_failed!.ActiveSelf, 60);
    }
}
