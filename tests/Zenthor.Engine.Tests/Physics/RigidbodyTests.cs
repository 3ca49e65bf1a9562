/*
 * Checks how a Rigidbody moves and how code changes it: falling and stacking, force modes, drag,
 * sleep, kinematic motion, teleports, compound and resized colliders, leaving and rejoining the
 * world, layers, broken input and repeatability. Each test builds its own PhysicsScene, runs a
 * number of 1/60 s frames and reads transforms, velocities or the world's counts. Expected values
 * follow from simple mechanics, with tolerances where contacts are involved and exact or near
 * exact comparison where bodies move freely or must not move at all.
 */
using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    [Fact]
    public void A_ball_falls_and_comes_to_rest_on_a_static_floor()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var ball = scene.Ball("Ball", new Vector3(1, 5, -2));
        var rb = ball.GetComponent<Rigidbody>()!;

        scene.Run(30);
        // Half a second of free fall gives a drop of about 1.2 m and a speed of about 4.9 m/s, so
        // both limits leave a margin.
        Assert.True(ball.Transform.Position.Y < 4.5f, $"the ball should be falling, at {ball.Transform.Position}");
        Assert.True(rb.Velocity.Y < -3f, $"falling speed {rb.Velocity}");

        scene.RunSeconds(3);
        var p = ball.Transform.Position;
        // The ball rests with its centre one radius, 0.5, above the floor, and must not have
        // drifted sideways.
        Assert.InRange(p.Y, 0.45f, 0.55f);
        Assert.InRange(p.X, 0.99f, 1.01f);
        Assert.InRange(p.Z, -2.01f, -1.99f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"resting speed {rb.Velocity}");
    }

    [Fact]
    public void A_stack_of_boxes_settles_and_stays_stacked()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var boxes = new List<SceneObject>();
        for (var i = 0; i < 5; i++)
        {
            // Boxes start 1.01 apart, with gaps of 1 cm, so they don't overlap at first and must
            // close up. Box 4 starts at 4.54 and should settle near 4.5.
            boxes.Add(scene.Box($"Box{i}", new Vector3(0, 0.5f + (i * 1.01f), 0), Vector3.One));
        }

        scene.RunSeconds(5);
        for (var i = 0; i < boxes.Count; i++)
        {
            var p = boxes[i].Transform.Position;
            Assert.True(MathF.Abs(p.X) < 0.05f && MathF.Abs(p.Z) < 0.05f, $"box {i} slid to {p}");
            Assert.InRange(p.Y, 0.5f + i - 0.06f, 0.5f + i + 0.06f);
            var rb = boxes[i].GetComponent<Rigidbody>()!;
            // Accepts a sleeping box or a nearly still one, as the test does not demand that the
            // whole stack has gone to sleep.
            Assert.True(rb.IsSleeping || rb.Velocity.Length() < 0.05f, $"box {i} still moves at {rb.Velocity}");
            // A dot product of 0.999 allows a tilt of about 2.5 degrees.
            Assert.True(Vector3.Dot(boxes[i].Transform.Up, Vector3.UnitY) > 0.999f, $"box {i} tipped");
        }
    }

    /// <summary>
    /// The cases are chosen to reach 1 m/s each: 120 / 2 / 60 for a force, 60 / 60 for an
    /// acceleration, 2 / 2 for an impulse and 1 as given for a velocity change. The first two
    /// ignore or use the mass but need a step to act; the last two show at once.
    /// </summary>
    [Theory]
    // mode, force, change of velocity seen at once, change after the next step (mass 2, step 1/60 s)
    [InlineData(ForceMode.Force, 120f, 0f, 1f)]
    [InlineData(ForceMode.Acceleration, 60f, 0f, 1f)]
    [InlineData(ForceMode.Impulse, 2f, 1f, 1f)]
    [InlineData(ForceMode.VelocityChange, 1f, 1f, 1f)]
    public void Force_modes_change_velocity_at_once_or_over_the_next_step(ForceMode mode, float force, float atOnce, float afterStep)
    {
        using var scene = new PhysicsScene();
        var obj = scene.Ball("Probe", new Vector3(0, 10, 0), mass: 2f);
        var rb = obj.GetComponent<Rigidbody>()!;
        // Gravity and angular drag are off, so that the added force is the one thing that can
        // change the motion.
        rb.UseGravity = false;
        rb.AngularDrag = 0;
        scene.Run(1);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        rb.AddForce(new Vector3(force, 0, 0), mode);
        Assert.Equal(atOnce, rb.Velocity.X, 4);

        scene.Run(1);
        Assert.Equal(afterStep, rb.Velocity.X, 4);

        // Continuous forces act over one step only.
        scene.Run(1);
        Assert.Equal(afterStep, rb.Velocity.X, 4);
        Assert.Equal(10f, obj.Transform.Position.Y, 4);
    }

    [Fact]
    public void Drag_takes_a_share_of_the_speed_every_step()
    {
        using var scene = new PhysicsScene();
        var obj = scene.Ball("Probe", new Vector3(0, 10, 0));
        var rb = obj.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Drag = 6f;
        rb.Velocity = new Vector3(10, 0, 0);
        scene.Run(1);
        // Drag divides the speed by 1 + drag × step: 10 / 1.1 = 9.09. Multiplying by 1 - 0.1 would
        // give 9 and fail.
        Assert.Equal(10f / (1f + (6f / 60f)), rb.Velocity.X, 3);
    }

    [Fact]
    public void Gravity_can_be_switched_off_and_on_and_wakes_a_resting_body()
    {
        using var scene = new PhysicsScene();
        var obj = scene.Ball("Hover", new Vector3(0, 10, 0));
        var rb = obj.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        scene.RunSeconds(3);
        Assert.Equal(10f, obj.Transform.Position.Y, 4);
        // The wake-up below is only tested if the body really sleeps by now.
        Assert.True(rb.IsSleeping, "a still body in the air should have gone to rest");

        rb.UseGravity = true;
        scene.Run(30);
        // Half a second of fall is about 1.2 m, to roughly y = 8.8. A body left asleep would still
        // be at 10.
        Assert.True(obj.Transform.Position.Y < 9f, $"gravity did not act: {obj.Transform.Position}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FreezeRotation_keeps_a_capsule_upright_when_it_is_hit(bool frozen)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var capsule = scene.Capsule("Hero", Vector3.Zero, freezeRotation: frozen);
        scene.Run(30);

        // A heavy ball thrown at head height.
        var ball = scene.Ball("Rock", new Vector3(-3, 1.7f, 0), radius: 0.3f, mass: 5f);
        var ballBody = ball.GetComponent<Rigidbody>()!;
        ballBody.UseGravity = false;
        ballBody.Velocity = new Vector3(12, 0, 0);
        scene.Run(40);

        var upright = Vector3.Dot(capsule.Transform.Up, Vector3.UnitY);
        var moved = capsule.Transform.Position.X;
        // Checked in both cases: freezing the rotation must not stop the capsule from being pushed
        // along.
        Assert.True(moved > 0.1f, $"the hit should push the capsule, at {capsule.Transform.Position}");
        if (frozen)
        {
            Assert.True(upright > 0.9999f, $"frozen capsule tilted: up·Y = {upright}");
        }
        else
        {
            // Below 0.98 means a tilt of more than about 11 degrees.
            Assert.True(upright < 0.98f, $"a free capsule should tip over: up·Y = {upright}");
        }
    }

    [Fact]
    public void A_kinematic_body_moved_by_MovePosition_pushes_dynamic_ones_out_of_its_way()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var pusher = scene.Box("Pusher", new Vector3(-2, 0.5f, 0), Vector3.One);
        var pusherBody = pusher.GetComponent<Rigidbody>()!;
        pusherBody.IsKinematic = true;
        var crate = scene.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        scene.Run(30);
        // Exact equality: gravity and the floor must not shift a kinematic body at all.
        Assert.Equal(new Vector3(-2, 0.5f, 0), pusher.Transform.Position);

        for (var i = 0; i < 60; i++)
        {
            // Each target is taken from the pose after the last frame, so a move that fell short
            // would add up. Sixty steps of 0.05 carry the pusher 3 m, from x = -2 to 1.
            pusherBody.MovePosition(pusher.Transform.Position + new Vector3(0.05f, 0, 0));
            scene.Run(1);
        }

        Assert.Equal(1f, pusher.Transform.Position.X, 3);
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 4);
        Assert.Equal(0f, pusher.Transform.Position.Z, 4);
        // The pusher's front face ends at 1 + 0.5 = 1.5, so the crate's centre must be near 2 or
        // beyond; the limit allows for a slight overlap.
        Assert.True(crate.Transform.Position.X > 1.95f, $"the crate should have been pushed ahead, at {crate.Transform.Position}");
    }

    [Fact]
    public void A_kinematic_body_turned_dynamic_falls_and_takes_a_force()
    {
        using var scene = new PhysicsScene();
        var car = scene.Box("Car", new Vector3(0, 5, 0), new Vector3(2, 1, 4), mass: 100f);
        var rb = car.GetComponent<Rigidbody>()!;
        rb.IsKinematic = true;
        scene.Run(30);
        // A kinematic body stays in the air although nothing holds it up.
        Assert.Equal(5f, car.Transform.Position.Y, 4);

        rb.IsKinematic = false;
        // Added before any frame has run since the switch, so the force must not be lost: 6000 /
        // 100 / 60 = 1 m/s after one step.
        rb.AddForce(new Vector3(6000, 0, 0));
        scene.Run(1);
        Assert.Equal(1f, rb.Velocity.X, 3);
        Assert.True(rb.Velocity.Y < 0, "gravity acts on the dynamic body");
    }

    [Fact]
    public void Moving_a_dynamic_body_by_code_teleports_it()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var ball = scene.Ball("Ball", new Vector3(0, 0.5f, 0));
        scene.RunSeconds(1);
        ball.Transform.Position = new Vector3(5, 3, 5);
        scene.Run(1);
        // One step of gravity from the new place lowers the ball by only about 3 mm. A body that
        // kept its old pose would be back near 0.5.
        Assert.InRange(ball.Transform.Position.Y, 2.9f, 3f);
        Assert.Equal(5f, ball.Transform.Position.X, 3);
        scene.RunSeconds(2);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_child_collider_is_part_of_its_parents_body()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var cart = scene.Runtime.CreateObject("Cart");
        cart.Transform.Position = new Vector3(0, 3, 0);
        var rb = cart.AddComponent<Rigidbody>();
        // Keeps the cart from tipping over its single wheel, so that the heights below depend on
        // the offset alone.
        rb.FreezeRotation = true;
        var wheel = scene.Runtime.CreateObject("Wheel", cart.Transform);
        wheel.Transform.LocalPosition = new Vector3(0, -1, 0);
        wheel.AddComponent<SphereCollider>().Radius = 0.5f;

        scene.RunSeconds(3);
        // The wheel's collider joins the cart's body and the floor has no Rigidbody, so one body
        // is counted.
        Assert.Equal(1, scene.Physics.BodyCount);
        // The cart rests on its wheel: wheel centre 0.5 above the floor, the cart 1 above that.
        Assert.InRange(cart.Transform.Position.Y, 1.45f, 1.55f);
        Assert.InRange(wheel.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Same(rb, wheel.GetComponent<SphereCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void A_capsule_that_shrinks_lets_the_body_sink_to_its_new_size()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var hero = scene.Capsule("Hero", Vector3.Zero);
        var capsule = hero.GetComponent<CapsuleCollider>()!;
        scene.RunSeconds(1);
        Assert.InRange(hero.Transform.Position.Y, 0.95f, 1.05f);

        // A flying hero's collider becomes a sphere of radius 0.5 about the same centre.
        capsule.Height = 1f;
        scene.RunSeconds(1);
        Assert.InRange(hero.Transform.Position.Y, 0.45f, 0.55f);

        // The capsule now reaches about 0.5 into the floor, and contact must lift it back to a
        // centre height of 1.
        capsule.Height = 2f;
        scene.RunSeconds(1);
        Assert.InRange(hero.Transform.Position.Y, 0.95f, 1.05f);
    }

    [Fact]
    public void Bodies_leave_the_world_when_disabled_or_hidden_and_come_back_with_their_motion()
    {
        using var scene = new PhysicsScene();
        var ball = scene.Ball("Ball", new Vector3(0, 10, 0));
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(3, 0, 0);
        scene.Run(1);
        Assert.Equal(1, scene.Physics.BodyCount);
        Assert.Equal(1, scene.Physics.ColliderCount);

        ball.SetActive(false);
        // Read with no frame in between: hiding the object takes its body and collider out at
        // once.
        Assert.Equal(0, scene.Physics.BodyCount);
        Assert.Equal(0, scene.Physics.ColliderCount);
        var x = ball.Transform.Position.X;
        scene.Run(10);
        // Exact equality, as a body outside the world must not be moved by the ten frames.
        Assert.Equal(x, ball.Transform.Position.X);

        ball.SetActive(true);
        scene.Run(1);
        Assert.Equal(1, scene.Physics.BodyCount);
        Assert.Equal(3f, rb.Velocity.X, 4);
        // The velocity survives the absence, and the single frame since adds 3 / 60 = 0.05 and no
        // catch-up for the ten frames missed.
        Assert.Equal(x + 0.05f, ball.Transform.Position.X, 4);

        scene.Runtime.Destroy(ball);
        // After a destroy the counts are read only once a frame has run.
        scene.Run(1);
        Assert.Equal(0, scene.Physics.BodyCount);
        Assert.Equal(0, scene.Physics.ColliderCount);
    }

    [Fact]
    public void A_rigid_body_added_to_a_static_collider_makes_it_fall()
    {
        using var scene = new PhysicsScene();
        var crate = scene.Box("Crate", new Vector3(0, 10, 0), Vector3.One, rigid: false);
        scene.Run(10);
        // A collider without a Rigidbody does not count as a body, and it stays put without
        // gravity.
        Assert.Equal(0, scene.Physics.BodyCount);
        Assert.Equal(10f, crate.Transform.Position.Y);

        var rb = crate.AddComponent<Rigidbody>();
        scene.Run(30);
        Assert.Equal(1, scene.Physics.BodyCount);
        Assert.True(crate.Transform.Position.Y < 9.5f, $"the crate should fall, at {crate.Transform.Position}");

        scene.Runtime.Destroy(rb);
        scene.Run(1);
        // Read one frame after the Rigidbody is destroyed, so it is the height at which the crate
        // must hang as a static collider again. The collider itself remains in the world.
        var y = crate.Transform.Position.Y;
        scene.Run(10);
        Assert.Equal(0, scene.Physics.BodyCount);
        Assert.Equal(1, scene.Physics.ColliderCount);
        Assert.Equal(y, crate.Transform.Position.Y);
    }

    [Fact]
    public void Layers_told_to_ignore_each_other_pass_through()
    {
        using var scene = new PhysicsScene();
        var floor = scene.Floor();
        var ghost = scene.Ball("Ghost", new Vector3(0, 2, 0));
        ghost.Layer = 9;
        var ball = scene.Ball("Ball", new Vector3(3, 2, 0));
        scene.Physics.IgnoreLayerCollision(9, floor.Layer);
        // Asked with the layers swapped, as the setting must hold for the pair in either order.
        Assert.True(scene.Physics.GetIgnoreLayerCollision(floor.Layer, 9));

        scene.RunSeconds(2);
        // Two seconds of free fall are far more than the 5 m needed. The ball on its unchanged
        // layer shows that the floor still holds others.
        Assert.True(ghost.Transform.Position.Y < -3f, $"the ghost should fall through, at {ghost.Transform.Position}");
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Gravity_of_the_world_can_be_changed()
    {
        using var scene = new PhysicsScene();
        Assert.Equal(new Vector3(0, -9.81f, 0), scene.Physics.Gravity);
        scene.Physics.Gravity = new Vector3(0, 0, -6);
        var ball = scene.Ball("Ball", new Vector3(0, 0, 0));
        scene.Run(60);
        var rb = ball.GetComponent<Rigidbody>()!;
        // One second at -6 gives a speed of -6 along z, and nothing may remain of the default pull
        // along y.
        Assert.Equal(-6f, rb.Velocity.Z, 2);
        Assert.Equal(0f, rb.Velocity.Y, 4);
    }

    /// <summary>
    /// Names the one value that a case of the test below spoils.
    /// </summary>
    public enum BrokenValue
    {
        Velocity,
        Force,
        Position,
        BoxSize,
        Center,
        Radius,
    }

    [Theory]
    [InlineData(BrokenValue.Velocity)]
    [InlineData(BrokenValue.Force)]
    [InlineData(BrokenValue.Position)]
    [InlineData(BrokenValue.BoxSize)]
    [InlineData(BrokenValue.Center)]
    [InlineData(BrokenValue.Radius)]
    public void A_value_that_is_not_a_number_does_not_poison_the_world(BrokenValue broken)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var crate = scene.Box("Crate", new Vector3(0, 3, 0), Vector3.One);
        var ball = scene.Ball("Ball", new Vector3(4, 3, 0));
        scene.Run(5);
        var rb = crate.GetComponent<Rigidbody>()!;
        switch (broken)
        {
            case BrokenValue.Velocity:
                rb.Velocity = new Vector3(float.NaN, 0, 0);
                break;
            case BrokenValue.Force:
                rb.AddForce(new Vector3(0, float.PositiveInfinity, 0), ForceMode.Impulse);
                break;
            case BrokenValue.Position:
                crate.Transform.Position = new Vector3(float.NaN, 1, 0);
                break;
            case BrokenValue.BoxSize:
                // Mixes three bad sizes, not a number, negative and zero, on one box.
                crate.GetComponent<BoxCollider>()!.Size = new Vector3(float.NaN, -1, 0);
                break;
            case BrokenValue.Center:
                crate.GetComponent<BoxCollider>()!.Center = new Vector3(float.NaN, 0, 0);
                break;
            case BrokenValue.Radius:
                ball.GetComponent<SphereCollider>()!.Radius = float.NaN;
                break;
        }

        scene.RunSeconds(2);
        // Whatever was spoilt, the crate's velocity must end finite.
        Assert.True(PhysicsBody.IsFinite(rb.Velocity), $"velocity {rb.Velocity}");
        // The ball stands 4 m from the crate and should land at 0.5 as usual. With a broken radius
        // it must instead end below 0.1, so it no longer rests on the floor, but still at a finite
        // height.
        Assert.InRange(ball.Transform.Position.Y, broken == BrokenValue.Radius ? -100f : 0.45f, broken == BrokenValue.Radius ? 0.1f : 0.55f);
        // The ray goes down well away from both objects, so it shows that the floor can still be
        // queried and lies where it was.
        Assert.True(scene.Physics.Raycast(new Vector3(-10, 5, 10), -Vector3.UnitY, out var ground));
        Assert.Equal(5f, ground.Distance, 3);
    }

    [Fact]
    public void Two_identical_runs_end_in_identical_poses()
    {
        // Static, so it captures nothing from the test: each run has its own scene and objects,
        // and the poses are copied out as values before the scene is disposed.
        static List<(Vector3, Quaternion)> Run()
        {
            using var scene = new PhysicsScene();
            scene.Floor();
            var objects = new List<SceneObject>();
            for (var i = 0; i < 12; i++)
            {
                // The remainders shift neighbours sideways by less than their size, so the pieces
                // fall on each other off centre and tumble, which gives many contacts whose order
                // could matter.
                objects.Add(scene.Box($"Box{i}", new Vector3((i % 3) * 0.7f, 1 + (i * 1.1f), (i % 2) * 0.4f), new Vector3(1, 0.6f, 0.8f)));
                objects.Add(scene.Ball($"Ball{i}", new Vector3((i % 4) * 0.5f, 3 + (i * 0.9f), -0.3f * (i % 3)), 0.3f + (0.02f * i)));
            }

            objects.Add(scene.Capsule("Hero", new Vector3(1, 0, 1)));
            scene.RunSeconds(4);
            var poses = new List<(Vector3, Quaternion)>();
            foreach (var o in objects)
            {
                poses.Add((o.Transform.Position, o.Transform.Rotation));
            }

            return poses;
        }

        var first = Run();
        var second = Run();
        // Compares every position and rotation exactly, without tolerance. It relies on
        // PhysicsScene asking for deterministic physics by default.
        Assert.Equal(first, second);
    }
}
