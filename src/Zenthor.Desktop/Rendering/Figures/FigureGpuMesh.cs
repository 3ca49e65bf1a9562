/*
 * Packs a FigureMesh into one interleaved vertex buffer and a 16-bit index buffer, both tied to a
 * vertex array, so that drawing has only that array to bind. The constructor packs and uploads,
 * Draw issues the triangles, and Dispose frees all three GPU objects. Each of them makes graphics
 * calls, so the GL context must be current. Draw sets neither program nor bone matrices; the
 * caller does that first.
 */
using System.Runtime.InteropServices;
using Rlgl = Raylib_cs.Rlgl;

namespace Zenthor.Desktop;

/// <summary>A figure's mesh kept on the GPU in its rest pose with its bones and weights, for the program that skins there: 56 bytes a vertex.</summary>
internal sealed unsafe class FigureGpuMesh : IDisposable
{
    /// <summary>
    /// Must equal the size of Vertex: 12 + 12 + 4 + 8 + 4 + 16 = 56. The attribute offsets below
    /// are the running sums of the same fields, so they change together.
    /// </summary>
    private const int Stride = 56;
    private const int FloatType = 0x1406;
    private const int UnsignedByte = 0x1401;
    private readonly uint _vertexBuffer;
    private readonly uint _indexBuffer;

    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public System.Numerics.Vector3 Position;
        public System.Numerics.Vector3 Normal;
        public uint Color;
        public System.Numerics.Vector2 Uv;
        public uint Bones;
        public System.Numerics.Vector4 Weights;
    }

    public FigureGpuMesh(FigureMesh mesh)
    {
        var vertices = new Vertex[mesh.VertexCount];
        for (var i = 0; i < vertices.Length; i++)
        {
            var w = mesh.Weights[i];
            vertices[i] = new Vertex
            {
                Position = mesh.Positions[i],
                Normal = mesh.Normals[i],
                Color = mesh.Colors[i],
                Uv = mesh.Uvs[i],
                Bones = w.B0 | ((uint)w.B1 << 8) | ((uint)w.B2 << 16) | ((uint)w.B3 << 24),
                Weights = new(w.W0, w.W1, w.W2, w.W3),
            };
        }

        IndexCount = mesh.Indices.Length;
        VertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(VertexArray);
        fixed (Vertex* v = vertices)
        {
            _vertexBuffer = Rlgl.LoadVertexBuffer(v, vertices.Length * Stride, false);
        }

        // Colour bytes are normalised, so 255 reaches the program as 1; bone bytes are not, so
        // bone 7 arrives as 7.
        Rlgl.SetVertexAttribute(0, 3, FloatType, false, Stride, 0);
        Rlgl.SetVertexAttribute(1, 3, FloatType, false, Stride, 12);
        Rlgl.SetVertexAttribute(2, 4, UnsignedByte, true, Stride, 24);
        Rlgl.SetVertexAttribute(3, 2, FloatType, false, Stride, 28);
        Rlgl.SetVertexAttribute(4, 4, UnsignedByte, false, Stride, 36);
        Rlgl.SetVertexAttribute(5, 4, FloatType, false, Stride, 40);
        for (uint a = 0; a < 6; a++)
        {
            Rlgl.EnableVertexAttribute(a);
        }

        // Loaded while the vertex array is still enabled, because the array remembers its element
        // buffer; that is why Draw can pass null for the indices.
        fixed (ushort* i = mesh.Indices)
        {
            _indexBuffer = Rlgl.LoadVertexBufferElement(i, mesh.Indices.Length * sizeof(ushort), false);
        }

        Rlgl.DisableVertexArray();
    }

    public uint VertexArray { get; }
    public int IndexCount { get; }

    public void Draw()
    {
        Rlgl.EnableVertexArray(VertexArray);
        Rlgl.DrawVertexArrayElements(0, IndexCount, null);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(_vertexBuffer);
        Rlgl.UnloadVertexBuffer(_indexBuffer);
        Rlgl.UnloadVertexArray(VertexArray);
    }
}
