using System.Numerics;
using Zenthor.Engine;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlShader = Raylib_cs.Shader;

namespace Zenthor.Desktop;

/// <summary>
/// Draws the 3D world: every active primitive renderer and procedural model from the main
/// camera, lit by the scene's directional light, ambient light and fog, and the sky where they
/// leave the view open. Every copy of a
/// shape goes into one instance buffer per level of detail, so the whole world costs a few draw
/// calls per shape (twice that with transparent surfaces). Shapes out of view, beyond the draw
/// distance or too small on screen are skipped, whole fixed models (city blocks, buildings) by
/// their box; the rest get a mesh as fine as their size on screen asks. Nothing is allocated per
/// frame once the buffers have grown.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private const int ShapeCount = 6;
    private static readonly string[] ShapeNames = ["box", "sphere", "capsule", "cylinder", "plane", "cone"];

    // Engineer's switch: ZENTHOR_BAKE=0 draws the city part by part, to compare.
    private static readonly bool KeepCityOnGpu = Environment.GetEnvironmentVariable("ZENTHOR_BAKE") != "0";
    private const int Details = ViewCulling.Details;
    private readonly GpuMesh[] _meshes = new GpuMesh[ShapeCount * Details];
    private readonly InstanceList[] _opaque = new InstanceList[ShapeCount * Details];
    private readonly InstanceList[] _transparent = new InstanceList[ShapeCount * Details];
    private readonly int[] _opaqueCandidates = new int[ShapeCount];
    private readonly int[] _transparentCandidates = new int[ShapeCount];
    private readonly OcclusionFade _fade = new();
    private bool _inFocus;
    private readonly ViewCulling _view = new();
    private readonly RenderQuality _quality;
    private ModelPart[] _parts = new ModelPart[64];
    private readonly LitProgram _lit;
    private readonly BakedCity _baked = new();
    private readonly LitProgram _bakedProgram;
    // The low level lights boxes per face from eight corners instead of twenty-four.
    private readonly LitProgram? _flatLit;
    private readonly RlShader _sky;
    private readonly uint _skyArray;
    private readonly uint _skyBuffer;
    private readonly SkyLocations _skyAt;
    private DirectionalLight? _light;
    private SceneEnvironment? _environment;

    public SceneRenderer(RenderQuality quality)
    {
        _quality = quality;
        var box = quality.PerPixelLight ? MeshData.Box() : MeshData.FlatBox();
        _meshes[Slot(PrimitiveShape.Plane, 0)] = new GpuMesh(MeshData.Plane());
        for (var d = 0; d < Details; d++)
        {
            // Boxes have one mesh but a list per size on screen, drawn largest first: what is near
            // and big hides what is behind it before that is shaded.
            _meshes[Slot(PrimitiveShape.Box, d)] = new GpuMesh(box, d == 0 ? 1024 : 256);
            _meshes[Slot(PrimitiveShape.Sphere, d)] = new GpuMesh(MeshData.Round(PrimitiveShape.Sphere, d));
            _meshes[Slot(PrimitiveShape.Capsule, d)] = new GpuMesh(MeshData.Round(PrimitiveShape.Capsule, d));
            _meshes[Slot(PrimitiveShape.Cylinder, d)] = new GpuMesh(MeshData.Round(PrimitiveShape.Cylinder, d));
            _meshes[Slot(PrimitiveShape.Cone, d)] = new GpuMesh(MeshData.Round(PrimitiveShape.Cone, d));
        }

        for (var i = 0; i < _opaque.Length; i++)
        {
            _opaque[i] = new InstanceList(i / Details == (int)PrimitiveShape.Box ? 1024 : 128);
            _transparent[i] = new InstanceList(16);
        }

        _lit = quality.PerPixelLight
            ? new LitProgram(Shaders.LitVertex, Shaders.LitFragment)
            : new LitProgram(Shaders.VertexLitVertex, Shaders.VertexLitFragment);
        _flatLit = quality.PerPixelLight ? null : new LitProgram(Shaders.FlatVertexLitVertex, Shaders.FlatVertexLitFragment);
        _bakedProgram = quality.PerPixelLight
            ? new LitProgram(Shaders.BakedLitVertex, Shaders.LitFragment)
            : new LitProgram(Shaders.BakedVertexLitVertex, Shaders.VertexLitFragment);
        _sky = RL.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        if (_sky.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("the renderer's shaders did not compile (OpenGL 3.3 is needed)");
        }

        _skyAt = new SkyLocations(_sky);
        unsafe
        {
            float* triangle = stackalloc float[] { -1, -1, 0, 3, -1, 0, -1, 3, 0 };
            _skyArray = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_skyArray);
            _skyBuffer = Rlgl.LoadVertexBuffer(triangle, 9 * sizeof(float), false);
            Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, 12, 0);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.DisableVertexArray();
        }
    }

    /// <summary>What the last frame cost.</summary>
    public RenderStats Stats { get; } = new();

    public RenderQuality Quality => _quality;

    /// <summary>Draws the world of <paramref name="runtime"/> into a viewport of the given size.</summary>
    public void Draw(Runtime runtime, int width, int height)
    {
        Stats.Reset();
        var camera = Camera.Main(runtime);
        if (camera is null || width <= 0 || height <= 0)
        {
            return;
        }

        for (var i = 0; i < _opaque.Length; i++)
        {
            _opaque[i].Count = 0;
            _transparent[i].Count = 0;
        }

        _light = null;
        var view = Matrix4x4.CreateLookAt(camera.Transform.Position, camera.Transform.Position + camera.Transform.Forward, camera.Transform.Up);
        var projection = Perspective(camera.FieldOfView, width / (float)height, camera.NearClip, camera.FarClip);
        var viewProjection = view * projection;
        // The fog decides how far to draw before the walk that finds the scene's environment: the
        // one found last frame serves (a scene change costs one frame of the default).
        var fog = FogRange(_environment is { IsDestroyed: false, Enabled: true } ? _environment : null, camera);
        _environment = null;
        // Beyond the fog's end everything is fog: it is not drawn at all.
        _view.Set(viewProjection, camera.Transform.Position, camera.FieldOfView, height, MathF.Min(fog.Y, camera.FarClip), _quality);

        _fade.Begin(runtime, camera);
        if (KeepCityOnGpu)
        {
            _baked.BeginFrame(runtime, _view);
        }

        var roots = runtime.Objects.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Collect(roots[i]);
        }

        // Room for everything the scene holds, seen or not, so turning the camera never grows a list.
        for (var shape = 0; shape < ShapeCount; shape++)
        {
            for (var d = 0; d < DetailsOf(shape); d++)
            {
                _opaque[(shape * Details) + d].Reserve(_opaqueCandidates[shape]);
                _transparent[(shape * Details) + d].Reserve(_transparentCandidates[shape] + (3 * OcclusionFade.MaxFaded));
            }

            _opaqueCandidates[shape] = 0;
            _transparentCandidates[shape] = 0;
        }

        DrawProbe.Step(2, "walk");
        Rlgl.DrawRenderBatchActive();
        var env = _environment;
        var lightDirection = _light is null ? Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f)) : _light.Transform.Forward;
        var lightColor = _light is null ? new Vector3(0.9f, 0.88f, 0.82f) : Rgb(_light.Color) * _light.Intensity;
        var cameraPosition = camera.Transform.Position;

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        var light = new SurfaceLight(
            viewProjection,
            lightDirection,
            lightColor,
            env is null ? new Vector3(0.42f, 0.44f, 0.48f) : Rgb(env.Ambient),
            env is null ? new Vector3(0.8f, 0.88f, 1f) : Rgb(env.SkyTop),
            env is null ? new Vector3(0.45f, 0.42f, 0.38f) : Rgb(env.FogColor) * 0.55f,
            env is null ? Rgb(camera.Background) : Rgb(env.FogColor),
            fog,
            cameraPosition);
        // The baked city first: its walls and streets hide most of what the lists hold.
        _bakedProgram.Begin(light);
        Rlgl.EnableBackfaceCulling();
        _baked.Draw(_view, Stats);
        DrawProbe.Step(11, "baked");
        DrawLists(_opaque, light);

        // The sky after the solid world, on the far plane behind it: only the pixels the world
        // leaves open are shaded as sky.
        Rlgl.DisableDepthMask();
        if (env is not null)
        {
            DrawSky(env, viewProjection, cameraPosition, lightDirection, lightColor);
        }

        DrawProbe.Step(4, "sky");
        // See-through surfaces last, over the solid world and the sky, without hiding one another.
        DrawLists(_transparent, light);
        DrawProbe.Step(5, "transparent");

        Rlgl.EnableDepthMask();
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The colour the window is cleared to before the world is drawn.</summary>
    public static Color ClearColor(Runtime runtime) => Camera.Main(runtime)?.Background ?? new Color(0.05f, 0.06f, 0.09f);

    /// <summary>
    /// Where the fog begins and is complete. A quality level with a shorter view pulls the scene's
    /// fog in with it, so the world fades out before it stops.
    /// </summary>
    private Vector2 FogRange(SceneEnvironment? env, Camera camera)
    {
        var reach = MathF.Min(_quality.DrawDistance, camera.FarClip);
        if (env is null)
        {
            return new Vector2(camera.FarClip * 2, camera.FarClip * 3);
        }

        var start = env.FogStart;
        var end = env.FogEnd;
        if (end > reach && end > 0)
        {
            start *= reach / end;
            end = reach;
        }

        return new Vector2(start, end);
    }

    private static int Slot(PrimitiveShape shape, int detail) => ((int)shape * Details) + detail;

    /// <summary>Planes have one list; round shapes one per level of detail, boxes one per size on screen.</summary>
    private static int DetailsOf(int shape) => shape == (int)PrimitiveShape.Plane ? 1 : Details;

    private void DrawLists(InstanceList[] lists, in SurfaceLight light)
    {
        LitProgram? bound = null;
        for (var i = 0; i < lists.Length; i++)
        {
            if (lists[i].Count == 0)
            {
                continue;
            }

            var program = i / Details == (int)PrimitiveShape.Box && _flatLit is not null ? _flatLit : _lit;
            if (program != bound)
            {
                program.Begin(light);
                bound = program;
            }

            DrawList(i, lists[i]);
        }
    }

    private void DrawList(int slot, InstanceList list)
    {
        if (list.Count == 0)
        {
            return;
        }

        if (slot / Details == (int)PrimitiveShape.Plane)
        {
            Rlgl.DisableBackfaceCulling();
        }
        else
        {
            Rlgl.EnableBackfaceCulling();
        }

        var mesh = _meshes[slot];
        mesh.DrawInstanced(list.Items, list.Count);
        Stats.DrawCalls++;
        Stats.Instances += list.Count;
        Stats.Triangles += (long)list.Count * mesh.TriangleCount;
        DrawProbe.Step(12 + (slot / Details), ShapeNames[slot / Details]);
    }

    private void DrawSky(SceneEnvironment env, Matrix4x4 viewProjection, Vector3 cameraPosition, Vector3 lightDirection, Vector3 lightColor)
    {
        Matrix4x4.Invert(viewProjection, out var inverse);
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(_sky.Id);
        Rlgl.SetUniformMatrix(_skyAt.InverseViewProjection, Matrix4x4.Transpose(inverse));
        SetVector(_skyAt.CameraPosition, cameraPosition);
        SetVector(_skyAt.Top, Rgb(env.SkyTop));
        SetVector(_skyAt.Horizon, Rgb(env.SkyHorizon));
        SetVector(_skyAt.Ground, Rgb(env.FogColor) * 0.8f);
        SetVector(_skyAt.LightDirection, lightDirection);
        SetVector(_skyAt.LightColor, lightColor);
        Rlgl.EnableVertexArray(_skyArray);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Stats.DrawCalls++;
    }

    private void Collect(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        // What the camera keeps in view never fades; everything else may, when it is in the way.
        var wasInFocus = _inFocus;
        _inFocus |= obj == _fade.Focus;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled)
            {
                continue;
            }

            switch (c)
            {
                case PrimitiveRenderer primitive:
                    AddPrimitive(primitive);
                    break;
                case IPartsModel model when _baked.Claim(model, c.Transform.LocalToWorld, _fade, out var counts):
                    CountCandidates(counts);
                    break;
                case IPartsModel model:
                    AddModel(model, c.Transform.LocalToWorld);
                    break;
                case DirectionalLight light when _light is null:
                    _light = light;
                    break;
                case SceneEnvironment environment when _environment is null:
                    _environment = environment;
                    break;
            }
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i).SceneObject);
        }

        _inFocus = wasInFocus;
    }

    private void AddPrimitive(PrimitiveRenderer p)
    {
        var size = p.Size;
        var local = Matrix4x4.CreateScale(NonZero(size.X), NonZero(size.Y), NonZero(size.Z)) * Matrix4x4.CreateTranslation(p.Offset);
        var world = local * p.Transform.LocalToWorld;
        var color = p.Color;
        // Glowing effects (sparks, tracers, beams) are what the player must see: they never fade.
        if (!_inFocus && !p.Unlit)
        {
            color = color with { A = color.A * _fade.ShapeAlpha(p, 0, world) };
        }

        Add(p.Shape, world, color, p.Unlit, countCandidate: true);
    }

    private void AddModel(IPartsModel model, Matrix4x4 world)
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

        // A fixed model counts its parts towards the lists' room, and is skipped whole when out of view.
        var summary = model.Summary;
        if (summary is not null)
        {
            CountCandidates(summary);
            if (!_view.Sees(summary, world))
            {
                Stats.Culled += max;
                return;
            }
        }

        var count = Math.Min(model.GetParts(_parts.AsSpan(0, max)), max);
        // A moving model fades whole; a fixed one part by part.
        var modelAlpha = _inFocus || summary is not null ? 1f : _fade.ModelAlpha(model, _parts.AsSpan(0, count), world);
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
            Add(part.Shape, placed, color, false, countCandidate: summary is null);
        }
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
    }

    private void Add(PrimitiveShape shape, Matrix4x4 world, Color color, bool unlit, bool countCandidate)
    {
        if (color.A <= 0.001f || (uint)shape >= ShapeCount)
        {
            return;
        }

        var transparent = color.A < 0.999f;
        var lists = transparent ? _transparent : _opaque;
        if (countCandidate || transparent)
        {
            CountCandidate(transparent ? _transparentCandidates : _opaqueCandidates, shape, 1);
        }

        var detail = _view.Detail(world, shape);
        if (detail == ViewCulling.Culled)
        {
            Stats.Culled++;
            return;
        }

        if (DetailsOf((int)shape) == 1)
        {
            detail = 0;
        }

        var rgba = new Vector4(color.R, color.G, color.B, color.A);
        var parameters = new Vector4(unlit ? 1 : 0, 0, 0, 0);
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

    /// <summary>An OpenGL perspective (depth −1..1) in System.Numerics' row-vector layout.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-4f ? (v < 0 ? -1e-4f : 1e-4f) : v;

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private static unsafe void SetVector(int location, Vector3 v) => Rlgl.SetUniform(location, &v, 2, 1);

    private static unsafe void SetVector2(int location, Vector2 v) => Rlgl.SetUniform(location, &v, 1, 1);

    public void Dispose()
    {
        foreach (var mesh in _meshes)
        {
            mesh?.Dispose();
        }

        Rlgl.UnloadVertexBuffer(_skyBuffer);
        Rlgl.UnloadVertexArray(_skyArray);
        _lit.Dispose();
        _flatLit?.Dispose();
        _baked.Dispose();
        _bakedProgram.Dispose();
        RL.UnloadShader(_sky);
    }

    private readonly struct SkyLocations(RlShader s)
    {
        public readonly int InverseViewProjection = RL.GetShaderLocation(s, "inverseViewProjection");
        public readonly int CameraPosition = RL.GetShaderLocation(s, "cameraPosition");
        public readonly int Top = RL.GetShaderLocation(s, "skyTop");
        public readonly int Horizon = RL.GetShaderLocation(s, "skyHorizon");
        public readonly int Ground = RL.GetShaderLocation(s, "groundColor");
        public readonly int LightDirection = RL.GetShaderLocation(s, "lightDirection");
        public readonly int LightColor = RL.GetShaderLocation(s, "lightColor");
    }
}
