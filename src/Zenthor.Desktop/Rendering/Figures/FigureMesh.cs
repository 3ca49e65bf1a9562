using System.Numerics;

namespace Zenthor.Desktop;

/// <summary>Up to four bones and their weights for one vertex; the weights sum to one.</summary>
internal struct BoneWeights
{
    public byte B0, B1, B2, B3;
    public float W0, W1, W2, W3;

    public static BoneWeights One(int bone) => new() { B0 = (byte)bone, W0 = 1f };

    /// <summary>Two bones, the second by <paramref name="t"/> (0 all the first, 1 all the second).</summary>
    public static BoneWeights Blend(int a, int b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return a == b || t <= 0f ? One(a) : t >= 1f ? One(b) : new BoneWeights { B0 = (byte)a, W0 = 1f - t, B1 = (byte)b, W1 = t };
    }

    /// <summary>Up to four bones; those of no weight are left out and the rest packed first, as the skinning reads them.</summary>
    public static BoneWeights Four(int a, float wa, int b, float wb, int c, float wc, int d, float wd)
    {
        var w = default(BoneWeights);
        var n = 0;
        Put(ref w, ref n, a, wa);
        Put(ref w, ref n, b, wb);
        Put(ref w, ref n, c, wc);
        Put(ref w, ref n, d, wd);
        var sum = w.Sum;
        w.W0 /= sum;
        w.W1 /= sum;
        w.W2 /= sum;
        w.W3 /= sum;
        return w;
    }

    private static void Put(ref BoneWeights w, ref int n, int bone, float weight)
    {
        if (weight <= 1e-4f)
        {
            return;
        }

        switch (n++)
        {
            case 0: w.B0 = (byte)bone; w.W0 = weight; break;
            case 1: w.B1 = (byte)bone; w.W1 = weight; break;
            case 2: w.B2 = (byte)bone; w.W2 = weight; break;
            default: w.B3 = (byte)bone; w.W3 = weight; break;
        }
    }

    public readonly float Sum => W0 + W1 + W2 + W3;
}

/// <summary>
/// One level of detail of a figure's skinned mesh in its rest pose (the skeleton's units): per
/// vertex a position, a normal, a colour, a place in the paint atlas and up to four bone weights;
/// 16-bit triangle indices.
/// </summary>
internal sealed class FigureMesh
{
    public FigureMesh(Vector3[] positions, Vector3[] normals, uint[] colors, Vector2[] uvs, BoneWeights[] weights, ushort[] indices)
    {
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Uvs = uvs;
        Weights = weights;
        Indices = indices;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }

    /// <summary>RGBA, red in the low byte.</summary>
    public uint[] Colors { get; }

    public Vector2[] Uvs { get; }
    public BoneWeights[] Weights { get; }
    public ushort[] Indices { get; }
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>The highest point of the mesh at rest: the figure's height before scaling.</summary>
    public float Top
    {
        get
        {
            var top = 0f;
            foreach (var p in Positions)
            {
                top = MathF.Max(top, p.Y);
            }

            return top;
        }
    }
}
