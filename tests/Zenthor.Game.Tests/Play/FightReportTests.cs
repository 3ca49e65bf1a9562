using System.Numerics;
using System.Text.Json;
using Zenthor.Characters;
using Zenthor.Engine;
using Zenthor.Game.Play.Enemies;

namespace Zenthor.Game.Tests.Play;

/// <summary>The fight's fields of the state report over a real level.</summary>
public class FightReportTests
{
    [Fact]
    public void A_brutes_charge_lands_on_the_hero_and_still_counts_once_the_brute_is_beaten_and_removed()
    {
        using var level = new LevelRun(level: 6);
        level.Continue();
        level.Run.Step(2);
        var hero = level.Controller.currentController!;
        hero.maxHealth = hero.currentHealth = 100_000f;
        var brute = level.ActiveEnemies().First(e => e.ChargeSpeed > 0f);
        // Six metres in front of the hero, facing him: in sight and in charging range.
        var toBrute = hero.Transform.Forward * 6f;
        Assert.True(brute.Agent!.Warp(hero.Transform.Position + toBrute));
        brute.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(toBrute.X, toBrute.Z));

        level.Run.StepUntil(() => brute.ChargeHits > 0, limitFrames: 60 * 15);

        Assert.True(hero.currentHealth < hero.maxHealth);

        var hits = brute.ChargeHits;
        // Beaten as the hero beats him, so the level's own removal takes the body away.
        brute.TakeDamage(new Damage(1e6f, hero.SceneObject, brute.Transform.Position + Vector3.UnitY));
        level.Run.StepSeconds(destroy_enemy.Delay + 1f);
        Assert.True(brute.IsDestroyed, "the beaten brute was not removed");

        using var report = JsonDocument.Parse(level.Runtime.Report.Write(level.Runtime, 0));
        Assert.True(report.RootElement.GetProperty("fight").GetProperty("charge_hits").GetInt32() >= hits);
    }
}
