/*
 * Checks what a blow does to the bodies involved: the short freeze of the animation, the
 * knock-back, the knock-down and the enemy's block. AddStruck makes a minimal character that has
 * no AI or input, so that what moves it is the reaction; the other tests use a hero or an enemy.
 * The tests step the world frame by frame after the blow, because the freeze is counted in single
 * frames.
 */
using System.Numerics;
using Zenthor.Characters.Combat;
using Zenthor.Characters.Humanoid;
using Zenthor.Characters.Input;
using Zenthor.Characters.Motor;
using Zenthor.Engine;

namespace Zenthor.Characters.Tests;

public sealed class HitReactionTests
{
    /// <summary>
    /// A blocked blow keeps about 0.3 of its knock-back, so 1 moves the body 0.3. In the last row
    /// the wall cuts a push of 2 down to less than 1.1 − 0.3 = 0.8.
    /// </summary>
    public static TheoryData<float, bool, bool, float, float> Blows => new()
    {
        // knock-back, blocked, wall behind, least and most distance moved
        { 1f, false, false, 0.99f, 1.01f },
        { 0.25f, false, false, 0.24f, 0.26f },
        { 1f, true, false, 0.29f, 0.31f },
        // Stops short of the wall's face at 1.1 with its radius of 0.3 clear of it.
        { 2f, false, true, 0.2f, 0.79f },
    };

    /// <summary>
    /// The freeze is checked before each of four frames and the clip time after them; the fifth
    /// frame must end it. Only then may the body move, which is why the position has to stay
    /// exactly zero inside the loop.
    /// </summary>
    [Theory]
    [MemberData(nameof(Blows))]
    public void A_blow_holds_the_animation_for_four_steps_then_drives_the_body_away_from_the_attacker(float knockBack, bool blocked, bool wall, float least, float most)
    {
        using var world = new CharacterWorld();
        world.AddFloor();
        // A bare object is enough as the source of a blow. It stands at +z, as does the contact
        // point below, so away from it is −z.
        var attacker = new SceneObject(world.Runtime, "Attacker");
        attacker.Transform.LocalPosition = new Vector3(0, 0, 1f);
        world.Runtime.AddRoot(attacker);
        if (wall)
        {
            // The body stands at z = 0 and is driven toward −z: a wall 1.2 behind it.
            var w = new SceneObject(world.Runtime, "Wall");
            w.Transform.LocalPosition = new Vector3(0, 1.5f, -1.2f);
            w.AddComponent(new BoxCollider { Size = new Vector3(6, 3, 0.2f) });
            world.Runtime.AddRoot(w);
        }

        var (struck, reaction, animator) = AddStruck(world, Vector3.Zero);
        world.Frames(5);
        // The clip has to be running before the blow, or a frozen clip time would prove nothing.
        animator.Play(CharacterStates.Idle);
        world.Frames(1);

        struck.TakeDamage(new Damage(5f, attacker, new Vector3(0, 1.3f, 0.3f)) { KnockBack = knockBack, Blocked = blocked });
        // Read before another frame runs, so it is the very time at which the clip must stand
        // still.
        var heldAt = animator.NormalizedTime;
        Assert.True(reaction.Flash > 0f, "the struck body does not flash");
        for (var step = 0; step < 4; step++)
        {
            Assert.True(reaction.IsInHitStop, $"no hit-stop at step {step}");
            Assert.Equal(0f, animator.Speed);
            Assert.Equal(Vector3.Zero, struck.Transform.Position);
            world.Frames(1);
        }

        Assert.Equal(heldAt, animator.NormalizedTime, 5);
        world.Frames(1);
        Assert.False(reaction.IsInHitStop);
        Assert.Equal(1f, animator.Speed);
        Assert.True(animator.NormalizedTime > heldAt);

        world.Seconds(0.5f);
        // The push goes toward −z, so the sign is turned to compare it with positive distances.
        var moved = -struck.Transform.Position.Z;
        Assert.InRange(moved, least, most);
        Assert.Equal(0f, struck.Transform.Position.X, 4);
        Assert.Equal(0f, reaction.Flash);
        Assert.True(animator.NormalizedTime > heldAt);
    }

