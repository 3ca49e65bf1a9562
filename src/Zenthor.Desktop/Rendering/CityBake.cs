using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Desktop;

/// <summary>One unchanging model as it stood when the scene was first drawn: what it is, its parts and its place.</summary>
internal sealed record ModelSnapshot(IPartsModel Owner, int Version, Matrix4x4 World, ModelPart[] Parts);

/// <summary>A baked model: its parts by shape, where it stood, and the order and hidden faces of its parts.</summary>
internal struct BakedModel
{
    public IPartsModel Owner;
    public PartsSummary Counts;
    public int Version;
    public Matrix4x4 World;
    public Bounds Bounds;
    // The last frame it was claimed to be drawn baked.
    public int Frame;
    public int[] Order;
    public int[] Hidden;
}

/// <summary>A few metres of ground of one baked model: its parts are positions First to End − 1 of the model's order.</summary>
internal struct BakedChunk
{
    public Bounds Bounds;
    public int Parts;
    public int Model;
    public int First;
    public int End;
}

/// <summary>A big box of a baked model that may hide the city behind it.</summary>
internal struct BakedOccluder
{
    public Bounds Box;
    public int Model;
}

/// <summary>
/// Makes the baked city from snapshots of its models, away from the frame's thread: each model
/// cut into chunks of ground, each chunk's faces grouped by the way they face, its covered box
/// faces left out, and the vertices of four levels of detail written, ready to be put on the GPU.
/// The last level is the city seen from afar or from the air: each building stands in as its
/// masses (their walls take their windows from the facade atlas) and the boxes big enough to
/// show, and whatever would be smaller on screen than a few pixels there is left out (roof
/// props, street furniture, kerbs, wheels).
/// </summary>
internal sealed class CityBake
{
    public const int Levels = 4;

    /// <summary>The level drawn from afar: the stand-ins.</summary>
    public const int StandIn = Levels - 1;

    // At the stand-in level a part is kept only when it is at least this many pixels across at the
    // level's nearest distance, and a face only when it is at least this many pixels wide there.
    private const float StandInPartPixels = 6f;
    private const float StandInFacePixels = 2f;

    // Nothing below this height is ever seen: the ground stands at 0 and the harbour's water is a
    // box whose top is at −1 and underside at −1.5. A round part's triangles wholly below it (a
    // hill's buried half) are left out at every level.
    public const float Buried = -1.5f;
    public const int Groups = BakedGeometry.Groups;
    private const float ChunkSize = 24f;

    // The walls that may hide the city behind them: boxes at least this wide, deep and tall.
    private const float OccluderSize = 4f;

    // The distance from the camera to a chunk's box from which each level is drawn, and the
    // distance its parts are judged at for their number of sides and whether they are kept; both
    // for the picture's scale when the city was made (a smaller picture takes each level nearer).
    public static readonly float[] From = [0f, 45f, 130f, 260f];
    private static readonly float[] JudgedAt = [12f, 45f, 130f, 260f];

    // The order of a chunk's groups in the buffers: the tops (seen from the street and the air),
    // the round parts, the sides, the undersides (hardly ever seen) last.
    public static readonly int[] GroupOrder = [2, 6, 0, 4, 1, 5, 3];

    private static readonly MeshData[,] RoundMeshes = MakeRoundMeshes();

    // The models' copies, until the city is made.
    private IReadOnlyList<ModelSnapshot> _snapshots;
    private readonly ViewCulling _judge;
    private ModelPart[] _parts = [];
    private int _partBase;
    private int[] _faceStarts = [];
    private (int Level, int Start, int Length, int Detail)[] _roundWritten = [];
    private Matrix4x4[] _placed = new Matrix4x4[256];

    private CityBake(IReadOnlyList<ModelSnapshot> snapshots, ViewCulling judge, int loadCount)
    {
        _snapshots = snapshots;
        _judge = judge;
        LoadCount = loadCount;
    }

    /// <summary>The scene load it was made for.</summary>
    public int LoadCount { get; }

    public BakedModel[] Models { get; private set; } = [];
    public BakedChunk[] Chunks { get; private set; } = [];
    public int ChunkCount => Chunks.Length;

