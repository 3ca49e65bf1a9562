using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Engine.Tests.Physics;

/// <summary>
/// The world visits only the bodies that changed or are awake around a step: whatever code does
/// to a resting body, a static collider or a child collider must still reach the simulation.
/// </summary>
public sealed class ChangeTrackingTests
{
    [Fact]
    public void Static_colliders_moved_or_resized_by_code_are_where_queries_find_them_after_the_next_step()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var wall = scene.Box("Wall", new Vector3(0, 1, -5), new Vector3(4, 2, 0.5f), rigid: false);
        // A second collider on the same object: two static bodies follow one transform.
        var top = wall.AddComponent<SphereCollider>();
        top.Center = new Vector3(0, 2, 0);
        top.Radius = 0.5f;
        scene.Run(30);
        Assert.True(scene.Physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitZ, out var hit, 10f));
        Assert.Equal("Wall", hit.Collider!.SceneObject.Name);

        wall.Transform.Position = new Vector3(0, 1, -8);
        scene.Run(1);
        Assert.True(scene.Physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitZ, out hit, 10f));
        Assert.InRange(hit.Distance, 7.6f, 7.8f);
        Assert.True(scene.Physics.Raycast(new Vector3(0, 3, 0), -Vector3.UnitZ, out hit, 10f), "the second collider moves with the object");
        Assert.InRange(hit.Distance, 7.4f, 7.6f);

        wall.GetComponent<BoxCollider>()!.Size = new Vector3(4, 2, 4);
        scene.Run(1);
        Assert.True(scene.Physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitZ, out hit, 10f));
        Assert.InRange(hit.Distance, 5.9f, 6.1f);
    }

    [Fact]
    public void A_body_at_rest_moved_pushed_or_carrying_a_moved_child_collider_takes_it_in()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var crate = scene.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var rb = crate.GetComponent<Rigidbody>()!;
        scene.RunSeconds(4);
        Assert.True(rb.IsSleeping, "the crate comes to rest");

        // Moved by code: it falls from its new place.
        crate.Transform.Position = new Vector3(3, 4, 0);
        scene.RunSeconds(2);
        Assert.InRange(crate.Transform.Position.X, 2.9f, 3.1f);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);

        // Pushed by a continuous force: it slides.
        scene.RunSeconds(4);
        for (var i = 0; i < 30; i++)
        {
            rb.AddForce(new Vector3(40, 0, 0));
            scene.Run(1);
        }

        Assert.True(crate.Transform.Position.X > 3.5f, $"pushed crate at {crate.Transform.Position}");

        // A child collider moved relative to its body: the body's shape goes with it.
        var arm = scene.Runtime.CreateObject("Arm");
        arm.Transform.SetParent(crate.Transform, keepWorld: false);
        arm.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
        scene.RunSeconds(4);
        arm.Transform.LocalPosition = new Vector3(0, 3, 0);
        scene.Run(1);
        var armAt = arm.Transform.Position;
        Assert.True(scene.Physics.Raycast(armAt - new Vector3(5, 0, 0), Vector3.UnitX, out var hit, 10f), $"nothing at the arm's place {armAt}");
        Assert.Equal("Arm", hit.Collider!.SceneObject.Name);
    }

    [Theory]
    [InlineData("a thrown ball")]
    [InlineData("a kinematic pusher")]
    public void A_body_put_to_sleep_at_once_is_not_stepped_until_something_runs_into_it(string hitter)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var benches = new List<Rigidbody>();
        for (var i = 0; i < 5; i++)
        {
            var bench = scene.Box($"Bench{i}", new Vector3(i * 3f, 0.5f, 0), Vector3.One, mass: 40f).GetComponent<Rigidbody>()!;
            bench.Sleep();
            benches.Add(bench);
        }

        // Asleep within a few steps, not after the second or more a settling body takes.
        scene.Run(4);
        Assert.All(benches, b => Assert.True(b.IsSleeping, $"{b.SceneObject.Name} is awake after four steps"));
        Assert.Equal(0, scene.Physics.AwakeBodyCount);
        var rest = benches[0].Transform.Position;
        Assert.True(Vector3.Distance(rest, new Vector3(0, 0.5f, 0)) < 0.01f, $"settled at {rest}");
        scene.Run(30);
        Assert.Equal(0, scene.Physics.AwakeBodyCount);
        Assert.Equal(rest, benches[0].Transform.Position);

        if (hitter == "a thrown ball")
        {
            var ball = scene.Ball("Ball", new Vector3(-2f, 0.6f, 0), mass: 40f);
            ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(8f, 0, 0);
            scene.Run(30);
        }
        else
        {
            var pusher = scene.Box("Pusher", new Vector3(-1.5f, 0.5f, 0), Vector3.One);
            var body = pusher.GetComponent<Rigidbody>()!;
            body.IsKinematic = true;
            for (var i = 0; i < 30; i++)
            {
                body.MovePosition(pusher.Transform.Position + new Vector3(0.06f, 0, 0));
                scene.Run(1);
            }
        }

        Assert.True(Vector3.Distance(rest, benches[0].Transform.Position) > 0.1f, $"not moved from {rest}: {benches[0].Transform.Position}");
        // The others, untouched, never woke.
        Assert.All(benches.Skip(1), b => Assert.True(b.IsSleeping, $"{b.SceneObject.Name} woke"));
    }
}
