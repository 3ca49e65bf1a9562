/*
 * Gives the character tests a complete game runtime without a window or real input. A test creates
 * a world, adds a floor and characters, sets Device, then advances time with Frames or Seconds,
 * and disposes the world at the end. The fixed step and random seed keep runs repeatable.
 */
using System.Numerics;
using Zenthor.Characters.Humanoid;
using Zenthor.Characters.Motor;
using Zenthor.Engine;

namespace Zenthor.Characters.Tests;

/// <summary>A running game with an empty scene, a fixed frame time and an input device the test drives.</summary>
internal sealed class CharacterWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public CharacterWorld()
    {
        var scenes = new CodeSceneSource().Add("Empty", static (_, _) => { });
        Log = new Log(LogLines);
        Runtime = new Runtime(new RuntimeServices { Log = Log, Scenes = scenes, InputDevice = Device, RandomSeed = 7 })
        {
            // A component that throws then fails the test instead of merely leaving a line in the
            // log.
            CatchComponentErrors = false,
        };
        // Registered before any object exists, since the animators look up their controller by
        // name.
        HumanoidAnimation.Register(Runtime);
        Runtime.Scenes.LoadNow("Empty");
    }

    public Runtime Runtime { get; }
    public Log Log { get; }
    public MemoryLogSink LogLines { get; } = new();
    public TestInputDevice Device { get; } = new();

    /// <summary>A flat static floor 40 × 40 with its top at y = 0.</summary>
    public SceneObject AddFloor(float size = 40f)
    {
        var floor = new SceneObject(Runtime, "Floor");
        // The box is 1 high, so its centre must be half a unit down for the top to be at 0.
        floor.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        floor.AddComponent(new BoxCollider { Size = new Vector3(size, 1, size) });
        Runtime.AddRoot(floor);
        return floor;
    }

    /// <summary>A character object: rigid body, capsule 0.3 × 1.8 centred at 0.9, an animator and the given motor.</summary>
    public T AddCharacter<T>(string name, Vector3 position, string tag = "Player") where T : ThirdPersonMotor, new()
    {
        var obj = new SceneObject(Runtime, name) { Tag = tag };
        obj.Transform.LocalPosition = position;
        obj.AddComponent(new Rigidbody { Mass = 70f });
        obj.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        obj.AddComponent(new Animator { Controller = HumanoidAnimation.ControllerName });
        var motor = obj.AddComponent<T>();
        // The object joins the scene only once it is fully assembled, so its components can find
        // one another when they start.
        Runtime.AddRoot(obj);
        return motor;
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.Frame(FrameTime);
        }
    }

    /// <summary>
    /// Rounds to whole frames: 0.5 seconds is 30 frames.
    /// </summary>
    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / FrameTime));

    public void Dispose()
    {
        // The runtime uses the log, so it goes first.
        Runtime.Dispose();
        Log.Dispose();
    }
}
