using System.Numerics;
using Zenthor.Characters.Humanoid;
using Zenthor.Characters.Motor;
using Zenthor.Engine;
using Image = Raylib_cs.Image;
using PixelFormat = Raylib_cs.PixelFormat;
using TextureFilter = Raylib_cs.TextureFilter;
using TextureWrap = Raylib_cs.TextureWrap;
using RlTexture = Raylib_cs.Texture2D;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Zenthor.Desktop;

/// <summary>
/// Draws the people of the world as skinned meshes. Each look's meshes are built the first time
/// a figure of that look is seen (the renderer looks at every figure of a scene, shown or not, so
/// that happens as a scene starts); each frame the figures in view are skinned on the CPU into one
/// buffer, on the thread that gathers the world's lists, and drawn in one call, the faded ones
/// after the solid world. ZENTHOR_SKIN=gpu skins them in the vertex program instead, one draw per
/// figure, to compare.
/// </summary>
internal sealed unsafe class FigureRenderer : IDisposable
{
    public static readonly bool SkinOnGpu = Environment.GetEnvironmentVariable("ZENTHOR_SKIN") == "gpu";

    private const int Vec4 = 3;
    private const int Vec3 = 2;
    private const int IntType = 4;
    private const int Stride = 36;
    private readonly FigurePaintAtlas _atlas = new();
    private readonly FigureMeshBuilder _builder = new();
    private readonly Dictionary<FigureLook, FigureSet> _sets = [];
    private readonly SceneComponents<HumanoidModel> _models = new(256);
    private readonly FigureSkinner _skinner = new();
    private int _roomFor;
    private readonly Matrix4x4[] _skin = new Matrix4x4[FigureMeshBuilder.BoneSlots];
    private readonly LitProgram _program;
    private readonly int _paintAt;
    private readonly int _bonesAt;
    private readonly int _tintAt;
    private readonly int[] _counts = new int[1];
    private readonly nint[] _offsets = new nint[1];
    private RlTexture _paint;
    private int _paintVersion;
    private uint _vertexArray;
    private uint _vertexBuffer;
    private uint _indexBuffer;
    private int _vertexCapacity;
    private int _indexCapacity;
    private int _opaqueIndices;

