using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Desktop;

/// <summary>
/// A unit primitive as vertex data: interleaved position and normal (six floats a vertex) and
/// triangle indices, counter-clockwise seen from outside. Unit sizes: the box, sphere, cylinder
/// and cone fill the cube from −0.5 to 0.5; the plane is 1×1 at y = 0 facing +Y.
/// </summary>
public sealed class MeshData
{
    private readonly List<float> _vertices = new(1024);
    private readonly List<ushort> _indices = new(2048);

    private MeshData(string name) => Name = name;

    public string Name { get; }
    public float[] Vertices { get; private set; } = [];
    public ushort[] Indices { get; private set; } = [];
    public int VertexCount => Vertices.Length / 6;
    public int TriangleCount => Indices.Length / 3;

    public Vector3 Position(int vertex) => new(Vertices[vertex * 6], Vertices[(vertex * 6) + 1], Vertices[(vertex * 6) + 2]);

    public Vector3 Normal(int vertex) => new(Vertices[(vertex * 6) + 3], Vertices[(vertex * 6) + 4], Vertices[(vertex * 6) + 5]);

    /// <summary>
    /// The unit box's faces in the order +X, −X, +Y, −Y, +Z, −Z: each its normal, then two axes
    /// spanning it so that u × v = normal (counter-clockwise seen from outside).
    /// </summary>
    public static ReadOnlySpan<(Vector3 N, Vector3 U, Vector3 V)> BoxFaces => Faces;

    private static readonly (Vector3 N, Vector3 U, Vector3 V)[] Faces =
    [
        (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
    ];

    public static MeshData Box()
    {
        var m = new MeshData("box");
        foreach (var (n, u, v) in BoxFaces)
        {
            var c = n * 0.5f;
            var first = m.VertexIndex;
            m.Add(c - (u * 0.5f) - (v * 0.5f), n);
            m.Add(c + (u * 0.5f) - (v * 0.5f), n);
            m.Add(c + (u * 0.5f) + (v * 0.5f), n);
            m.Add(c - (u * 0.5f) + (v * 0.5f), n);
            m.Quad(first, first + 1, first + 2, first + 3);
        }

        return m.Finish();
    }

    /// <summary>
    /// A box of eight corners for flat shading: each face's two triangles end on a corner of that
    /// face which carries the face's normal, so a program that takes each triangle's light from
    /// its last vertex (GLSL's <c>flat</c>) lights the face evenly. A third of the vertex work of
    /// <see cref="Box"/>.
    /// </summary>
    public static MeshData FlatBox()
    {
        var m = new MeshData("flat box");
        // Corner i has x, y, z = bits 0, 1, 2 of i; every face ends on a corner of its own.
        (Vector3 N, int Last)[] faces =
        [
            (Vector3.UnitX, 0b001), (-Vector3.UnitX, 0b110), (Vector3.UnitY, 0b011),
            (-Vector3.UnitY, 0b100), (Vector3.UnitZ, 0b111), (-Vector3.UnitZ, 0b000),
        ];
        var normals = new Vector3[8];
        foreach (var (n, last) in faces)
        {
            normals[last] = n;
        }

        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3(i & 1, (i >> 1) & 1, (i >> 2) & 1) - new Vector3(0.5f);
            // The two corners that end no face get any unit normal: it is never used.
            m.Add(corner, normals[i] == Vector3.Zero ? Vector3.UnitY : normals[i]);
        }

        foreach (var (n, last) in faces)
        {
            // The face's corners round it, counter-clockwise seen from outside, from the one it ends on.
            var ring = FaceRing(n, last);
            m.Triangle(ring[1], ring[2], ring[0]);
            m.Triangle(ring[2], ring[3], ring[0]);
        }

        return m.Finish();
    }

    private static int[] FaceRing(Vector3 normal, int start)
    {
        var axis = normal.X != 0 ? 0 : normal.Y != 0 ? 1 : 2;
        var u = 1 << ((axis + 1) % 3);
        var v = 1 << ((axis + 2) % 3);
        int[] ring = [start, start ^ u, start ^ u ^ v, start ^ v];
        static Vector3 Corner(int i) => new(i & 1, (i >> 1) & 1, (i >> 2) & 1);
        var turn = Vector3.Cross(Corner(ring[1]) - Corner(ring[0]), Corner(ring[2]) - Corner(ring[0]));
        return Vector3.Dot(turn, normal) > 0 ? ring : [ring[0], ring[3], ring[2], ring[1]];
    }

    public static MeshData Plane()
    {
        var m = new MeshData("plane");
        m.Add(new Vector3(-0.5f, 0, 0.5f), Vector3.UnitY);
        m.Add(new Vector3(0.5f, 0, 0.5f), Vector3.UnitY);
        m.Add(new Vector3(0.5f, 0, -0.5f), Vector3.UnitY);
        m.Add(new Vector3(-0.5f, 0, -0.5f), Vector3.UnitY);
        m.Quad(0, 1, 2, 3);
        return m.Finish();
    }

