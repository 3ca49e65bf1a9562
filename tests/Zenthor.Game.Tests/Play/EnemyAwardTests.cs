/*
 * Checks what a beaten enemy adds to the static totals kill, enemy_kill and enemyscore and to the
 * score in saved state. Enemies are beaten through TakeDamage or by writing currentHealth, and the
 * totals are read after the level has stepped. The saved score grows by the enemies' own scores,
 * while the static points go by a hundred a head.
 */
using Zenthor.Characters;
using Zenthor.Engine;
using Zenthor.Game.Play.Enemies;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Tests.Play;

public class EnemyAwardTests
{
    [Fact]
    public void An_enemy_beaten_from_30_to_minus_70_in_one_blow_is_counted_and_paid_once()
    {
        using var level = new LevelRun(level: 2);
        var enemy = level.ActiveEnemies()[0];
        enemy.currentHealth = 30f;
        var score = level.Runtime.SavedState.GetInt(SavedKeys.Score, 0);
        enemy.TakeDamage(new Damage(100f));
        Assert.Equal(-70f, enemy.currentHealth);
        // Health stays at -70 for these two seconds, so an award repeated on later frames would
        // show in the totals.
        level.Run.Step(120);

        Assert.Equal(1, EnemyController.kill);
        Assert.Equal(100, EnemyController.enemy_kill);
        Assert.Equal(100, EnemyController.enemyscore);
        Assert.Equal(score + enemy.score, level.Runtime.SavedState.GetInt(SavedKeys.Score, 0));
        Assert.True(enemy.isDead);
    }

    [Fact]
    public void Two_enemies_beaten_in_one_step_raise_the_count_by_two_and_the_points_follow_the_count_not_the_scores()
    {
        // Level 11 wants 8: two more after 3 do not complete it in the same frame.
        using var level = new LevelRun(level: 11);
        var enemies = level.ActiveEnemies();
        var brute = enemies.First(e => e.score == 250);
        var thug = enemies.First(e => e.score == 100);
        EnemyController.kill = 3;
        var score = level.Runtime.SavedState.GetInt(SavedKeys.Score, 0);

        // No blow is dealt here: the step itself must notice health at or below zero, with exactly
        // zero counting as beaten.
        brute.currentHealth = 0f;
        thug.currentHealth = -5f;
        level.Run.Step();

        Assert.Equal(5, EnemyController.kill);
        // enemyscore is a hundred times the whole count, 5 with the preset 3, whereas enemy_kill
        // gains a hundred for each of the two beaten here. Only the saved score sees 250 + 100.
        Assert.Equal(500, EnemyController.enemyscore);
        Assert.Equal(200, EnemyController.enemy_kill);
        Assert.Equal(score + 350, level.Runtime.SavedState.GetInt(SavedKeys.Score, 0));
    }

    [Fact]
    public void A_score_near_the_top_stops_there_rather_than_wrapping_negative()
    {
        using var level = new LevelRun(level: 2);
        // Ten below the limit, so the enemy's points would overflow an int if they were simply
        // added.
        level.Runtime.SavedState.SetInt(SavedKeys.Score, int.MaxValue - 10);
        level.ActiveEnemies()[0].TakeDamage(new Damage(1000f));
        level.Run.Step(2);

        Assert.Equal(1, EnemyController.kill);
        Assert.Equal(int.MaxValue, level.Runtime.SavedState.GetInt(SavedKeys.Score, 0));
    }

    [Fact]
    public void Beaten_enemies_are_paid_into_the_saved_score_file()
    {
        using var level = new LevelRun(level: 2);
        foreach (var enemy in level.ActiveEnemies())
        {
            enemy.TakeDamage(new Damage(1000f));
        }

        level.Run.Step(2);
        level.Run.SavedState.Flush();
        // Opening a second state on the same directory after the flush proves the points reached
        // the disk and not just memory.
        using var reread = FileSavedState.Open(level.Run.DataDirectory, new Log());
        Assert.Equal(300, reread.GetInt(SavedKeys.Score, 0));
    }
}
