using System.Numerics;
using System.Runtime.InteropServices;
using Zenthor.Engine;

namespace Zenthor.Desktop;

/// <summary>
/// One vertex of the baked city: where it stands, its normal there in three signed bytes (the
/// renderer reads them as −1 to 1) and its colour, 20 bytes. The city's buffers are most of what
/// a software renderer keeps in the process's memory; a box's normals lie on the axes and come
/// back exactly.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct BakedVertex
{
    public Vector3 Position;
    public uint PackedNormal;
    public uint Color;

    public Vector3 Normal
    {
        readonly get => new(Unpack(PackedNormal), Unpack(PackedNormal >> 8), Unpack(PackedNormal >> 16));
        set => PackedNormal = Pack(value.X) | (Pack(value.Y) << 8) | (Pack(value.Z) << 16);
    }

    private static uint Pack(float v) => (uint)(byte)(sbyte)Math.Clamp((int)MathF.Round(v * 127f), -127, 127);

    private static float Unpack(uint b) => Math.Max((sbyte)(byte)b / 127f, -1f);
}

/// <summary>
/// The vertices and triangles of one level of detail of the baked city, written part by part in
/// world space. A box is written face by face, leaving out the faces another box of the same
/// model covers (a window band's back against its wall, a roof slab's underside on the roof),
/// which no camera can see while the model is whole. The coarser levels write their vertices
/// into the nearest level's (<see cref="BakedGeometry(BakedGeometry)"/>) and take its faces by
/// their indices, so the city's faces are kept once however many levels draw them.
/// </summary>
public sealed class BakedGeometry
{
    private static ReadOnlySpan<(Vector3 N, Vector3 U, Vector3 V)> Faces => MeshData.BoxFaces;

    // How close to another box a face may lie and still count as inside it, in metres.
    private const float Touching = 0.005f;

    private readonly BakedGeometry? _sharing;
    private BakedVertex[] _vertices;
    private int _vertexCount;
    public uint[] Indices = new uint[1 << 17];
    public int IndexCount;

    /// <summary>A level with vertices of its own.</summary>
    public BakedGeometry() => _vertices = new BakedVertex[1 << 16];

    /// <summary>A level that writes its vertices into <paramref name="nearest"/>'s and may take its faces' indices.</summary>
    public BakedGeometry(BakedGeometry nearest)
    {
        ArgumentNullException.ThrowIfNull(nearest);
        _sharing = nearest._sharing ?? nearest;
        _vertices = [];
    }

    /// <summary>The level whose vertices this one writes into, or null when they are its own.</summary>
    public BakedGeometry? Sharing => _sharing;

    public BakedVertex[] Vertices => _sharing?._vertices ?? _vertices;

    public int VertexCount => _sharing?._vertexCount ?? _vertexCount;

    public void Clear()
    {
        if (_sharing is null)
        {
            _vertexCount = 0;
        }

        IndexCount = 0;
    }

    /// <summary>Takes <paramref name="length"/> indices from <paramref name="start"/> in a level that shares these vertices.</summary>
    public void CopyIndices(BakedGeometry from, int start, int length)
    {
        ArgumentNullException.ThrowIfNull(from);
        Room(0, length);
        Array.Copy(from.Indices, start, Indices, IndexCount, length);
        IndexCount += length;
    }

    /// <summary>Faces grouped by the world axis they face (+X, −X, +Y, −Y, +Z, −Z), and the rest.</summary>
    public const int Groups = 7;

    /// <summary>The group of a face with this world normal: an axis it faces within a hair, or <see cref="Groups"/> − 1.</summary>
    public static int GroupOf(Vector3 normal)
    {
        const float straight = 0.9999f;
        return normal.X >= straight ? 0 : normal.X <= -straight ? 1 : normal.Y >= straight ? 2 : normal.Y <= -straight ? 3 :
            normal.Z >= straight ? 4 : normal.Z <= -straight ? 5 : Groups - 1;
    }

    /// <summary>The world normal of face <paramref name="face"/> of the box under <paramref name="placed"/>, and a point on it.</summary>
    public static (Vector3 Normal, Vector3 Point) Face(in Matrix4x4 placed, int face)
    {
        var n = Faces[face].N;
        return (Vector3.Normalize(Vector3.TransformNormal(n * InverseScaleSquared(placed), placed)), Vector3.Transform(n * 0.5f, placed));
    }

