/*
 * Plays out fights between a hero and a gunner who shoots from a distance, in a CharacterWorld
 * with a floor. Each test puts the floor, the characters and any wall in place, bakes navigation,
 * then steps frames and reads the gunner's counters and position. AddGunner builds the enemy alike
 * for the three tests, so their limits rest on its numbers: attack range 13, keep-away 6, interval
 * 3 s.
 */
using System.Numerics;
using Zenthor.Characters.Combat;
using Zenthor.Characters.Humanoid;
using Zenthor.Characters.Input;
using Zenthor.Engine;

namespace Zenthor.Characters.Tests;

public sealed class RangedEnemyTests
{
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_gunner_fires_a_tracer_that_strikes_a_hero_standing_still_and_misses_one_who_steps_aside(bool stepAside, int landed)
    {
        using var world = new CharacterWorld();
        world.AddFloor(60f);
        var hero = world.AddCharacter<ThirdPersonController>("Hero", Vector3.Zero);
        var gunner = AddGunner(world, new Vector3(0, 0, -10f));
        var gun = gunner.SceneObject.GetComponent<RangedAttack>()!;
        world.Runtime.Navigation.Bake();

        var steps = 0;
        // Stops on the very frame of the first shot, or after 300 frames, so the checks below can
        // find that shot still in flight.
        while (gun.TracersInFlight == 0 && gun.ShotsFired == 0 && steps++ < 60 * 5)
        {
            world.Frames(1);
        }

        Assert.Equal(1, gun.ShotsFired);
        Assert.Equal(1, gun.TracersInFlight);
        Assert.Contains(world.Runtime.Objects.Roots, o => o.Name == "Tracer" && o.ActiveSelf);
        if (stepAside)
        {
            // The tracer flies at where the hero stood when it was fired.
            hero.Body.Position = new Vector3(2.5f, 0, 0);
            // The transform is set along with the body, so scene and physics agree on the new
            // place at once.
            hero.Transform.Position = new Vector3(2.5f, 0, 0);
        }

        // Long enough for a missed tracer to reach the end of its range, not for a second shot.
        world.Seconds(1.5f);
        Assert.Equal(landed, gun.ShotsLanded);
        Assert.Equal(landed == 1 ? hero.maxHealth - gun.ShotDamage : hero.maxHealth, hero.currentHealth, 1);
        Assert.Equal(0, gun.TracersInFlight);
    }

    [Fact]
    public void A_gunner_backs_off_from_a_hero_who_comes_close()
    {
        using var world = new CharacterWorld();
        world.AddFloor(60f);
        world.AddCharacter<ThirdPersonController>("Hero", Vector3.Zero);
        var gunner = AddGunner(world, new Vector3(0, 0, -3f));
        world.Runtime.Navigation.Bake();

        world.Seconds(3f);

        // He starts at 3 m, half his KeepAway of 6; passing 5 m within three seconds shows the
        // retreat without demanding the full distance.
        var distance = Vector3.Distance(gunner.Transform.Position, Vector3.Zero);
        Assert.True(distance > 5f, $"the gunner stayed {distance:0.0} m from the hero");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Between_shots_a_gunner_steps_behind_cover_out_of_the_heros_line_keeping_his_distance_and_steps_out_to_shoot_again(bool wall)
    {
        using var world = new CharacterWorld();
        world.AddFloor(60f);
        var hero = world.AddCharacter<ThirdPersonController>("Hero", Vector3.Zero);
        if (wall)
        {
            // A short wall off to the gunner's side, between a place near him and the hero.
            var w = new SceneObject(world.Runtime, "Wall");
            // The box spans 2 to 4 in X and −9.2 to −8.8 in Z, and its top at 2.4 is above the eye
            // and chest height of 1.2 used below.
            w.Transform.LocalPosition = new Vector3(3f, 1.2f, -9f);
            w.AddComponent(new BoxCollider { Size = new Vector3(2f, 2.4f, 0.4f) });
            world.Runtime.AddRoot(w);
        }

        var gunner = AddGunner(world, new Vector3(0, 0, -10f));
        var gun = gunner.SceneObject.GetComponent<RangedAttack>()!;
        world.Runtime.Navigation.Bake();

        var hidden = false;
        var closest = float.MaxValue;
        for (var i = 0; i < 60 * 12 && gun.ShotsFired < 3; i++)
        {
            world.Frames(1);
            closest = MathF.Min(closest, Vector3.Distance(gunner.Transform.Position, hero.Transform.Position));
            if (gunner.InCover)
            {
                // Really out of the hero's line: his look at the gunner's chest meets the wall.
                var eye = hero.Transform.Position + (Vector3.UnitY * 1.2f);
                var chest = gunner.Transform.Position + (Vector3.UnitY * 1.2f);
                // The ray starts half a metre out to stay clear of the hero's own collider. Only a
                // hit on the wall counts, as the ray can also end at the gunner himself, and once
                // seen the result is kept.
                hidden |= world.Runtime.Physics.Raycast(eye + (Vector3.Normalize(chest - eye) * 0.5f), Vector3.Normalize(chest - eye), out var hit, Vector3.Distance(eye, chest)) && hit.SceneObject.Name == "Wall";
            }
        }

        Assert.Equal(wall, gunner.CoversTaken > 0);
        Assert.Equal(wall, hidden);
        // From cover he comes out again: the shots go on.
        Assert.Equal(3, gun.ShotsFired);
        Assert.True(closest > gunner.KeepAway - 0.5f, $"the gunner came within {closest:0.0} m");
    }

    /// <summary>
    /// Turns the gunner half round so that from negative Z he faces a hero at the origin, and fits
    /// him out before adding him to the runtime. The capsule's centre at half its height puts his
    /// feet at the object's position. An attack range of 13 lets him fire from the 10 m at which
    /// two tests place him.
    /// </summary>
    private static EnemyAI AddGunner(CharacterWorld world, Vector3 position)
    {
        var obj = new SceneObject(world.Runtime, "Gunner") { Tag = "Enemy" };
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        obj.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, FreezeRotation = true });
        obj.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        obj.AddComponent(new NavAgent { Radius = 0.35f });
        obj.AddComponent(new Animator { Controller = HumanoidAnimation.ControllerName });
        var enemy = (EnemyAI)obj.AddComponent(new EnemyAI { AttackRange = 13f, KeepAway = 6f, AttackInterval = 3f, SightRange = 20f });
        obj.AddComponent<RangedAttack>();
        obj.AddComponent<HumanoidModel>();
        world.Runtime.AddRoot(obj);
        return enemy;
    }
}