    /// <summary>Per level, chunk and group: where its triangles start in the level's indices, and how many indices.</summary>
    public int[] RangeStart { get; private set; } = [];
    public int[] RangeLength { get; private set; } = [];

    /// <summary>
    /// Per chunk and axis group: the face plane nearest the side the group faces (for a +X group
    /// the smallest X of its faces); a camera behind it sees none of the group's faces.
    /// </summary>
    public float[] Planes { get; private set; } = [];

    /// <summary>The chunks in the order they lie in the buffers: neighbours on the ground together.</summary>
    public int[] Order { get; private set; } = [];

    public BakedOccluder[] Occluders = [];
    public int OccluderCount;

    /// <summary>Each level's vertices and indices, until they are on the GPU.</summary>
    public BakedGeometry?[] Geometry { get; } = new BakedGeometry?[Levels];

    public long[] TrianglesAt { get; } = new long[Levels];

    /// <summary>The picture's scale the levels were judged for: pixels across one metre at one metre.</summary>
    public float PixelsPerUnit => _judge.PixelsPerUnitAtOneMetre;

    public double Milliseconds { get; private set; }

    /// <summary>Makes the baked city of <paramref name="snapshots"/>; <paramref name="judge"/> gives the picture's scale for the levels of detail.</summary>
    public static CityBake Make(IReadOnlyList<ModelSnapshot> snapshots, ViewCulling judge, int loadCount)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var bake = new CityBake(snapshots, judge, loadCount);
        bake.Make();
        bake._snapshots = [];
        bake._parts = [];
        bake._placed = [];
        bake.Milliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        return bake;
    }

    private void Make()
    {
        var chunks = new List<BakedChunk>();
        var planes = new List<float>();
        Models = new BakedModel[_snapshots.Count];
        for (var slot = 0; slot < _snapshots.Count; slot++)
        {
            Models[slot] = Split(slot, chunks, planes);
        }

        Chunks = [.. chunks];
        Planes = [.. planes];
        RangeStart = new int[Levels * ChunkCount * Groups];
        RangeLength = new int[Levels * ChunkCount * Groups];
        // The chunks go into the buffers in an order that keeps neighbours on the ground together,
        // so that what the camera sees is mostly long runs of the buffer.
        Order = new int[ChunkCount];
        var keys = new ulong[ChunkCount];
        for (var c = 0; c < ChunkCount; c++)
        {
            Order[c] = c;
            keys[c] = Interleave(Chunks[c].Bounds.Center);
        }

        Array.Sort(keys, Order);
        // Each part's place in the nearest level: where each of its box faces' indices start, and
        // its round mesh's last writing (level, first index, indices, detail), for the coarser
        // levels to take by their indices.
        var partBase = new int[_snapshots.Count];
        var parts = 0;
        for (var slot = 0; slot < _snapshots.Count; slot++)
        {
            partBase[slot] = parts;
            parts += _snapshots[slot].Parts.Length;
        }

        _faceStarts = new int[parts * 6];
        Array.Fill(_faceStarts, -1);
        _roundWritten = new (int, int, int, int)[parts];
        Array.Fill(_roundWritten, (-1, 0, 0, -1));
        for (var level = 0; level < Levels; level++)
        {
            Geometry[level] = level == 0 ? new BakedGeometry() : new BakedGeometry(Geometry[0]!);
            var partsOf = -1;
            foreach (var c in Order)
            {
                if (Chunks[c].Model != partsOf)
                {
                    partsOf = Chunks[c].Model;
                    _partBase = partBase[partsOf];
                    Load(partsOf);
                }

                Write(c, level);
            }

            TrianglesAt[level] = Geometry[level]!.IndexCount / 3;
        }

        _faceStarts = [];
        _roundWritten = [];
    }

    private static MeshData[,] MakeRoundMeshes()
    {
        var meshes = new MeshData[6, ViewCulling.Details];
        foreach (var shape in (ReadOnlySpan<PrimitiveShape>)[PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Cone])
        {
            for (var d = 0; d < ViewCulling.Details; d++)
            {
                meshes[(int)shape, d] = MeshData.Round(shape, d);
            }
        }

        return meshes;
    }

    // The parts of the model in slot and where they stand.
    private int Load(int slot)
    {
        var snapshot = _snapshots[slot];
        _parts = snapshot.Parts;
        if (_placed.Length < _parts.Length)
        {
            _placed = new Matrix4x4[_parts.Length];
        }

        for (var i = 0; i < _parts.Length; i++)
        {
            _placed[i] = _parts[i].Local * snapshot.World;
        }

        return _parts.Length;
    }

    // Sorts the model's parts into chunks of the ground, and finds which box faces other boxes cover.
    private BakedModel Split(int slot, List<BakedChunk> chunks, List<float> planes)
    {
        var snapshot = _snapshots[slot];
        var world = snapshot.World;
        var count = Load(slot);
        var keys = new long[count];
        var order = new int[count];
        for (var i = 0; i < count; i++)
        {
            var at = _placed[i].Translation;
            keys[i] = ((long)MathF.Floor(at.X / ChunkSize) << 32) + (long)MathF.Floor(at.Z / ChunkSize);
            order[i] = i;
        }

        Array.Sort(keys, order);
        var hidden = HiddenFaces(count);
        var counts = new PartsSummary(_parts.AsSpan(0, count));
        var m = new BakedModel
        {
            Owner = snapshot.Owner,
            Counts = counts,
            Version = snapshot.Version,
            World = world,
            Bounds = Bounds.Transformed(counts.LocalBounds.Center, counts.LocalBounds.Size, world),
            Order = order,
            Hidden = hidden,
        };

        for (var i = 0; i < count; i++)
        {
            if (_parts[i].Shape == PrimitiveShape.Box && AxisAligned(_placed[i]))
            {
                var box = Bounds.Transformed(Vector3.Zero, Vector3.One, _placed[i]);
                var size = box.Size;
                if (size.X >= OccluderSize && size.Y >= OccluderSize && size.Z >= OccluderSize)
                {
                    if (OccluderCount == Occluders.Length)
                    {
                        Array.Resize(ref Occluders, Math.Max(64, OccluderCount * 2));
                    }

                    Occluders[OccluderCount++] = new BakedOccluder { Box = box, Model = slot };
                }
            }
        }

        for (var start = 0; start < count;)
        {
            var end = start + 1;
            while (end < count && keys[end] == keys[start])
            {
                end++;
            }

            var box = Bounds.Transformed(Vector3.Zero, Vector3.One, _placed[order[start]]);
            Span<float> nearest = [float.MaxValue, float.MinValue, float.MaxValue, float.MinValue, float.MaxValue, float.MinValue];
            for (var k = start; k < end; k++)
            {
                var p = order[k];
                box = box.Encapsulate(Bounds.Transformed(Vector3.Zero, Vector3.One, _placed[p]));
                if (_parts[p].Shape != PrimitiveShape.Box)
                {
                    continue;
                }

                for (var f = 0; f < 6; f++)
                {
                    var (normal, point) = BakedGeometry.Face(_placed[p], f);
                    var g = BakedGeometry.GroupOf(normal);
                    if ((hidden[p] & (1 << f)) != 0 || g == Groups - 1)
                    {
                        continue;
                    }

                    var along = (g >> 1) switch { 0 => point.X, 1 => point.Y, _ => point.Z };
                    nearest[g] = (g & 1) == 0 ? MathF.Min(nearest[g], along) : MathF.Max(nearest[g], along);
                }
            }

            chunks.Add(new BakedChunk { Bounds = box, Parts = end - start, Model = slot, First = start, End = end });
            foreach (var plane in nearest)
            {
                planes.Add(plane);
            }

            start = end;
        }
        return m;
    }

    // Writes chunk c of the model whose parts are loaded, group by group.
    private void Write(int c, int level)
    {
        ref readonly var chunk = ref Chunks[c];
        ref readonly var m = ref Models[chunk.Model];
        foreach (var g in GroupOrder)
        {
            var range = (((level * ChunkCount) + c) * Groups) + g;
            RangeStart[range] = Geometry[level]!.IndexCount;
            for (var k = chunk.First; k < chunk.End; k++)
            {
                WritePart(m.Order[k], m.Hidden[m.Order[k]], level, g);
            }

            RangeLength[range] = Geometry[level]!.IndexCount - RangeStart[range];
        }
    }

    // The ground position's cell, its X and Z bits interleaved (a Z-order curve).
    private static ulong Interleave(Vector3 at)
    {
        static ulong Spread(uint v)
        {
            ulong x = v & 0xFFFF;
            x = (x | (x << 8)) & 0x00FF00FF;
            x = (x | (x << 4)) & 0x0F0F0F0F;
            x = (x | (x << 2)) & 0x33333333;
            x = (x | (x << 1)) & 0x55555555;
            return x;
        }

        var x = (uint)Math.Clamp((int)MathF.Floor(at.X / ChunkSize) + 32768, 0, 65535);
        var z = (uint)Math.Clamp((int)MathF.Floor(at.Z / ChunkSize) + 32768, 0, 65535);
        return Spread(x) | (Spread(z) << 1);
    }

    private void WritePart(int p, int hidden, int level, int group)
    {
        ref readonly var part = ref _parts[p];
        ref readonly var placed = ref _placed[p];
        var round = part.Shape != PrimitiveShape.Box;
        if (round && group != Groups - 1)
        {
            return;
        }

        var (radius, width) = ViewCulling.Measure(placed, part.Shape);
        // Seen from afar, a part a few pixels across, or a round one (a pole, a trunk) thinner
        // than a face the stand-ins keep, is left out.
        var ppu = _judge.PixelsPerUnitAtOneMetre / JudgedAt[level];
        if (level == StandIn && (2f * radius * ppu < StandInPartPixels || (round && width * ppu < StandInFacePixels)))
        {
            return;
        }

        var detail = _judge.DetailAt(JudgedAt[level], radius, width);
        if (detail == ViewCulling.Culled)
        {
            // The nearest level keeps everything; the others leave out what would be too small to draw.
            if (level > 0)
            {
                return;
            }

            detail = ViewCulling.Details - 1;
        }

        var color = BakedGeometry.Pack(part.Color, part.Material);
        var geometry = Geometry[level]!;
        if (round)
        {
            // A coarser level that wants the mesh an earlier one wrote takes it by its indices.
            ref var written = ref _roundWritten[_partBase + p];
            if (written.Detail == detail)
            {
                geometry.CopyIndices(Geometry[written.Level]!, written.Start, written.Length);
                return;
            }

            var start = geometry.IndexCount;
            geometry.AddMesh(RoundMeshes[(int)part.Shape, detail], placed, color, Buried);
            written = (level, start, geometry.IndexCount - start, detail);
        }
        else
        {
            // Far off, a face under a pixel wide at the level's nearest distance is left out (under
            // two for the stand-ins).
            var pixels = level == StandIn ? StandInFacePixels : level == 0 ? 0f : 1f;
            geometry.AddBox(placed, color, hidden, group, pixels * From[level] / _judge.PixelsPerUnitAtOneMetre, _faceStarts.AsSpan((_partBase + p) * 6, 6));
        }
    }

    // Which faces of each box part lie inside another box of the model (bit f for face f).
    private int[] HiddenFaces(int count)
    {
        var boxes = new List<int>();
        for (var i = 0; i < count; i++)
        {
            if (_parts[i].Shape == PrimitiveShape.Box)
            {
                boxes.Add(i);
            }
        }

        var placed = new Matrix4x4[boxes.Count];
        var inverses = new Matrix4x4[boxes.Count];
        var worldBoxes = new Bounds[boxes.Count];
        for (var b = 0; b < boxes.Count; b++)
        {
            placed[b] = _placed[boxes[b]];
            inverses[b] = Matrix4x4.Invert(placed[b], out var inverse) ? inverse : default;
            worldBoxes[b] = Bounds.Transformed(Vector3.Zero, Vector3.One, placed[b]);
        }

        var hidden = new int[count];
        for (var b = 0; b < boxes.Count; b++)
        {
            if (inverses[b] != default)
            {
                hidden[boxes[b]] = BakedGeometry.HiddenFaces(b, placed, inverses, worldBoxes);
            }
        }

        return hidden;
    }

    // A box whose world placement only scales and moves it: its box on the world's axes is itself.
    private static bool AxisAligned(in Matrix4x4 m) =>
        MathF.Abs(m.M12) + MathF.Abs(m.M13) + MathF.Abs(m.M21) + MathF.Abs(m.M23) + MathF.Abs(m.M31) + MathF.Abs(m.M32) < 1e-4f;
}
