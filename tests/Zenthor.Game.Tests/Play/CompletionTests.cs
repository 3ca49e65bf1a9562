/*
 * Checks how a mission ends: by the enemy count, by the key, by the time running out and by the
 * hero's death. The tests write static values such as EnemyController.kill and
 * level_setting.missiontime, step the scene, and then follow the sounds and panels frame by frame.
 * Those values outlive a scene, so LevelRun resets them unless freshRun is false; the last test
 * relies on that to carry time_run from one scene into the next.
 */
using Zenthor.Characters;
using Zenthor.Game.Levels;
using Zenthor.Game.Play.Enemies;
using Zenthor.Game.Play;

namespace Zenthor.Game.Tests.Play;

public class CompletionTests
{
    [Fact]
    public void Passing_the_target_without_equalling_it_does_not_complete_and_equalling_it_does()
    {
        using var level = new LevelRun(level: 2);
        level.Continue();
        var target = level_setting.enemies_count;
        // The check is for equality, so a count one past the target leaves the mission open even
        // after ten frames.
        EnemyController.kill = target + 1;
        level.Run.Step(10);
        Assert.False(GameController.Mission);

        EnemyController.kill = target;
        level.Run.Step();
        Assert.True(GameController.Mission);
        // Completing sets the count back to zero, so a test must read the kills before this frame
        // if it needs them.
        Assert.Equal(0, EnemyController.kill);
        Assert.False(level.Controller.mobile_control!.ActiveSelf);
        // The punch button outlasts the other controls; it goes when the mission-complete panel
        // shows, six seconds in.
        Assert.True(level.Controller.shoot_btn!.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(15)]
    [InlineData(17)]
    public void The_key_levels_wait_for_the_key_and_then_complete_in_the_first_frame_the_count_equals(int n)
    {
        using var level = new LevelRun(level: n);
        level.Continue();
        // In these levels a matching count is not enough on its own: five frames pass without
        // completing, and the next frame after the key is set completes.
        EnemyController.kill = level_setting.enemies_count;
        level.Run.Step(5);
        Assert.False(GameController.Mission);
        GameController.key = true;
        level.Run.Step();
        Assert.True(GameController.Mission);
    }

    [Fact]
    public void Mission_complete_waits_two_seconds_for_the_win_four_for_the_celebration_six_for_the_panel()
    {
        using var level = new LevelRun(level: 3);
        level.Continue();
        var c = level.Controller;
        EnemyController.kill = level_setting.enemies_count;
        // The mission completes in this frame, and the waits are counted from here. At 60 frames a
        // second the win falls on frame 120, the celebration on 240 and the panel on 360; each 119
        // + 1 pair below pins the exact frame.
        level.Run.Step();
        Assert.Contains("LevelComplete", level.Run.Lines.Lines);
        var win = c.win_sound!;
        Assert.Equal(0, win.PlayCount);

        level.Run.Step(119);
        Assert.Equal(0, win.PlayCount);
        Assert.True(GameController.time_run);
        level.Run.Step();
        Assert.Equal(1, win.PlayCount);
        // The countdown stops with the win sound, not when the target is reached, so the clock
        // loses two more seconds after the last enemy.
        Assert.False(GameController.time_run);
        Assert.Equal("Victory11", c.anim!.CurrentState);

        level.Run.Step(119);
        Assert.False(c.particles!.ActiveSelf);
        level.Run.Step();
        Assert.True(c.particles.ActiveSelf);

        level.Run.Step(119);
        Assert.False(c.canvas_MC!.ActiveSelf);
        level.Run.Step();
        Assert.True(c.canvas_MC.ActiveSelf);
        Assert.False(c.shoot_btn!.ActiveSelf);
    }

    [Fact]
    public void The_time_out_shows_the_failure_panel_at_once_and_a_death_three_seconds_later()
    {
        using (var timeout = new LevelRun(level: 2))
        {
            timeout.Continue();
            // Less than one frame (about 0.0167 s), so a single step takes the clock below zero.
            level_setting.missiontime = 0.01f;
            timeout.Run.Step();
            var c = timeout.Controller;
            Assert.True(GameController.failed);
            Assert.Equal("00:00", c.Timer!.Text);
            Assert.Equal(1, c.fail_sound!.PlayCount);
            timeout.Run.Step();
            Assert.True(c.canvas_failed!.ActiveSelf);
            Assert.True(GameController.Mission);
            Assert.False(c.pause_bttn!.ActiveSelf);
        }

        using var death = new LevelRun(level: 2);
        death.Continue();
        // Any recognisable number will do: the failure panel must show this static value as its
        // score.
        EnemyController.enemy_kill = 700;
        var hero = death.Controller.currentController!;
        hero.TakeDamage(new Damage(hero.currentHealth + 10f));
        death.Run.StepUntil(() => hero.IsDeathStarted, 10);
        var startedAt = death.Runtime.Time.Now;
        // The limit of 400 frames is well beyond the three seconds expected, so a late panel fails
        // on the range below and not on the wait.
        death.Run.StepUntil(() => death.Controller.canvas_failed!.ActiveSelf, 400);
        Assert.InRange(death.Runtime.Time.Now - startedAt, 2.99, 3.05);
        Assert.Equal("700", death.Controller.Score_failed!.Text);
        // This flag belongs to the time-out; a death shows the same panel without setting it.
        Assert.False(GameController.failed);
    }

    [Fact]
    public void Time_run_survives_a_failed_attempt_into_the_next_scene_and_is_clear_after_a_mission_complete()
    {
        // The three runs share one data directory and are disposed one after another, so saved
        // state and static values pass on as they would between scenes.
        var data = Directory.CreateTempSubdirectory("zenthor-test-").FullName;
        try
        {
            using (var failedAttempt = new LevelRun(level: 2, dataDirectory: data))
            {
                failedAttempt.Continue();
                failedAttempt.Run.Step(30);
            }

            // The next gameplay scene of the same run: the countdown runs behind the instruction panel.
            using (var next = new LevelRun(level: 2, freshRun: false, dataDirectory: data))
            {
                Assert.True(GameController.time_run);
                Assert.True(next.Controller.Instruction_Pannel!.ActiveSelf);
                var before = level_setting.missiontime;
                next.Run.Step(60);
                Assert.True(level_setting.missiontime < before - 0.9f);

                EnemyController.kill = level_setting.enemies_count;
                // Just past the two-second wait after which the win clears time_run.
                next.Run.StepSeconds(2.1);
                Assert.False(GameController.time_run);
            }

            // Declared inside the try, so it is disposed before the finally block deletes its
            // directory.
            using var after = new LevelRun(level: 2, freshRun: false, dataDirectory: data);
            Assert.False(GameController.time_run);
            var start = level_setting.missiontime;
            after.Run.Step(60);
            Assert.Equal(start, level_setting.missiontime);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
