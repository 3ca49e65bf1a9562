using Rlgl = Raylib_cs.Rlgl;

namespace Zenthor.Desktop;

/// <summary>One level of detail of the baked city on the GPU: its vertices and 32-bit indices, drawn by ranges.</summary>
internal sealed unsafe class BakedMesh : IDisposable
{
    private const int SignedByte = 0x1400;
    private const int UnsignedByte = 0x1401;
    private static readonly int Stride = sizeof(BakedVertex);
    private readonly uint _vertexBuffer;
    private readonly uint _indexBuffer;

    public BakedMesh(BakedGeometry geometry)
    {
        VertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(VertexArray);
        fixed (BakedVertex* v = geometry.Vertices)
        {
            _vertexBuffer = Rlgl.LoadVertexBuffer(v, geometry.VertexCount * Stride, false);
        }

        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, Stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 3, SignedByte, true, Stride, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 4, UnsignedByte, true, Stride, 16);
        Rlgl.EnableVertexAttribute(2);
        fixed (uint* i = geometry.Indices)
        {
            _indexBuffer = Rlgl.LoadVertexBufferElement(i, geometry.IndexCount * sizeof(uint), false);
        }

        Rlgl.DisableVertexArray();
    }

    public uint VertexArray { get; }

    /// <summary>Draws ranges of the index buffer (counts of indices, byte offsets) in one call; the program is bound.</summary>
    public void Draw(int[] counts, nint[] offsets, int ranges)
    {
        Rlgl.EnableVertexArray(VertexArray);
        GlCalls.MultiDraw(counts, offsets, ranges);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(_vertexBuffer);
        Rlgl.UnloadVertexBuffer(_indexBuffer);
        Rlgl.UnloadVertexArray(VertexArray);
    }
}