    public FigureRenderer()
    {
        _program = new LitProgram(SkinOnGpu ? FigureShaders.SkinningVertex : FigureShaders.WorldVertex, FigureShaders.Fragment);
        _paintAt = _program.Location("paint");
        _bonesAt = _program.Location("boneRows");
        _tintAt = _program.Location("figureTint");
        fixed (byte* pixels = _atlas.Pixels)
        {
            var image = new Image { Data = pixels, Width = FigurePaintAtlas.Size, Height = FigurePaintAtlas.Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _paint = RL.LoadTextureFromImage(image);
        }

        RL.SetTextureFilter(_paint, TextureFilter.Bilinear);
        RL.SetTextureWrap(_paint, TextureWrap.Clamp);
        _paintVersion = _atlas.Version;
    }

    /// <summary>Solid figures in view this frame, and faded ones.</summary>
    public FigureDrawList Opaque { get; } = new();

    public FigureDrawList Transparent { get; } = new();

    /// <summary>Triangles of figures drawn in the last frame.</summary>
    public long Triangles { get; private set; }

    /// <summary>
    /// Makes sure every figure of the scene, shown or not, has its meshes: new looks are built
    /// here, on the frame's thread, before anything is gathered.
    /// </summary>
    public void Prepare(Runtime runtime)
    {
        Opaque.Clear();
        Transparent.Clear();
        var models = _models.In(runtime);
        for (var i = 0; i < models.Count; i++)
        {
            var model = models[i];
            var look = LookOf(model);
            if (model.DrawCache is FigureSet set && set.Look == look)
            {
                continue;
            }

            if (!_sets.TryGetValue(look, out var known))
            {
                known = Build(look);
                _sets[look] = known;
            }

            model.DrawCache = known;
        }

        if (models.Count > _roomFor)
        {
            MakeRoom(models);
        }

        if (_atlas.Version != _paintVersion)
        {
            fixed (byte* pixels = _atlas.Pixels)
            {
                RL.UpdateTexture(_paint, pixels);
            }

            _paintVersion = _atlas.Version;
        }
    }

    /// <summary>
    /// Room in the frame's buffers and lists for every figure of the scene drawn at once at the
    /// third level of detail (a crowd pressed round the camera is mostly that far or further), made
    /// when figures join rather than grown mid-fight as more come into view.
    /// </summary>
    private void MakeRoom(List<HumanoidModel> models)
    {
        _roomFor = models.Count;
        var vertices = 0;
        var indices = 0;
        for (var i = 0; i < models.Count; i++)
        {
            if (models[i].DrawCache is FigureSet set)
            {
                var mesh = set.Meshes[Math.Min(2, set.Meshes.Length - 1)];
                vertices += mesh.VertexCount;
                indices += mesh.Indices.Length;
            }
        }

        _skinner.Reserve(vertices, indices);
        Opaque.Reserve(models.Count);
        Transparent.Reserve(models.Count);
    }

    /// <summary>The look of a figure as its model describes it.</summary>
    public static FigureLook LookOf(HumanoidModel m) => new(m.Body, m.Outfit, m.Hair ? m.HairStyle : HairStyle.Bald, m.SkinColor, m.SuitColor, m.LegColor, m.AccentColor, m.HairColor, m.EyeColor)
    {
        Cape = m.Cape,
        CapeColor = m.CapeColor,
        Mask = m.Mask,
        MaskColor = m.MaskColor,
        Belt = m.Belt,
        BeltColor = m.BeltColor,
        Helmet = m.Helmet,
        HelmetColor = m.HelmetColor,
        Emblem = m.Emblem ? m.EmblemShape : EmblemDesign.None,
        EmblemColor = m.EmblemColor,
        Hood = m.Hood,
        Gloves = m.Gloves,
    };

    private FigureSet Build(in FigureLook look)
    {
        var emblem = _atlas.Emblem(look.Emblem, look.EmblemColor, look.Top);
        var meshes = new FigureMesh[FigureMeshBuilder.Details];
        for (var d = 0; d < meshes.Length; d++)
        {
            meshes[d] = _builder.Build(look, d, _atlas.Face, emblem);
        }

        return new FigureSet(look, meshes);
    }

    /// <summary>The face a figure pulls in a state.</summary>
    public static FigureExpression ExpressionOf(string state) => state switch
    {
        CharacterStates.Hit or CharacterStates.KnockDown or CharacterStates.Death or CharacterStates.HardLanding or HumanoidAnimation.KnockedOutInAir
            or HumanoidAnimation.HitFromBehind or HumanoidAnimation.GetUp => FigureExpression.Hurt,
        CharacterStates.Punch1 or CharacterStates.Punch2 or CharacterStates.Punch3 or CharacterStates.Kick or HumanoidAnimation.AttackHit
            or HumanoidAnimation.SlamPower or HumanoidAnimation.ProjectilePower or HumanoidAnimation.EyeLasers or HumanoidAnimation.Gun
            or HumanoidAnimation.TransformSwing or HumanoidAnimation.TransformGrab => FigureExpression.Angry,
        HumanoidAnimation.Victory or HumanoidAnimation.Cheer => FigureExpression.Cheer,
        _ => FigureExpression.Neutral,
    };

    /// <summary>Skins this frame's figures on the CPU; reads only the figures, so it may run beside the frame's drawing.</summary>
    public void Skin()
    {
        _skinner.Clear();
        Triangles = 0;
        if (SkinOnGpu)
        {
            for (var i = 0; i < Opaque.Count; i++)
            {
                Triangles += Opaque.Items[i].Set.Meshes[Opaque.Items[i].Detail].TriangleCount;
            }

            for (var i = 0; i < Transparent.Count; i++)
            {
                Triangles += Transparent.Items[i].Set.Meshes[Transparent.Items[i].Detail].TriangleCount;
            }

            return;
        }

        for (var i = 0; i < Opaque.Count; i++)
        {
            Triangles += _skinner.Add(Opaque.Items[i]);
        }

        _opaqueIndices = _skinner.IndexCount;
        for (var i = 0; i < Transparent.Count; i++)
        {
            Triangles += _skinner.Add(Transparent.Items[i]);
        }
    }

    /// <summary>Draws the solid figures; the depth test is on.</summary>
    public void DrawOpaque(in SurfaceLight light, RenderStats stats)
    {
        if (Opaque.Count + Transparent.Count == 0)
        {
            return;
        }

        Begin(light);
        if (SkinOnGpu)
        {
            DrawEach(Opaque, stats);
            return;
        }

        Upload();
        DrawRange(0, _opaqueIndices, stats);
    }

    /// <summary>Draws the faded figures, over the solid world.</summary>
    public void DrawTransparent(in SurfaceLight light, RenderStats stats)
    {
        if (Transparent.Count == 0)
        {
            return;
        }

        Begin(light);
        if (SkinOnGpu)
        {
            DrawEach(Transparent, stats);
            return;
        }

        DrawRange(_opaqueIndices, _skinner.IndexCount - _opaqueIndices, stats);
    }

    private void Begin(in SurfaceLight light)
    {
        _program.Begin(light);
        Rlgl.EnableBackfaceCulling();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_paint.Id);
        var slot = 0;
        Rlgl.SetUniform(_paintAt, &slot, IntType, 1);
    }

