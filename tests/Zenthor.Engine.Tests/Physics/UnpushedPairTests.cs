/*
 * Runs overlapping or crossing boxes and reads from ContactRecorder logs which pairs were
 * reported. The pairs are set up through IsKinematic, IsTrigger and the layer rules, and two of
 * the tests change one of these while the shapes already overlap, so that the report has to follow
 * from the change and not from movement. Contacts are logged as "enter" and trigger events as
 * "trigger-enter" or "trigger-exit", followed by the other object's name.
 */
using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Engine.Tests.Physics;

/// <summary>
/// Only a pair with something the physics pushes makes contacts: two walkers moved by code pass
/// through each other without a word, as they would against a wall; a pushed body still meets
/// either. Triggers are not contacts, and hear of both.
/// </summary>
public sealed class UnpushedPairTests
{
    /// <summary>
    /// The last argument is whether a contact is expected; the zone must hear of First in all three
    /// cases.
    /// </summary>
    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void Bodies_moved_through_each_other_meet_only_when_one_is_pushed(bool firstKinematic, bool secondKinematic, bool meet)
    {
        using var scene = new PhysicsScene();
        var first = scene.Box("First", new Vector3(-2, 1, 0), new Vector3(1, 1, 1));
        var second = scene.Box("Second", new Vector3(0, 1, 0), new Vector3(1, 1, 1));
        foreach (var (obj, kinematic) in new[] { (first, firstKinematic), (second, secondKinematic) })
        {
            var body = obj.GetComponent<Rigidbody>()!;
            body.IsKinematic = kinematic;
            // There is no floor in this scene, so a dynamic box would otherwise fall away from the
            // path.
            body.UseGravity = false;
        }

        var log = first.AddComponent<ContactRecorder>();
        var zone = scene.Box("Zone", new Vector3(0, 1, 0), new Vector3(3, 3, 3), rigid: false);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var firstBody = first.GetComponent<Rigidbody>()!;
        for (var i = 0; i < 40; i++)
        {
            if (firstKinematic)
            {
                // Goes from -2 to 1.9 in 0.1 m steps. The boxes overlap while First is between -1
                // and 1, so it passes right through Second.
                firstBody.MovePosition(new Vector3(-2 + (i * 0.1f), 1, 0));
            }
            else
            {
                // Set again before each step, so what a collision takes from the speed is
                // restored.
                firstBody.Velocity = new Vector3(6, 0, 0);
            }

            scene.Run(1);
        }

        Assert.Equal(meet, log.Events.Contains("enter Second"));
        Assert.Contains("trigger-enter First", zoneLog.Events);
    }

    /// <summary>
    /// Box spans x from -0.5 to 0.5 and Other from 0.1 to 1.1, an overlap of 0.4.
    /// </summary>
    [Theory]
    [InlineData("the resting kinematic box is set moving")]
    [InlineData("the zone stops being a trigger")]
    public void Shapes_already_overlapping_meet_once_the_rule_that_kept_them_apart_no_longer_holds(string change)
    {
        using var scene = new PhysicsScene();
        var box = scene.Box("Box", new Vector3(0, 1, 0), new Vector3(1, 1, 1));
        var body = box.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        var kinematicBox = change == "the resting kinematic box is set moving";
        body.IsKinematic = kinematicBox;
        // Overlapping the box from the start, and never moved: nothing but the change brings them together.
        var other = kinematicBox
            ? scene.Box("Other", new Vector3(0.6f, 1, 0), new Vector3(1, 1, 1))
            : scene.Box("Other", new Vector3(0.6f, 1, 0), new Vector3(1, 1, 1), rigid: false);
        if (kinematicBox)
        {
            other.GetComponent<Rigidbody>()!.IsKinematic = true;
        }
        else
        {
            other.GetComponent<BoxCollider>()!.IsTrigger = true;
        }

        var log = box.AddComponent<ContactRecorder>();
        scene.Run(10);
        // Whole entries are compared, so a "trigger-enter Other" in the trigger case does not
        // count as a contact.
        Assert.DoesNotContain("enter Other", log.Events);

        if (kinematicBox)
        {
            // Only Box becomes dynamic; Other stays kinematic, so the pair now has one body that
            // can be pushed.
            body.IsKinematic = false;
        }
        else
        {
            other.GetComponent<BoxCollider>()!.IsTrigger = false;
        }

        scene.Run(10);
        Assert.Contains("enter Other", log.Events);
        // Other lies on the positive side, so being pushed out means moving towards negative x.
        Assert.True(box.Transform.Position.X < -0.05f, $"the box is pushed out of the other, to x {box.Transform.Position.X}");
    }

    /// <summary>
    /// The mover stands inside the zone from the start and neither is moved, so each event can only
    /// come from a change of the zone's layer.
    /// </summary>
    [Fact]
    public void A_trigger_on_a_layer_that_meets_none_reports_nothing_until_its_layer_meets_again()
    {
        using var scene = new PhysicsScene();
        const int lonely = 9;
        // Covers layers 0 to 31, the lonely layer itself included.
        for (var layer = 0; layer < 32; layer++)
        {
            scene.Physics.IgnoreLayerCollision(lonely, layer);
        }

        var zone = scene.Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 4, 4), rigid: false);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        zone.Layer = lonely;
        var log = zone.AddComponent<ContactRecorder>();
        var mover = scene.Box("Mover", new Vector3(0, 1, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var body = mover.GetComponent<Rigidbody>()!;
        body.IsKinematic = true;
        scene.Run(10);
        Assert.Empty(log.Events);

        zone.Layer = 0;
        scene.Run(2);
        // FirstOrDefault gives null for an empty log, so a missing event fails as a comparison
        // instead of throwing.
        Assert.Equal("trigger-enter Mover", log.Events.FirstOrDefault());

        zone.Layer = lonely;
        scene.Run(2);
        // The overlap still exists; leaving the shared layer rule must end it with an exit, and
        // nothing may be logged after that.
        Assert.Equal("trigger-exit Mover", log.Events.Last());
    }
}
