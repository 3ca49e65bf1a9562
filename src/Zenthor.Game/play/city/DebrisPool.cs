using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Game.Play.City;

/// <summary>
/// Small chunks thrown out of an impact (splinters of a knocked bench, glass and metal from a thrown
/// car): each flies out, tumbles, bounces once or twice on the ground and fades. The chunks are made
/// once and reused oldest first; they move by their own simple ballistics, not the physics world,
/// so a burst costs the simulation nothing and allocates nothing.
/// </summary>
public sealed class DebrisPool
{
    private const float Gravity = 9.81f;
    private const float Bounce = 0.35f;

    private readonly Chunk[] _chunks;
    private int _next;
    private uint _draw = 1;

    public DebrisPool(Runtime runtime, int count)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var root = runtime.CreateObject("Debris");
        _chunks = new Chunk[count];
        for (var i = 0; i < count; i++)
        {
            var obj = runtime.CreateObject("Chunk", root.Transform);
            var box = new PrimitiveRenderer { Shape = PrimitiveShape.Box, Size = Vector3.One };
            obj.AddComponent(box);
            obj.SetActive(false);
            _chunks[i] = new Chunk { Object = obj, Box = box, Age = float.MaxValue };
        }
    }

    /// <summary>Seconds a chunk lives.</summary>
    public float Life { get; set; } = 1.6f;

    /// <summary>Chunks in the air or on the ground now.</summary>
    public int Live { get; private set; }

    /// <summary>Bursts shown so far, for tests and the report.</summary>
    public int Bursts { get; private set; }

    /// <summary>
    /// Throws <paramref name="count"/> chunks out of <paramref name="at"/>, mostly along
    /// <paramref name="away"/> and up, at about <paramref name="speed"/> m/s, coloured between
    /// <paramref name="a"/> and <paramref name="b"/>; <paramref name="ground"/> is the height they land on.
    /// </summary>
    public void Burst(Vector3 at, Vector3 away, int count, float speed, Color a, Color b, float ground, float size = 0.18f)
    {
        Bursts++;
        away.Y = 0f;
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitX;
        for (var k = 0; k < count; k++)
        {
            ref var c = ref _chunks[_next];
            _next = (_next + 1) % _chunks.Length;
            // A spread round the direction of the blow, from a fixed sequence so a run repeats.
            var turn = (Next() - 0.5f) * 2.4f;
            var dir = Vector3.Transform(away, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn));
            var s = speed * (0.45f + (0.75f * Next()));
            c.Velocity = (dir * s) + (Vector3.UnitY * (speed * (0.5f + (0.7f * Next()))));
            c.Spin = Vector3.Normalize(new Vector3(Next() - 0.5f, Next() - 0.5f, Next() - 0.5f) + new Vector3(0.01f, 0, 0));
            c.SpinSpeed = 6f + (10f * Next());
            c.Angle = 0f;
            c.Ground = ground;
            c.Age = 0f;
            var m = Next();
            c.Color = new Color(a.R + ((b.R - a.R) * m), a.G + ((b.G - a.G) * m), a.B + ((b.B - a.B) * m));
            var edge = size * (0.5f + Next());
            c.Size = new Vector3(edge, edge * (0.3f + (0.5f * Next())), edge * (0.6f + (0.6f * Next())));
            c.Object.Transform.Position = at;
            c.Box.Size = c.Size;
            c.Box.Color = c.Color;
            c.Object.SetActive(true);
        }
    }

    /// <summary>Moves every live chunk by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        var live = 0;
        for (var i = 0; i < _chunks.Length; i++)
        {
            ref var c = ref _chunks[i];
            if (c.Age >= Life)
            {
                continue;
            }

            c.Age += dt;
            if (c.Age >= Life)
            {
                c.Object.SetActive(false);
                continue;
            }

            live++;
            var t = c.Object.Transform;
            var p = t.Position;
            c.Velocity.Y -= Gravity * dt;
            p += c.Velocity * dt;
            var half = c.Size.Y * 0.5f;
            if (p.Y < c.Ground + half)
            {
                // A bounce that loses most of the fall and some of the slide, and slows the tumble.
                p.Y = c.Ground + half;
                c.Velocity = new Vector3(c.Velocity.X * 0.6f, MathF.Abs(c.Velocity.Y) * Bounce, c.Velocity.Z * 0.6f);
                c.SpinSpeed *= 0.5f;
                if (c.Velocity.Y < 0.6f)
                {
                    c.Velocity.Y = 0f;
                }
            }

            c.Angle += c.SpinSpeed * dt;
            t.SetPositionAndRotation(p, Quaternion.CreateFromAxisAngle(c.Spin, c.Angle));
            // The last third of its life it fades.
            var fade = MathF.Min(1f, (Life - c.Age) / (Life * 0.33f));
            if (fade < 1f)
            {
                c.Box.Color = c.Color with { A = fade };
            }
        }

        Live = live;
    }

    private float Next()
    {
        // xorshift: cheap, and the same sequence every run.
        _draw ^= _draw << 13;
        _draw ^= _draw >> 17;
        _draw ^= _draw << 5;
        return (_draw & 0xFFFFFF) / 16777216f;
    }

    private struct Chunk
    {
        public SceneObject Object;
        public PrimitiveRenderer Box;
        public Vector3 Velocity;
        public Vector3 Spin;
        public float SpinSpeed;
        public float Angle;
        public float Ground;
        public float Age;
        public Color Color;
        public Vector3 Size;
    }
}
