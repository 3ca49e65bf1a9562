/*
 * Uploads a mesh once and draws many copies of it per call, taking each copy's data from a second
 * buffer that is rewritten on every draw. The constructor records both layouts in one vertex
 * array: two per-vertex attributes, then six per-instance ones. DrawInstanced replaces the
 * instance buffer when it is too small, copies the caller's InstanceData into it and draws. It all
 * needs a current OpenGL context, disposal included.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Rlgl = Raylib_cs.Rlgl;

namespace Zenthor.Desktop;

/// <summary>What the instanced shader reads for one copy of a mesh: 96 bytes.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct InstanceData
{
    /// <summary>
    /// The matrix takes bytes 0 to 63, Color starts at 64 and Parameters at 80.
    /// CreateInstanceBuffer reads them by those offsets, so a field added or moved here must be
    /// matched there and in InstanceStride.
    /// </summary>
    public Matrix4x4 Model;
    public Vector4 Color;
    public Vector4 Parameters;
}

/// <summary>
/// A mesh on the GPU with its own vertex array and a per-instance buffer, drawn many times in one
/// call. The instance buffer grows when a frame needs more room and then stays that size.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private const int InstanceStride = 96;
    private const int FirstInstanceAttribute = 2;
    private readonly uint _vertexBuffer;
    private readonly uint _indexBuffer;
    private uint _instanceBuffer;

    public GpuMesh(MeshData data, int instanceCapacity = 256)
    {
        Name = data.Name;
        IndexCount = data.Indices.Length;
        VertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(VertexArray);
        fixed (float* v = data.Vertices)
        {
            _vertexBuffer = Rlgl.LoadVertexBuffer(v, data.Vertices.Length * sizeof(float), false);
        }

        // A vertex is six floats, 24 bytes: attribute 0 reads the first three and attribute 1 the
        // three from byte 12.
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, 24, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 3, Rlgl.FLOAT, false, 24, 12);
        Rlgl.EnableVertexAttribute(1);
        // The vertex array remembers the index buffer loaded while it is bound, so this has to
        // come before DisableVertexArray. Indices are 16-bit, so a mesh can address at most 65,536
        // vertices.
        fixed (ushort* i = data.Indices)
        {
            _indexBuffer = Rlgl.LoadVertexBufferElement(i, data.Indices.Length * sizeof(ushort), false);
        }

        CreateInstanceBuffer(instanceCapacity);
        Rlgl.DisableVertexArray();
    }

    public string Name { get; }
    public uint VertexArray { get; }
    public int IndexCount { get; }
    public int TriangleCount => IndexCount / 3;
    public int InstanceCapacity { get; private set; }

    /// <summary>Draws <paramref name="count"/> instances in one call; the shader is already bound.</summary>
    public void DrawInstanced(InstanceData[] instances, int count)
    {
        if (count <= 0)
        {
            return;
        }

        Rlgl.EnableVertexArray(VertexArray);
        if (count > InstanceCapacity)
        {
            Rlgl.UnloadVertexBuffer(_instanceBuffer);
            // At least doubles, so slow growth does not reallocate each frame: from 256, a count
            // of 300 gives 512 and a count of 1000 gives 1000. The vertex array must be bound
            // here, as the attributes are pointed at the new buffer.
            CreateInstanceBuffer(Math.Max(count, InstanceCapacity * 2));
        }

        fixed (InstanceData* p = instances)
        {
            // Copies through a raw pointer with no bounds check, so count must not exceed the
            // length of instances.
            Rlgl.UpdateVertexBuffer(_instanceBuffer, p, count * InstanceStride, 0);
        }

        Rlgl.DrawVertexArrayElementsInstanced(0, IndexCount, null, count);
        Rlgl.DisableVertexArray();
    }

    private void CreateInstanceBuffer(int capacity)
    {
        InstanceCapacity = capacity;
        _instanceBuffer = Rlgl.LoadVertexBuffer(null, capacity * InstanceStride, true);
        for (var i = 0; i < 6; i++)
        {
            // Locations 2 to 7 read four floats each at bytes 0, 16 and so on to 80; the first
            // four are the matrix's rows. A divisor of 1 steps them once per instance instead of
            // once per vertex.
            var location = (uint)(FirstInstanceAttribute + i);
            Rlgl.SetVertexAttribute(location, 4, Rlgl.FLOAT, false, InstanceStride, i * 16);
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(_instanceBuffer);
        Rlgl.UnloadVertexBuffer(_vertexBuffer);
        Rlgl.UnloadVertexBuffer(_indexBuffer);
        Rlgl.UnloadVertexArray(VertexArray);
    }
}