    private void DrawRange(int firstIndex, int count, RenderStats stats)
    {
        if (count <= 0)
        {
            return;
        }

        Rlgl.EnableVertexArray(_vertexArray);
        _counts[0] = count;
        _offsets[0] = firstIndex * sizeof(uint);
        GlCalls.MultiDraw(_counts, _offsets, 1);
        Rlgl.DisableVertexArray();
        stats.DrawCalls++;
        stats.Triangles += count / 3;
        stats.TrianglesByKind[(int)TriangleKind.Characters] += count / 3;
    }

    private void DrawEach(FigureDrawList list, RenderStats stats)
    {
        for (var i = 0; i < list.Count; i++)
        {
            ref readonly var draw = ref list.Items[i];
            var mesh = draw.Set.Gpu[draw.Detail] ??= new FigureGpuMesh(draw.Set.Meshes[draw.Detail]);
            FigureSkinner.SkinMatrices(draw, _skin);
            fixed (Matrix4x4* bones = _skin)
            {
                Rlgl.SetUniform(_bonesAt, bones, Vec4, FigureMeshBuilder.BoneSlots * 4);
            }

            var tint = new Vector3(draw.Model.Flash, draw.Alpha, (int)draw.Expression * FigurePaintAtlas.ExpressionStep);
            Rlgl.SetUniform(_tintAt, &tint, Vec3, 1);
            mesh.Draw();
            stats.DrawCalls++;
            stats.Triangles += mesh.IndexCount / 3;
            stats.TrianglesByKind[(int)TriangleKind.Characters] += mesh.IndexCount / 3;
        }
    }

    // The frame's skinned vertices and indices go to the GPU in one piece each.
    private void Upload()
    {
        var vertices = _skinner.VertexCount;
        var indices = _skinner.IndexCount;
        if (vertices > _vertexCapacity || indices > _indexCapacity)
        {
            CreateBuffers(Math.Max(vertices, _vertexCapacity * 2), Math.Max(indices, _indexCapacity * 2));
        }

        fixed (FigureVertex* v = _skinner.Vertices)
        {
            Rlgl.UpdateVertexBuffer(_vertexBuffer, v, vertices * Stride, 0);
        }

        fixed (uint* i = _skinner.Indices)
        {
            Rlgl.UpdateVertexBufferElements(_indexBuffer, i, indices * sizeof(uint), 0);
        }
    }

    private void CreateBuffers(int vertices, int indices)
    {
        vertices = Math.Max(vertices, 16384);
        indices = Math.Max(indices, 65536);
        DeleteBuffers();
        _vertexCapacity = vertices;
        _indexCapacity = indices;
        _vertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vertexArray);
        _vertexBuffer = Rlgl.LoadVertexBuffer(null, vertices * Stride, true);
        Rlgl.SetVertexAttribute(0, 3, 0x1406, false, Stride, 0);
        Rlgl.SetVertexAttribute(1, 3, 0x1406, false, Stride, 12);
        Rlgl.SetVertexAttribute(2, 4, 0x1401, true, Stride, 24);
        Rlgl.SetVertexAttribute(3, 2, 0x1406, false, Stride, 28);
        for (uint a = 0; a < 4; a++)
        {
            Rlgl.EnableVertexAttribute(a);
        }

        _indexBuffer = Rlgl.LoadVertexBufferElement(null, indices * sizeof(uint), true);
        Rlgl.DisableVertexArray();
    }

    private void DeleteBuffers()
    {
        if (_vertexArray == 0)
        {
            return;
        }

        Rlgl.UnloadVertexBuffer(_vertexBuffer);
        Rlgl.UnloadVertexBuffer(_indexBuffer);
        Rlgl.UnloadVertexArray(_vertexArray);
        _vertexArray = 0;
    }

    public void Dispose()
    {
        DeleteBuffers();
        foreach (var set in _sets.Values)
        {
            foreach (var gpu in set.Gpu)
            {
                gpu?.Dispose();
            }
        }

        RL.UnloadTexture(_paint);
        _program.Dispose();
    }
}
