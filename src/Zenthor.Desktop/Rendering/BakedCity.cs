using System.Globalization;
using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Desktop;

/// <summary>
/// The city's unchanging models (buildings, blocks with their pavements and street furniture,
/// parked cars) kept on the GPU where they stand, at three levels of detail, so that a frame
/// draws them in one call a level instead of copying some twelve thousand parts into instance
/// lists: a software renderer pays for every copy on its drawing thread. Each model is kept in
/// chunks of a few metres, each chunk's faces grouped by the way they face, so that what is out
/// of view, what the nearest buildings hide and the faces that turn away from the camera are not
/// sent at all. When a scene is first drawn its models are copied and the city is made away from
/// the frame's thread (<see cref="CityBake"/>), then put on the GPU a level a frame; until then,
/// and for any model it does not claim, the city is drawn part by part (<see cref="WorldLists"/>).
/// Each frame it decides, model by model, what it draws: one that may fade because it stands
/// near the camera's line of sight, that has moved, that got new parts or that appeared after the
/// scene was first drawn is drawn part by part, as before. Nothing is allocated per frame once
/// the city is on the GPU.
/// </summary>
public sealed class BakedCity : IDisposable
{
    public const int Levels = CityBake.Levels;
    private const int Groups = CityBake.Groups;

    /// <summary>How far a baked model may be from where it was baked and still be drawn baked, in metres.</summary>
    public const float Moved = 0.01f;

    // Indices of a group of faces turned away from the camera below which sending them costs
    // less than starting another range (a range costs about as much as ten triangles).
    private const int WorthLeavingOut = 36;

    // The walls that may hide the city behind them: up to this far, the nearest first and no
    // more than so many a frame.
    private const float OccluderReach = 220f;
    private const int MostOccluders = 64;

    /// <summary>Engineer's switch: ZENTHOR_OCCLUSION=0 draws what the nearest buildings hide too, to compare.</summary>
    private static readonly bool Occlude = Environment.GetEnvironmentVariable("ZENTHOR_OCCLUSION") != "0";

    private readonly Dictionary<object, int> _slots = new(ReferenceEqualityComparer.Instance);
    private readonly BakedMesh?[] _meshes = new BakedMesh?[Levels];
    private readonly List<ModelSnapshot> _found = [];
    private readonly OcclusionBuffer _occlusion = new();
    private Task<CityBake>? _making;
    private CityBake? _arriving;
    private int _uploaded;
    private CityBake? _bake;
    private readonly int[] _partsByShape = new int[Enum.GetValues<PrimitiveShape>().Length];
    private Vector3 _eye;
    private int[] _chunkLevel = [];
    private float[] _occluderDistance = [];
    private int[] _occluderPick = [];
    private int[] _runCounts = [];
    private nint[] _runOffsets = [];
    private ModelPart[] _parts = new ModelPart[256];
    private int _frame;

    // The scene load the city is made for (SceneManager.LoadCount), or −1.
    private int _bakedFor = -1;

    /// <summary>
    /// Starts a frame: on a scene's first frame copies its unchanging models and starts making
    /// their city; once it is made, puts a level of it on the GPU a frame and then draws from it.
    /// Models with a see-through or a flat part, or a capsule, stay with the instance lists.
    /// </summary>
    public void BeginFrame(Runtime runtime, ViewCulling view)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(view);
        _frame++;
        if (runtime.Scenes.LoadCount != _bakedFor)
        {
            Start(runtime, view);
        }

        if (_making is { IsCompleted: true } making)
        {
            _making = null;
            if (making.IsCompletedSuccessfully && making.Result.LoadCount == _bakedFor)
            {
                _arriving = making.Result;
                _uploaded = 0;
            }
            else if (making.Exception is { } failed)
            {
                runtime.Log.Warning($"graphics: the city could not be kept on the GPU ({failed.GetBaseException().Message}); it is drawn part by part");
            }
        }

