/*
 * Covers the hero's stamina, health recovery, hits and death, with a fresh CharacterWorld per
 * case. The tests set rates and delays on the controller, run a known number of frames at 60 a
 * second, and compare with amounts worked out by hand. Health, its delay and the death flag are
 * also set directly, and the frames that follow must act on them.
 */
using System.Numerics;
using Zenthor.Characters.Input;
using Zenthor.Characters.Motor;
using Zenthor.Engine;

namespace Zenthor.Characters.Tests;

public sealed class StaminaAndHealthTests
{
    [Fact]
    public void Sprinting_drains_stamina_which_recovers_only_after_its_delay()
    {
        using var world = new CharacterWorld();
        var hero = world.AddCharacter<ThirdPersonController>("Hero", new Vector3(0, 5, 0));
        hero.SprintStamina = 30f;
        hero.StaminaRecovery = 12f;
        hero.StaminaRecoveryDelayAfterUse = 1f;
        world.Frames(1);
        Assert.Equal(hero.MaxStamina, hero.CurrentStamina);

        hero.InputVector = new Vector2(0, 1);
        hero.IsSprinting = true;
        world.Seconds(1f);
        // One second at 30 a second costs 30; the margin of half a point is one frame's drain.
        Assert.InRange(hero.CurrentStamina, hero.MaxStamina - 30.5f, hero.MaxStamina - 29.5f);
        Assert.Equal(1.5f, hero.LocomotionSpeed, 3);

        hero.IsSprinting = false;
        var afterSprint = hero.CurrentStamina;
        // This stays just short of the 1 s delay, so not even a fraction may have come back.
        world.Seconds(0.95f);
        Assert.Equal(afterSprint, hero.CurrentStamina);

        world.Seconds(1.1f);
        // Of the 2.05 s since the sprint, 1.05 s lie beyond the delay: at 12 a second that is
        // about 12.6.
        Assert.InRange(hero.CurrentStamina, afterSprint + 10f, afterSprint + 13f);
    }

    [Fact]
    public void Stamina_floors_at_zero_and_an_empty_tank_ends_the_sprint()
    {
        using var world = new CharacterWorld();
        var hero = world.AddCharacter<ThirdPersonController>("Hero", new Vector3(0, 5, 0));
        hero.MaxStamina = 10f;
        hero.SprintStamina = 60f;
        world.Frames(1);
        hero.InputVector = new Vector2(1, 0);
        hero.IsSprinting = true;

        // At 60 a second the 10 points last ten frames, well inside this half second. The stick
        // stays pushed, so the hero drops to a speed of 1, not to a stop.
        world.Seconds(0.5f);

        Assert.Equal(0f, hero.CurrentStamina);
        Assert.False(hero.IsSprinting);
        Assert.Equal(1f, hero.LocomotionSpeed, 3);
        hero.CurrentStamina = -5f;
        Assert.Equal(0f, hero.CurrentStamina);
    }

    /// <summary>
    /// The rows are in turn a delay still running, which holds health back; health above its
    /// maximum, which is cut to it; health already full; and a real recovery. The last closes 1/120
    /// of the remaining gap each frame, leaving 50 × 0.605 of it and so a health of about 69.7.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> Recoveries => new()
    {
        // health, max, rate, delay, after one second: health, delay
        { 50f, 100f, 0.5f, 2f, 50f, 1f },
        { 122f, 100f, 0.5f, 0f, 100f, 0f },
        { 100f, 100f, 0.5f, 0f, 100f, 0f },
        // Sixty steps of lerp with factor 0.5 × 1/60 from 50 toward 100.
        { 50f, 100f, 0.5f, 0f, 100f - (50f * MathF.Pow(1f - (0.5f / 60f), 60)), 0f },
    };

    [Theory]
    [MemberData(nameof(Recoveries))]
    public void Hero_health_recovers_after_its_delay_and_is_capped_at_its_maximum(
        float health, float max, float rate, float delay, float expectedHealth, float expectedDelay)
    {
        using var world = new CharacterWorld();
        var hero = world.AddCharacter<ThirdPersonController>("Hero", new Vector3(0, 5, 0));
        world.Frames(1);
        hero.currentHealth = health;
        hero.maxHealth = max;
        hero.healthRecovery = rate;
        hero.healthRecoveryDelay = delay;

        world.Frames(60);

        Assert.Equal(expectedHealth, hero.currentHealth, 2);
        Assert.Equal(expectedDelay, hero.healthRecoveryDelay, 3);
    }

    [Fact]
    public void A_hit_takes_health_and_restarts_the_recovery_delay()
    {
        using var world = new CharacterWorld();
        var hero = world.AddCharacter<ThirdPersonController>("Hero", new Vector3(0, 5, 0));
        hero.HitRecoveryDelay = 2.5f;
        world.Frames(1);

        hero.TakeDamage(new Damage(30f));
        Assert.Equal(70f, hero.currentHealth);
        Assert.Equal(2.5f, hero.healthRecoveryDelay);
        world.Seconds(1f);
        hero.TakeDamage(new Damage(5f));
        // The delay had run down to about 1.5 and is set afresh; adding to it would give 4.
        Assert.Equal(2.5f, hero.healthRecoveryDelay);
        Assert.Equal(65f, hero.currentHealth);
        Assert.Equal(CharacterStates.Hit, hero.Animator!.CurrentState);
    }

    [Fact]
    public void Death_is_announced_once_under_repeated_hits_and_the_body_falls()
    {
        using var world = new CharacterWorld();
        var hero = world.AddCharacter<ThirdPersonController>("Hero", new Vector3(0, 5, 0));
        var deaths = new List<SceneObject>();
        hero.OnDead += deaths.Add;
        world.Frames(1);

        // Health goes 100, 60, 20, −20, so the third hit kills and the last three must change
        // nothing. It is not floored at zero, which is why −20 is expected below.
        for (var i = 0; i < 6; i++)
        {
            hero.TakeDamage(new Damage(40f));
            world.Frames(2);
        }

        Assert.Equal([hero.SceneObject], deaths);
        Assert.True(hero.isDead);
        Assert.Equal(-20f, hero.currentHealth);
        Assert.Equal(CharacterStates.Death, hero.Animator!.CurrentState);
        Assert.True(hero.LockMovement);
        Assert.True(hero.IsRagdolled);
        Assert.False(hero.Capsule.Enabled);
    }

    [Fact]
    public void Setting_isDead_from_outside_starts_the_death_once()
    {
        using var world = new CharacterWorld();
        var hero = world.AddCharacter<ThirdPersonController>("Hero", new Vector3(0, 5, 0));
        var deaths = 0;
        hero.OnDead += _ => deaths++;
        world.Frames(1);

        hero.isDead = true;
        world.Frames(3);
        hero.Kill();
        world.Frames(1);

        Assert.Equal(1, deaths);
        Assert.True(hero.IsDeathStarted);
        // Death by the flag leaves health as it was, and the later Kill neither lowers it nor
        // announces a second death.
        Assert.Equal(100f, hero.currentHealth);
    }
}
