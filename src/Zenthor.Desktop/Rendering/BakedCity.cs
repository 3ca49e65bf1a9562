using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Desktop;

/// <summary>
/// The city's unchanging models (buildings, blocks with their pavements and street furniture,
/// parked cars) kept on the GPU where they stand, at three levels of detail, so that a frame draws them in one
/// call a level instead of copying some twelve thousand parts into instance lists: a software
/// renderer pays for every copy on its drawing thread. Each model is kept in chunks of a few
/// metres, each chunk's faces grouped by the way they face, so that what is out of view, and the
/// faces that turn away from the camera, are not sent at all.
/// The walk of the scene still decides, model by model, what is drawn. One that may fade because
/// it stands near the camera's line of sight, that has moved, that got new parts or that appeared
/// after the scene was baked is drawn part by part, as before. Nothing is allocated per frame.
/// </summary>
public sealed class BakedCity : IDisposable
{
    public const int Levels = 3;
    private const int Groups = BakedGeometry.Groups;
    private const float ChunkSize = 24f;

    // Indices of a group of faces turned away from the camera below which sending them costs
    // less than starting another range (a range costs about as much as ten triangles).
    private const int WorthLeavingOut = 36;

    // The walls that may hide the city behind them: boxes at least this wide, deep and tall, up
    // to this far, the nearest first and no more than so many a frame.
    private const float OccluderSize = 4f;
    private const float OccluderReach = 220f;
    private const int MostOccluders = 64;

    /// <summary>Engineer's switch: ZENTHOR_OCCLUSION=0 draws what the nearest buildings hide too, to compare.</summary>
    private static readonly bool Occlude = Environment.GetEnvironmentVariable("ZENTHOR_OCCLUSION") != "0";

    // The order of a chunk's groups in the buffers: the tops (seen from the street and the air),
    // the round parts, the sides, the undersides (hardly ever seen) last.
    private static readonly int[] GroupOrder = [2, 6, 0, 4, 1, 5, 3];

    /// <summary>How far a baked model may be from where it was baked and still be drawn baked, in metres.</summary>
    public const float Moved = 0.01f;

    // The distance from the camera to a chunk's box from which each level is drawn, and the
    // distance its parts are judged at for their number of sides and whether they are kept.
    private static readonly float[] From = [0f, 45f, 130f];
    private static readonly float[] JudgedAt = [12f, 45f, 130f];

    private readonly Dictionary<object, int> _slots = new(ReferenceEqualityComparer.Instance);
    private readonly BakedMesh?[] _meshes = new BakedMesh?[Levels];
    private readonly BakedGeometry _geometry = new();
    private readonly MeshData[,] _round = new MeshData[6, ViewCulling.Details];
    private readonly List<IPartsModel> _found = [];
    private Model[] _models = [];
    private int _count;
    private Chunk[] _chunks = [];
    private int _chunkCount;
    // Per level, chunk and group: where its triangles start in the level's indices and how many indices.
    private int[] _rangeStart = [];
    private int[] _rangeLength = [];
    // Per chunk and axis group: the face plane nearest the side the group faces (for a +X group
    // the smallest X of its faces); a camera behind it sees none of the group's faces.
    private float[] _planes = [];
    private int[] _chunkLevel = [];
    private int[] _order = [];
    private readonly OcclusionBuffer _occlusion = new();
    private Occluder[] _occluders = [];
    private int _occluderCount;
    private float[] _occluderDistance = [];
    private int[] _occluderPick = [];
    private int[] _runCounts = [];
    private nint[] _runOffsets = [];
    private ModelPart[] _parts = new ModelPart[256];
    private Matrix4x4[] _placed = new Matrix4x4[256];
    private int _frame;

    public BakedCity()
    {
        foreach (var shape in (ReadOnlySpan<PrimitiveShape>)[PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Cone])
        {
            for (var d = 0; d < ViewCulling.Details; d++)
            {
                _round[(int)shape, d] = MeshData.Round(shape, d);
            }
        }
    }

    /// <summary>The scene load the city was baked for (<see cref="SceneManager.LoadCount"/>), or −1.</summary>
    public int BakedFor { get; private set; } = -1;

    /// <summary>Models kept on the GPU.</summary>
    public int Count => _count;

    /// <summary>Triangles kept at each level.</summary>
    public long[] TrianglesAt { get; } = new long[Levels];

    /// <summary>
    /// Keeps every unchanging model of the scene that is in the world now on the GPU. Models with
    /// a see-through or a flat part, or a capsule, stay with the instance lists. <paramref name="view"/> gives the picture's scale for the levels of detail.
    /// </summary>
    public void Bake(Runtime runtime, ViewCulling view)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(view);
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        Release();
        BakedFor = runtime.Scenes.LoadCount;
        if (!GlMultiDraw.Available)
        {
            return;
        }

