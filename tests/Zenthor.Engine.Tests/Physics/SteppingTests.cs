using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Engine.Tests.Physics;

public sealed class SteppingTests
{
    [Fact]
    public void The_multithreaded_world_simulates_the_same_scene()
    {
        using var scene = new PhysicsScene(deterministic: false);
        scene.Floor();
        var balls = new List<SceneObject>();
        for (var i = 0; i < 20; i++)
        {
            balls.Add(scene.Ball($"Ball{i}", new Vector3((i % 5) * 1.5f, 2 + (i / 5), (i / 5) * 1.5f)));
        }

        var log = balls[0].AddComponent<ContactRecorder>();
        scene.RunSeconds(3);
        Assert.All(balls, b => Assert.InRange(b.Transform.Position.Y, 0.45f, 0.55f));
        Assert.Equal("enter Floor", log.Events[0]);
    }

    [Fact]
    public void A_running_scene_allocates_nothing_per_frame_once_warm()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        for (var i = 0; i < 10; i++)
        {
            scene.Ball($"Ball{i}", new Vector3(i * 1.5f, 0.5f, 0)).AddComponent<ContactCounter>();
        }

        var zone = scene.Box("Zone", new Vector3(0, 1, 5), new Vector3(2, 2, 2), rigid: false);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zoneCounter = zone.AddComponent<ContactCounter>();
        var mover = scene.Box("Player", new Vector3(-4, 1, 5), new Vector3(0.5f, 0.5f, 0.5f));
        var moverBody = mover.GetComponent<Rigidbody>()!;
        moverBody.IsKinematic = true;
        var hits = new List<RaycastHit>(8);
        var found = new List<Collider>(8);

        void Frame(int i)
        {
            // Back and forth through the trigger zone, with the queries a camera and a character make.
            var x = ((i % 160) < 80 ? (i % 80) : 80 - (i % 80)) * 0.1f - 4f;
            moverBody.MovePosition(new Vector3(x, 1, 5));
            _ = scene.Physics.Raycast(new Vector3(x, 3, 0), -Vector3.UnitY, out _, 5f);
            _ = scene.Physics.RaycastAll(new Vector3(-2, 0.5f, 0), Vector3.UnitX, hits, 20f);
            _ = scene.Physics.OverlapSphere(new Vector3(x, 1, 5), 1f, found);
            _ = scene.Physics.SphereCast(new Vector3(x, 3, 0), 0.3f, -Vector3.UnitY, out _, 5f);
            scene.Runtime.Frame(PhysicsScene.Frame);
        }

        for (var i = 0; i < 400; i++)
        {
            Frame(i);
        }

        zoneCounter.Count = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 400; i < 720; i++)
        {
            Frame(i);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(zoneCounter.Count > 40, $"the mover should pass through the zone, {zoneCounter.Count} notifications");
    }

    /// <summary>Counts notifications without making any garbage.</summary>
    private sealed class ContactCounter : Component
    {
        public int Count { get; set; }

        protected internal override void OnCollisionStay(Collision collision) => Count++;

        protected internal override void OnTriggerEnter(Collider other) => Count++;

        protected internal override void OnTriggerStay(Collider other) => Count++;

        protected internal override void OnTriggerExit(Collider other) => Count++;
    }

    [Fact]
    public void A_disposed_world_ignores_further_steps_and_queries()
    {
        var scene = new PhysicsScene();
        scene.Floor();
        var ball = scene.Ball("Ball", new Vector3(0, 3, 0));
        scene.Run(5);
        scene.Dispose();
        Assert.False(scene.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));
        scene.Runtime.Frame(PhysicsScene.Frame);
        Assert.Equal(0, scene.Physics.BodyCount);
        _ = ball;
    }
}
