using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Engine.Tests.Navigation;

/// <summary>A runtime with one code-built scene: a ground slab plus the boxes a test puts on it.</summary>
internal sealed class NavWorldFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly List<(Vector3 Center, Vector3 Size)> _boxes = new();
    private readonly List<Action<Runtime, List<SceneObject>>> _extras = new();

    public NavWorldFixture(float groundSize = 40f)
    {
        GroundSize = groundSize;
    }

    public float GroundSize { get; }
    public MemoryLogSink LogLines { get; } = new();
    public Runtime Runtime { get; private set; } = null!;
    public List<(Vector3 Center, Vector3 Size)> Boxes => _boxes;

    /// <summary>A static box resting on the ground (y from 0 up to its height) unless a centre y is given.</summary>
    public NavWorldFixture Box(float x, float z, float sizeX, float sizeZ, float height = 3f, float? centerY = null)
    {
        _boxes.Add((new Vector3(x, centerY ?? (height * 0.5f), z), new Vector3(sizeX, height, sizeZ)));
        return this;
    }

    public NavWorldFixture With(Action<Runtime, List<SceneObject>> extra)
    {
        _extras.Add(extra);
        return this;
    }

    public NavWorldFixture Start()
    {
        var source = new CodeSceneSource().Add("Nav", (rt, roots) =>
        {
            var ground = new SceneObject(rt, "Ground");
            ground.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(GroundSize, 1f, GroundSize);
            roots.Add(ground);
            var i = 0;
            foreach (var (center, size) in _boxes)
            {
                var box = new SceneObject(rt, "Box" + i++);
                box.Transform.LocalPosition = center;
                box.AddComponent<BoxCollider>().Size = size;
                roots.Add(box);
            }

            foreach (var extra in _extras)
            {
                extra(rt, roots);
            }
        });
        Runtime = new Runtime(new RuntimeServices { Log = new Log(LogLines), Scenes = source, RandomSeed = 1 })
        {
            CatchComponentErrors = false,
        };
        Runtime.Scenes.LoadNow("Nav");
        return this;
    }

    public NavAgent AddAgent(Vector3 at, float speed = 3.5f, string name = "Agent")
    {
        var obj = Runtime.CreateObject(name);
        obj.Transform.Position = at;
        var agent = obj.AddComponent<NavAgent>();
        agent.Speed = speed;
        return agent;
    }

    public void Run(int frames, Action? eachFrame = null)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Frame(Frame);
            eachFrame?.Invoke();
        }
    }

    /// <summary>Runs until the condition holds; the frame count, or −1 when it never did.</summary>
    public int RunUntil(Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            Runtime.Frame(Frame);
            if (done())
            {
                return i + 1;
            }
        }

        return -1;
    }

    /// <summary>How deep a point lies inside the nearest box, in XZ (negative: clear of all, by that much).</summary>
    public float Penetration(Vector3 p)
    {
        var worst = float.NegativeInfinity;
        foreach (var (center, size) in _boxes)
        {
            var dx = MathF.Abs(p.X - center.X) - (size.X * 0.5f);
            var dz = MathF.Abs(p.Z - center.Z) - (size.Z * 0.5f);
            // Signed distance to the box outline: positive outside, negative inside.
            var outside = new Vector2(MathF.Max(dx, 0), MathF.Max(dz, 0)).Length();
            var inside = MathF.Min(MathF.Max(dx, dz), 0);
            worst = MathF.Max(worst, -(outside + inside));
        }

        return worst;
    }

    public void Dispose() => Runtime?.Dispose();
}
