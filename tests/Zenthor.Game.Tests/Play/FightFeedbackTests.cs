/*
 * Checks what the player sees and hears of a fight: the failure reason, the completion summary,
 * sparks and bars over enemies, the edges that flare when the hero is hurt, and camera shake with
 * hit-stop. The tests start level 2, press Continue, deal Damage directly and read the result from
 * FightEffects, HeroBars or the labels of the HUD. Stepping after a blow matters, since the
 * effects are read from the frames that follow it.
 */
using System.Numerics;
using Zenthor.Characters;
using Zenthor.Engine;
using Zenthor.Game.Levels;
using Zenthor.Game.Play.Fight;
using Zenthor.Game.Play;
using Zenthor.Game.Shared;
using Zenthor.Game.Tests.Harness;

namespace Zenthor.Game.Tests.Play;

public class FightFeedbackTests
{
    [Theory]
    [InlineData(false, FailureReason.TimeUp)]
    [InlineData(true, FailureReason.Defeated)]
    public void The_failure_panel_says_why_the_mission_failed(bool heroDies, string reason)
    {
        using var level = new LevelRun(level: 2);
        level.Continue();
        level.Run.Step(30);
        if (heroDies)
        {
            level.Controller.currentController!.TakeDamage(new Damage(10_000f));
        }
        else
        {
            // About twelve frames remain, so the time runs out while the hero is still healthy.
            level_setting.missiontime = 0.2f;
        }

        var failed = level.Run.Find("/HUD/Failed");
        // Five seconds cover the slower case, as the panel follows a death by three seconds.
        level.Run.StepUntil(() => failed.ActiveSelf, 60 * 5);
        Assert.True(failed.ActiveSelf, "the failure panel never showed");
        Assert.Equal(reason, level.Run.Find("/HUD/Failed/Box/Reason").GetComponent<TextLabel>()!.Text);
        Assert.Equal("Mission failed", level.Run.Find("/HUD/Failed/Box/Title").GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void The_mission_complete_panel_shows_the_time_left_and_the_enemies_beaten()
    {
        using var level = new LevelRun(level: 2);
        level.Continue();
        level.Run.Step(10);
        var hero = level.Controller.currentPlayer!;
        foreach (var enemy in level.ActiveEnemies())
        {
            enemy.TakeDamage(new Damage(10_000f, hero));
        }

        var panel = level.Run.Find("/HUD/MissionComplete");
        level.Run.StepUntil(() => panel.ActiveSelf, 60 * 10);
        Assert.True(panel.ActiveSelf, "the mission-complete panel never showed");
        var text = level.Run.Find("/HUD/MissionComplete/Box/Summary").GetComponent<TextLabel>()!.Text;
        // The countdown stopped at the win, seconds before this panel, so the static clock still
        // holds the value the summary was made from.
        Assert.Equal(MissionSummary.Describe(level_setting.missiontime, 3), text);
        Assert.Contains("Enemies beaten 3", text, StringComparison.Ordinal);
        // Three enemies at a hundred points each.
        Assert.Equal("300", level.Controller.Score_Gain!.Text);
    }

    [Fact]
    public void Blows_show_a_spark_a_sound_and_a_bar_over_the_enemy_and_a_defeat_its_points()
    {
        using var level = new LevelRun(level: 2);
        level.Continue();
        level.Run.Step(10);
        var effects = level.Runtime.Objects.FindComponent<FightEffects>()!;
        var hero = level.Controller.currentPlayer!;
        var enemy = level.ActiveEnemies()[0];
        var hitSound = effects.hit_sound!;

        // The third argument is the point of the blow, 1.3 m above the enemy's position; ten
        // damage leaves him standing, so his bar must appear.
        enemy.TakeDamage(new Damage(10f, hero, enemy.Transform.Position + new Vector3(0, 1.3f, 0)));
        level.Run.Step();
        Assert.Equal(1, effects.BlowsShown);
        Assert.Equal(1, hitSound.PlayCount);
        Assert.True(effects.HasBar(enemy));
        Assert.Contains(level.Runtime.Objects.Roots, o => o.Name == "Spark" && o.ActiveSelf);

        enemy.TakeDamage(new Damage(10_000f, hero));
        level.Run.Step(3);
        Assert.Equal(1, effects.DefeatsShown);
        // The bar goes with the defeat, so from here the enemy is marked by his points alone.
        Assert.False(effects.HasBar(enemy));
        var points = new List<TextLabel>();
        level.Run.Find("/HUD/Fight").GetComponentsInChildren(points);
        // The active check matters: a label that holds the right text but is not showing would not
        // count.
        Assert.Contains(points, l => l.Text == "+" + enemy.score && l.IsActiveAndEnabled);
    }

    [Fact]
    public void The_hero_hurt_flares_the_edges_and_low_health_keeps_them_pulsing()
    {
        using var level = new LevelRun(level: 2);
        level.Continue();
        level.Run.Step(10);
        var bars = level.Runtime.Objects.FindComponent<HeroBars>()!;
        var hero = level.Controller.currentController!;
        Assert.Equal(0f, bars.EdgeStrength);
        Assert.Equal(1f, bars.health_fill!.FillAmount, 3);

        hero.TakeDamage(new Damage(hero.maxHealth * 0.5f));
        level.Run.Step();
        Assert.True(bars.EdgeStrength > 0.5f);
        // Half the health is gone and there is no warning yet. The flare is a single pulse, back
        // to zero within the second stepped below.
        Assert.Equal(0.5f, bars.health_fill.FillAmount, 2);
        Assert.False(bars.IsWarning);
        level.Run.StepSeconds(1.0);
        Assert.Equal(0f, bars.EdgeStrength);

        // Takes the hero from 0.5 to 0.2 of full health. Now the edges stay lit a second later, at
        // 0.25 or more, where the first blow's flare had gone out.
        hero.TakeDamage(new Damage(hero.maxHealth * 0.3f));
        level.Run.StepSeconds(1.0);
        Assert.True(bars.IsWarning);
        Assert.True(bars.EdgeStrength >= 0.25f);
    }

    [Theory]
    // Shake and hit-stop each from their setting: full, turned down, off.
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0f, 1f)]
    public void A_heavy_blow_shakes_the_camera_and_holds_the_fighters_as_set_and_leaves_the_clock_and_the_time_scale_alone(float shake, float hitStop)
    {
        using var level = new LevelRun(level: 2);
        level.Continue();
        level.Run.Step(10);
        var settings = GameSettings.Of(level.Runtime);
        // Both settings are written before the blow, so they govern its whole effect.
        settings.CameraShake = shake;
        settings.HitStop = hitStop;
        var effects = level.Runtime.Objects.FindComponent<FightEffects>()!;
        var hero = level.Controller.currentPlayer!;
        var enemy = level.ActiveEnemies()[0];
        var enemyAnimator = enemy.GetComponentInChildren<Animator>()!;
        // Noted before the blow: 40 frames later the clock must be about 0.67 s lower, even if the
        // fighters were held for part of that time.
        var clock = level_setting.missiontime;
        var frames = 0;
        var biggestShake = 0f;
        // Counts the frames in which the enemy's animator is stopped. The final check allows one
        // frame either way, so with hit-stop off it accepts 0 or 1.
        var heldSteps = 0;

        // The damage is small; KnockDown and KnockBack are what make the blow heavy.
        enemy.TakeDamage(new Damage(5f, hero, enemy.Transform.Position + Vector3.UnitY) { KnockDown = true, KnockBack = 1.5f });
        for (; frames < 40; frames++)
        {
            level.Run.Step();
            // Checked in each frame because the hold must stop the animators themselves; slowing
            // game time would hold the countdown as well.
            Assert.Equal(1f, level.Runtime.Time.TimeScale);
            biggestShake = MathF.Max(biggestShake, effects.ShakeOffset.Length());
            heldSteps += enemyAnimator.Speed == 0f ? 1 : 0;
        }

        // The clock ran every frame of it, held or not.
        Assert.Equal(clock - (frames * GameRun.Frame), level_setting.missiontime, 2);
        // The factor 1.23 is the length of a shake at full size on both axes, the square root of 1
        // + 0.49, about 1.221, rounded up.
        if (shake > 0f)
        {
            // Sideways by the size, up and down by seven tenths of it: never more than 1.23 times the size.
            Assert.InRange(biggestShake, 0.01f, effects.HeavyShakeSize * shake * 1.23f);
        }
        else
        {
            Assert.Equal(0f, biggestShake);
        }

        // Four frames of a plain blow's hold, times the heavy blow's, times the setting.
        Assert.InRange(heldSteps, (int)MathF.Round(4 * effects.HeavyHitStop * hitStop) - 1, (int)MathF.Round(4 * effects.HeavyHitStop * hitStop) + 1);
    }
}
