/*
 * Compares a whole engine frame full of fighting characters with a bare Jitter step for a like
 * number of bodies. Run calls MeasureEngine and MeasureJitter for each count and prints them side
 * by side. Both take start places from Start, headings from Stick and the hero/enemy split from
 * IsHero, so a change to one of these reaches both measurements. BenchStick feeds the scripted
 * input to the engine's heroes, while the Jitter side writes velocities directly.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2;
using Zenthor.Characters.Combat;
using Zenthor.Characters.Humanoid;
using Zenthor.Characters.Input;
using Zenthor.Engine;

namespace Zenthor.Benchmarks;

/// <summary>
/// Characters of the character package on a floor: half heroes (motor, melee, model) walking on a
/// scripted stick and punching now and then, half enemies (AI on navigation agents, melee, model)
/// patrolling, spotting the nearest hero and chasing it. The engine's whole frame (one fixed step
/// per frame) beside Jitter's own step for the same bodies moving the same way.
/// </summary>
internal static class CharacterBenchmark
{
    /// <summary>
    /// Shared by the engine frame and the Jitter step; the two columns compare only while both
    /// advance by the same time.
    /// </summary>
    private const float Step = 1f / 60f;

    /// <summary>Options: --characters 10,100,300 --warmup 300 --frames 900.</summary>
    public static int Run(string[] args)
    {
        if (BenchOptions.Parse(args, "characters", [10, 100, 300], 300, 900) is not { } options)
        {
            return 2;
        }

        var (counts, warmUp, measured) = (options.Counts, options.WarmUp, options.Measured);
        Console.WriteLine("characters: half heroes (motor, input stick, melee, humanoid model, animator), half enemies (AI on nav agents, melee, model, animator)");
        Console.WriteLine($"on a static floor, frames of 1/60 s with one fixed step each, one thread; {warmUp} frames of warm-up, then {measured} measured");
        Console.WriteLine();
        // An untimed round first, so that the first row is not paying for the JIT.
        MeasureEngine(30, warmUp, 60);
        MeasureJitter(30, warmUp, 60);
        Console.WriteLine($"{"characters",10}  {"engine ms/step",14}  {"jitter ms/step",14}  {"engine B/frame",14}  {"jitter B/step",13}  {"chasing",7}  {"blows",6}");
        foreach (var n in counts)
        {
            var engine = MeasureEngine(n, warmUp, measured);
            var jitter = MeasureJitter(n, warmUp, measured);
            Console.WriteLine($"{n,10}  {engine.Milliseconds,14:0.0000}  {jitter.Milliseconds,14:0.0000}  {engine.Bytes,14:0.0}  {jitter.Bytes,13:0.0}  {engine.Chasing,7}  {engine.Blows,6}");
        }

        return 0;
    }

    /// <summary>
    /// Chasing and Blows stay 0 for the Jitter run, which has no AI or combat.
    /// </summary>
    private readonly record struct Result(double Milliseconds, double Bytes, int Chasing = 0, int Blows = 0);

    /// <summary>Where character <paramref name="i"/> of <paramref name="n"/> starts: a grid 3 m apart.</summary>
    private static Vector3 Start(int i, int n)
    {
        // The smallest square grid that holds n, roughly centred on the origin. For n = 10 the
        // side is 4, so character 5 is in column 1, row 1 and starts at (-3, 0, -3).
        var side = (int)MathF.Ceiling(MathF.Sqrt(n));
        return new Vector3(((i % side) - (side / 2f)) * 3f, 0f, ((i / side) - (side / 2f)) * 3f);
    }

    /// <summary>The stick of hero <paramref name="i"/>: full forward along a heading that turns slowly.</summary>
    private static Vector2 Stick(int i, double time)
    {
        // The index spreads headings 0.7 radians apart; time turns each by 0.4 radians a second, a
        // full circle in about 15.7 seconds. The result has length one, a fully pushed stick.
        var heading = (i * 0.7) + (time * 0.4);
        return new Vector2((float)Math.Cos(heading), (float)Math.Sin(heading));
    }

    /// <summary>
    /// Even indices are heroes, so an odd count has one hero more than enemies: of 3 characters, 0
    /// and 2 are heroes.
    /// </summary>
    private static bool IsHero(int i) => i % 2 == 0;

    private static Result MeasureEngine(int n, int warmUp, int measured)
    {
        var scenes = new CodeSceneSource().Add("Bench", static (_, _) => { });
        using var log = new Log();
        using var runtime = new Runtime(new RuntimeServices { Log = log, Scenes = scenes, DeterministicPhysics = true, RandomSeed = 1 });
        HumanoidAnimation.Register(runtime);
        runtime.Scenes.LoadNow("Bench");
        // The grid's width plus 20 m, but at least 40: 10 characters get 40 m, 100 get 50 m and
        // 300 get 74 m. MeasureJitter repeats this formula, so change both together.
        var size = MathF.Max(40f, MathF.Ceiling(MathF.Sqrt(n)) * 3f + 20f);
        var floor = new SceneObject(runtime, "Floor");
        // Half the floor's thickness down, which puts its top at height 0, where the characters'
        // feet start.
        floor.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        floor.AddComponent(new BoxCollider { Size = new Vector3(size, 1, size) });
        runtime.AddRoot(floor);

        var enemies = new List<EnemyAI>();
        var melees = new List<MeleeCombat>();
        for (var i = 0; i < n; i++)
        {
            var obj = new SceneObject(runtime, IsHero(i) ? $"Hero{i}" : $"Enemy{i}") { Tag = IsHero(i) ? "Player" : "Enemy" };
            obj.Transform.LocalPosition = Start(i, n);
            // A centre at half the height puts the capsule's bottom at the object's origin, level
            // with the floor.
            obj.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
            obj.AddComponent(new Animator { Controller = HumanoidAnimation.ControllerName });
            if (IsHero(i))
            {
                obj.AddComponent(new Rigidbody { Mass = 70f, FreezeRotation = true });
                // Health far beyond what the run should use up, here and on the enemies, keeps the
                // number of active characters steady while they trade blows.
                obj.AddComponent(new ThirdPersonController { maxHealth = 1e9f, currentHealth = 1e9f });
                obj.AddComponent(new BenchStick { Index = i });
            }
            else
            {
                obj.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, FreezeRotation = true });
                obj.AddComponent(new NavAgent { Radius = 0.35f });
                var a = new SceneObject(runtime, $"Waypoint{i}a");
                // Two patrol points, 4 m from the start along x and along z, give every enemy a
                // route before it sees a hero.
                a.Transform.LocalPosition = Start(i, n) + new Vector3(4, 0, 0);
                var b = new SceneObject(runtime, $"Waypoint{i}b");
                b.Transform.LocalPosition = Start(i, n) + new Vector3(0, 0, 4);
                runtime.AddRoot(a);
                runtime.AddRoot(b);
                var enemy = (EnemyAI)obj.AddComponent(new EnemyAI { maxHealth = 1e9f, currentHealth = 1e9f, Waypoints = [a, b], WaitAtWaypoint = 0.5f });
                enemies.Add(enemy);
            }

            melees.Add((MeleeCombat)obj.AddComponent(new MeleeCombat()));
            obj.AddComponent<HumanoidModel>();
            runtime.AddRoot(obj);
        }

        // Comes after the floor and characters are added and before the first frame, so the agents
        // have navigation data when they begin to move.
        runtime.Navigation.Bake();
        var blowsBefore = 0;
        var timing = FrameTiming.Measure(() => runtime.Frame(Step), warmUp, measured, afterWarmUp: () =>
        {
            foreach (var m in melees)
            {
                // HitCount runs on from the start, so the total at the end of warm-up is noted
                // here, to be taken off later.
                blowsBefore += m.HitCount;
            }
        });
        var chasing = 0;
        foreach (var e in enemies)
        {
            // A snapshot after the last frame: it counts enemies chasing or attacking at that
            // moment, not all that ever did.
            chasing += e.State is EnemyState.Chase or EnemyState.Attack ? 1 : 0;
        }

        // Starts at minus the warm-up total, leaving only measured blows: 40 after warm-up and 100
        // at the end gives 60.
        var blows = -blowsBefore;
        foreach (var m in melees)
        {
            blows += m.HitCount;
        }

        return new Result(timing.Milliseconds, timing.Bytes, chasing, blows);
    }

    /// <summary>The same bodies in a bare Jitter world: heroes dynamic and upright, enemies kinematic, all walking.</summary>
    private static Result MeasureJitter(int n, int warmUp, int measured)
    {
        var world = new World();
        try
        {
            var size = MathF.Max(40f, MathF.Ceiling(MathF.Sqrt(n)) * 3f + 20f);
            var floor = world.CreateRigidBody();
            floor.AddShape(new BoxShape(size, 1, size));
            floor.Position = new JVector(0, -0.5f, 0);
            floor.MotionType = MotionType.Static;
            var bodies = new RigidBody[n];
            for (var i = 0; i < n; i++)
            {
                var body = world.CreateRigidBody();
                // Jitter's length is the straight part only: 1.2 plus two caps of 0.3 makes 1.8 m,
                // the same as the engine's capsule.
                body.AddShape(new CapsuleShape(0.3f, 1.2f));
                body.Position = Start(i, n) + new Vector3(0, 0.9f, 0);
                // Without damping, speed between the writes in Frame changes only through gravity
                // and contacts.
                body.Damping = (0f, 0f);
                if (IsHero(i))
                {
                    // Given as inverses: zero inverse inertia means no torque can tip the hero
                    // over, and 1/70 is a mass of 70 kg, as on the engine side.
                    body.SetMassInertia(JSymmetricMatrix.Zero, 1f / 70f, setAsInverse: true);
                }
                else
                {
                    body.MotionType = MotionType.Kinematic;
                }

                bodies[i] = body;
            }

            var time = 0.0;
            void Frame()
            {
                for (var i = 0; i < bodies.Length; i++)
                {
                    var stick = Stick(i, time);
                    var speed = IsHero(i) ? 4.5f : 1.6f;
                    // Rewritten before each step. A hero keeps its vertical speed so that gravity
                    // and the floor still act on it; an enemy has none. Hero 0 at time 0 gets 4.5
                    // m/s along x.
                    bodies[i].Velocity = new JVector(stick.X * speed, IsHero(i) ? bodies[i].Velocity.Y : 0f, stick.Y * speed);
                }

                // Single-threaded, as the printed heading promises.
                world.Step(Step, multiThread: false);
                time += Step;
            }

            var timing = FrameTiming.Measure(Frame, warmUp, measured);
            return new Result(timing.Milliseconds, timing.Bytes);
        }
        finally
        {
            world.Dispose();
        }
    }

    /// <summary>A hero's scripted player: the stick along a slowly turning heading, a punch every two seconds.</summary>
    private sealed class BenchStick : Component
    {
        private ThirdPersonController? _hero;
        private float _punch;

        public int Index { get; set; }

        protected override void Update()
        {
            // Looked up on the first update and then kept, which spares the measured frames a
            // search. It relies on MeasureEngine giving each hero a controller on the same object.
            _hero ??= GetComponent<ThirdPersonController>();
            _hero!.InputVector = Stick(Index, Time.Now);
            _punch += Time.DeltaTime;
            // At 1/60 s a frame this comes round about every 120 frames; all heroes start from
            // zero together, so they punch in step.
            if (_punch >= 2f)
            {
                _punch = 0f;
                _hero.Attack();
            }
        }
    }
}
