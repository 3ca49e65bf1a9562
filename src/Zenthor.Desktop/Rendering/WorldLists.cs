using System.Numerics;
using Zenthor.Characters.Humanoid;
using Zenthor.Engine;

namespace Zenthor.Desktop;

/// <summary>
/// What a frame draws from the instance lists, gathered from the scene: every shown shape, and
/// every shown model the baked city did not take this frame, culled against the view, each at the
/// level of detail its size on screen asks for, faded where it stands in the camera's way, and
/// sorted into one list per shape and level, solid or see-through. The scene's shapes and models
/// are kept as lists of their own, so a frame reads the few hundred things that draw rather than
/// every object and component of the city. Nothing here touches the GPU.
/// </summary>
internal sealed class WorldLists
{
    public const int ShapeCount = 6;

    /// <summary>
    /// The lists' kinds: the shapes, and discs: a cylinder flatter than a hundredth of its width
    /// (a blob shadow, a coin) is drawn as its top alone, seen from both sides, at a third of the
    /// vertices; its sides and underside could not be told from it on screen.
    /// </summary>
    public const int Kinds = ShapeCount + 1;

    public const int Disc = ShapeCount;
    private const int Details = ViewCulling.Details;
    private readonly int[] _opaqueCandidates = new int[Kinds];
    private readonly int[] _transparentCandidates = new int[Kinds];
    private readonly int[] _glowCandidates = new int[Kinds];
    private readonly SceneComponents<PrimitiveRenderer> _primitives = new(512);
    private readonly SceneComponents<IPartsModel> _models = new(2048);
    private readonly ViewCulling _view;
    private readonly OcclusionFade _fade;
    private readonly BakedCity _baked;
    private readonly FigureRenderer? _figures;
    private ModelPart[] _parts = new ModelPart[64];
    private bool _inFocus;

    /// <summary>With <paramref name="figures"/>, the people go to its lists as skinned figures instead of as shapes.</summary>
    public WorldLists(ViewCulling view, OcclusionFade fade, BakedCity baked, FigureRenderer? figures = null)
    {
        _view = view;
        _fade = fade;
        _baked = baked;
        _figures = figures;
        for (var i = 0; i < Opaque.Length; i++)
        {
            Opaque[i] = new InstanceList(i / Details == (int)PrimitiveShape.Box ? 1024 : 128);
            Transparent[i] = new InstanceList(16);
            Glow[i] = new InstanceList(16);
        }
    }

    /// <summary>Solid copies, one list per <see cref="Slot"/>.</summary>
    public InstanceList[] Opaque { get; } = new InstanceList[Kinds * Details];

    /// <summary>See-through copies (faded ones among them), one list per <see cref="Slot"/>.</summary>
    public InstanceList[] Transparent { get; } = new InstanceList[Kinds * Details];

    /// <summary>Glowing copies, added to what is drawn behind them, one list per <see cref="Slot"/>.</summary>
    public InstanceList[] Glow { get; } = new InstanceList[Kinds * Details];

    /// <summary>Shapes left out this frame because they were out of view, too far or too small.</summary>
    public int Culled { get; private set; }

    public static int Slot(PrimitiveShape shape, int detail) => Slot((int)shape, detail);

    public static int Slot(int kind, int detail) => (kind * Details) + detail;

    /// <summary>Planes have one list; round shapes and discs one per level of detail, boxes one per size on screen.</summary>
    public static int DetailsOf(int kind) => kind == (int)PrimitiveShape.Plane ? 1 : Details;

    /// <summary>
    /// Fills the lists for this frame; the view, the fade and the baked city's claims are this
    /// frame's already. It reads the scene and writes only its own lists, so it may run on a
    /// thread of its own while the frame's thread draws the baked city.
    /// </summary>
    public void Collect(Runtime runtime)
    {
        Culled = 0;
        for (var i = 0; i < Opaque.Length; i++)
        {
            Opaque[i].Count = 0;
            Transparent[i].Count = 0;
            Glow[i].Count = 0;
        }

        Walk(runtime);

        // Room for everything the scene holds, seen or not, so turning the camera never grows a list.
        for (var shape = 0; shape < Kinds; shape++)
        {
            for (var d = 0; d < DetailsOf(shape); d++)
            {
                Opaque[(shape * Details) + d].Reserve(_opaqueCandidates[shape]);
                Transparent[(shape * Details) + d].Reserve(_transparentCandidates[shape] + (3 * OcclusionFade.MaxFaded));
                Glow[(shape * Details) + d].Reserve(_glowCandidates[shape]);
            }

            _opaqueCandidates[shape] = 0;
            _transparentCandidates[shape] = 0;
            _glowCandidates[shape] = 0;
        }
    }

