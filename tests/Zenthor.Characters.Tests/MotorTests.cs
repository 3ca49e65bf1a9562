/*
 * Checks how the character motor moves a body: jumping, running, turning, collider shapes, falling
 * and steps. Tests either drive the hero directly through InputVector and calls such as Jump, or
 * go through ThirdPersonInput and a simulated stick. The world then runs at 60 frames to the
 * second and the body is measured. States that last only a short while are collected with |= on
 * every frame, because a look at the end would miss them. Two small subclasses show that the
 * motor's hooks are respected.
 */
using System.Numerics;
using Zenthor.Characters.Input;
using Zenthor.Engine;

namespace Zenthor.Characters.Tests;

public sealed class MotorTests
{
    [Fact]
    public void A_jump_leaves_the_ground_and_lands_grounded()
    {
        using var world = new CharacterWorld();
        world.AddFloor();
        // Starts slightly above the floor, so the first second also shows that the hero settles
        // and reports the ground.
        var hero = world.AddCharacter<ThirdPersonController>("Hero", new Vector3(0, 0.2f, 0));
        world.Seconds(1f);
        Assert.True(hero.IsGrounded, $"standing hero not grounded, ground distance {hero.GroundDistance}");
        Assert.InRange(hero.Transform.Position.Y, -0.05f, 0.05f);

        var stamina = hero.CurrentStamina;
        hero.Jump();
        Assert.True(hero.IsJumping);
        // No frame runs between the two readings, so the cost can be compared exactly, without any
        // recovery in between.
        Assert.Equal(stamina - hero.JumpStamina, hero.CurrentStamina);
        var peak = 0f;
        var leftGround = false;
        var framesInAir = 0;
        // The hero may still count as grounded just after the jump, so landing ends the loop only
        // once he has left the ground. The limit is three seconds.
        for (var i = 0; i < 180 && !(leftGround && hero.IsGrounded); i++)
        {
            world.Frames(1);
            peak = MathF.Max(peak, hero.Transform.Position.Y);
            leftGround |= !hero.IsGrounded;
            framesInAir += hero.IsGrounded ? 0 : 1;
        }

        Assert.True(leftGround);
        Assert.True(hero.IsGrounded);
        Assert.False(hero.IsJumping);
        Assert.InRange(peak, 0.8f, 2.5f);
        Assert.InRange(framesInAir, 20, 90);
        Assert.InRange(hero.Transform.Position.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void The_stick_moves_the_hero_relative_to_the_camera_and_turns_it_that_way()
    {
        using var world = new CharacterWorld();
        world.AddFloor();
        var hero = world.AddCharacter<ThirdPersonController>("Hero", Vector3.Zero);
        var camera = world.Runtime.CreateObject("Camera");
        // A camera looking along +X: forward on the stick is +X in the world.
        camera.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitX, Vector3.UnitY);
        var input = hero.SceneObject.AddComponent(new ThirdPersonInput { CameraTransform = camera.Transform });
        world.Seconds(0.5f);

        world.Device.LeftStick = new Vector2(0, 1);
        world.Seconds(1.5f);

        Assert.NotNull(input);
        Assert.True(hero.Transform.Position.X > 4f, $"hero at {hero.Transform.Position}");
        Assert.InRange(hero.Transform.Position.Z, -0.3f, 0.3f);
        Assert.True(Vector3.Dot(hero.Transform.Forward, Vector3.UnitX) > 0.95f);
        Assert.Equal(1f, hero.LocomotionSpeed, 3);
        // Full stick must reach running speed: at least 90 percent of it, with 5 percent of
        // overshoot allowed.
        Assert.InRange(hero.Body.Velocity.X, hero.RunSpeed * 0.9f, hero.RunSpeed * 1.05f);
    }

    [Fact]
    public void Turning_right_round_with_a_stick_that_sways_with_the_turn_keeps_one_way_and_comes_round()
    {
        using var world = new CharacterWorld();
        world.AddFloor();
        var hero = world.AddCharacter<ThirdPersonController>("Hero", Vector3.Zero);
        world.Seconds(0.5f);
        // Straight behind is the hardest goal, since both ways round are equally long and a small
        // sway decides which one is shorter.
        var goal = -hero.Transform.Forward;
        var before = Yaw(hero.Transform.Forward);

        // A camera that follows the turn a frame late sways the stick's world direction by the
        // last frame's turn (twice over here): right behind, that flips the shorter way each frame.
        for (var i = 0; i < 60; i++)
        {
            var yaw = Yaw(hero.Transform.Forward);
            // A turn from 0 to 10 degrees sways the goal from 180 to 200. Going on is then 190
            // degrees and turning back only 170, so a motor that takes the shorter way each frame
            // would swing to and fro.
            var sway = MathUtil.DeltaAngle(before, yaw) * 2f * MathUtil.Deg2Rad;
            before = yaw;
            var wanted = Vector3.Transform(goal, Quaternion.CreateFromAxisAngle(Vector3.UnitY, sway));
            // Without a camera, stick up means −z, hence the changed sign. The stick is pushed
            // only lightly, at 0.15.
            hero.InputVector = new Vector2(wanted.X, -wanted.Z) * 0.15f;
            world.Frames(1);
        }

        var off = MathUtil.Angle(hero.Transform.Forward, goal);
        Assert.True(off < 30f, $"after a second the hero still faces {off:0} degrees away from where the stick points");
    }

    [Fact]
    public void Crouching_rolling_and_ladders_shape_the_collider_and_standing_restores_it()
    {
        using var world = new CharacterWorld();
        world.AddFloor();
        var hero = world.AddCharacter<ThirdPersonController>("Hero", Vector3.Zero);
        world.Seconds(0.5f);

        hero.Crouch();
        world.Frames(1);
        Assert.True(hero.IsCrouching);
        // Crouching divides height and centre by the same 1.4, giving about 1.286 and 0.643. The
        // centre stays at half the height, so the capsule's bottom remains at the feet.
        Assert.Equal(1.8f / 1.4f, hero.Capsule.Height, 4);
        Assert.Equal(0.9f / 1.4f, hero.Capsule.Center.Y, 4);
        Assert.Equal(0.3f, hero.Capsule.Radius, 4);

        // Crouch is a toggle: the second call stands the hero up again.
        hero.Crouch();
        world.Frames(1);
        Assert.False(hero.IsCrouching);
        Assert.Equal(1.8f, hero.Capsule.Height, 4);

        hero.IsUsingLadder = true;
        world.Frames(1);
        // On a ladder the radius shrinks instead, from 0.3 to 0.24.
        Assert.Equal(0.3f / 1.25f, hero.Capsule.Radius, 4);
        Assert.True(hero.IsSpecialActionRunning);
        hero.IsUsingLadder = false;

        hero.Roll();
        world.Frames(1);
        Assert.True(hero.IsRolling);
        Assert.True(hero.IsSpecialActionRunning);
        Assert.Equal(1.8f / 1.4f, hero.Capsule.Height, 4);
        world.Seconds(1f);
        Assert.False(hero.IsRolling);
        Assert.Equal(1.8f, hero.Capsule.Height, 4);
        Assert.True(hero.Transform.Position.Z < -2f, "a roll carries the hero forward");
    }

    /// <summary>
    /// The third row comes down from the greatest height and still lands softly, so the height
    /// alone does not decide. At 8 units per second its 30 units take 3.75 seconds, within the
    /// loop's six.
    /// </summary>
    [Theory]
    [InlineData(9f, false, true)]
    [InlineData(2f, false, false)]
    [InlineData(30f, true, false)]
    public void A_long_fall_ends_in_a_hard_landing_and_a_slow_descent_does_not(float height, bool slowDescent, bool hard)
    {
        using var world = new CharacterWorld();
        world.AddFloor();
        var hero = world.AddCharacter<ThirdPersonController>("Hero", new Vector3(0, height, 0));
        var hardLanding = false;
        // Ground contact is ignored for the first half second, so that a grounded state from
        // before the fall cannot end the loop.
        for (var i = 0; i < 60 * 6 && !(hero.IsGrounded && i > 30); i++)
        {
            if (slowDescent)
            {
                // Coming down at a steady 8 units per second, as a flight does.
                hero.Body.Velocity = new Vector3(0, -8f, 0);
            }

            world.Frames(1);
            // The state passes by itself and is gone a second later, as the last assertion checks,
            // so it has to be caught on the way.
            hardLanding |= hero.IsHardLanding;
        }

        world.Seconds(1f);
        Assert.Equal(hard, hardLanding);
        Assert.True(hero.IsGrounded);
        Assert.False(hero.IsHardLanding);
    }

    [Fact]
    public void The_extra_gravity_pulls_harder_than_plain_gravity_and_a_hook_can_exempt_it()
    {
        using var world = new CharacterWorld();
        world.AddFloor();
        // The two fall six units apart and from high enough that neither meets the other or the
        // floor within the second.
        var plain = world.AddCharacter<ThirdPersonController>("Plain", new Vector3(-3, 20f, 0));
        var exempt = world.AddCharacter<FloatingController>("Exempt", new Vector3(3, 20f, 0));
        world.Seconds(1f);

        // One second of free fall drops about 4.9 units; the extra gravity adds about 5 more.
        Assert.InRange(20f - plain.Transform.Position.Y, 8.5f, 11f);
        Assert.InRange(20f - exempt.Transform.Position.Y, 4.3f, 5.4f);
        Assert.False(plain.IsGrounded);
    }

    [Fact]
    public void A_shape_hook_keeps_its_own_collider_shape()
    {
        using var world = new CharacterWorld();
        world.AddFloor();
        var hero = world.AddCharacter<SphereController>("Hero", new Vector3(0, 3, 0));
        world.Frames(2);

        // The hook sets radius and height but not the centre, which keeps its 0.9. The standard
        // height must stay 1.8, as it describes the standing shape and not the current one.
        Assert.Equal(0.5f, hero.Capsule.Radius);
        Assert.Equal(0.5f, hero.Capsule.Height);
        Assert.Equal(0.9f, hero.Capsule.Center.Y);
        Assert.Equal(1.8f, hero.StandardColliderHeight);
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.8f, false)]
    public void Low_steps_are_walked_up_and_high_ones_block(float stepHeight, bool climbed)
    {
        using var world = new CharacterWorld();
        world.AddFloor();
        var step = new SceneObject(world.Runtime, "Step");
        // Half the height as the centre rests the box on the floor. It is 4 deep around z = −4, so
        // its front face is at −2 and its top reaches to −6.
        step.Transform.LocalPosition = new Vector3(0, stepHeight / 2f, -4f);
        step.AddComponent(new BoxCollider { Size = new Vector3(6, stepHeight, 4) });
        world.Runtime.AddRoot(step);
        var hero = world.AddCharacter<ThirdPersonController>("Hero", Vector3.Zero);
        world.Seconds(0.5f);

        hero.InputVector = new Vector2(0, 0.6f);
        var stepped = false;
        for (var i = 0; i < 150; i++)
        {
            world.Frames(1);
            stepped |= hero.IsSteppingUp;
        }

        Assert.Equal(climbed, stepped);
        // A blocked hero of radius 0.3 stops near −1.7, while one past −2.5 is clearly on the
        // step.
        Assert.Equal(climbed, hero.Transform.Position.Z < -2.5f);
        if (climbed)
        {
            Assert.InRange(hero.Transform.Position.Y, stepHeight - 0.05f, stepHeight + 0.05f);
        }
    }

    /// <summary>
    /// Degrees from −180 to 180, measured from −z: facing −z gives 0 and facing −x gives 90, the
    /// same sense as a positive rotation about Y.
    /// </summary>
    private static float Yaw(Vector3 forward) => MathF.Atan2(-forward.X, -forward.Z) * MathUtil.Rad2Deg;

    /// <summary>
    /// Exempts the body from the extra pull on every step, which leaves plain gravity: half of
    /// 9.81, about 4.9 units in the first second.
    /// </summary>
    private sealed class FloatingController : ThirdPersonController
    {
        protected override bool SkipExtraGravity() => true;
    }

    private sealed class SphereController : ThirdPersonController
    {
        protected override bool ShapeColliderOverride()
        {
            Capsule.Radius = 0.5f;
            Capsule.Height = 0.5f;
            // Returning true tells the motor that the shape is taken care of, so it leaves these
            // values alone.
            return true;
        }
    }
}
