namespace Zenthor.Desktop;

/// <summary>What one frame of drawing cost.</summary>
public sealed class RenderStats
{
    /// <summary>Draw calls of the 3D world (the sky and one per shape batch).</summary>
    public int DrawCalls { get; set; }

    public int Instances { get; set; }

    /// <summary>Triangles submitted for the world's shapes (the sky's one aside).</summary>
    public long Triangles { get; set; }

    /// <summary>Of <see cref="Triangles"/>, those of each <see cref="TriangleKind"/>.</summary>
    public long[] TrianglesByKind { get; } = new long[TriangleKinds.Count];

    /// <summary>Shapes skipped because they lay outside the camera's view.</summary>
    public int Culled { get; set; }

    public void Reset()
    {
        DrawCalls = 0;
        Instances = 0;
        Triangles = 0;
        Array.Clear(TrianglesByKind);
        Culled = 0;
    }
}
