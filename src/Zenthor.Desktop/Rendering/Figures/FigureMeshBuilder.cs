using System.Numerics;

namespace Zenthor.Desktop;

/// <summary>
/// Builds a figure's meshes by code from its look: the body as closed tubes of rings (the torso
/// and neck, the head, each arm, hand, leg and foot), each ring weighted to the bones it follows
/// and blended between two bones across every joint, so a bent limb stays one smooth surface; the
/// hair, helmet, hood, coat skirt, emblem and cape as layers of their own. Normals are smoothed
/// over each surface. Runs once per look and level of detail, when a figure is first seen.
/// </summary>
internal sealed partial class FigureMeshBuilder
{
    /// <summary>The levels of detail, from the close-up to the far crowd.</summary>
    public const int Details = 4;

    private readonly List<Vector3> _positions = new(4096);
    private readonly List<uint> _colors = new(4096);
    private readonly List<Vector2> _uvs = new(4096);
    private readonly List<BoneWeights> _weights = new(4096);
    private readonly List<int> _indices = new(16384);
    private FigureLook _look;
    private int _detail;
    private FigurePaintAtlas.Cell _face;
    private FigurePaintAtlas.Cell _emblem;

    /// <summary>A place in the atlas that the paint leaves clear: the body's own colour shows.</summary>
    public static readonly Vector2 Clear = new(0.999f, 0.999f);

    /// <summary>Builds one level of detail (0 the finest) of a look, painted from the given atlas cells.</summary>
    public FigureMesh Build(in FigureLook look, int detail, FigurePaintAtlas.Cell face, FigurePaintAtlas.Cell emblem)
    {
        _positions.Clear();
        _colors.Clear();
        _uvs.Clear();
        _weights.Clear();
        _indices.Clear();
        _look = look;
        _detail = Math.Clamp(detail, 0, Details - 1);
        _face = face;
        _emblem = emblem;

        Torso();
        Head();
        HairAndHeadwear();
        for (var side = -1; side <= 1; side += 2)
        {
            Arm(side);
            Hand(side);
            Leg(side);
            Foot(side);
        }

        Skirt();
        Armour();
        EmblemDecal();
        Cape();
        return Finish();
    }

    /// <summary>A count of rings or segments for this level of detail: the finest value, then a share of it, never below a floor.</summary>
    private int Count(int finest, int floor)
    {
        var share = _detail switch { 0 => 1f, 1 => 0.6f, 2 => 0.38f, _ => 0.25f };
        return Math.Max(floor, (int)MathF.Round(finest * share));
    }

    /// <summary>One ring of a tube: its centre, the axes of its cross-section (side and front), its half-widths along them and its bones.</summary>
    private struct Ring
    {
        public Vector3 Centre;
        public Vector3 Side;
        public Vector3 Front;
        public float A;
        public float B;
        public BoneWeights Weights;

        /// <summary>1 for the half nearest the front, 2 for an ellipse, higher for a boxier section.</summary>
        public float Exponent;
    }

    private delegate Vector3 Shaper(Vector3 point, Vector3 outward, float theta, int ring);

    private delegate uint Painter(Vector3 point, float theta, int ring);

    private delegate Vector2 Mapper(Vector3 point, float theta, int ring);

