using System.Numerics;
using Zenthor.Engine;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlShader = Raylib_cs.Shader;

namespace Zenthor.Desktop;

/// <summary>
/// Draws the 3D world from the main camera, lit by the scene's directional light, ambient light
/// and fog, and the sky where it leaves the view open. The city's unchanging models come first,
/// from the GPU (<see cref="BakedCity"/>), and are sent to be rasterised at once; everything else
/// (<see cref="WorldLists"/>) goes into one instance buffer per shape and level of detail, so the
/// rest of the world costs a few draw calls per shape (twice that with see-through surfaces).
/// Nothing is allocated per frame once the buffers have grown.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private static readonly string[] KindNames = ["box", "sphere", "capsule", "cylinder", "plane", "cone", "disc"];

    // Engineer's switch: ZENTHOR_BAKE=0 draws the city part by part, to compare.
    private static readonly bool KeepCityOnGpu = Environment.GetEnvironmentVariable("ZENTHOR_BAKE") != "0";
    private const int Details = ViewCulling.Details;
    private readonly GpuMesh[] _meshes = new GpuMesh[WorldLists.Kinds * Details];
    private readonly OcclusionFade _fade = new();
    private readonly ViewCulling _view = new();
    private readonly RenderQuality _quality;
    private readonly LitProgram _lit;
    private readonly BakedCity _baked = new();
    private readonly WorldLists _lists;
    private readonly FigureRenderer? _figures;

    // Engineer's switch: ZENTHOR_FIGURES=0 draws the people as the shapes they were made of, to compare.
    private static readonly bool SkinnedFigures = Environment.GetEnvironmentVariable("ZENTHOR_FIGURES") != "0";
    private readonly FrameHelper _gather;
    private Runtime? _gathering;
    private readonly LitProgram _bakedProgram;
    // The baked city's tops, undersides and round parts: no facade on them, so a program without.
    private readonly LitProgram _bakedPlain;
    // The low level lights boxes per face from eight corners instead of twenty-four.
    private readonly LitProgram? _flatLit;
    // The low level's other shapes carry no facade: a program without its shading.
    private readonly LitProgram? _plainLit;
    private readonly CityTextures _textures = new();
    private readonly RlShader _sky;
    private readonly uint _skyArray;
    private readonly uint _skyBuffer;
    private readonly SkyLocations _skyAt;
    private readonly SceneComponents<DirectionalLight> _lights = new(4);
    private readonly SceneComponents<SceneEnvironment> _environments = new(4);
    private readonly GroundGlowPass _pools = new();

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
            _meshes[WorldLists.Slot(WorldLists.Disc, d)] = new GpuMesh(MeshData.Disc(d));
        }

        _figures = SkinnedFigures ? new FigureRenderer() : null;
        _lists = new WorldLists(_view, _fade, _baked, _figures);
        _gather = new FrameHelper("Instance lists", () =>
        {
            _lists.Collect(_gathering!);
            _figures?.Skin();
        });

        _lit = quality.PerPixelLight
            ? new LitProgram(Shaders.LitVertex, Shaders.LitFragment)
            : new LitProgram(Shaders.VertexLitVertex, Shaders.VertexLitFragment);
        _flatLit = quality.PerPixelLight ? null : new LitProgram(Shaders.FlatVertexLitVertex, Shaders.FlatVertexLitFragment);
        _plainLit = quality.PerPixelLight ? null : new LitProgram(Shaders.PlainVertexLitVertex, Shaders.PlainFragment);
        _bakedProgram = quality.PerPixelLight
            ? new LitProgram(Shaders.BakedLitVertex, Shaders.LitFragment)
            : new LitProgram(Shaders.BakedVertexLitVertex, Shaders.VertexLitFragment);
        _bakedPlain = quality.PerPixelLight
            ? new LitProgram(Shaders.BakedLitVertex, Shaders.LitFragment)
            : new LitProgram(Shaders.BakedPlainVertex, Shaders.PlainFragment);
        _sky = RL.LoadShaderFromMemory(SkyShaders.Vertex, SkyShaders.Fragment);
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

    /// <summary>All the thread that gathers the instance lists has allocated so far.</summary>
    public long HelperAllocatedBytes => _gather.AllocatedBytes;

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

        var sun = FirstShown(_lights.In(runtime));
        var env = FirstShown(_environments.In(runtime));
        var view = Matrix4x4.CreateLookAt(camera.Transform.Position, camera.Transform.Position + camera.Transform.Forward, camera.Transform.Up);
        var projection = Perspective(camera.FieldOfView, width / (float)height, camera.NearClip, camera.FarClip);
        var viewProjection = view * projection;
        var fog = FogRange(env, camera);
        // Beyond the fog's end everything is fog: it is not drawn at all.
        _view.Set(viewProjection, camera.Transform.Position, camera.FieldOfView, height, MathF.Min(fog.Y, camera.FarClip), _quality);

        var lightDirection = sun is null ? Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f)) : sun.Transform.Forward;
        var lightColor = sun is null ? new Vector3(0.9f, 0.88f, 0.82f) : Rgb(sun.Color) * sun.Intensity;
        var cameraPosition = camera.Transform.Position;
        var light = new SurfaceLight(
            viewProjection,
            lightDirection,
            lightColor,
            env is null ? new Vector3(0.42f, 0.44f, 0.48f) : Rgb(env.Ambient),
            env is null ? new Vector3(0.8f, 0.88f, 1f) : Rgb(env.SkyTop),
            env is null ? new Vector3(0.45f, 0.42f, 0.38f) : Rgb(env.FogColor) * 0.55f,
            env is null ? Rgb(camera.Background) : Rgb(env.FogColor),
            fog,
            cameraPosition,
            env is null ? default : new CityLight(Rgb(env.SkyTop), Rgb(env.SkyHorizon), env.WindowLight, env.LampLight));

        _fade.Begin(runtime, camera);
        _figures?.Prepare(runtime);
        Rlgl.DrawRenderBatchActive();
        _textures.Bind();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        DrawProbe.BeginVertexWork();
        if (KeepCityOnGpu)
        {
            _baked.BeginFrame(runtime, _view);
            _baked.ClaimAll(_fade, _view);
        }

        // The rest of the world is gathered on a thread of its own while this one sends the baked
        // city: the gathering reads the scene, the city reads only its own copy.
        _gathering = runtime;
        _gather.Start();
        if (KeepCityOnGpu)
        {
            // The baked city first: its walls and streets hide most of what the lists hold. It is
            // sent to be rasterised at once, so a software renderer's workers fill the screen with
            // it while this thread draws everything else.
            Rlgl.EnableBackfaceCulling();
            _baked.Prepare(_view, Stats);
            _bakedPlain.Begin(light);
            _baked.Draw(Stats, walls: false);
            _bakedProgram.Begin(light);
            _baked.Draw(Stats, walls: true);
            GlCalls.Flush();
        }

        DrawProbe.Step(11, "baked");
        GlRecorder.Mark(RenderPass.Lists);
        _gather.Wait();
        _gathering = null;
        Stats.Culled += _lists.Culled;
        DrawProbe.Step(2, "lists");
        DrawLists(_lists.Opaque, light);
        _figures?.DrawOpaque(light, Stats);
        DrawProbe.Step(25, "figures");

        // The sky after the solid world, on the far plane behind it: only the pixels the world
        // leaves open are shaded as sky.
        Rlgl.DisableDepthMask();
        GlRecorder.Mark(RenderPass.Sky);
        if (env is not null)
        {
            DrawSky(env, viewProjection, cameraPosition, lightDirection, lightColor);
        }

        DrawProbe.Step(4, "sky");
        GlRecorder.Mark(RenderPass.SeeThrough);
        // The lamps' pools of light on the ground, over the ground and under what is see-through.
        _pools.Draw(runtime, _view, light, Stats);
        // See-through surfaces last, over the solid world and the sky, without hiding one another.
        DrawLists(_lists.Transparent, light);
        _figures?.DrawTransparent(light, Stats);
        DrawProbe.Step(5, "transparent");
        DrawGlow(light);
        DrawProbe.EndVertexWork();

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

    // The scene's light and its environment: the first of each that is shown and switched on.
    private static T? FirstShown<T>(List<T> found) where T : Component
    {
        for (var i = 0; i < found.Count; i++)
        {
            if (found[i].IsActiveAndEnabled)
            {
                return found[i];
            }
        }

        return null;
    }

    private static int Slot(PrimitiveShape shape, int detail) => WorldLists.Slot(shape, detail);

    private void DrawLists(InstanceList[] lists, in SurfaceLight light)
    {
        LitProgram? bound = null;
        for (var i = 0; i < lists.Length; i++)
        {
            if (lists[i].Count == 0)
            {
                continue;
            }

            var program = _flatLit is null ? _lit : i / Details == (int)PrimitiveShape.Box ? _flatLit : _plainLit!;
            if (program != bound)
            {
                program.Begin(light);
                bound = program;
            }

            DrawList(i, lists[i]);
        }
    }

    // Glow adds its light over everything drawn so far; fog takes it to nothing rather than to the
    // fog's colour, so a far beam fades instead of lighting up the haze.
    private void DrawGlow(in SurfaceLight light)
    {
        var any = false;
        foreach (var list in _lists.Glow)
        {
            any |= list.Count > 0;
        }

        if (!any)
        {
            return;
        }

        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Additive);
        DrawLists(_lists.Glow, light with { Fog = Vector3.Zero });
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        DrawProbe.Step(25, "glow");
    }

    private void DrawList(int slot, InstanceList list)
    {
        if (list.Count == 0)
        {
            return;
        }

        if (slot / Details is (int)PrimitiveShape.Plane or WorldLists.Disc)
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
        var byKind = Stats.TrianglesByKind;
        for (var i = 0; i < list.Count; i++)
        {
            byKind[Math.Clamp((int)list.Items[i].Parameters.W, 0, TriangleKinds.Count - 1)] += mesh.TriangleCount;
        }
        DrawProbe.Step(12 + (slot / Details), KindNames[slot / Details]);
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
        LitProgram.SetInt(_skyAt.Clouds, CityTextures.CloudUnit);
        LitProgram.SetFloat(_skyAt.CloudCover, env.CloudCover);
        SetVector(_skyAt.CloudColor, Rgb(env.CloudColor));
        Rlgl.EnableVertexArray(_skyArray);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Stats.DrawCalls++;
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
        _plainLit?.Dispose();
        _gather.Dispose();
        _figures?.Dispose();
        _baked.Dispose();
        _bakedProgram.Dispose();
        _bakedPlain.Dispose();
        _textures.Dispose();
        _pools.Dispose();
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
        public readonly int Clouds = RL.GetShaderLocation(s, "clouds");
        public readonly int CloudCover = RL.GetShaderLocation(s, "cloudCover");
        public readonly int CloudColor = RL.GetShaderLocation(s, "cloudColor");
    }
}