    private void Walk(Runtime runtime)
    {
        var primitives = _primitives.In(runtime);
        for (var i = 0; i < primitives.Count; i++)
        {
            var p = primitives[i];
            if (p.Enabled && !p.IsDestroyed && Shown(p.SceneObject))
            {
                AddPrimitive(p);
            }
        }

        var models = _models.In(runtime);
        for (var i = 0; i < models.Count; i++)
        {
            var model = models[i];
            var c = (Component)model;
            if (!_baked.Claimed(model, out var counted) && c.Enabled && !c.IsDestroyed && Shown(c.SceneObject))
            {
                AddModel(model, c.Transform.LocalToWorld, countsParts: !counted);
            }
        }

        // The baked city's parts count towards the lists' room whether drawn baked or not: any of
        // its models may fade or move into the lists on any frame.
        for (var s = 0; s < ShapeCount; s++)
        {
            CountCandidate(_opaqueCandidates, (PrimitiveShape)s, _baked.Parts((PrimitiveShape)s));
        }
    }

    // Is obj shown (it and every parent active)? Also notes whether it is, or is under, what the
    // camera keeps in view, which never fades.
    private bool Shown(SceneObject obj)
    {
        var focus = _fade.Focus;
        _inFocus = false;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!o.ActiveSelf || o.IsDestroyed)
            {
                return false;
            }

