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
    public void A_fight_allocates_nothing_while_bodies_meet_for_the_first_time()
    {
        // Jitter keeps per-thread collision buffers: a thread of its own makes the first deep overlap happen in this scene.
        long allocated = -1;
        var contacts = 0;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                (allocated, contacts) = RunFight();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();
        Assert.Null(failure);
        Assert.Equal(0, allocated);
        // The first wave is back home by then: contacts in the measured stretch are the second wave's first.
        Assert.True(contacts >= 60, $"the second wave should reach the hero for a second at least, {contacts} contact notifications");
    }

    /// <summary>
    /// A dynamic hero stands among crates; a first wave of seven kinematic enemies closes in and
    /// backs off during the warm-up, then a second wave of seven that never touched anything closes
    /// in, one after another. Returns the bytes allocated during the second wave and the hero's contact notifications.
    /// </summary>
    private static (long Allocated, int Contacts) RunFight()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        for (var i = 0; i < 8; i++)
        {
            var angle = (i + 0.5f) * MathF.Tau / 8;
            scene.Box($"Crate{i}", new Vector3(MathF.Cos(angle) * 1.6f, 0.4f, MathF.Sin(angle) * 1.6f), new Vector3(0.6f, 0.8f, 0.6f), rigid: false);
        }

        var hero = scene.Capsule("Hero", Vector3.Zero);

        // Heavy, so that the crowd leans on the hero rather than shoving it out of their reach.
        hero.GetComponent<Rigidbody>()!.Mass = 500f;
        var counter = hero.AddComponent<ContactCounter>();
        var enemies = new Rigidbody[14];
        var homes = new Vector3[enemies.Length];
        for (var i = 0; i < enemies.Length; i++)
        {
            var angle = (i % 7) * MathF.Tau / 7;
            var distance = i < 7 ? 8f : 14f;
            homes[i] = new Vector3(MathF.Cos(angle) * distance, 1, MathF.Sin(angle) * distance);
            enemies[i] = scene.Capsule($"Enemy{i}", homes[i] - Vector3.UnitY).GetComponent<Rigidbody>()!;
            enemies[i].IsKinematic = true;
        }

        void Frame(int frame)
        {
            // The hero holds its ground, put back by code each frame as a character controller
            // would, so the crowd cannot shove it out of reach.
            hero.Transform.Position = new Vector3(0, 1, 0);
            var target = hero.Transform.Position;
            for (var i = 0; i < enemies.Length; i++)
            {
                // The first wave sets off at once and goes home after a while; the second sets off one by one later.
                var start = i < 7 ? 0 : 400 + ((i - 7) * 40);
                var goal = i < 7 && frame > 250 ? homes[i] : target;
                var position = enemies[i].Transform.Position;
                var toGoal = new Vector3(goal.X - position.X, 0, goal.Z - position.Z);
                var distance = toGoal.Length();
                var stop = goal == target ? 0.9f : 0.01f;
                if (frame > start && distance > stop)
                {
                    enemies[i].MovePosition(position + (toGoal / distance * MathF.Min(0.08f, distance - stop)));
                }
            }

            scene.Runtime.Frame(PhysicsScene.Frame);
        }

        for (var i = 0; i < 400; i++)
        {
            Frame(i);
        }

        counter.Count = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 400; i < 1000; i++)
        {
            Frame(i);
        }

        return (GC.GetAllocatedBytesForCurrentThread() - before, counter.Count);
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