    /// <summary>
    /// The faces of the box under <paramref name="placed"/> that are in <paramref name="group"/> and
    /// not in <paramref name="hiddenFaces"/> (bit f: face f), leaving out faces narrower than
    /// <paramref name="thinnest"/> metres (a window band's rim seen from afar is under a pixel).
    /// With <paramref name="faceStarts"/> (six entries, −1 for a face not yet written), the level
    /// that owns the vertices notes where each face's indices start, and a level sharing them takes
    /// a face already written by its indices instead of writing its corners again.
    /// </summary>
    public void AddBox(in Matrix4x4 placed, uint color, int hiddenFaces, int group, float thinnest = 0f, Span<int> faceStarts = default)
    {
        var inverseScale = InverseScaleSquared(placed);
        for (var f = 0; f < Faces.Length; f++)
        {
            if ((hiddenFaces & (1 << f)) != 0)
            {
                continue;
            }

            var (n, u, v) = Faces[f];
            var normal = Vector3.Normalize(Vector3.TransformNormal(n * inverseScale, placed));
            if (GroupOf(normal) != group || (thinnest > 0f && MathF.Min(Vector3.TransformNormal(u, placed).Length(), Vector3.TransformNormal(v, placed).Length()) < thinnest))
            {
                continue;
            }

            if (faceStarts.Length == Faces.Length && _sharing is not null && faceStarts[f] >= 0)
            {
                CopyIndices(_sharing, faceStarts[f], 6);
                continue;
            }

            if (faceStarts.Length == Faces.Length && _sharing is null)
            {
                faceStarts[f] = IndexCount;
            }

            var c = n * 0.5f;
            var first = (uint)VertexCount;
            Room(4, 6);
            Put(Vector3.Transform(c - (u * 0.5f) - (v * 0.5f), placed), normal, color);
            Put(Vector3.Transform(c + (u * 0.5f) - (v * 0.5f), placed), normal, color);
            Put(Vector3.Transform(c + (u * 0.5f) + (v * 0.5f), placed), normal, color);
            Put(Vector3.Transform(c - (u * 0.5f) + (v * 0.5f), placed), normal, color);
            Triangle(first, first + 1, first + 2);
            Triangle(first, first + 2, first + 3);
        }
    }