            _inFocus |= o == focus;
        }

        return true;
    }

    // What the shapes being added belong to.
    private TriangleKind _kind;

    private void AddPrimitive(PrimitiveRenderer p)
    {
        var size = p.Size;
        var local = Matrix4x4.CreateScale(NonZero(size.X), NonZero(size.Y), NonZero(size.Z)) * Matrix4x4.CreateTranslation(p.Offset);
        var world = local * p.Transform.LocalToWorld;
        var color = p.Color;
        // Glowing effects (sparks, tracers, beams) are what the player must see: they never fade.
        if (p.Glow)
        {
            AddTo(Glow, _glowCandidates, p.Shape, world, color, unlit: true);
            return;
        }

        if (!_inFocus && !p.Unlit)
        {
            color = color with { A = color.A * _fade.ShapeAlpha(p, 0, world) };
        }

        _kind = TriangleKinds.Of(p);
        Add(p.Shape, world, color, p.Unlit, SurfaceMaterial.Plain, settled: false, countCandidate: true);
    }

    private void AddModel(IPartsModel model, Matrix4x4 world, bool countsParts)
    {
        var max = model.MaxParts;
        if (max <= 0)
        {
            return;
        }

        if (_parts.Length < max)
        {
            _parts = new ModelPart[Math.Max(max, _parts.Length * 2)];
        }

        // A fixed model counts its parts towards the lists' room (a baked one is counted with the
        // city), and is skipped whole when out of view.
        var summary = model.Summary;
        if (summary is not null)
        {
            if (countsParts)
            {
                CountCandidates(summary);
            }

            if (!_view.Sees(summary, world))
            {
                Culled += max;
                return;
            }
        }

        _kind = TriangleKinds.Of(model);
        int count;
        if (model is HumanoidModel person)
        {
            // A person is posed only when in view, a far one every few frames.
            if (!InView(person, world, out var pixels))
            {
                Culled++;
                return;
            }

            person.PoseForDrawing(FigurePoseRate.ForHeight(pixels));
            count = Math.Min(person.DrawnParts(_parts.AsSpan(0, max)), max);
        }
        else
        {
            count = Math.Min(model.GetParts(_parts.AsSpan(0, max)), max);
        }

        // A moving model fades whole; a fixed one part by part.
        var modelAlpha = _inFocus || summary is not null ? 1f : _fade.ModelAlpha(model, _parts.AsSpan(0, count), world);
        if (_figures is not null && model is HumanoidModel { DrawCache: FigureSet set } figure)
        {
            AddFigure(figure, set, world, modelAlpha);
            return;
        }

        for (var i = 0; i < count; i++)
        {
            ref readonly var part = ref _parts[i];
            var placed = part.Local * world;
            var color = part.Color;
            var alpha = summary is not null && !_inFocus ? _fade.ShapeAlpha(model, i, placed) : modelAlpha;
            if (alpha < 1f)
            {
                color = color with { A = color.A * alpha };
            }
            Add(part.Shape, placed, color, false, part.Material, settled: summary is not null, countCandidate: summary is null);
        }
    }

    /// <summary>True when any of a standing person placed by <paramref name="world"/> may be seen, with how tall it stands on the screen in pixels.</summary>
    private bool InView(HumanoidModel person, in Matrix4x4 world, out float pixels)
    {
        var up = new Vector3(world.M21, world.M22, world.M23);
        var height = person.Height * up.Length();
        var centre = world.Translation + (Vector3.Normalize(up) * (height * 0.5f));
        var distance = MathF.Max(Vector3.Distance(centre, _view.Eye), 0.1f);
        pixels = height * _view.PixelsPerUnitAtOneMetre / distance;
        // Arms and legs reach out to about the height itself: a sphere of that diameter holds every pose.
        return _view.Detail(centre, height * 0.75f) != ViewCulling.Culled;
    }

    private void AddFigure(HumanoidModel figure, FigureSet set, in Matrix4x4 world, float alpha)
    {
        if (alpha <= 0.001f)
        {
            return;
        }

        // In view: the person was posed for drawing when its parts were taken.
        InView(figure, world, out var pixels);
        var draw = new FigureDraw
        {
            Model = figure,
            Set = set,
            World = world,
            Detail = FigureDetail.ForHeight(pixels),
            Alpha = alpha,
            Expression = FigureRenderer.ExpressionOf(figure.PoseState),
        };
        (alpha < 0.999f ? _figures!.Transparent : _figures!.Opaque).Add(draw);
    }

    // A fixed model's parts count towards the lists' room whether drawn baked or not: it may fade
    // or move into the lists on any frame.
    private void CountCandidates(PartsSummary summary)
    {
        for (var s = 0; s < ShapeCount; s++)
        {
            CountCandidate(_opaqueCandidates, (PrimitiveShape)s, summary.Count((PrimitiveShape)s));
        }
    }

    private static void CountCandidate(int[] candidates, PrimitiveShape shape, int count)
    {
        if (shape == PrimitiveShape.Capsule)
        {
            candidates[(int)PrimitiveShape.Capsule] += count;
            candidates[(int)PrimitiveShape.Sphere] += 2 * count;
        }
        else
        {
            candidates[(int)shape] += count;
        }

        if (shape == PrimitiveShape.Cylinder)
        {
            candidates[Disc] += count;
        }
    }

    // A settled part belongs to a fixed model (a building, a block's furniture): shaded as the
    // baked city is, darker at the foot of its walls.
    private void Add(PrimitiveShape shape, Matrix4x4 world, Color color, bool unlit, SurfaceMaterial material, bool settled, bool countCandidate)
    {
        if (color.A <= 0.001f || (uint)shape >= ShapeCount)
        {
            return;
        }

        var transparent = color.A < 0.999f;
        var lists = transparent ? Transparent : Opaque;
        if (countCandidate || transparent)
        {
            CountCandidate(transparent ? _transparentCandidates : _opaqueCandidates, shape, 1);
        }

        Place(lists, shape, world, color, unlit, material, settled);
    }

    private void AddTo(InstanceList[] lists, int[] candidates, PrimitiveShape shape, Matrix4x4 world, Color color, bool unlit)
    {
        if (color.A <= 0.001f || (uint)shape >= ShapeCount)
        {
            return;
        }

        CountCandidate(candidates, shape, 1);
        Place(lists, shape, world, color, unlit, SurfaceMaterial.Plain, settled: false);
    }

    // Into the list of its shape and level of detail (a flat cylinder as a disc, a capsule as its
    // cylinder and two spheres), unless it is out of view.
    private void Place(InstanceList[] lists, PrimitiveShape shape, Matrix4x4 world, Color color, bool unlit, SurfaceMaterial material, bool settled)
    {
        var detail = _view.Detail(world, shape);
        if (detail == ViewCulling.Culled)
        {
            Culled++;
            return;
        }

        if (DetailsOf((int)shape) == 1)
        {
            detail = 0;
        }

        var rgba = new Vector4(color.R, color.G, color.B, color.A);
        // The fourth parameter is the kind of art, for the frame's triangle count; drawing ignores it.
        var parameters = new Vector4(unlit ? 1 : 0, (float)material, settled ? 1 : 0, (float)_kind);
        if (shape == PrimitiveShape.Cylinder && IsDisc(world))
        {
            lists[Slot(Disc, detail)].Add(world, rgba, parameters);
            return;
        }

        if (shape != PrimitiveShape.Capsule)
        {
            lists[Slot(shape, detail)].Add(world, rgba, parameters);
            return;
        }

        // A capsule is a cylinder between two spheres; its radius comes from its width, its
        // length from its height, so a stretched capsule keeps round ends.
        var sx = new Vector3(world.M11, world.M12, world.M13).Length();
        var sy = new Vector3(world.M21, world.M22, world.M23).Length();
        var sz = new Vector3(world.M31, world.M32, world.M33).Length();
        var radius = MathF.Min(sx, sz) * 0.5f;
        var cap = sy > 1e-6f ? radius / sy : 0.5f;
        var spheres = lists[Slot(PrimitiveShape.Sphere, detail)];
        if (cap >= 0.5f)
        {
            spheres.Add(world, rgba, parameters);
            return;
        }

        lists[Slot(PrimitiveShape.Capsule, detail)].Add(Matrix4x4.CreateScale(1, 1 - (2 * cap), 1) * world, rgba, parameters);
        var end = Matrix4x4.CreateScale(1, 2 * cap, 1);
        spheres.Add(end * Matrix4x4.CreateTranslation(0, 0.5f - cap, 0) * world, rgba, parameters);
        spheres.Add(end * Matrix4x4.CreateTranslation(0, cap - 0.5f, 0) * world, rgba, parameters);
    }

    private static bool IsDisc(in Matrix4x4 world)
    {
        var height = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        var width = MathF.Min(new Vector3(world.M11, world.M12, world.M13).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared());
        return height * 100f * 100f <= width;
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-4f ? (v < 0 ? -1e-4f : 1e-4f) : v;
}