    [Fact]
    public void The_striker_holds_its_swing_when_the_blow_lands()
    {
        using var world = new CharacterWorld();
        world.AddFloor();
        var hero = world.AddCharacter<ThirdPersonController>("Hero", Vector3.Zero);
        var melee = hero.SceneObject.AddComponent<MeleeCombat>();
        hero.SceneObject.AddComponent<HumanoidModel>();
        var heroReaction = hero.SceneObject.AddComponent<HitReaction>();
        // It stands 0.95 ahead of the hero, who faces −z, and carries the enemy tag.
        AddStruck(world, new Vector3(0, 0, -0.95f), "Enemy");
        world.Seconds(0.5f);

        hero.Attack();
        var steps = 0;
        // Stops on the very frame of the hit, so that the freeze is measured from its start. The
        // limit of 60 frames turns a missed punch into a failed assertion instead of an endless
        // loop.
        while (melee.HitCount == 0 && steps++ < 60)
        {
            world.Frames(1);
        }

        Assert.Equal(1, melee.HitCount);
        Assert.True(heroReaction.IsInHitStop);
        var held = hero.Animator!.NormalizedTime;
        // The striker is held as long as the struck body: four frames still, movement on the
        // fifth.
        world.Frames(4);
        Assert.Equal(held, hero.Animator.NormalizedTime, 5);
        world.Frames(1);
        Assert.True(hero.Animator.NormalizedTime > held);
    }

    [Fact]
    public void A_heavy_blow_knocks_the_hero_down_and_he_gets_up_again()
    {
        using var world = new CharacterWorld();
        world.AddFloor();
        var hero = world.AddCharacter<ThirdPersonController>("Hero", Vector3.Zero);
        hero.SceneObject.AddComponent<HumanoidModel>();
        var reaction = hero.SceneObject.AddComponent<HitReaction>();
        world.Seconds(0.5f);

        // This blow names no attacker, so the knock-down has to work without one.
        hero.TakeDamage(new Damage(10f) { KnockDown = true, KnockBack = 1f });
        world.Frames(1);
        Assert.True(reaction.IsKnockedDown);
        Assert.True(hero.LockMovement);
        Assert.Equal(CharacterStates.KnockDown, hero.Animator!.CurrentState);

        world.Seconds(reaction.KnockDownTime + 0.2f);
        Assert.False(reaction.IsKnockedDown);
        Assert.False(hero.LockMovement);
        Assert.NotEqual(CharacterStates.KnockDown, hero.Animator.CurrentState);
    }

    /// <summary>
    /// A chance of 1 makes the outcome depend on the bearing alone, and the row with 0 shows that
    /// standing in front is not enough. A blocked blow of 20 costs 5, a quarter.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, true)]
    [InlineData(1f, 180f, false)]
    [InlineData(0f, 0f, false)]
    public void An_enemy_blocks_blows_from_the_front_only(float chance, float attackerBearing, bool blocked)
    {
        using var world = new CharacterWorld();
        world.AddFloor();
        var enemy = EnemyTests.AddEnemy(world, "Enemy", Vector3.Zero, facing: 0f);
        enemy.BlockChance = chance;
        // Without this the enemy could turn to an attacker behind it, and the blow would come from
        // the front.
        enemy.TurnSpeed = 0f;
        var attacker = world.AddCharacter<ThirdPersonController>("Hero", Vector3.Zero);
        // Forward is −z; a bearing of 0 puts the attacker in front.
        var radians = attackerBearing * MathF.PI / 180f;
        attacker.Transform.Position = new Vector3(-MathF.Sin(radians), 0, -MathF.Cos(radians)) * 1f;
        world.Runtime.Navigation.Bake();
        world.Seconds(1f);
        // The enemy must already be fighting, even with the hero at its back, for the block to be
        // tested in that state.
        Assert.Equal(EnemyState.Attack, enemy.State);

        // The caller leaves Blocked unset, so the enemy's decision is read from the damage it
        // reports. If the event does not fire, the null value fails the test.
        Damage? seen = null;
        enemy.OnDamaged += d => seen = d;
        enemy.TakeDamage(new Damage(20f, attacker.SceneObject));

        Assert.Equal(blocked, seen!.Value.Blocked);
        Assert.Equal(blocked ? enemy.maxHealth - 5f : enemy.maxHealth - 20f, enemy.currentHealth, 3);
    }

    private static (Character Struck, HitReaction Reaction, Animator Animator) AddStruck(CharacterWorld world, Vector3 position, string tag = "Untagged")
    {
        var obj = new SceneObject(world.Runtime, "Struck") { Tag = tag };
        obj.Transform.LocalPosition = position;
        obj.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        // Half the height as the centre puts the capsule's bottom at the object's position, so the
        // body stands on the floor at y = 0.
        obj.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        var animator = (Animator)obj.AddComponent(new Animator { Controller = HumanoidAnimation.ControllerName });
        var struck = obj.AddComponent<Dummy>();
        var reaction = obj.AddComponent<HitReaction>();
        // The object joins the runtime last, once the body, collider, animator and reaction are
        // all on it.
        world.Runtime.AddRoot(obj);
        return (struck, reaction, animator);
    }

    private sealed class Dummy : Character;
}
