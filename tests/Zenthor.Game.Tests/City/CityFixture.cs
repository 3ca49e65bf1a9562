using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Play.City;

namespace Zenthor.Game.Tests.City;

/// <summary>A headless runtime with one city object, built by its first frame.</summary>
internal sealed class CityFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public CityFixture(Action<CityBuilder>? setup = null)
    {
        Runtime = new Runtime(new RuntimeServices { Log = new Log(new MemoryLogSink()), Scenes = new CodeSceneSource() })
        {
            CatchComponentErrors = false,
        };
        var root = new SceneObject(Runtime, "City");
        Builder = root.AddComponent<CityBuilder>();
        setup?.Invoke(Builder);
        Runtime.AddRoot(root);
        Runtime.Frame(Frame);
    }

    /// <summary>The default city's grid, and a small odd one whose sizes catch layout mistakes:
    /// seed, blocks each way, block size, street width, pavement width, landmark towers.</summary>
    public static TheoryData<int, int, float, float, float, int> Grids => new()
    {
        { 7, 10, 40f, 16f, 4f, 3 },
        { 3, 3, 31f, 12f, 3f, 1 },
    };

    /// <summary>A city of square grid made of the numbers of one row of <see cref="Grids"/>.</summary>
    public static CityFixture Grid(int seed, int blocks, float blockSize, float streetWidth, float pavement, int landmarks) => new(b =>
    {
        b.Seed = seed;
        b.BlocksX = blocks;
        b.BlocksZ = blocks;
        b.BlockSize = blockSize;
        b.StreetWidth = streetWidth;
        b.PavementWidth = pavement;
        b.LandmarkCount = landmarks;
    });

    public Runtime Runtime { get; }
    public CityBuilder Builder { get; }
    public CityLayout Layout => Builder.Layout;

    public void Run(float seconds, Action? everyFrame = null)
    {
        var frames = (int)MathF.Round(seconds / Frame);
        for (var f = 0; f < frames; f++)
        {
            Runtime.Frame(Frame);
            everyFrame?.Invoke();
        }
    }

    /// <summary>Corners of an object's box collider on the ground plane, in world X/Z.</summary>
    public static Vector2[] Footprint(SceneObject obj)
    {
        var box = obj.GetComponent<BoxCollider>()!;
        var h = box.Size * 0.5f;
        var m = obj.Transform.LocalToWorld;
        var corners = new Vector2[4];
        var k = 0;
        foreach (var sx in new[] { -1f, 1f })
        {
            foreach (var sz in new[] { -1f, 1f })
            {
                var p = Vector3.Transform(box.Center + new Vector3(sx * h.X, 0, sz * h.Z), m);
                corners[k++] = new Vector2(p.X, p.Z);
            }
        }

        // Order round the rectangle: (-,-), (-,+), (+,+), (+,-).
        return [corners[0], corners[1], corners[3], corners[2]];
    }

    /// <summary>Separating-axis test of two convex quads on the ground plane.</summary>
    public static bool Overlap(Vector2[] a, Vector2[] b)
    {
        return !HasSeparatingAxis(a, b) && !HasSeparatingAxis(b, a);

        static bool HasSeparatingAxis(Vector2[] p, Vector2[] q)
        {
            for (var i = 0; i < p.Length; i++)
            {
                var edge = p[(i + 1) % p.Length] - p[i];
                var axis = new Vector2(-edge.Y, edge.X);
                Project(p, axis, out var minP, out var maxP);
                Project(q, axis, out var minQ, out var maxQ);
                if (maxP < minQ || maxQ < minP)
                {
                    return true;
                }
            }

            return false;
        }

        static void Project(Vector2[] p, Vector2 axis, out float min, out float max)
        {
            min = float.MaxValue;
            max = float.MinValue;
            foreach (var v in p)
            {
                var d = Vector2.Dot(v, axis);
                min = MathF.Min(min, d);
                max = MathF.Max(max, d);
            }
        }
    }

    public void Dispose() => Runtime.Dispose();
}
