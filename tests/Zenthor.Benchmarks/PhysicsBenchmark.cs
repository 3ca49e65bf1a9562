/*
 * Measures the engine's physics frame against a bare Jitter world holding the same capsules on the
 * same floor. Run prints one row per body count, calling MeasureEngine and then MeasureJitter.
 * Both use Start for positions and Walk for velocities and are timed by FrameTiming, so the
 * difference between the columns is what the engine adds around the solver. Shapes, mass handling
 * and damping are set by hand on the Jitter side and have to be kept in line with the engine's
 * components.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zenthor.Engine;

namespace Zenthor.Benchmarks;

/// <summary>
/// Upright capsules walking about on a static floor: the engine's whole frame (one fixed step of
/// physics, sync, contacts and notifications) beside Jitter's own step for the same bodies.
/// </summary>
internal static class PhysicsBenchmark
{
    private const float Step = 1f / 60f;

    /// <summary>Options: --bodies 10,100,300 --warmup 600 --frames 1200.</summary>
    public static int Run(string[] args)
    {
        // A null result means that Parse has already reported the unknown option.
        if (BenchOptions.Parse(args, "bodies", [10, 100, 300], 600, 1200) is not { } options)
        {
            return 2;
        }

        var (counts, warmUp, measured) = (options.Counts, options.WarmUp, options.Measured);
        Console.WriteLine("physics: capsules (radius 0.5, height 2, frozen rotation) walking on a static floor, steps of 1/60 s, one thread");
        Console.WriteLine($"{warmUp} frames of warm-up, then {measured} measured; the walkers bump into each other now and then");
        Console.WriteLine();
        Console.WriteLine($"{"bodies",6}  {"engine ms/step",14}  {"jitter ms/step",14}  {"engine B/frame",14}  {"jitter B/step",13}  {"contacts/step",13}");
        foreach (var n in counts)
        {
            var engine = MeasureEngine(n, warmUp, measured);
            var jitter = MeasureJitter(n, warmUp, measured);
            Console.WriteLine($"{n,6}  {engine.Milliseconds,14:0.0000}  {jitter.Milliseconds,14:0.0000}  {engine.Bytes,14:0.0}  {jitter.Bytes,13:0.0}  {engine.Notices,13:0.0}");
        }

        return 0;
    }

    private readonly record struct Result(double Milliseconds, double Bytes, double Notices);

    /// <summary>Where capsule <paramref name="i"/> of <paramref name="n"/> starts: a grid 2.5 m apart.</summary>
    private static Vector3 Start(int i, int n)
    {
        // For n = 10 the side is 4, so capsule 5 is in column 1 of row 1 and starts at (-2.5, 1,
        // -2.5). Height 1 is half a capsule, so it starts standing on the floor.
        var side = (int)MathF.Ceiling(MathF.Sqrt(n));
        return new Vector3(((i % side) - (side / 2f)) * 2.5f, 1f, ((i / side) - (side / 2f)) * 2.5f);
    }

    /// <summary>Walking velocity: 2 m/s along a heading that turns slowly, different for each capsule.</summary>
    private static Vector3 Walk(int i, double time)
    {
        // A speed of 2 turning at 0.5 radians per second traces a circle of radius 2 / 0.5 = 4 m,
        // so an undisturbed walker stays near its start and well within the floor's 400 m.
        var heading = (i * 0.7) + (time * 0.5);
        return new Vector3((float)Math.Cos(heading) * 2f, 0, (float)Math.Sin(heading) * 2f);
    }

    private static Result MeasureEngine(int n, int warmUp, int measured)
    {
        using var runtime = new Runtime(new RuntimeServices { Log = new Log(), Scenes = new CodeSceneSource(), DeterministicPhysics = true });
        var floor = runtime.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        // The counter sits on the floor, so it receives the floor's contacts and not those between
        // two walkers.
        var counter = floor.AddComponent<ContactCounter>();
        for (var i = 0; i < n; i++)
        {
            var hero = runtime.CreateObject($"Walker{i}");
            hero.Transform.Position = Start(i, n);
            var capsule = hero.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.5f;
            capsule.Height = 2f;
            var rb = hero.AddComponent<Rigidbody>();
            rb.FreezeRotation = true;
            hero.AddComponent<Walker>().Index = i;
        }

        // Zeroing the counter after the warm-up leaves only notices from the measured frames,
        // which makes the division by measured below a true average.
        var timing = FrameTiming.Measure(() => runtime.Frame(Step), warmUp, measured, afterWarmUp: () => counter.Count = 0);
        return new Result(timing.Milliseconds, timing.Bytes, (double)counter.Count / measured);
    }

    private static Result MeasureJitter(int n, int warmUp, int measured)
    {
        var world = new World();
        try
        {
            var floor = world.CreateRigidBody();
            floor.AddShape(new BoxShape(400, 1, 400));
            floor.Position = new JVector(0, -0.5f, 0);
            floor.MotionType = MotionType.Static;
            var bodies = new RigidBody[n];
            for (var i = 0; i < n; i++)
            {
                var body = world.CreateRigidBody();
                // The straight part of 1 plus two ends of radius 0.5 gives the height of 2 used in
                // the engine.
                body.AddShape(new CapsuleShape(0.5f, 1f));
                body.Position = Start(i, n);
                // Zero inverse inertia keeps the capsule from tipping over, as FreezeRotation does
                // in the engine. The inverse mass of 1 is a mass of 1.
                body.SetMassInertia(JSymmetricMatrix.Zero, 1f, setAsInverse: true);
                body.Damping = (0f, 0f);
                bodies[i] = body;
            }

            var time = 0.0;
            void Frame()
            {
                for (var i = 0; i < bodies.Length; i++)
                {
                    var walk = Walk(i, time);
                    // Walk returns 0 for the vertical part. Writing that back would cancel the
                    // effect of gravity at every step, so the current value is kept.
                    walk.Y = bodies[i].Velocity.Y;
                    bodies[i].Velocity = walk;
                }

                // One thread, because the allocation figure covers only the calling thread and the
                // heading promises it.
                world.Step(Step, multiThread: false);
                time += Step;
            }

            var timing = FrameTiming.Measure(Frame, warmUp, measured);
            // The bare world has no notification layer, so the count is 0 and Run prints only the
            // engine's.
            return new Result(timing.Milliseconds, timing.Bytes, 0);
        }
        finally
        {
            // Runs even if a step throws, so one world's memory is released before the next size
            // is measured.
            world.Dispose();
        }
    }

    /// <summary>Sets its capsule's walking velocity every fixed step, keeping the vertical speed.</summary>
    private sealed class Walker : Component
    {
        private Rigidbody? _body;

        public int Index { get; set; }

        protected override void FixedUpdate()
        {
            // Looked up on the first step and then kept, so the lookup does not weigh on the
            // measured frames.
            _body ??= GetComponent<Rigidbody>();
            // Fixed time matches the step this method runs in, as the accumulated time does on the
            // Jitter side.
            var walk = Walk(Index, Time.FixedNow);
            walk.Y = _body!.Velocity.Y;
            _body.Velocity = walk;
        }
    }

    /// <summary>Counts the floor's contact notifications, so the benchmark shows they are delivered.</summary>
    private sealed class ContactCounter : Component
    {
        /// <summary>
        /// Enter, stay and exit go into one sum, so a lasting contact counts again whenever it is
        /// reported.
        /// </summary>
        public long Count { get; set; }

        protected override void OnCollisionEnter(Collision collision) => Count++;

        protected override void OnCollisionStay(Collision collision) => Count++;

        protected override void OnCollisionExit(Collision collision) => Count++;
    }
}