        _found.Clear();
        var roots = runtime.Objects.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Find(roots[i]);
        }

        if (_models.Length < _found.Count)
        {
            _models = new Model[_found.Count];
        }

        var chunks = new List<Chunk>();
        var planes = new List<float>();
        foreach (var model in _found)
        {
            _slots[model] = _count;
            _models[_count] = Split(model, chunks, planes);
            _count++;
        }

        _occluderDistance = new float[_occluderCount];
        _occluderPick = new int[_occluderCount];
        _chunks = [.. chunks];
        _chunkCount = _chunks.Length;
        _planes = [.. planes];
        _rangeStart = new int[Levels * _chunkCount * Groups];
        _rangeLength = new int[Levels * _chunkCount * Groups];
        _chunkLevel = new int[_chunkCount];
        _runCounts = new int[_chunkCount * Groups];
        _runOffsets = new nint[_chunkCount * Groups];
        // The chunks go into the buffers in an order that keeps neighbours on the ground together,
        // so that what the camera sees is mostly long runs of the buffer.
        _order = new int[_chunkCount];
        var keys = new ulong[_chunkCount];
        for (var c = 0; c < _chunkCount; c++)
        {
            _order[c] = c;
            keys[c] = Interleave(_chunks[c].Bounds.Center);
        }

        Array.Sort(keys, _order);
        for (var level = 0; level < Levels; level++)
        {
            _geometry.Clear();
            var partsOf = -1;
            foreach (var c in _order)
            {
                if (_chunks[c].Model != partsOf)
                {
                    partsOf = _chunks[c].Model;
                    Parts(_models[partsOf].Owner, _models[partsOf].World);
                }

                Write(c, level, view);
            }

            TrianglesAt[level] = _geometry.IndexCount / 3;
            _meshes[level] = _geometry.IndexCount > 0 ? new BakedMesh(_geometry) : null;
        }

        _found.Clear();
        if (_count > 0)
        {
            runtime.Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"graphics: {_count} city models kept on the GPU in {_chunkCount} chunks, {TrianglesAt[0]}/{TrianglesAt[1]}/{TrianglesAt[2]} triangles near/mid/far, in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms"));
        }
    }

    /// <summary>Starts a frame: no model is claimed yet.</summary>
    public void BeginFrame() => _frame++;

    /// <summary>
    /// Takes <paramref name="model"/>, placed by <paramref name="world"/>, to be drawn baked this
    /// frame, with its count of parts by shape; false when it must be drawn part by part: not
    /// baked, moved, new parts, or it may fade.
    /// </summary>
    public bool Claim(IPartsModel model, in Matrix4x4 world, OcclusionFade fade, [NotNullWhen(true)] out PartsSummary? counts)
    {
        counts = null;
        if (_count == 0 || !_slots.TryGetValue(model, out var slot))
        {
            return false;
        }

        ref var m = ref _models[slot];
        if (model.PartsVersion != m.Version || !SamePlace(world, m.World) || fade.MayFade(model, m.Bounds))
        {
            return false;
        }

        m.Frame = _frame;
        counts = m.Counts;
        return true;
    }

    /// <summary>
    /// Is a model placed by <paramref name="now"/> where it was baked, <paramref name="baked"/>?
    /// Within a centimetre and unturned counts: a street bench settling onto the pavement as the
    /// level starts stays baked; one knocked over is drawn part by part from then on.
    /// </summary>
    public static bool SamePlace(in Matrix4x4 now, in Matrix4x4 baked)
    {
        const float turn = 1e-4f;
        return Vector3.DistanceSquared(now.Translation, baked.Translation) < Moved * Moved &&
            MathF.Abs(now.M11 - baked.M11) < turn && MathF.Abs(now.M12 - baked.M12) < turn && MathF.Abs(now.M13 - baked.M13) < turn &&
            MathF.Abs(now.M21 - baked.M21) < turn && MathF.Abs(now.M22 - baked.M22) < turn && MathF.Abs(now.M23 - baked.M23) < turn &&
            MathF.Abs(now.M31 - baked.M31) < turn && MathF.Abs(now.M32 - baked.M32) < turn && MathF.Abs(now.M33 - baked.M33) < turn;
    }

    /// <summary>
    /// Draws the chunks of the models claimed this frame that the camera sees, at the level their
    /// distance asks for, without the groups of faces turned away from it; the program is bound.
    /// </summary>
    public void Draw(ViewCulling view, RenderStats stats)
    {
        var eye = view.Eye;
        for (var c = 0; c < _chunkCount; c++)
        {
            ref readonly var chunk = ref _chunks[c];
            _chunkLevel[c] = -1;
            if (_models[chunk.Model].Frame != _frame)
            {
                continue;
            }

            if (!view.Sees(chunk.Bounds))
            {
                stats.Culled += chunk.Parts;
                continue;
            }

            _chunkLevel[c] = LevelOf(chunk.Bounds, eye);
        }

        DrawProbe.Step(22, "baked-visible");
        if (Occlude)
        {
            FillOcclusion(view);
        }

        DrawProbe.Step(23, "baked-occluders");

        for (var c = 0; c < _chunkCount; c++)
        {
            if (_chunkLevel[c] < 0)
            {
                continue;
            }

            if (Occlude && _occlusion.Hides(_chunks[c].Bounds))
            {
                _chunkLevel[c] = -1;
                stats.Culled += _chunks[c].Parts;
                continue;
            }

            stats.Instances += _chunks[c].Parts;
        }

        DrawProbe.Step(24, "baked-hidden");

        for (var level = 0; level < Levels; level++)
        {
            var mesh = _meshes[level];
            if (mesh is null)
            {
                continue;
            }

            var runs = 0;
            var indices = 0L;
            foreach (var c in _order)
            {
                if (_chunkLevel[c] != level)
                {
                    continue;
                }

                foreach (var g in GroupOrder)
                {
                    var range = (((level * _chunkCount) + c) * Groups) + g;
                    var length = _rangeLength[range];
                    // A short group turned away is sent anyway when leaving it out would cost a
                    // range of its own: the renderer drops its triangles for less.
                    if (length == 0 || (g < Groups - 1 && (length > WorthLeavingOut || runs == 0) && FacesAway(c, g, eye)))
                    {
                        continue;
                    }

                    indices += length;
                    var offset = (nint)_rangeStart[range] * sizeof(uint);
                    if (runs > 0 && _runOffsets[runs - 1] + ((nint)_runCounts[runs - 1] * sizeof(uint)) == offset)
                    {
                        _runCounts[runs - 1] += length;
                        continue;
                    }

                    _runOffsets[runs] = offset;
                    _runCounts[runs++] = length;
                }
            }

            if (runs > 0)
            {
                mesh.Draw(_runCounts, _runOffsets, runs);
                stats.DrawCalls++;
                stats.Triangles += indices / 3;
            }
        }
    }

    // Is the camera behind every face of the chunk's group g (+X, −X, +Y, −Y, +Z, −Z)?
    private bool FacesAway(int chunk, int group, Vector3 eye)
    {
        var plane = _planes[(chunk * 6) + group];
        var along = (group >> 1) switch { 0 => eye.X, 1 => eye.Y, _ => eye.Z };
        return (group & 1) == 0 ? along <= plane : along >= plane;
    }

    private static int LevelOf(in Bounds box, Vector3 eye)
    {
        var distance = Vector3.Distance(eye, Vector3.Clamp(eye, box.Min, box.Max));
        var level = 0;
        while (level + 1 < Levels && distance >= From[level + 1])
        {
            level++;
        }

        return level;
    }

    private void Find(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IPartsModel { Unchanging: true, MaxParts: > 0 } model && components[i].Enabled && Bakeable(model))
            {
                _found.Add(model);
            }
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            Find(t.GetChild(i).SceneObject);
        }
    }

    private bool Bakeable(IPartsModel model)
    {
        var count = Parts(model, Matrix4x4.Identity);
        for (var i = 0; i < count; i++)
        {
            ref readonly var part = ref _parts[i];
            if (part.Color.A < 0.999f || part.Shape is PrimitiveShape.Plane or PrimitiveShape.Capsule || (uint)part.Shape >= 6)
            {
                return false;
            }
        }

        return true;
    }

    // The model's parts and where they stand.
    private int Parts(IPartsModel model, in Matrix4x4 world)
    {
        if (_parts.Length < model.MaxParts)
        {
            _parts = new ModelPart[model.MaxParts];
            _placed = new Matrix4x4[model.MaxParts];
        }

        var count = Math.Min(model.GetParts(_parts.AsSpan(0, model.MaxParts)), model.MaxParts);
        for (var i = 0; i < count; i++)
        {
            _placed[i] = _parts[i].Local * world;
        }

        return count;
    }

    // Sorts the model's parts into chunks of the ground, and finds which box faces other boxes cover.
    private Model Split(IPartsModel model, List<Chunk> chunks, List<float> planes)
    {
        var world = ((Component)model).Transform.LocalToWorld;
        var count = Parts(model, world);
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
        var m = new Model
        {
            Owner = model,
            Counts = counts,
            Version = model.PartsVersion,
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
                    if (_occluderCount == _occluders.Length)
                    {
                        Array.Resize(ref _occluders, Math.Max(64, _occluderCount * 2));
                    }

                    _occluders[_occluderCount++] = new Occluder { Box = box, Model = _count };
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

            chunks.Add(new Chunk { Bounds = box, Parts = end - start, Model = _count, First = start, End = end });
            foreach (var plane in nearest)
            {
                planes.Add(plane);
            }

            start = end;
        }
        return m;
    }

    // A box whose world placement only scales and moves it: its box on the world's axes is itself.
    private static bool AxisAligned(in Matrix4x4 m) =>
        MathF.Abs(m.M12) + MathF.Abs(m.M13) + MathF.Abs(m.M21) + MathF.Abs(m.M23) + MathF.Abs(m.M31) + MathF.Abs(m.M32) < 1e-4f;

    // Draws the nearest walls of the models drawn baked this frame into the occlusion buffer.
    private void FillOcclusion(ViewCulling view)
    {
        var eye = view.Eye;
        _occlusion.Begin(view.ViewProjection, eye, 0.1f);
        var picked = 0;
        for (var i = 0; i < _occluderCount; i++)
        {
            ref readonly var o = ref _occluders[i];
            if (_models[o.Model].Frame != _frame)
            {
                continue;
            }

            var distance = Vector3.Distance(eye, Vector3.Clamp(eye, o.Box.Min, o.Box.Max));
            if (distance > OccluderReach || !view.Sees(o.Box))
            {
                continue;
            }

            _occluderDistance[picked] = distance;
            _occluderPick[picked++] = i;
        }

        Array.Sort(_occluderDistance, _occluderPick, 0, picked);
        for (var k = 0; k < Math.Min(picked, MostOccluders); k++)
        {
            _occlusion.AddOccluder(_occluders[_occluderPick[k]].Box);
        }
    }

    // Writes chunk c of the model whose parts are loaded, group by group.
    private void Write(int c, int level, ViewCulling view)
    {
        ref readonly var chunk = ref _chunks[c];
        ref readonly var m = ref _models[chunk.Model];
        foreach (var g in GroupOrder)
        {
            var range = (((level * _chunkCount) + c) * Groups) + g;
            _rangeStart[range] = _geometry.IndexCount;
            for (var k = chunk.First; k < chunk.End; k++)
            {
                WritePart(m.Order[k], m.Hidden[m.Order[k]], level, g, view);
            }

            _rangeLength[range] = _geometry.IndexCount - _rangeStart[range];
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

    private void WritePart(int p, int hidden, int level, int group, ViewCulling view)
    {
        ref readonly var part = ref _parts[p];
        ref readonly var placed = ref _placed[p];
        var round = part.Shape != PrimitiveShape.Box;
        if (round && group != Groups - 1)
        {
            return;
        }

        var (radius, width) = ViewCulling.Measure(placed, part.Shape);
        var detail = view.DetailAt(JudgedAt[level], radius, width);
        if (detail == ViewCulling.Culled)
        {
            // The nearest level keeps everything; the others leave out what would be too small to draw.
            if (level > 0)
            {
                return;
            }

            detail = ViewCulling.Details - 1;
        }

        var color = BakedGeometry.Pack(part.Color);
        if (round)
        {
            _geometry.AddMesh(_round[(int)part.Shape, detail], placed, color);
        }
        else
        {
            // Far off, a face under a pixel wide at the level's nearest distance is left out.
            _geometry.AddBox(placed, color, hidden, group, level == 0 ? 0f : From[level] / view.PixelsPerUnitAtOneMetre);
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

    private void Release()
    {
        for (var level = 0; level < Levels; level++)
        {
            _meshes[level]?.Dispose();
            _meshes[level] = null;
            TrianglesAt[level] = 0;
        }

        _slots.Clear();
        _occluderCount = 0;
        Array.Clear(_models, 0, _count);
        _count = 0;
        _chunkCount = 0;
    }

    public void Dispose() => Release();

    private struct Model
    {
        public IPartsModel Owner;
        // Its parts by shape and the box round them in its own space.
        public PartsSummary Counts;
        public int Version;
        public Matrix4x4 World;
        public Bounds Bounds;
        public int Frame;
        public int[] Order;
        public int[] Hidden;
    }

    private struct Occluder
    {
        public Bounds Box;
        public int Model;
    }

    private struct Chunk
    {
        public Bounds Bounds;
        public int Parts;
        public int Model;
        // The chunk's parts: positions First to End − 1 of its model's order.
        public int First;
        public int End;
    }
}
