/*
 * Advances small physics scenes frame by frame and checks which contact and trigger events reach
 * the objects involved, in what order and with what data. A test builds its objects, attaches
 * ContactRecorder components, which log events as lines such as "enter Floor", runs the scene and
 * reads the logs. Folded joins a run of equal lines into one entry with a count, so a long history
 * can be compared in a few entries. The OnEvent hook lets a test act from inside a handler.
 * Recorders go on before the step that brings the contact, because the first logged line is often
 * the one checked.
 */
using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Engine.Tests.Physics;

public sealed class ContactTests
{
    [Fact]
    public void Collision_enter_stay_and_exit_reach_both_parties_with_the_other_partys_tag()
    {
        using var scene = new PhysicsScene();
        var floor = scene.Floor();
        var floorLog = floor.AddComponent<ContactRecorder>();
        var ball = scene.Ball("Ball", new Vector3(0, 2, 0));
        var ballLog = ball.AddComponent<ContactRecorder>();

        scene.RunSeconds(2);
        Assert.Equal("enter Floor", ballLog.Events[0]);
        Assert.Equal("enter Ball", floorLog.Events[0]);
        // With the first event an enter, stays alone may follow: a bounce or a flicker while the
        // ball settles would log an exit and fail here. The count above 30 then shows that stay is
        // repeated as time passes and is not sent once.
        Assert.All(ballLog.Events.Skip(1), e => Assert.Equal("stay Floor", e));
        Assert.True(ballLog.Events.Count > 30);
        Assert.Equal(ballLog.Events.Count, floorLog.Events.Count);

        // Normals point from the other party toward the receiver; the point lies on the floor's top.
        Assert.True(Vector3.Dot(ballLog.LastNormal, Vector3.UnitY) > 0.99f, $"ball normal {ballLog.LastNormal}");
        Assert.True(Vector3.Dot(floorLog.LastNormal, -Vector3.UnitY) > 0.99f, $"floor normal {floorLog.LastNormal}");
        Assert.InRange(ballLog.LastPoint.Y, -0.05f, 0.05f);

        // The upward speed of 8 m/s takes the ball off the floor. The 30 frames that follow must
        // end before it lands again, or the last folded entry would be a new enter or stay and not
        // the exit.
        ball.GetComponent<Rigidbody>()!.AddForce(new Vector3(0, 8, 0), ForceMode.VelocityChange);
        scene.Run(30);
        var folded = ballLog.Folded();
        Assert.Equal("exit Floor", folded[^1]);
        Assert.Equal("exit Ball", floorLog.Folded()[^1]);
        Assert.StartsWith("stay Floor x", folded[^2]);
    }

