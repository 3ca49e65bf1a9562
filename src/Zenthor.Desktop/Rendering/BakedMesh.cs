using Rlgl = Raylib_cs.Rlgl;

namespace Zenthor.Desktop;

/// <summary>
/// One level of detail of the baked city on the GPU: its 32-bit indices, drawn by ranges, into
/// vertices of its own or the nearest level's (<see cref="BakedGeometry.Sharing"/>).
/// </summary>
internal sealed unsafe class BakedMesh : IDisposable
{
    private const int SignedByte = 0x1400;
    private const int UnsignedByte = 0x1401;
    private static readonly int Stride = sizeof(BakedVertex);
    private readonly uint _vertexBuffer;
    private readonly bool _ownsVertices;
    private readonly uint _indexBuffer;

    /// <summary>Puts a level on the GPU; one that shares <paramref name="vertices"/>' vertices draws from its buffer.</summary>
    public BakedMesh(BakedGeometry geometry, BakedMesh? vertices = null)
    {
        ArgumentNullException.ThrowIfNull(geometry);
        VertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(VertexArray);
        if (vertices is null)
        {
            _ownsVertices = true;
            fixed (BakedVertex* v = geometry.Vertices)
            {
                _vertexBuffer = Rlgl.LoadVertexBuffer(v, geometry.VertexCount * Stride, false);
            }
        }
        else
        {
            _vertexBuffer = vertices._vertexBuffer;
            Rlgl.EnableVertexBuffer(_vertexBuffer);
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
        if (_ownsVertices)
        {
            Rlgl.UnloadVertexBuffer(_vertexBuffer);
        }

        Rlgl.UnloadVertexBuffer(_indexBuffer);
        Rlgl.UnloadVertexArray(VertexArray);
    }
}
