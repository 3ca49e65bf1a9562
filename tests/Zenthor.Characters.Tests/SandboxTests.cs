/*
 * Runs the Sandbox scene from its asset file and watches the enemies there, once with the hero
 * walking into them and once with him left alone. SandboxRun owns the log, the input device and
 * the runtime; tests steer by setting the device's stick and advance by calling Frame at a fixed
 * step. The run must be disposed, which the tests leave to using.
 */
using System.Numerics;
using Zenthor.Characters.Combat;
using Zenthor.Characters.Humanoid;
using Zenthor.Characters.Input;
using Zenthor.Characters.Motor;
using Zenthor.Engine;
using Zenthor.Testing;

namespace Zenthor.Characters.Tests;

public sealed class SandboxTests
{
    [Fact]
    public void In_the_sandbox_walking_toward_an_enemy_gets_the_hero_spotted_chased_and_hit()
    {
        using var world = SandboxWorld(out var runtime);
        var hero = runtime.Objects.FindByPath("/Hero")!.GetComponent<ThirdPersonController>()!;
        var enemies = new List<EnemyAI>();
        runtime.Objects.FindComponents(enemies);
        Assert.Equal(3, enemies.Count);
        Assert.All(enemies, e => Assert.NotEmpty(e.Waypoints));
        var start = hero.currentHealth;

        // Up the stick (the camera starts behind the hero, looking along −Z) for two and a half seconds, then stand.
        world.Device.LeftStick = new Vector2(0, 1);
        Run(runtime, 2.5f);
        world.Device.LeftStick = Vector2.Zero;
        Assert.True(hero.Transform.Position.Z < -8f, $"hero at {hero.Transform.Position}");
        var chased = false;
        // Up to ten seconds are allowed for the first loss of health. States are read on every
        // frame, since a chase may have ended by the time the hit lands.
        for (var i = 0; i < 60 * 10 && hero.currentHealth >= start; i++)
        {
            runtime.Frame(CharacterWorld.FrameTime);
            foreach (var e in enemies)
            {
                chased |= e.State is EnemyState.Chase or EnemyState.Attack;
            }
        }

        Assert.True(chased);
        Assert.True(hero.currentHealth < start);
        Assert.DoesNotContain(world.LogLines.Lines, static l => l.StartsWith("error", StringComparison.Ordinal) || l.StartsWith("warning", StringComparison.Ordinal));
    }

    [Fact]
    public void In_the_sandbox_the_enemies_patrol_their_waypoints_while_the_hero_is_away()
    {
        using var world = SandboxWorld(out var runtime);
        var enemies = new List<EnemyAI>();
        runtime.Objects.FindComponents(enemies);
        var starts = enemies.ConvertAll(static e => e.Transform.Position);

        Run(runtime, 12f);

        for (var i = 0; i < enemies.Count; i++)
        {
            Assert.Equal(EnemyState.Patrol, enemies[i].State);
            // A patroller may be back near its start when time is up, so having gone on to a later
            // waypoint counts as well as being over 2 m away.
            Assert.True(Vector3.Distance(starts[i], enemies[i].Transform.Position) > 2f || enemies[i].CurrentWaypoint > 0, $"{enemies[i].Name} never moved");
        }
    }

    private static void Run(Runtime runtime, float seconds)
    {
        // The frame count is cut to a whole number: 2.5 s gives 150 frames.
        for (var i = 0; i < (int)(seconds * 60f); i++)
        {
            runtime.Frame(CharacterWorld.FrameTime);
        }
    }

    private static SandboxRun SandboxWorld(out Runtime runtime)
    {
        var run = new SandboxRun();
        runtime = run.Runtime;
        return run;
    }

    /// <summary>The sandbox scene from its file, with the humanoid state machine and a test input device.</summary>
    private sealed class SandboxRun : IDisposable
    {
        public SandboxRun()
        {
            var scenes = new FileSceneSource(AssetsFolder(), [typeof(Runtime).Assembly, typeof(ThirdPersonMotor).Assembly]);
            Log = new Log(LogLines);
            // Component errors are left uncaught so that an exception fails the test, and the
            // fixed seed helps keep runs repeatable. LogLines and Device already exist here,
            // because property initializers run before the constructor body.
            Runtime = new Runtime(new RuntimeServices { Log = Log, Scenes = scenes, InputDevice = Device, RandomSeed = 3 }) { CatchComponentErrors = false };
            // The state machine is registered before the scene loads, so that the scene's
            // animators can find their controller.
            HumanoidAnimation.Register(Runtime);
            Runtime.Scenes.LoadNow("Sandbox");
            Assert.Equal("Sandbox", Runtime.Scenes.ActiveSceneName);
        }

        public Runtime Runtime { get; }
        public Log Log { get; }
        public MemoryLogSink LogLines { get; } = new();
        public TestInputDevice Device { get; } = new();

        public void Dispose()
        {
            // The log goes last, since the runtime may still write to it while shutting down.
            Runtime.Dispose();
            Log.Dispose();
        }

        private static string AssetsFolder() => Path.Combine(RepoRoot.Find(), "assets");
    }
}
