using System.Numerics;
using Zenthor.Engine;
using Rlgl = Raylib_cs.Rlgl;

namespace Zenthor.Desktop;

/// <summary>
/// Draws the scene's pools of light on the ground (<see cref="GroundGlow"/>) after dark: one flat
/// quad a pool, all in one instanced call, added over what is drawn, bright at the centre and
/// fading to nothing at the rim and in the fog. By day it draws nothing.
/// </summary>
internal sealed class GroundGlowPass : IDisposable
{
    // Below this lamp light the pools are not worth a draw.
    private const float Dark = 0.02f;

    private const string Vertex = Shaders.InstanceInputs + """
        uniform vec2 fogRange;
        out vec2 spot;
        out vec3 glow;
        out float fogAmount;
        void main()
        {
            vec3 normal;
            vec4 world = placeVertex(normal);
            // The unit quad's corners are at ±0.5: the pool's rim at ±1.
            spot = vertexPosition.xz * 2.0;
            glow = instanceColor.rgb;
            gl_Position = viewProjection * world;
            fogAmount = clamp((gl_Position.w - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 spot;
        in vec3 glow;
        in float fogAmount;
        uniform float lampLight;
        out vec4 finalColor;
        void main()
        {
            float f = max(1.0 - dot(spot, spot), 0.0);
            finalColor = vec4(glow * (f * f * lampLight * (1.0 - fogAmount)), 1.0);
        }
        """;

    private readonly SceneComponents<GroundGlow> _glows = new(2);
    private readonly GpuMesh _quad = new(MeshData.Plane(), 1024);
    private readonly LitProgram _program = new(Vertex, Fragment);
    private InstanceData[] _all = [];
    private InstanceData[] _seen = [];
    private int _count;
    private GroundGlow? _from;
    private int _version = -1;
    private Matrix4x4 _placed;

    /// <summary>Draws the pools the camera sees; the depth test is on and the depth mask off.</summary>
    public void Draw(Runtime runtime, ViewCulling view, in SurfaceLight light, RenderStats stats)
    {
        if (light.City.LampLight < Dark)
        {
            return;
        }

        var glows = _glows.In(runtime);
        for (var g = 0; g < glows.Count; g++)
        {
            if (glows[g].IsActiveAndEnabled && glows[g].Spots.Count > 0)
            {
                Draw(glows[g], view, light, stats);
            }
        }
    }

    private void Draw(GroundGlow glow, ViewCulling view, in SurfaceLight light, RenderStats stats)
    {
        Gather(glow);
        var seen = 0;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var pool = ref _all[i];
            if (view.Detail(pool.Model.Translation, pool.Parameters.X) != ViewCulling.Culled)
            {
                _seen[seen++] = pool;
            }
        }

        if (seen == 0)
        {
            return;
        }

        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Additive);
        Rlgl.DisableBackfaceCulling();
        _program.Begin(light);
        _quad.DrawInstanced(_seen, seen);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        stats.DrawCalls++;
        stats.Instances += seen;
        stats.Triangles += (long)seen * _quad.TriangleCount;
        stats.TrianglesByKind[(int)TriangleKind.Effects] += seen * _quad.TriangleCount;
    }

    // The pools placed in the world once, and again only when they or their owner change.
    private void Gather(GroundGlow glow)
    {
        var world = glow.Transform.LocalToWorld;
        if (glow == _from && glow.Version == _version && world == _placed)
        {
            return;
        }

        _from = glow;
        _version = glow.Version;
        _placed = world;
        var spots = glow.Spots;
        if (_all.Length < spots.Count)
        {
            _all = new InstanceData[spots.Count];
            _seen = new InstanceData[spots.Count];
        }

        var scale = new Vector3(world.M11, world.M12, world.M13).Length();
        var colour = new Vector4(glow.Color.R, glow.Color.G, glow.Color.B, 1f);
        for (var i = 0; i < spots.Count; i++)
        {
            var s = spots[i];
            var centre = Vector3.Transform(s.Centre, world);
            var r = s.Radius * scale;
            _all[i] = new InstanceData
            {
                Model = Matrix4x4.CreateScale(2f * r, 1f, 2f * r) * Matrix4x4.CreateTranslation(centre),
                Color = colour,
                Parameters = new Vector4(r, 0, 1, (int)TriangleKind.Effects),
            };
        }

        _count = spots.Count;
    }

    public void Dispose()
    {
        _quad.Dispose();
        _program.Dispose();
    }
}