    /// <summary>
    /// A tube through the rings, closed at either end with a point <paramref name="capStart"/> or
    /// <paramref name="capEnd"/> beyond the end ring along the tube (0 leaves it open). θ runs from
    /// the front (0) towards the side axis. With <paramref name="shapeCaps"/> the end points go through the shaper too.
    /// </summary>
    private void Tube(ReadOnlySpan<Ring> rings, int segments, float capStart, float capEnd, Painter paint, Shaper? shape = null, Mapper? map = null, bool shapeCaps = false)
    {
        var first = _positions.Count;
        for (var r = 0; r < rings.Length; r++)
        {
            ref readonly var ring = ref rings[r];
            for (var k = 0; k < segments; k++)
            {
                var theta = MathF.Tau * k / segments;
                var s = MathF.Sin(theta);
                var c = MathF.Cos(theta);
                var n = ring.Exponent <= 0f ? 2f : ring.Exponent;
                var g = n == 2f ? 1f : MathF.Pow(MathF.Pow(MathF.Abs(s), n) + MathF.Pow(MathF.Abs(c), n), -1f / n);
                var outward = Vector3.Normalize((ring.Side * s) + (ring.Front * c));
                var p = ring.Centre + (ring.Side * (ring.A * s * g)) + (ring.Front * (ring.B * c * g));
                if (shape is not null)
                {
                    p = shape(p, outward, theta, r);
                }

                Vertex(p, paint(p, theta, r), map?.Invoke(p, theta, r) ?? Clear, ring.Weights);
            }
        }

        for (var r = 0; r + 1 < rings.Length; r++)
        {
            for (var k = 0; k < segments; k++)
            {
                var a = first + (r * segments) + k;
                var b = first + (r * segments) + ((k + 1) % segments);
                var c = a + segments;
                var d = b + segments;
                var outward = _positions[a] - rings[r].Centre;
                Triangle(a, c, b, outward);
                Triangle(b, c, d, outward);
            }
        }

        Cap(rings[0], rings.Length > 1 ? rings[0].Centre - rings[1].Centre : -Vector3.UnitY, capStart, first, segments, paint, map, shapeCaps ? shape : null);
        var last = rings[^1];
        Cap(last, rings.Length > 1 ? last.Centre - rings[^2].Centre : Vector3.UnitY, capEnd, first + ((rings.Length - 1) * segments), segments, paint, map, shapeCaps ? shape : null);
    }

    private void Cap(in Ring ring, Vector3 along, float length, int firstOfRing, int segments, Painter paint, Mapper? map, Shaper? shape)
    {
        if (length <= 0f)
        {
            return;
        }

        along = Vector3.Normalize(along);
        var tip = ring.Centre + (along * length);
        if (shape is not null)
        {
            tip = shape(tip, along, 0f, -1);
        }

        var pole = Vertex(tip, paint(tip, 0f, -1), map?.Invoke(tip, 0f, -1) ?? Clear, ring.Weights);
        for (var k = 0; k < segments; k++)
        {
            Triangle(firstOfRing + k, firstOfRing + ((k + 1) % segments), pole, along);
        }
    }

    private int Vertex(Vector3 position, uint color, Vector2 uv, BoneWeights weights)
    {
        _positions.Add(position);
        _colors.Add(color);
        _uvs.Add(uv);
        _weights.Add(weights);
        return _positions.Count - 1;
    }

    /// <summary>A triangle wound so that its face looks along <paramref name="outward"/>.</summary>
    private void Triangle(int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (Vector3.Dot(n, outward) < 0f)
        {
            (b, c) = (c, b);
        }

        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    private FigureMesh Finish()
    {
        var count = _positions.Count;
        if (count > ushort.MaxValue)
        {
            throw new InvalidOperationException($"a figure's mesh has {count} vertices, more than 16-bit indices reach");
        }

        var positions = _positions.ToArray();
        var normals = new Vector3[count];
        for (var i = 0; i + 2 < _indices.Count; i += 3)
        {
            var a = _indices[i];
            var b = _indices[i + 1];
            var c = _indices[i + 2];
            var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }

        for (var i = 0; i < count; i++)
        {
            var length = normals[i].Length();
            normals[i] = length > 1e-12f ? normals[i] / length : Vector3.UnitY;
        }

        var indices = new ushort[_indices.Count];
        for (var i = 0; i < indices.Length; i++)
        {
            indices[i] = (ushort)_indices[i];
        }

        return new FigureMesh(positions, normals, _colors.ToArray(), _uvs.ToArray(), _weights.ToArray(), indices);
    }

    /// <summary>A colour as the mesh stores it: RGBA bytes, red lowest.</summary>
    private static uint Pack(Engine.Color c)
    {
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return B(c.R) | (B(c.G) << 8) | (B(c.B) << 16) | (B(c.A) << 24);
    }

    private static float Smooth(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    /// <summary>Linear interpolation in a table of rows whose first column rises.</summary>
    private static float Table(ReadOnlySpan<float> rows, int columns, float x, int column)
    {
        var n = rows.Length / columns;
        if (x <= rows[0])
        {
            return rows[column];
        }

        for (var i = 1; i < n; i++)
        {
            var x1 = rows[i * columns];
            if (x <= x1)
            {
                var x0 = rows[(i - 1) * columns];
                var t = (x - x0) / (x1 - x0);
                return rows[((i - 1) * columns) + column] + ((rows[(i * columns) + column] - rows[((i - 1) * columns) + column]) * t);
            }
        }

        return rows[((n - 1) * columns) + column];
    }
}