    public static MeshData Sphere(int segments = 24, int rings = 16)
    {
        var m = new MeshData("sphere");
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var theta = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), -MathF.Sin(phi) * MathF.Sin(theta));
                m.Add(n * 0.5f, n);
            }
        }

        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = (r * (segments + 1)) + s;
                var b = a + segments + 1;
                // Ring r is above ring r + 1; going round s turns counter-clockwise seen from above.
                if (r != 0)
                {
                    m.Triangle(a, b, a + 1);
                }

                if (r != rings - 1)
                {
                    m.Triangle(a + 1, b, b + 1);
                }
            }
        }

        return m.Finish();
    }

    // The sides of a cylinder, cone or disc at each level of detail.
    private static readonly int[] SidesAt = [24, 12, 8, 6, 4];

    /// <summary>
    /// The mesh of a round shape (sphere, cylinder, cone) at a detail level of
    /// <see cref="ViewCulling"/>: 0 the finest, for what fills the screen (hills, the fountain),
    /// 4 the coarsest, for props a few pixels wide.
    /// </summary>
    public static MeshData Round(PrimitiveShape shape, int detail)
    {
        ReadOnlySpan<(int Segments, int Rings)> spheres = [(24, 16), (12, 8), (8, 6), (6, 4), (4, 3)];
        return shape switch
        {
            PrimitiveShape.Sphere => Sphere(spheres[detail].Segments, spheres[detail].Rings),
            PrimitiveShape.Cylinder or PrimitiveShape.Capsule => Cylinder(SidesAt[detail]),
            PrimitiveShape.Cone => Cone(SidesAt[detail]),
            _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "not a round shape"),
        };
    }

    public static MeshData Cylinder(int segments = 24) => Frustum("cylinder", 0.5f, 0.5f, segments);

    /// <summary>A flat cylinder's top, as many sides as the cylinder of that level of detail has.</summary>
    public static MeshData Disc(int detail)
    {
        var m = new MeshData("disc");
        m.Cap(0.5f, 0.5f, Vector3.UnitY, SidesAt[detail]);
        return m.Finish();
    }

    public static MeshData Cone(int segments = 24) => Frustum("cone", 0.5f, 0.0f, segments);

    private static MeshData Frustum(string name, float bottomRadius, float topRadius, int segments)
    {
        var m = new MeshData(name);
        var slope = bottomRadius - topRadius;
        for (var s = 0; s <= segments; s++)
        {
            var theta = MathF.Tau * s / segments;
            var dir = new Vector3(MathF.Cos(theta), 0, -MathF.Sin(theta));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            m.Add((dir * bottomRadius) + new Vector3(0, -0.5f, 0), n);
            m.Add((dir * topRadius) + new Vector3(0, 0.5f, 0), n);
        }

        for (var s = 0; s < segments; s++)
        {
            var b0 = s * 2;
            var t0 = b0 + 1;
            var b1 = b0 + 2;
            var t1 = b0 + 3;
            m.Triangle(b0, b1, t1);
            if (topRadius > 0)
            {
                m.Triangle(b0, t1, t0);
            }
        }

        m.Cap(-0.5f, bottomRadius, -Vector3.UnitY, segments);
        if (topRadius > 0)
        {
            m.Cap(0.5f, topRadius, Vector3.UnitY, segments);
        }

        return m.Finish();
    }

    // A fan from the rim's first point: no centre point, two triangles fewer.
    private void Cap(float y, float radius, Vector3 normal, int segments)
    {
        var first = VertexIndex;
        for (var s = 0; s < segments; s++)
        {
            var theta = MathF.Tau * s / segments;
            Add(new Vector3(MathF.Cos(theta) * radius, y, -MathF.Sin(theta) * radius), normal);
        }

        for (var s = 1; s < segments - 1; s++)
        {
            // Going round with s is counter-clockwise seen from above.
            if (normal.Y > 0)
            {
                Triangle(first, first + s, first + s + 1);
            }
            else
            {
                Triangle(first, first + s + 1, first + s);
            }
        }
    }

    private int VertexIndex => _vertices.Count / 6;

    private void Add(Vector3 p, Vector3 n)
    {
        _vertices.Add(p.X);
        _vertices.Add(p.Y);
        _vertices.Add(p.Z);
        _vertices.Add(n.X);
        _vertices.Add(n.Y);
        _vertices.Add(n.Z);
    }

    private void Triangle(int a, int b, int c)
    {
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    private void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    private MeshData Finish()
    {
        Vertices = [.. _vertices];
        Indices = [.. _indices];
        _vertices.Clear();
        _indices.Clear();
        return this;
    }
}
