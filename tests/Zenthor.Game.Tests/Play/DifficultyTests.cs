/*
 * Compares one level under three difficulties, then plays two longer fights at Normal. Read starts
 * a level, takes a snapshot of its numbers and disposes it before the next starts, which matters
 * because the clock and target are static. In both fights the hero stands idle: in one the level
 * must send enemies to him, in the other five enemies are set in a ring round him and the test
 * counts, frame by frame, who attacks and who waits.
 */
using Zenthor.Characters.Combat;
using Zenthor.Game.Levels;
using Zenthor.Game.Play.Enemies;
using Zenthor.Game.Play.Fight;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Tests.Play;

/// <summary>The difficulty changes how the enemies fight, never the level's clock, target or points; the enemies find a hero who keeps away.</summary>
public class DifficultyTests
{
    private static LevelRun Level(int n, Difficulty difficulty) =>
        new(level: n, gameOptions: new Dictionary<string, string> { [GameOptionNames.Difficulty] = DifficultyTuning.Name(difficulty) });

    // What the level file fixes, and what the difficulty may change, once the level has started.
    private static (float Clock, int Target, int[] Points, float[] EnemyHealth, float HeroDamage, int Attackers) Read(Difficulty difficulty)
    {
        using var level = Level(12, difficulty);
        level.Run.Step(2);
        // Taken before Continue starts the countdown, so it is the level's full time and can be
        // compared exactly.
        var clock = level_setting.missiontime;
        level.Continue();
        level.Run.Step(2);
        var enemies = new List<EnemyController>();
        // Inactive enemies are included, so those that have not yet appeared are compared too.
        level.LevelRoot(12).GetComponentsInChildren(enemies, includeInactive: true);
        return (clock, level_setting.enemies_count, enemies.Select(e => e.score).ToArray(), enemies.Select(e => e.maxHealth).ToArray(),
            level.Controller.currentController!.DamageTakenScale, level.ActiveEnemies()[0].Circle!.MaxAttackers);
    }

    [Fact]
    public void Difficulty_changes_health_damage_and_attackers_but_never_the_clock_the_target_or_the_points()
    {
        var easy = Read(Difficulty.Easy);
        var normal = Read(Difficulty.Normal);
        var hard = Read(Difficulty.Hard);

        Assert.Equal(170f, normal.Clock);
        Assert.Equal(8, normal.Target);
        Assert.All([easy, hard], d => Assert.Equal((normal.Clock, normal.Target), (d.Clock, d.Target)));
        Assert.All([easy, hard], d => Assert.Equal(normal.Points, d.Points));
        // The snapshots come from the same level hierarchy, so index i is the same enemy in all
        // three.
        for (var i = 0; i < normal.EnemyHealth.Length; i++)
        {
            Assert.True(easy.EnemyHealth[i] < normal.EnemyHealth[i] && normal.EnemyHealth[i] < hard.EnemyHealth[i], $"enemy {i}: {easy.EnemyHealth[i]}, {normal.EnemyHealth[i]}, {hard.EnemyHealth[i]}");
        }

        Assert.True(easy.HeroDamage < normal.HeroDamage && normal.HeroDamage < hard.HeroDamage);
        Assert.True(easy.Attackers < normal.Attackers && normal.Attackers < hard.Attackers);
    }

    [Fact]
    public void A_hero_who_stands_still_after_the_briefing_is_found_and_hurt()
    {
        using var level = Level(10, Difficulty.Normal);
        level.Continue();
        var hero = level.Controller.currentController!;
        level.Run.StepSeconds(90);

        // Either sign of a fight counts: a fifth of his health lost, or his death, after which the
        // health alone might say little.
        Assert.True(hero.currentHealth < hero.maxHealth * 0.8f || hero.isDead, $"health {hero.currentHealth} of {hero.maxHealth} after 90 s standing still");
        Assert.True(level.Runtime.Objects.FindComponent<LevelAggression>()!.Sent > 0, "the level sent nobody after the hero");
    }

    [Fact]
    public void A_crowd_takes_turns_no_more_than_the_attackers_allowed_fight_up_close_at_once()
    {
        using var level = Level(16, Difficulty.Normal);
        level.Continue();
        var hero = level.Controller.currentController!;
        var circle = level.ActiveEnemies()[0].Circle!;
        // Enemies with a RangedAttack are left out, because the limit under test is on fighting up
        // close.
        var thugs = level.ActiveEnemies().Where(e => e.GetComponent<RangedAttack>() is null).Take(5).ToList();
        Assert.Equal(5, thugs.Count);
        // Enough health to outlast 20 seconds of blows, so the fight does not end before the turns
        // have gone round.
        hero.maxHealth = hero.currentHealth = 100_000f;
        for (var i = 0; i < thugs.Count; i++)
        {
            // Steps of 1.2 radians put the five at 0 to 4.8 on a circle of 2.5 m, nearly evenly
            // spaced, since a full turn is about 6.28.
            thugs[i].Transform.Position = hero.Transform.Position + new System.Numerics.Vector3(2.5f * MathF.Cos(i * 1.2f), 0, 2.5f * MathF.Sin(i * 1.2f));
        }

        var most = 0;
        var waited = 0;
        var attackers = new HashSet<EnemyController>();
        for (var frame = 0; frame < 60 * 20; frame++)
        {
            level.Run.Step();
            var attacking = thugs.Count(t => t.State == EnemyState.Attack);
            most = Math.Max(most, attacking);
            // Counts frames in which at least one enemy waits, not the enemies waiting; more than
            // 60 means over a second in total.
            waited += thugs.Count(t => t.IsWaitingTurn) > 0 ? 1 : 0;
            attackers.UnionWith(thugs.Where(t => t.State == EnemyState.Attack));
        }

        Assert.True(most <= circle.MaxAttackers, $"{most} attacked at once, {circle.MaxAttackers} allowed");
        Assert.True(waited > 60, "nobody waited for a turn");
        // With more different attackers than places, at least one place must have passed from one
        // enemy to another.
        Assert.True(attackers.Count > circle.MaxAttackers, $"only {attackers.Count} of the crowd ever had a turn");
    }
}
