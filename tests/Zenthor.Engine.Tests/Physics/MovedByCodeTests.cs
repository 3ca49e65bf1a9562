/*
 * Each test builds a small PhysicsScene, lets it run so that the bodies are already simulated,
 * changes a transform or collider from code, then steps again and looks for the change in the
 * simulation. The evidence is either a ContactRecorder's list of event strings or a raycast at the
 * place where the shape should now stand. Changes made between steps only count once scene.Run has
 * been called, so the checks follow a step. The theories name their cases by strings, which the
 * test bodies compare literally; a renamed case must be renamed in both places.
 */
using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Engine.Tests.Physics;

/// <summary>
/// Bodies placed by code between steps: whether the move is a nudge or a jump, a turn or a move
/// of a parent, the simulation takes it in before the step that follows it.
/// </summary>
public sealed class MovedByCodeTests
{
    /// <summary>How a body is brought into a resting crate, and from how far.</summary>
    public static TheoryData<string> Moves => new()
    {
        "kinematic box nudged",
        "kinematic box jumping",
        "kinematic box moved through its parent",
        "kinematic bar turned into it",
        "upright capsule nudged",
        "upright capsule jumping",
    };

    /// <summary>
    /// The starting gap and the final overlap are both small for the nudged box. At x -1.12 its
    /// face is at -0.62, 0.12 short of the crate; at -0.95 the face is at -0.45, 0.05 inside it. A
    /// jump ends in the same place but starts at -12, so it covers the distance in a single move.
    /// </summary>
    [Theory]
    [MemberData(nameof(Moves))]
    public void A_body_moved_by_code_into_another_touches_it_in_the_step_after_the_move(string move)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        // The crate spans x from -0.5 to 0.5.
        var crate = scene.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, mass: 20f);
        var log = crate.AddComponent<ContactRecorder>();
        // The ending of the case name picks the start, for box and capsule alike; names without
        // it, the parent case included, start at the near distance.
        var jumps = move.EndsWith("jumping", StringComparison.Ordinal);
        var start = jumps ? -12f : -1.12f;
        Transform moved;
        Vector3 into;
        switch (move)
        {
            case "kinematic box moved through its parent":
                {
                    // The holder carries the x offset and the box only its height, so moving the
                    // holder to y 0 leaves the box at y 0.5. The body's own local position is
                    // never touched by the move, which has to reach it through the parent.
                    var holder = scene.Runtime.CreateObject("Holder");
                    holder.Transform.Position = new Vector3(start, 0, 0);
                    // Created at the origin, inside the crate, but no step runs before it is
                    // parented and placed, so that overlap is never simulated.
                    var box = scene.Box("Mover", Vector3.Zero, Vector3.One);
                    box.Transform.SetParent(holder.Transform, keepWorld: false);
                    box.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
                    box.GetComponent<Rigidbody>()!.IsKinematic = true;
                    moved = holder.Transform;
                    into = new Vector3(-0.95f, 0, 0);
                    break;
                }
            case "kinematic bar turned into it":
                {
                    // A bar 4 m long pointing away along z, turned about its centre to point along x.
                    var bar = scene.Box("Mover", new Vector3(-2.45f, 0.5f, 0), new Vector3(0.2f, 0.2f, 4f));
                    // Before the turn the bar reaches only to x -2.35. Turned, its half length of
                    // 2 m brings the end to -0.45, inside the crate, while its centre stays where
                    // it was.
                    bar.GetComponent<Rigidbody>()!.IsKinematic = true;
                    moved = bar.Transform;
                    // Assigned only because the compiler wants a value on each path; the bar is
                    // turned below and this is not read.
                    into = default;
                    break;
                }
            case "upright capsule nudged":
            case "upright capsule jumping":
                // Unlike the boxes, the capsule is not set kinematic here.
                moved = scene.Capsule("Mover", new Vector3(start, 0, 0)).Transform;
                into = new Vector3(-0.55f, 1, 0);
                break;
            default:
                {
                    var box = scene.Box("Mover", new Vector3(start, 0.5f, 0), Vector3.One);
                    box.GetComponent<Rigidbody>()!.IsKinematic = true;
                    moved = box.Transform;
                    into = new Vector3(-0.95f, 0.5f, 0);
                    break;
                }
        }

        scene.Run(20);
        // No event of any kind may name the mover yet. Without this, an enter logged before the
        // move would satisfy the last assertion.
        Assert.DoesNotContain(log.Events, e => e.EndsWith("Mover", StringComparison.Ordinal));

        if (move == "kinematic bar turned into it")
        {
            moved.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        }
        else
        {
            moved.Position = into;
        }

        // One step only: a contact that arrived a step late would fail the test.
        scene.Run(1);
        Assert.Contains("enter Mover", log.Events);
    }

    /// <summary>
    /// At 310 m neighbouring floats lie about 0.00003 m apart, so a child placement worked back
    /// from world positions would tend to change in its last digits as the body moves. The test
    /// therefore compares for exact equality, with no tolerance, after each of 90 steps.
    /// </summary>
    [Fact]
    public void A_collider_below_a_body_far_from_the_origin_keeps_its_placement_while_the_body_moves_and_turns()
    {
        using var scene = new PhysicsScene();
        var walker = scene.Box("Walker", new Vector3(310, 1, -270), new Vector3(0.6f, 1.8f, 0.6f));
        walker.GetComponent<Rigidbody>()!.IsKinematic = true;
        var hitBox = scene.Runtime.CreateObject("HitBox");
        hitBox.Transform.SetParent(walker.Transform, keepWorld: false);
        hitBox.Transform.LocalPosition = new Vector3(0, 1.17f, 0.3f);
        var trigger = hitBox.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(0.8f, 0.8f, 0.8f);
        trigger.IsTrigger = true;
        scene.Run(1);
        // Taken after the first step, as the reference for all the later ones.
        var placed = trigger.Shape!.Translation;

        for (var i = 1; i <= 90; i++)
        {
            // Position and rotation change together in each step. The turn adds up to 90 × 0.07 =
            // 6.3 radians, just over a full circle, so the placement is checked at headings all
            // the way round.
            walker.Transform.SetPositionAndRotation(
                new Vector3(310 + (i * 0.037f), 1, -270 - (i * 0.021f)),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.07f));
            scene.Run(1);
            Assert.Equal(placed, trigger.Shape!.Translation);
        }
    }

    /// <summary>What code changes on a kinematic body's colliders while the body is driven by MovePosition.</summary>
    public static TheoryData<string> ShapeChanges => new()
    {
        "child collider moved",
        "child collider resized",
        "own collider resized",
        "own collider's centre moved",
    };

    /// <summary>
    /// Before the change the cart's top is at 1.5 m and the arm's at 3.1 m. Afterwards height 5 is
    /// filled by the arm at 1 + 4, by the arm stretched over 0.5 to 5.5, by the cart stretched over
    /// -4 to 6, or by the cart's box centred at 1 + 4.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShapeChanges))]
    public void A_driven_body_takes_in_what_code_changes_on_its_colliders(string change)
    {
        using var scene = new PhysicsScene();
        var cart = scene.Box("Cart", new Vector3(0, 1, 0), Vector3.One);
        var body = cart.GetComponent<Rigidbody>()!;
        body.IsKinematic = true;
        var own = cart.GetComponent<BoxCollider>()!;
        var arm = scene.Runtime.CreateObject("Arm");
        arm.Tag = "Arm";
        arm.Transform.SetParent(cart.Transform, keepWorld: false);
        arm.Transform.LocalPosition = new Vector3(0, 2, 0);
        var armBox = arm.AddComponent<BoxCollider>();
        armBox.Size = new Vector3(0.2f, 0.2f, 0.2f);

        var x = 0f;
        // Advances the shared x, so the second call goes on from where the first stopped and the
        // ray below can be aimed from the cart's latest target.
        void Drive(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                x += 0.01f;
                body.MovePosition(new Vector3(x, 1, 0));
                scene.Run(1);
            }
        }

        // Driving first gets the body simulated with its old shapes; the change then has to
        // replace shapes already in use.
        Drive(10);
        switch (change)
        {
            case "child collider moved":
                arm.Transform.LocalPosition = new Vector3(0, 4, 0);
                break;
            case "child collider resized":
                armBox.Size = new Vector3(0.2f, 5f, 0.2f);
                break;
            case "own collider resized":
                own.Size = new Vector3(1, 10, 1);
                break;
            case "own collider's centre moved":
                own.Center = new Vector3(0, 4, 0);
                break;
        }

        // The cart keeps being driven after the change, so the new shape must be taken in
        // alongside MovePosition, not only when the body is left alone.
        Drive(3);
        // Every change above puts a solid part of the cart at 5 m, where nothing was before.
        var from = new Vector3(x - 5, 5, 0);
        Assert.True(scene.Physics.Raycast(from, Vector3.UnitX, out var hit, 10f), $"nothing at 5 m after the {change}");
        // The near face is at x - 0.5 for the cart's own box and x - 0.1 for the arm, and the
        // range covers both.
        Assert.InRange(hit.Point.X, x - 0.6f, x);
    }

    /// <summary>Moves above a body, or between it and its collider, made after the body's pose came back from a step.</summary>
    public static TheoryData<string, int> MovesAbove => new()
    {
        { "parent", 1 },
        { "parent", 2 },
        { "grandparent", 2 },
        { "the collider's holder", 1 },
        { "the collider's holder", 2 },
    };

    /// <summary>
    /// A count of 2 makes two separate assignments with no step between them, so the second must
    /// not be lost because the first was already noticed. Parent and grandparent moves carry the
    /// whole body along; a holder move shifts only the arm's collider relative to the body.
    /// </summary>
    [Theory]
    [MemberData(nameof(MovesAbove))]
    public void Moves_above_a_simulated_body_or_below_it_reach_the_simulation_however_often_they_come(string moved, int times)
    {
        using var scene = new PhysicsScene();
        var grandparent = scene.Runtime.CreateObject("Grandparent");
        var parent = scene.Runtime.CreateObject("Parent");
        parent.Transform.SetParent(grandparent.Transform, keepWorld: false);
        // A kinematic cart driven every step, so its pose is written back after each one.
        var cart = scene.Box("Cart", Vector3.Zero, Vector3.One);
        cart.Transform.SetParent(parent.Transform, keepWorld: false);
        var body = cart.GetComponent<Rigidbody>()!;
        body.IsKinematic = true;
        var holder = scene.Runtime.CreateObject("Holder");
        holder.Transform.SetParent(cart.Transform, keepWorld: false);
        var arm = scene.Runtime.CreateObject("Arm");
        // The raycast below compares tags, so the arm needs one equal to its name. The cart's is
        // not set here, so scene.Box has to supply it.
        arm.Tag = "Arm";
        arm.Transform.SetParent(holder.Transform, keepWorld: false);
        arm.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
        arm.Transform.LocalPosition = new Vector3(0, 2, 0);

        for (var i = 0; i < 5; i++)
        {
            body.MovePosition(cart.Transform.Position + new Vector3(0, 0, 0.01f));
            scene.Run(1);
        }

        var target = moved switch
        {
            "parent" => parent.Transform,
            "grandparent" => grandparent.Transform,
            _ => holder.Transform,
        };
        // With two moves the target ends 6 m further along z, far beyond the size of either box,
        // so a ray cannot hit a shape left at its old place.
        for (var i = 1; i <= times; i++)
        {
            target.LocalPosition += new Vector3(0, 0, 3);
        }

        // There is no MovePosition before this step: the transform change alone has to bring the
        // body or collider along.
        scene.Run(1);
        // Wherever the cart and its arm stand now, the simulation has them there.
        foreach (var (name, at) in new[] { ("Cart", cart.Transform.Position), ("Arm", arm.Transform.Position) })
        {
            Assert.True(scene.Physics.Raycast(at + new Vector3(-5, 0, 0), Vector3.UnitX, out var hit, 10f), $"nothing at {name}'s place {at}");
            Assert.Equal(name, hit.Collider!.SceneObject.Tag);
        }
    }

    /// <summary>What happens round a trigger carried by a slowly walking body, and what it must hear of it.</summary>
    public static TheoryData<string, string> AroundAWalkingTrigger => new()
    {
        { "a ball rolled into it", "trigger-enter Ball" },
        { "a box nudged into it by code", "trigger-enter Box" },
        { "a collider switched on inside it", "trigger-enter Lamp" },
        { "a static trigger switched on inside it", "trigger-enter Beacon" },
        { "the inside box nudged out by code", "trigger-exit Inside" },
        { "the inside box's layer parted from the zone's", "trigger-exit Inside" },
    };

    /// <summary>
    /// The walker moves in each step, so the zone is in motion throughout while the change happens
    /// to something else. Enter and exit must still be reported for bodies that roll, are moved by
    /// code, are switched on or change layer.
    /// </summary>
    [Theory]
    [MemberData(nameof(AroundAWalkingTrigger))]
    public void A_trigger_riding_a_walking_body_hears_of_what_comes_and_goes_around_it(string change, string expected)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var walker = scene.Box("Walker", new Vector3(0, 0.5f, 0), new Vector3(0.4f, 1, 0.4f));
        var walkerBody = walker.GetComponent<Rigidbody>()!;
        walkerBody.IsKinematic = true;
        var zone = scene.Runtime.CreateObject("Zone");
        zone.Transform.SetParent(walker.Transform, keepWorld: false);
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.Size = new Vector3(3, 2, 3);
        zoneBox.IsTrigger = true;
        var log = zone.AddComponent<ContactRecorder>();
        // The zone spans x from -1.5 to 1.5; Inside stands in it, Box and Ball wait a little beyond it.
        var inside = scene.Box("Inside", new Vector3(1.2f, 0.5f, 0), new Vector3(0.2f, 0.2f, 0.2f));
        inside.GetComponent<Rigidbody>()!.IsKinematic = true;
        // Its near face is at -1.65, 0.15 short of the zone. The nudge to -1.45 makes it span
        // -1.55 to -1.35, across the zone's edge.
        var box = scene.Box("Box", new Vector3(-1.75f, 0.5f, 0), new Vector3(0.2f, 0.2f, 0.2f));
        box.GetComponent<Rigidbody>()!.IsKinematic = true;
        var ball = scene.Ball("Ball", new Vector3(4, 0.3f, 0), radius: 0.3f);
        var lamp = scene.Box("Lamp", new Vector3(-1, 0.5f, 0.5f), new Vector3(0.2f, 0.2f, 0.2f));
        lamp.GetComponent<BoxCollider>()!.Enabled = false;
        var beacon = scene.Box("Beacon", new Vector3(-1, 0.5f, -0.5f), new Vector3(0.2f, 0.2f, 0.2f), rigid: false);
        beacon.GetComponent<BoxCollider>()!.IsTrigger = true;
        beacon.GetComponent<BoxCollider>()!.Enabled = false;

        var z = 0f;
        // Moves the walker by its transform, 5 mm a step, and keeps z for the cases that place a
        // box beside it.
        void Walk(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                z += 0.005f;
                walker.Transform.Position = new Vector3(0, 0.5f, z);
                scene.Run(1);
            }
        }

        Walk(20);
        Assert.Contains("trigger-stay Inside", log.Events);
        // Shows that the disabled colliders and the box outside are silent before the change, so
        // their later enter can only come from it.
        Assert.DoesNotContain(log.Events, e => e.EndsWith("Box", StringComparison.Ordinal) || e.EndsWith("Lamp", StringComparison.Ordinal) || e.EndsWith("Beacon", StringComparison.Ordinal));
        // Drops the events of the first walk, so that the expected one has to follow the change.
        log.Events.Clear();
        switch (change)
        {
            case "a ball rolled into it":
                // The ball's near side is 2.2 m from the zone, about 0.37 s at 6 m/s, which has to
                // fit into the forty steps below.
                ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(-6, 0, 0);
                break;
            case "a box nudged into it by code":
                box.Transform.Position = new Vector3(-1.45f, 0.5f, z);
                break;
            case "a collider switched on inside it":
                lamp.GetComponent<BoxCollider>()!.Enabled = true;
                break;
            case "a static trigger switched on inside it":
                beacon.GetComponent<BoxCollider>()!.Enabled = true;
                break;
            case "the inside box nudged out by code":
                // Puts the near face at 1.65, 0.15 beyond the zone's edge.
                inside.Transform.Position = new Vector3(1.75f, 0.5f, z);
                break;
            case "the inside box's layer parted from the zone's":
                // Nothing moves apart here: the shapes still overlap, and the exit must come from
                // the layer rule alone. It relies on the zone being on layer 0, which this test
                // never sets.
                inside.Layer = 3;
                scene.Physics.IgnoreLayerCollision(3, 0);
                break;
        }

        Walk(40);
        Assert.Contains(expected, log.Events);
    }
}
