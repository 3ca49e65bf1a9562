/*
 * Builds small physics worlds in code and records what they report, for the physics tests.
 * PhysicsScene owns a Runtime and its log sink: a test adds objects through the helpers, steps
 * time with Run or RunSeconds, reads transforms or queries Physics, and at the end disposes the
 * scene and with it the runtime. ContactRecorder is a component put on one object; its collision
 * and trigger callbacks all end in Record, which adds a line to Events and then calls OnEvent.
 * Those lines show the other object's tag, which the helpers set.
 */
using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Engine.Tests.Physics;

/// <summary>A headless runtime with helpers to build physics objects in code and step frames of 1/60 s.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Frame = 1f / 60f;

    public PhysicsScene(bool deterministic = true)
    {
        Runtime = new Runtime(new RuntimeServices { Log = new Log(LogSink), Scenes = new CodeSceneSource(), DeterministicPhysics = deterministic })
        {
            CatchComponentErrors = false,
        };
    }

    /// <summary>
    /// The initialiser runs before the constructor body, so the sink exists by the time the Log is
    /// built on it.
    /// </summary>
    public MemoryLogSink LogSink { get; } = new();

    public Runtime Runtime { get; }

    public PhysicsWorld Physics => Runtime.Physics;

    /// <summary>A static box 40 × 1 × 40 whose top is at y = 0.</summary>
    public SceneObject Floor(string tag = "Floor")
    {
        var floor = Runtime.CreateObject("Floor");
        floor.Tag = tag;
        // The position is the box's centre, so it sits half the height of 1 below zero.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        return floor;
    }

    /// <summary>
    /// The position is the centre and the size holds full edge lengths, so a box of height 1 at y =
    /// 0.5 stands on the floor. With rigid false no Rigidbody is added, the box stays static and
    /// mass is ignored.
    /// </summary>
    public SceneObject Box(string name, Vector3 position, Vector3 size, bool rigid = true, float mass = 1f)
    {
        var obj = Runtime.CreateObject(name);
        obj.Tag = name;
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = size;
        if (rigid)
        {
            obj.AddComponent<Rigidbody>().Mass = mass;
        }

        return obj;
    }

    public SceneObject Ball(string name, Vector3 position, float radius = 0.5f, bool rigid = true, float mass = 1f)
    {
        var obj = Runtime.CreateObject(name);
        obj.Tag = name;
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>().Radius = radius;
        if (rigid)
        {
            obj.AddComponent<Rigidbody>().Mass = mass;
        }

        return obj;
    }

    /// <summary>A 2 m capsule of radius 0.5 whose feet are at <paramref name="feet"/> (the object sits at its centre).</summary>
    public SceneObject Capsule(string name, Vector3 feet, bool freezeRotation = true)
    {
        var obj = Runtime.CreateObject(name);
        obj.Tag = name;
        obj.Transform.Position = feet + new Vector3(0, 1, 0);
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 2f;
        var rb = obj.AddComponent<Rigidbody>();
        rb.FreezeRotation = freezeRotation;
        return obj;
    }

    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Frame(Frame);
        }
    }

    /// <summary>
    /// Rounds to whole frames, since a float product just under a whole number would lose a frame
    /// if it were cut off: 0.5 s gives 30 frames.
    /// </summary>
    public void RunSeconds(float seconds) => Run((int)MathF.Round(seconds * 60f));

    public void Dispose() => Runtime.Dispose();
}

/// <summary>Writes every contact and trigger notification of its object as "kind tag" lines.</summary>
internal sealed class ContactRecorder : Component
{
    public List<string> Events { get; } = new();

    public Vector3 LastNormal { get; private set; }

    public Vector3 LastPoint { get; private set; }

    public Vector3 LastRelativeVelocity { get; private set; }

    /// <summary>Called on every notification, after it is recorded.</summary>
    public Action<ContactRecorder, string, Collider>? OnEvent { get; set; }

    protected internal override void OnCollisionEnter(Collision collision) => Record("enter", collision);

    protected internal override void OnCollisionStay(Collision collision) => Record("stay", collision);

    protected internal override void OnCollisionExit(Collision collision) => Record("exit", collision);

    protected internal override void OnTriggerEnter(Collider other) => Record("trigger-enter", other);

    protected internal override void OnTriggerStay(Collider other) => Record("trigger-stay", other);

    protected internal override void OnTriggerExit(Collider other) => Record("trigger-exit", other);

    /// <summary>The events with runs of the same line folded into "line ×n".</summary>
    public List<string> Folded()
    {
        var folded = new List<string>();
        var count = 0;
        for (var i = 0; i < Events.Count; i++)
        {
            // A run closes at the last event or where the next line differs; the end test comes
            // first, so the index i + 1 stays in range. Events a, a, b fold to "a x2" and "b".
            count++;
            if (i + 1 == Events.Count || Events[i + 1] != Events[i])
            {
                folded.Add(count == 1 ? Events[i] : $"{Events[i]} x{count}");
                count = 0;
            }
        }

        return folded;
    }

    /// <summary>
    /// Stores the contact values before the line is recorded, so OnEvent already sees those of this
    /// collision. Trigger events leave the three values as the last collision set them.
    /// </summary>
    private void Record(string kind, Collision collision)
    {
        LastNormal = collision.Normal;
        LastPoint = collision.Point;
        LastRelativeVelocity = collision.RelativeVelocity;
        Record(kind, collision.Collider);
    }

    private void Record(string kind, Collider other)
    {
        var line = $"{kind} {other.SceneObject.Tag}";
        Events.Add(line);
        OnEvent?.Invoke(this, line, other);
    }
}