        if (_arriving is { } arriving)
        {
            Upload(arriving, runtime.Log);
        }
    }

    private void Start(Runtime runtime, ViewCulling view)
    {
        Release();
        _bakedFor = runtime.Scenes.LoadCount;
        if (!GlCalls.MultiDrawAvailable)
        {
            return;
        }

        var snapshots = Snapshot(runtime);
        if (snapshots.Length == 0)
        {
            return;
        }

        var judge = view.Copy();
        var loadCount = _bakedFor;
        _making = Task.Run(() => CityBake.Make(snapshots, judge, loadCount));
    }

    /// <summary>Copies of the scene's unchanging models that the baked city can draw, as they stand now.</summary>
    internal ModelSnapshot[] Snapshot(Runtime runtime)
    {
        _found.Clear();
        var roots = runtime.Objects.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Find(roots[i]);
        }

        var snapshots = _found.ToArray();
        _found.Clear();
        return snapshots;
    }

    // One level a frame, then the city is drawn from the GPU.
    private void Upload(CityBake arriving, Log log)
    {
        if (_uploaded < Levels)
        {
            var geometry = arriving.Geometry[_uploaded];
            // The coarser levels draw from the nearest level's vertices.
            var vertices = geometry?.Sharing is null ? null : _meshes[0];
            _meshes[_uploaded] = geometry is { IndexCount: > 0 } && (geometry.Sharing is null || vertices is not null) ? new BakedMesh(geometry, vertices) : null;
            arriving.Geometry[_uploaded] = null;
            _uploaded++;
            return;
        }

        _arriving = null;
        _bake = arriving;
        var collected = LoadingGarbage.GiveBack();
        Array.Clear(_partsByShape);
        for (var i = 0; i < arriving.Models.Length; i++)
        {
            ref readonly var m = ref arriving.Models[i];
            _slots[m.Owner] = i;
            for (var shape = 0; shape < _partsByShape.Length; shape++)
            {
                _partsByShape[shape] += m.Counts.Count((PrimitiveShape)shape);
            }
        }

        _chunkLevel = new int[arriving.ChunkCount];
        _runCounts = new int[arriving.ChunkCount * Groups];
        _runOffsets = new nint[arriving.ChunkCount * Groups];
        _occluderDistance = new float[arriving.OccluderCount];
        _occluderPick = new int[arriving.OccluderCount];
        log.Info(string.Create(CultureInfo.InvariantCulture,
            $"graphics: {arriving.Models.Length} city models kept on the GPU in {arriving.ChunkCount} chunks, {arriving.TrianglesAt[0]}/{arriving.TrianglesAt[1]}/{arriving.TrianglesAt[2]}/{arriving.TrianglesAt[3]} triangles near/mid/far/stand-ins, made in {arriving.Milliseconds:0} ms; loading's garbage given back in {collected:0} ms"));
    }

    /// <summary>
    /// Takes this frame's baked models to be drawn baked: each in view that is shown, switched on,
    /// where it was baked, with the parts it was baked with, and not near the camera's line of
    /// sight. The rest are left to the instance lists, which draw them part by part. Called before
    /// the lists are gathered, so the city can be drawn and rasterised while they are.
    /// </summary>
    public void ClaimAll(OcclusionFade fade, ViewCulling view)
    {
        ArgumentNullException.ThrowIfNull(fade);
        ArgumentNullException.ThrowIfNull(view);
        if (_bake is null)
        {
            return;
        }

        var models = _bake.Models;
        for (var i = 0; i < models.Length; i++)
        {
            ref var m = ref models[i];
            // Out of view where it was baked, nothing of it would be drawn baked: it is left to the
            // lists, which draw it if it has moved into view.
            if (!view.Sees(m.Bounds))
            {
                continue;
            }

            var owner = (Component)m.Owner;
            if (!owner.Enabled || owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy || owner.SceneObject.IsDestroyed ||
                m.Owner.PartsVersion != m.Version || !SamePlace(owner.Transform.LocalToWorld, m.World) || fade.MayFade(m.Owner, m.Bounds))
            {
                continue;
            }

            m.Frame = _frame;
        }
    }

    /// <summary>
    /// Was <paramref name="model"/> taken to be drawn baked this frame? False when the lists must
    /// draw it part by part; <paramref name="counted"/> then tells whether its parts are the ones
    /// it was baked with, which <see cref="Parts"/> counts already.
    /// </summary>
    public bool Claimed(IPartsModel model, out bool counted)
    {
        if (_bake is null || !_slots.TryGetValue(model, out var slot))
        {
            counted = false;
            return false;
        }

        ref readonly var m = ref _bake.Models[slot];
        counted = model.PartsVersion == m.Version;
        return m.Frame == _frame;
    }

    /// <summary>How many parts of <paramref name="shape"/> the baked models hold between them.</summary>
    public int Parts(PrimitiveShape shape) => _bake is null ? 0 : _partsByShape[(int)shape];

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
    /// Finds the chunks of the models claimed this frame that the camera sees, and the level their
    /// distance asks for; <see cref="Draw"/> then sends them.
    /// </summary>
    public void Prepare(ViewCulling view, RenderStats stats)
    {
        if (_bake is null)
        {
            return;
        }

        var eye = view.Eye;
        _eye = eye;
        var stretch = Stretch(_bake.PixelsPerUnit, view.PixelsPerUnitAtOneMetre);
        for (var c = 0; c < _bake!.ChunkCount; c++)
        {
            ref readonly var chunk = ref _bake!.Chunks[c];
            _chunkLevel[c] = -1;
            if (_bake!.Models[chunk.Model].Frame != _frame)
            {
                continue;
            }

            if (!view.Sees(chunk.Bounds))
            {
                stats.Culled += chunk.Parts;
                continue;
            }

            _chunkLevel[c] = LevelOf(chunk.Bounds, eye, stretch);
        }

        DrawProbe.Step(22, "baked-visible");
        if (Occlude)
        {
            FillOcclusion(view);
        }

        DrawProbe.Step(23, "baked-occluders");

        for (var c = 0; c < _bake!.ChunkCount; c++)
        {
            if (_chunkLevel[c] < 0)
            {
                continue;
            }

            if (Occlude && _occlusion.Hides(_bake!.Chunks[c].Bounds))
            {
                _chunkLevel[c] = -1;
                stats.Culled += _bake!.Chunks[c].Parts;
                continue;
            }

            stats.Instances += _bake!.Chunks[c].Parts;
        }

        DrawProbe.Step(24, "baked-hidden");
    }

    /// <summary>
    /// Draws the prepared chunks' walls (<paramref name="walls"/>: the faces turned to ±X and ±Z,
    /// where facades are) or the rest (tops, undersides, round parts), without the groups of faces
    /// turned away from the camera; the program is bound. The two go through programs of their
    /// own, so only walls pay for the facades' shading.
    /// </summary>
    public void Draw(RenderStats stats, bool walls)
    {
        if (_bake is null)
        {
            return;
        }

        var eye = _eye;
        for (var level = 0; level < Levels; level++)
        {
            var mesh = _meshes[level];
            if (mesh is null)
            {
                continue;
            }

            var runs = 0;
            var indices = 0L;
            foreach (var c in _bake!.Order)
            {
                if (_chunkLevel[c] != level)
                {
                    continue;
                }

                foreach (var g in CityBake.GroupOrder)
                {
                    if (IsWall(g) != walls)
                    {
                        continue;
                    }

                    var range = (((level * _bake!.ChunkCount) + c) * Groups) + g;
                    var length = _bake!.RangeLength[range];
                    // A short group turned away is sent anyway when leaving it out would cost a
                    // range of its own: the renderer drops its triangles for less.
                    if (length == 0 || (g < Groups - 1 && (length > WorthLeavingOut || runs == 0) && FacesAway(c, g, eye)))
                    {
                        continue;
                    }

                    indices += length;
                    var offset = (nint)_bake!.RangeStart[range] * sizeof(uint);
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
                stats.TrianglesByKind[(int)TriangleKind.City] += indices / 3;
            }
        }
    }

    // Groups 0, 1, 4 and 5 hold the faces turned to +X, −X, +Z and −Z.
    private static bool IsWall(int group) => group is 0 or 1 or 4 or 5;

    // Is the camera behind every face of the chunk's group g (+X, −X, +Y, −Y, +Z, −Z)?
    private bool FacesAway(int chunk, int group, Vector3 eye)
    {
        var plane = _bake!.Planes[(chunk * 6) + group];
        var along = (group >> 1) switch { 0 => eye.X, 1 => eye.Y, _ => eye.Z };
        return (group & 1) == 0 ? along <= plane : along >= plane;
    }

    /// <summary>
    /// How much farther a thing looks in this frame's picture than in the one the levels were
    /// judged for: a picture drawn at half the scale shows it half as many pixels across, as if
    /// from twice as far.
    /// </summary>
    public static float Stretch(float judgedPixelsPerUnit, float pixelsPerUnitNow) =>
        pixelsPerUnitNow > 0f && judgedPixelsPerUnit > 0f ? judgedPixelsPerUnit / pixelsPerUnitNow : 1f;

    /// <summary>
    /// The level a chunk of box <paramref name="box"/> is drawn at from <paramref name="eye"/>: by
    /// its size on screen, that is its distance times <paramref name="stretch"/> (<see cref="Stretch"/>).
    /// </summary>
    public static int LevelOf(in Bounds box, Vector3 eye, float stretch)
    {
        var distance = Vector3.Distance(eye, Vector3.Clamp(eye, box.Min, box.Max)) * stretch;
        var level = 0;
        while (level + 1 < Levels && distance >= CityBake.From[level + 1])
        {
            level++;
        }

        return level;
    }

    // Draws the nearest walls of the models drawn baked this frame into the occlusion buffer.
    private void FillOcclusion(ViewCulling view)
    {
        var eye = view.Eye;
        _occlusion.Begin(view.ViewProjection, eye, 0.1f);
        var picked = 0;
        for (var i = 0; i < _bake!.OccluderCount; i++)
        {
            ref readonly var o = ref _bake!.Occluders[i];
            if (_bake!.Models[o.Model].Frame != _frame)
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
            _occlusion.AddOccluder(_bake!.Occluders[_occluderPick[k]].Box);
        }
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
            if (components[i] is IPartsModel { Unchanging: true, MaxParts: > 0 } model && components[i].Enabled &&
                Parts(model) is var count && Bakeable(count))
            {
                _found.Add(new ModelSnapshot(model, model.PartsVersion, ((Component)model).Transform.LocalToWorld, _parts.AsSpan(0, count).ToArray()));
            }
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            Find(t.GetChild(i).SceneObject);
        }
    }

    // Are the first count of the parts just read all solid, and shapes the baked city draws?
    private bool Bakeable(int count)
    {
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

    private int Parts(IPartsModel model)
    {
        if (_parts.Length < model.MaxParts)
        {
            _parts = new ModelPart[model.MaxParts];
        }

        return Math.Min(model.GetParts(_parts.AsSpan(0, model.MaxParts)), model.MaxParts);
    }

    private void Release()
    {
        for (var level = 0; level < Levels; level++)
        {
            _meshes[level]?.Dispose();
            _meshes[level] = null;
        }

        _slots.Clear();
        _bake = null;
        _arriving = null;
        // A city still being made for the last scene is dropped when it is done.
        _making = null;
    }

    public void Dispose() => Release();
}