    /// <summary>
    /// A unit mesh placed by <paramref name="placed"/>, without its triangles that lie wholly below
    /// <paramref name="floor"/> (a hill's buried half) and the vertices only they use.
    /// </summary>
    public void AddMesh(MeshData unit, in Matrix4x4 placed, uint color, float floor = float.NegativeInfinity)
    {
        ArgumentNullException.ThrowIfNull(unit);
        var inverseScale = InverseScaleSquared(placed);
        var count = unit.VertexCount;
        Span<int> slot = count <= 1024 ? stackalloc int[count] : new int[count];
        Span<Vector3> at = count <= 1024 ? stackalloc Vector3[count] : new Vector3[count];
        slot.Fill(-1);
        for (var i = 0; i < count; i++)
        {
            at[i] = Vector3.Transform(unit.Position(i), placed);
        }

        var indices = unit.Indices;
        Room(count, indices.Length);
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            if (at[(int)indices[t]].Y < floor && at[(int)indices[t + 1]].Y < floor && at[(int)indices[t + 2]].Y < floor)
            {
                continue;
            }

            for (var k = 0; k < 3; k++)
            {
                var i = (int)indices[t + k];
                if (slot[i] < 0)
                {
                    slot[i] = VertexCount;
                    var normal = Vector3.TransformNormal(unit.Normal(i) * inverseScale, placed);
                    Put(at[i], normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.UnitY, color);
                }

                Indices[IndexCount++] = (uint)slot[i];
            }
        }
    }

    /// <summary>
    /// Which faces of box <paramref name="self"/> among <paramref name="boxes"/> (placed unit boxes
    /// of one model, with their inverses and world boxes) lie inside another of them: bit f for face f.
    /// A face on another box's surface counts only when it faces into that box.
    /// </summary>
    public static int HiddenFaces(int self, ReadOnlySpan<Matrix4x4> boxes, ReadOnlySpan<Matrix4x4> inverses, ReadOnlySpan<Bounds> worldBoxes)
    {
        ref readonly var placed = ref boxes[self];
        // Each face's corners, its middle a little way out along its normal (inside another box
        // only when the face looks into it), and its box on the world's axes.
        Span<Vector3> points = stackalloc Vector3[6 * 5];
        Span<Vector3> mins = stackalloc Vector3[6];
        Span<Vector3> maxs = stackalloc Vector3[6];
        for (var f = 0; f < Faces.Length; f++)
        {
            var (n, u, v) = Faces[f];
            var c = n * 0.5f;
            var face = points.Slice(f * 5, 5);
            face[0] = Vector3.Transform(c - (u * 0.5f) - (v * 0.5f), placed);
            face[1] = Vector3.Transform(c + (u * 0.5f) - (v * 0.5f), placed);
            face[2] = Vector3.Transform(c + (u * 0.5f) + (v * 0.5f), placed);
            face[3] = Vector3.Transform(c - (u * 0.5f) + (v * 0.5f), placed);
            mins[f] = Vector3.Min(Vector3.Min(face[0], face[1]), Vector3.Min(face[2], face[3]));
            maxs[f] = Vector3.Max(Vector3.Max(face[0], face[1]), Vector3.Max(face[2], face[3]));
            var outward = Vector3.Normalize(Vector3.TransformNormal(n * InverseScaleSquared(placed), placed));
            face[4] = Vector3.Transform(c, placed) + (outward * (2f * Touching));
        }

        var hidden = 0;
        ref readonly var own = ref worldBoxes[self];
        for (var other = 0; other < boxes.Length && hidden != 0b111111; other++)
        {
            // Only a box that touches this one can cover a face of it.
            ref readonly var box = ref worldBoxes[other];
            if (other == self || own.Min.X > box.Max.X + Touching || own.Max.X < box.Min.X - Touching ||
                own.Min.Y > box.Max.Y + Touching || own.Max.Y < box.Min.Y - Touching ||
                own.Min.Z > box.Max.Z + Touching || own.Max.Z < box.Min.Z - Touching)
            {
                continue;
            }

            for (var f = 0; f < Faces.Length; f++)
            {
                if ((hidden & (1 << f)) == 0 && Inside(mins[f], maxs[f], box) && AllInside(points.Slice(f * 5, 5), boxes[other], inverses[other]))
                {
                    hidden |= 1 << f;
                }
            }
        }

        return hidden;
    }

    private static bool Inside(Vector3 min, Vector3 max, in Bounds box) =>
        min.X >= box.Min.X - Touching && min.Y >= box.Min.Y - Touching && min.Z >= box.Min.Z - Touching &&
        max.X <= box.Max.X + Touching && max.Y <= box.Max.Y + Touching && max.Z <= box.Max.Z + Touching;

    private static bool AllInside(ReadOnlySpan<Vector3> points, in Matrix4x4 box, in Matrix4x4 inverse)
    {
        // The tolerance in the box's own unit space, along each of its axes.
        var slack = new Vector3(
            Touching / MathF.Max(new Vector3(box.M11, box.M12, box.M13).Length(), 1e-6f),
            Touching / MathF.Max(new Vector3(box.M21, box.M22, box.M23).Length(), 1e-6f),
            Touching / MathF.Max(new Vector3(box.M31, box.M32, box.M33).Length(), 1e-6f));
        var limit = new Vector3(0.5f) + slack;
        foreach (var p in points)
        {
            var local = Vector3.Abs(Vector3.Transform(p, inverse));
            if (local.X > limit.X || local.Y > limit.Y || local.Z > limit.Z)
            {
                return false;
            }
        }

        return true;
    }

    // For a placement of rotation and scale, m · (n / scale²) is the inverse-transpose normal.
    private static Vector3 InverseScaleSquared(in Matrix4x4 m) => new(
        1f / MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(), 1e-8f),
        1f / MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), 1e-8f),
        1f / MathF.Max(new Vector3(m.M31, m.M32, m.M33).LengthSquared(), 1e-8f));

    private void Put(Vector3 position, Vector3 normal, uint color)
    {
        var owner = _sharing ?? this;
        ref var v = ref owner._vertices[owner._vertexCount++];
        v.Position = position;
        v.Normal = normal;
        v.Color = color;
    }

    private void Triangle(uint a, uint b, uint c)
    {
        Indices[IndexCount++] = a;
        Indices[IndexCount++] = b;
        Indices[IndexCount++] = c;
    }

    private void Room(int vertices, int indices)
    {
        var owner = _sharing ?? this;
        if (owner._vertexCount + vertices > owner._vertices.Length)
        {
            Array.Resize(ref owner._vertices, Math.Max(owner._vertices.Length * 2, owner._vertexCount + vertices));
        }

        if (IndexCount + indices > Indices.Length)
        {
            Array.Resize(ref Indices, Math.Max(Indices.Length * 2, IndexCount + indices));
        }
    }

    /// <summary>
    /// A colour as four bytes in memory order R, G, B, A. Baked parts are opaque, so the alpha
    /// byte carries the material instead: 255 for a plain part, 255 − m for material m.
    /// </summary>
    public static uint Pack(Color c, SurfaceMaterial material = SurfaceMaterial.Plain)
    {
        static uint Byte(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return Byte(c.R) | (Byte(c.G) << 8) | (Byte(c.B) << 16) | ((255u - (uint)material) << 24);
    }
}
