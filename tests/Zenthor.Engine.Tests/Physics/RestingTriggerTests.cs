/*
 * Checks which enter, stay and exit events a trigger zone reports once the bodies around it have
 * come to rest. Both tests let a scene settle, clear the ContactRecorder on the zone, disturb
 * something and compare the events of a fixed number of frames. The first changes one thing per
 * case and compares the full list in order; the second sets bodies moving by velocity alone and
 * counts events.
 */
using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Engine.Tests.Physics;

/// <summary>
/// A zone and the balls asleep in and beside it: whatever changes around a trigger at rest, by
/// code or by the world, it reports the same enters, stays and exits, in the same order, as a
/// trigger that asks the world afresh every step.
/// </summary>
public class RestingTriggerTests
{
    /// <summary>
    /// Each list holds the events of exactly two frames. In the last case the force of 2000 on mass
    /// 1 gives about 2000 / 60 = 33 m/s, or 0.56 m a frame. Far's near edge goes from x = 2.7 to
    /// about 2.14, still outside the zone's edge at 2, then to about 1.59, so its enter comes in
    /// the second frame.
    /// </summary>
    public static TheoryData<string, string[]> Changes => new()
    {
        { "nothing", ["trigger-stay A", "trigger-stay B", "trigger-stay A", "trigger-stay B"] },
        { "A moved out by code", ["trigger-stay B", "trigger-exit A", "trigger-stay B"] },
        { "the zone moved onto Far", ["trigger-enter Far", "trigger-exit B", "trigger-exit A", "trigger-stay Far"] },
        { "the zone grown over Far", ["trigger-stay A", "trigger-stay B", "trigger-enter Far", "trigger-stay A", "trigger-stay B", "trigger-stay Far"] },
        { "the zone's layer parted from the balls'", ["trigger-exit B", "trigger-exit A"] },
        { "Far pushed in by a force", ["trigger-stay A", "trigger-stay B", "trigger-stay A", "trigger-stay B", "trigger-enter Far"] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_trigger_at_rest_reports_exactly_what_changes_around_it(string change, string[] expected)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var zone = scene.Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), rigid: false);
        // A layer apart from the balls' layer 0, so that one case can separate the two without
        // touching the floor and the balls.
        zone.Layer = 5;
        var box = zone.GetComponent<BoxCollider>()!;
        box.IsTrigger = true;
        var log = zone.AddComponent<ContactRecorder>();
        var a = scene.Ball("A", new Vector3(-1, 0.5f, 0));
        var b = scene.Ball("B", new Vector3(1, 0.5f, 0));
        var far = scene.Ball("Far", new Vector3(3.2f, 0.5f, 0));
        scene.RunSeconds(4);
        // The cases mean nothing unless all three balls sleep. Clearing the log afterwards drops
        // the events from settling.
        Assert.True(a.GetComponent<Rigidbody>()!.IsSleeping && b.GetComponent<Rigidbody>()!.IsSleeping && far.GetComponent<Rigidbody>()!.IsSleeping);
        log.Events.Clear();

        switch (change)
        {
            case "A moved out by code":
                a.Transform.Position = new Vector3(-10, 0.5f, 0);
                break;
            case "the zone moved onto Far":
                zone.Transform.Position = new Vector3(4.5f, 1, 0);
                break;
            case "the zone grown over Far":
                // Widens the zone from x = ±2 to ±4, which takes in Far at 3.2 while A and B stay
                // inside.
                box.Size = new Vector3(8, 2, 4);
                break;
            case "the zone's layer parted from the balls'":
                scene.Physics.IgnoreLayerCollision(5, 0);
                break;
            case "Far pushed in by a force":
                far.GetComponent<Rigidbody>()!.AddForce(new Vector3(-2000, 0, 0), ForceMode.Force);
                break;
        }

        scene.Run(2);
        Assert.Equal(expected, log.Events);
    }

    [Fact]
    public void A_trigger_at_rest_hears_of_bodies_moved_by_the_world_alone_and_keeps_those_that_stand()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var zone = scene.Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), rigid: false);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var log = zone.AddComponent<ContactRecorder>();
        var ball = scene.Ball("A", new Vector3(-1, 0.5f, 0));
        // A kinematic guard that stands in the zone, and an upright capsule that stands awake in it.
        var guard = scene.Box("Guard", new Vector3(1, 0.5f, 1), Vector3.One);
        guard.GetComponent<Rigidbody>()!.IsKinematic = true;
        var walker = scene.Capsule("Walker", new Vector3(1, 0, -1));
        scene.RunSeconds(3);
        log.Events.Clear();

        scene.Run(3);
        // One stay per body and frame, whether the body is a settled ball, a kinematic box or a
        // capsule.
        Assert.Equal(3, log.Events.Count(e => e == "trigger-stay A"));
        Assert.Equal(3, log.Events.Count(e => e == "trigger-stay Guard"));
        Assert.Equal(3, log.Events.Count(e => e == "trigger-stay Walker"));

        // Set rolling and walking by velocity alone: nothing is placed by code.
        log.Events.Clear();
        // The ball must travel 1.5 m to clear the edge at x = -2, which takes about 8 frames at 12
        // m/s without friction; the capsule needs about 12 at 8 m/s. Thirty frames leave room for
        // both.
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(-12, 0, 0);
        walker.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, -8);
        scene.Run(30);
        Assert.Contains("trigger-exit A", log.Events);
        Assert.Contains("trigger-exit Walker", log.Events);
        Assert.DoesNotContain("trigger-exit Guard", log.Events);
        Assert.Equal(30, log.Events.Count(e => e == "trigger-stay Guard"));
        // A body that has left must not be reported as entering again, nor one that stayed as new.
        Assert.DoesNotContain(log.Events, e => e.StartsWith("trigger-enter", StringComparison.Ordinal));
    }
}
