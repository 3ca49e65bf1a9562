/*
 * Builds the small runtime that the camera tests run in and steps it by hand. Tests set values on
 * the scripted input, place objects with the helpers, then call Frames, which polls that input and
 * updates the scene. Disposing the world disposes the runtime, so each test owns its world with a
 * using.
 */
using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Cameras;

namespace Zenthor.Game.Tests.Camera;

/// <summary>A headless runtime with scripted input, a target and helpers to place things.</summary>
public sealed class CameraWorld : IDisposable
{
    public CameraWorld(ISceneSource? scenes = null)
    {
        // Property initializers run before the constructor body, so Input and LogSink already
        // exist here.
        Runtime = new Runtime(new RuntimeServices { Log = new Log(LogSink), Scenes = scenes ?? new CodeSceneSource(), InputDevice = Input })
        {
            // Lets an exception thrown in a component reach the test instead of being caught by
            // the runtime.
            CatchComponentErrors = false,
        };
    }

    public MemoryLogSink LogSink { get; } = new();
    public ScriptedInput Input { get; } = new();
    public Runtime Runtime { get; }

    public SceneObject Create(string name, Vector3 position = default, float yawDegrees = 0f)
    {
        var obj = Runtime.CreateObject(name);
        obj.Transform.Position = position;
        obj.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0, yawDegrees, 0));
        return obj;
    }

    /// <summary>A static box (full size) centred at <paramref name="center"/>.</summary>
    public SceneObject Wall(Vector3 center, Vector3 size)
    {
        var wall = Create("Wall", center);
        wall.AddComponent<BoxCollider>().Size = size;
        return wall;
    }

    /// <summary>A camera object whose follow component takes <paramref name="target"/> on creation.</summary>
    public SmoothCameraAdvanced Camera(Vector3 position, Transform? target = null)
    {
        var obj = new SceneObject(Runtime, "Main Camera") { Tag = Tags.MainCamera };
        obj.Transform.Position = position;
        obj.AddComponent<Engine.Camera>();
        var follow = obj.AddComponent<SmoothCameraAdvanced>();
        follow.target = target;
        // The object joins the runtime last, so that its position, tag and target are all set
        // before the follow component starts.
        Runtime.AddRoot(obj);
        return follow;
    }

    public void Frames(int count, float seconds = 1f / 60f)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.Frame(seconds);
        }
    }

    public void Dispose() => Runtime.Dispose();
}

/// <summary>
/// The follow camera has a static instance, and two worlds running at once could replace each
/// other's.
/// </summary>
[CollectionDefinition(nameof(FollowCameraCollection), DisableParallelization = true)]
public sealed class FollowCameraCollection;