    [Fact]
    public void A_character_turned_by_code_every_frame_keeps_one_unbroken_contact_with_the_ground()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var hero = scene.Capsule("Player", Vector3.Zero);
        var log = hero.AddComponent<ContactRecorder>();
        var rb = hero.GetComponent<Rigidbody>()!;
        for (var i = 0; i < 180; i++)
        {
            // Writing the rotation each frame, 4 degrees at a time for two full turns, places the
            // body anew again and again. If such a placement dropped the existing contact, the log
            // would show exit and enter pairs.
            hero.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0, i * 4f, 0));
            // The vertical speed is read back and kept, so that only the horizontal motion is
            // steered and gravity and the ground still decide the height.
            rb.Velocity = new Vector3(hero.Transform.Forward.X * 2f, rb.Velocity.Y, hero.Transform.Forward.Z * 2f);
            scene.Run(1);
        }

        var folded = log.Folded();
        // Two entries mean one enter and one unbroken run of stays over all 180 frames; a single
        // lost contact would add at least an exit.
        Assert.Equal(2, folded.Count);
        Assert.Equal("enter Floor", folded[0]);
        Assert.StartsWith("stay Floor x", folded[1]);
        Assert.InRange(hero.Transform.Position.Y, 0.97f, 1.03f);
        Assert.True(Vector3.Dot(hero.Transform.Up, Vector3.UnitY) > 0.9999f);
    }

    [Fact]
    public void The_landing_contact_reports_how_fast_the_parties_met()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var ball = scene.Ball("Ball", new Vector3(0, 5, 0));
        var log = ball.AddComponent<ContactRecorder>();
        Vector3? atEnter = null;
        // Lines other than an enter yield null and leave the variable empty, and once it holds a
        // value the ??= skips the rest. What remains is the velocity of the first enter, untouched
        // by later stays or bounces.
        log.OnEvent = (r, line, _) => atEnter ??= line.StartsWith("enter", StringComparison.Ordinal) ? r.LastRelativeVelocity : null;
        scene.RunSeconds(2);
        Assert.NotNull(atEnter);
        // The floor stands still; seen from the ball, it comes up at the falling speed (about 9.4 m/s after 4.5 m).
        Assert.InRange(atEnter!.Value.Y, 8.5f, 10.5f);
    }

    [Fact]
    public void A_child_colliders_contacts_reach_its_own_object_and_the_bodys_object()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var cart = scene.Runtime.CreateObject("Cart");
        cart.Transform.Position = new Vector3(0, 2, 0);
        // The cart has the body but no collider, and the wheel has the collider but no body, so
        // one contact has two objects to report to. Frozen rotation keeps the cart upright over
        // its single wheel.
        cart.AddComponent<Rigidbody>().FreezeRotation = true;
        var cartLog = cart.AddComponent<ContactRecorder>();
        var wheel = scene.Runtime.CreateObject("Wheel", cart.Transform);
        wheel.Transform.LocalPosition = new Vector3(0, -1, 0);
        wheel.AddComponent<SphereCollider>();
        var wheelLog = wheel.AddComponent<ContactRecorder>();

        scene.Run(60);
        Assert.Equal("enter Floor", wheelLog.Events[0]);
        Assert.Equal("enter Floor", cartLog.Events[0]);
    }

    /// <summary>
    /// What the handler does to the world while contact events are being delivered. Each value
    /// needs a case in the handler and a matching outcome in the checks after the run; a value
    /// without its own outcome falls to the default branch, which expects the ball's body to be
    /// gone.
    /// </summary>
    public enum HandlerAction
    {
        DestroySelfAtEndOfFrame,
        DestroySelfAtOnce,
        DestroyOtherAtOnce,
        DisableOwnCollider,
        AddANewBody,
        HideSelfAndQuery,
    }

    [Theory]
    [InlineData(HandlerAction.DestroySelfAtEndOfFrame)]
    [InlineData(HandlerAction.DestroySelfAtOnce)]
    [InlineData(HandlerAction.DestroyOtherAtOnce)]
    [InlineData(HandlerAction.DisableOwnCollider)]
    [InlineData(HandlerAction.AddANewBody)]
    [InlineData(HandlerAction.HideSelfAndQuery)]
    public void Changing_the_world_inside_a_collision_handler_is_safe(HandlerAction action)
    {
        using var scene = new PhysicsScene();
        var floor = scene.Floor();
        var floorLog = floor.AddComponent<ContactRecorder>();
        var ball = scene.Ball("Ball", new Vector3(0, 1, 0));
        var other = scene.Ball("Other", new Vector3(3, 1, 0));
        var log = ball.AddComponent<ContactRecorder>();
        var acted = 0;
        log.OnEvent = (r, line, collider) =>
        {
            // The counter rises only on "enter Floor", because the left side short-circuits for
            // other lines, and only the first such line gets past the guard. A second landing
            // would raise it to 2, so the later check for 1 also proves that the ball entered the
            // floor just once.
            if (line != "enter Floor" || acted++ > 0)
            {
                return;
            }

            switch (action)
            {
                case HandlerAction.DestroySelfAtEndOfFrame:
                    r.Destroy(r.SceneObject);
                    break;
                case HandlerAction.DestroySelfAtOnce:
                    scene.Runtime.DestroyImmediate(r.SceneObject);
                    break;
                case HandlerAction.DestroyOtherAtOnce:
                    // The other party is the floor, which also carries the second ball, so both
                    // balls lose their support.
                    scene.Runtime.DestroyImmediate(collider.SceneObject);
                    break;
                case HandlerAction.DisableOwnCollider:
                    r.GetComponent<SphereCollider>()!.Enabled = false;
                    break;
                case HandlerAction.AddANewBody:
                    scene.Ball("Spawned", new Vector3(-3, 1, 0)).AddComponent<ContactRecorder>();
                    break;
                case HandlerAction.HideSelfAndQuery:
                    r.SceneObject.SetActive(false);
                    // The query runs right after the ball is hidden, with event delivery still
                    // under way. Its result is discarded, as only getting through it without an
                    // error matters here.
                    _ = scene.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _);
                    break;
            }
        };

        scene.RunSeconds(2);
        Assert.Equal(1, acted);
        // An error may be logged and not thrown, so the log is searched as well.
        Assert.DoesNotContain(scene.LogSink.Lines, l => l.Contains("failed", StringComparison.Ordinal));
        switch (action)
        {
            case HandlerAction.DestroyOtherAtOnce:
                // The floor has no body of its own, so the two balls make up both counts, and a
                // collider count of 3 would mean the floor's shape had stayed behind. This case
                // returns early because the closing check expects the second ball to rest on the
                // floor.
                Assert.Equal(2, scene.Physics.BodyCount);
                Assert.Equal(2, scene.Physics.ColliderCount);
                Assert.True(floor.IsDestroyed);
                Assert.True(ball.Transform.Position.Y < -5f, "without its floor the ball falls");
                Assert.True(other.Transform.Position.Y < -5f, "without its floor the other ball falls");
                return;
            case HandlerAction.AddANewBody:
                Assert.Equal(3, scene.Physics.BodyCount);
                var spawned = scene.Runtime.Objects.FindByPath("/Spawned")!;
                Assert.InRange(spawned.Transform.Position.Y, 0.45f, 0.55f);
                Assert.Equal("enter Floor", spawned.GetComponent<ContactRecorder>()!.Events[0]);
                break;
            case HandlerAction.DisableOwnCollider:
                // The body stays, without a shape: it falls through the floor.
                Assert.Equal(2, scene.Physics.BodyCount);
                Assert.True(ball.Transform.Position.Y < -5f);
                Assert.Equal("exit Ball", floorLog.Events.Last(e => e.EndsWith(" Ball", StringComparison.Ordinal)));
                break;
            default:
                // Destroyed at once, destroyed at the end of the frame or hidden, the ball leaves
                // only the second ball's body in the world. The floor must still hear the exit.
                // Its log also holds lines about "Other", hence the search for the last line
                // ending in " Ball".
                Assert.Equal(1, scene.Physics.BodyCount);
                Assert.Equal("exit Ball", floorLog.Events.Last(e => e.EndsWith(" Ball", StringComparison.Ordinal)));
                break;
        }

        // The rest of the world goes on.
        Assert.InRange(other.Transform.Position.Y, 0.45f, 0.55f);
    }

    /// <summary>
    /// The limit of 1.25 is the zone's half width of 1 plus the mover's 0.25. Positions from -1.2
    /// to 1.2 in steps of 0.1 are 25 steps inside: one enter and 24 stays, of which the pattern
    /// lets one be missing.
    /// </summary>
    [Fact]
    public void Trigger_enter_stay_and_exit_arrive_in_order_for_a_kinematic_body_moved_by_code()
    {
        using var scene = new PhysicsScene();
        var zone = scene.Box("Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), rigid: false);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var mover = scene.Box("Player", new Vector3(-3, 1, 0), new Vector3(0.5f, 0.5f, 0.5f));
        mover.GetComponent<Rigidbody>()!.IsKinematic = true;
        var moverLog = mover.AddComponent<ContactRecorder>();

        // 0.1 per frame from x = −3 to x = 3: inside while |x| < 1.25.
        for (var i = 0; i < 60; i++)
        {
            mover.Transform.Position += new Vector3(0.1f, 0, 0);
            scene.Run(1);
        }

        var folded = zoneLog.Folded();
        Assert.Equal(3, folded.Count);
        Assert.Equal("trigger-enter Player", folded[0]);
        Assert.Matches(@"^trigger-stay Player x2[34]$", folded[1]);
        Assert.Equal("trigger-exit Player", folded[2]);
        // The mover's expected stay line is made from the zone's, so both sides must have counted
        // the same number of steps, whichever of the two allowed numbers it was.
        Assert.Equal(["trigger-enter Zone", folded[1].Replace("Player", "Zone", StringComparison.Ordinal), "trigger-exit Zone"], moverLog.Folded());
    }

    [Fact]
    public void Triggers_report_sleeping_and_dynamic_bodies_but_not_static_geometry_or_static_triggers()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        // The zone spans y from -1 to 3 and x from -2 to 2, so it overlaps the floor, the wall and
        // the other trigger as well as the ball.
        var zone = scene.Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 4, 4), rigid: false);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var wall = scene.Box("Wall", new Vector3(1, 1, 0), new Vector3(0.2f, 2, 2), rigid: false);
        var otherZone = scene.Box("OtherZone", new Vector3(-1, 1, 0), Vector3.One, rigid: false);
        otherZone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var ball = scene.Ball("Ball", new Vector3(0, 0.5f, 0));

        scene.RunSeconds(4);
        Assert.True(ball.GetComponent<Rigidbody>()!.IsSleeping);
        // The stay count is taken from the log's own length, so this asks for one unbroken overlap
        // without an exit when the ball falls asleep, not for a given number of steps. Equality of
        // the whole list also keeps out the floor.
        Assert.Equal(["trigger-enter Ball", $"trigger-stay Ball x{zoneLog.Events.Count - 1}"], zoneLog.Folded());
        Assert.DoesNotContain(zoneLog.Events, e => e.Contains("Wall", StringComparison.Ordinal) || e.Contains("OtherZone", StringComparison.Ordinal));
        _ = wall;
    }

    [Fact]
    public void A_trigger_on_a_moving_body_meets_another_trigger()
    {
        using var scene = new PhysicsScene();
        var hitBox = scene.Box("Enemy", new Vector3(0, 1, 0), Vector3.One, rigid: false);
        hitBox.GetComponent<BoxCollider>()!.IsTrigger = true;
        var hitLog = hitBox.AddComponent<ContactRecorder>();
        var laser = scene.Box("Lazer", new Vector3(-3, 1, 0), new Vector3(0.2f, 0.2f, 2f));
        laser.GetComponent<BoxCollider>()!.IsTrigger = true;
        laser.GetComponent<Rigidbody>()!.IsKinematic = true;

        scene.Run(1);
        // The laser jumps 3 m into the box and then 3 m out again, with one step in each place.
        // One step inside gives an enter and no stay, so the raw events are compared and not the
        // folded ones.
        laser.Transform.Position = new Vector3(0, 1, 0);
        scene.Run(1);
        laser.Transform.Position = new Vector3(3, 1, 0);
        scene.Run(1);
        Assert.Equal(["trigger-enter Lazer", "trigger-exit Lazer"], hitLog.Events);
    }

    [Fact]
    public void A_collider_leaving_a_trigger_by_being_hidden_ends_its_overlap()
    {
        using var scene = new PhysicsScene();
        var zone = scene.Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 4, 4), rigid: false);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var hero = scene.Capsule("Player", Vector3.Zero);
        // There is no floor here, so without this the capsule would fall and could leave the zone
        // by itself, hiding the exit that SetActive must cause.
        hero.GetComponent<Rigidbody>()!.UseGravity = false;

        scene.Run(3);
        hero.SetActive(false);
        scene.Run(3);
        hero.SetActive(true);
        scene.Run(1);
        // Three steps inside give one enter and two stays. Three hidden steps give a single exit,
        // and one step after showing is enough for a new enter.
        Assert.Equal(["trigger-enter Player", "trigger-stay Player x2", "trigger-exit Player", "trigger-enter Player"], zoneLog.Folded());
    }

    [Fact]
    public void A_new_scene_starts_without_the_old_scenes_contacts()
    {
        var source = new CodeSceneSource();
        // The function builds new objects on each load, so the second load shares no component or
        // collider with the first. The floor is 1 m thick and centred at -0.5, which puts its top
        // at y = 0.
        source.Add("Drop", (runtime, roots) =>
        {
            var floor = new SceneObject(runtime, "Floor") { Tag = "Floor" };
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
            var ball = new SceneObject(runtime, "Ball") { Tag = "Ball" };
            ball.Transform.Position = new Vector3(0, 0.5f, 0);
            ball.AddComponent<SphereCollider>();
            ball.AddComponent<Rigidbody>();
            ball.AddComponent<ContactRecorder>();
            roots.Add(floor);
            roots.Add(ball);
        });
        using var runtime = new Runtime(new RuntimeServices { Log = new Log(), Scenes = source }) { CatchComponentErrors = false };
        runtime.Scenes.LoadNow("Drop");
        for (var i = 0; i < 10; i++)
        {
            runtime.Frame(PhysicsScene.Frame);
        }

        var first = runtime.Objects.FindByPath("/Ball")!.GetComponent<ContactRecorder>()!;
        Assert.Equal("enter Floor", first.Events[0]);
        runtime.Scenes.LoadScene("Drop");
        for (var i = 0; i < 10; i++)
        {
            runtime.Frame(PhysicsScene.Frame);
        }

        var second = runtime.Objects.FindByPath("/Ball")!.GetComponent<ContactRecorder>()!;
        Assert.NotSame(first, second);
        Assert.Equal("enter Floor", second.Events[0]);
        Assert.All(second.Events.Skip(1), e => Assert.Equal("stay Floor", e));
        // The first recorder is still readable after its scene is gone, and it must show that
        // unloading sent no exit.
        Assert.DoesNotContain(first.Events, e => e.StartsWith("exit", StringComparison.Ordinal));
        // One ball body and two colliders belong to a single copy of the scene; leftovers of the
        // first would give 2 and 4.
        Assert.Equal(1, runtime.Physics.BodyCount);
        Assert.Equal(2, runtime.Physics.ColliderCount);
    }
}
