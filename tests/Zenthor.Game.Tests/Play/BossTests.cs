/*
 * Plays one boss fight in level 20 and checks the boss, his bar on the HUD and the hero against
 * each other. The stages share one boss and run in order: full bar, slam beside the hero, fury
 * after heavy damage, then defeat, which hides the bar.
 */
using System.Numerics;
using Zenthor.Characters.Combat;
using Zenthor.Characters;
using Zenthor.Game.Play.Fight;

namespace Zenthor.Game.Tests.Play;

public class BossTests
{
    [Fact]
    public void The_boss_has_his_bar_at_the_top_and_his_slam_knocks_down_a_hero_on_the_ground()
    {
        using var level = new LevelRun(level: 20);
        level.Continue();
        level.Run.StepSeconds(1.5);
        var bar = level.Runtime.Objects.FindComponent<BossBar>()!;
        var boss = bar.Boss!;
        Assert.NotNull(boss);
        Assert.True(bar.bar!.ActiveSelf);
        Assert.Equal(boss.title, bar.title!.Text);
        Assert.Equal(1f, bar.fill!.FillAmount, 3);

        var hero = level.Controller.currentController!;
        var reaction = hero.SceneObject.GetComponent<HitReaction>()!;
        var nextTo = boss.Transform.Position + new Vector3(3f, 0, 0);
        hero.Transform.Position = nextTo;
        var knockedDown = false;
        // The left side of && runs on each check, so |= keeps a knockdown that ends before the
        // shock hit is counted. The limit is 900 frames.
        level.Run.StepUntil(() => (knockedDown |= reaction.IsKnockedDown) && boss.ShockHits > 0, 60 * 15);
        Assert.True(boss.Slams >= 1, "the boss never slammed");
        Assert.True(boss.ShockHits >= 1, "the shockwave missed a hero standing next to the boss");
        Assert.True(knockedDown, "the shockwave did not knock the hero down");

        // Losing 60 percent of full health leaves at most 0.4 of the bar, just under the 0.45
        // checked below.
        boss.Enemy!.TakeDamage(new Damage(boss.Enemy.maxHealth * 0.6f, hero.SceneObject));
        level.Run.Step(2);
        Assert.True(bar.fill.FillAmount < 0.45f);
        Assert.True(boss.IsFurious);

        boss.Enemy.TakeDamage(new Damage(10_000f, hero.SceneObject));
        level.Run.Step(3);
        Assert.False(bar.bar.ActiveSelf);
    }
}
