using System.Numerics;
using System.Runtime.InteropServices;
using Zenthor.Characters.Humanoid;
using Zenthor.Engine;

namespace Zenthor.Desktop;

/// <summary>A skinned vertex as the figures' program reads it, already in the world: 36 bytes.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct FigureVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public uint Color;
    public Vector2 Uv;
}

/// <summary>
/// Skins figures on the CPU: each bone's matrix (its pose in the model, then the model in the
/// world, from its rest place) blends each vertex by its weights, straight into one buffer of
/// world-space vertices and one of indices for the whole frame. The buffers grow when a frame
/// needs more and then stay; nothing else is allocated.
/// </summary>
internal sealed class FigureSkinner
{
    private readonly Matrix4x4[] _skin = new Matrix4x4[FigureMeshBuilder.BoneSlots];

    public FigureVertex[] Vertices { get; private set; } = new FigureVertex[16384];
    public uint[] Indices { get; private set; } = new uint[65536];
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    /// <summary>Writes each bone's skinning matrix for a figure, the cape's points after the skeleton's.</summary>
    public static void SkinMatrices(in FigureDraw draw, Span<Matrix4x4> skin)
    {
        var bones = draw.Model.DrawnBones;
        var rest = draw.Set.Rest;
        for (var b = 0; b < HumanoidSkeleton.BoneCount; b++)
        {
            skin[b] = Matrix4x4.CreateTranslation(-rest[b]) * bones[b] * draw.World;
        }

        if (!draw.Set.Look.Cape || draw.Model.DrawnCapeCloth is not { } cape)
        {
            return;
        }

        // Each of the cloth's points is a bone of the cape's mesh.
        var frames = cape.Frames;
        for (var n = 0; n < CapeCloth.Nodes; n++)
        {
            skin[FigureMeshBuilder.CapeBone + n] = Matrix4x4.CreateTranslation(-rest[FigureMeshBuilder.CapeBone + n]) * frames[n] * draw.World;
        }
    }

    /// <summary>Skins one figure into the buffers; returns the triangles written.</summary>
    public int Add(in FigureDraw draw)
    {
        var mesh = draw.Set.Meshes[draw.Detail];
        EnsureRoom(mesh.VertexCount, mesh.Indices.Length);
        SkinMatrices(draw, _skin);

        var flash = draw.Model.Flash;
        var tint = flash > 0f || draw.Alpha < 1f;
        var alphaByte = (uint)Math.Clamp((int)(draw.Alpha * 255f), 0, 255);
        var faceShift = (int)draw.Expression * FigurePaintAtlas.ExpressionStep;
        var first = VertexCount;
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var uvs = mesh.Uvs;
        var weights = mesh.Weights;
        var output = Vertices;
        for (var i = 0; i < positions.Length; i++)
        {
            ref readonly var w = ref weights[i];
            var p = positions[i];
            var n = normals[i];
            ref var o = ref output[first + i];
            ref readonly var m0 = ref _skin[w.B0];
            if (w.W1 <= 0f)
            {
                o.Position = Vector3.Transform(p, m0);
                o.Normal = Vector3.TransformNormal(n, m0);
            }
            else
            {
                ref readonly var m1 = ref _skin[w.B1];
                var position = (Vector3.Transform(p, m0) * w.W0) + (Vector3.Transform(p, m1) * w.W1);
                var normal = (Vector3.TransformNormal(n, m0) * w.W0) + (Vector3.TransformNormal(n, m1) * w.W1);
                if (w.W2 > 0f)
                {
                    position += Vector3.Transform(p, _skin[w.B2]) * w.W2;
                    normal += Vector3.TransformNormal(n, _skin[w.B2]) * w.W2;
                    if (w.W3 > 0f)
                    {
                        position += Vector3.Transform(p, _skin[w.B3]) * w.W3;
                        normal += Vector3.TransformNormal(n, _skin[w.B3]) * w.W3;
                    }
                }

                o.Position = position;
                o.Normal = normal;
            }

            var color = colors[i];
            o.Color = tint ? Tint(color, flash, alphaByte) : color;
            var uv = uvs[i];
            if (uv.X >= FigureMeshBuilder.FaceFlag)
            {
                uv.X += faceShift - FigureMeshBuilder.FaceFlag;
            }

            o.Uv = uv;
        }

        var indices = mesh.Indices;
        var into = Indices;
        var at = IndexCount;
        for (var i = 0; i < indices.Length; i++)
        {
            into[at + i] = (uint)(first + indices[i]);
        }

        VertexCount += positions.Length;
        IndexCount += indices.Length;
        return mesh.TriangleCount;
    }

    // The flash of a blow washes the colour towards white; a fade sets its alpha.
    private static uint Tint(uint color, float flash, uint alpha)
    {
        var k = flash * 0.6f;
        var r = Wash(color & 0xFF, k);
        var g = Wash((color >> 8) & 0xFF, k);
        var b = Wash((color >> 16) & 0xFF, k);
        return r | (g << 8) | (b << 16) | (alpha << 24);
    }

    private static uint Wash(uint channel, float k) => (uint)(channel + ((255 - channel) * k));

    /// <summary>Room for this many vertices and indices in all, made now.</summary>
    public void Reserve(int vertices, int indices) => EnsureRoom(vertices - VertexCount, indices - IndexCount);

    private void EnsureRoom(int vertices, int indices)
    {
        if (VertexCount + vertices > Vertices.Length)
        {
            var grown = new FigureVertex[Math.Max(Vertices.Length * 2, VertexCount + vertices)];
            Array.Copy(Vertices, grown, VertexCount);
            Vertices = grown;
        }

        if (IndexCount + indices > Indices.Length)
        {
            var grown = new uint[Math.Max(Indices.Length * 2, IndexCount + indices)];
            Array.Copy(Indices, grown, IndexCount);
            Indices = grown;
        }
    }
}
