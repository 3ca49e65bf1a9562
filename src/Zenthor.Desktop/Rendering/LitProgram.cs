/*
 * Compiles a vertex and fragment shader pair into one program and hands it a frame's light, fog,
 * camera and city values. The constructor looks up the location of each shared uniform once; Begin
 * then binds the program and uploads a SurfaceLight through those locations. Different shader
 * pairs can share this class, because a uniform that a program lacks is simply skipped. Uniforms
 * of a program's own are found with Location and set after Begin, while the program is still
 * bound.
 */
using System.Numerics;
using Zenthor.Engine;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlShader = Raylib_cs.Shader;

namespace Zenthor.Desktop;

/// <summary>What the world's surfaces are lit and fogged by in one frame.</summary>
internal readonly record struct SurfaceLight(
    Matrix4x4 ViewProjection,
    Vector3 LightDirection,
    Vector3 LightColor,
    Vector3 Ambient,
    Vector3 Sky,
    Vector3 Ground,
    Vector3 Fog,
    Vector2 FogRange,
    Vector3 CameraPosition,
    CityLight City);

/// <summary>What the facades and lamps show: the sky their glass reflects, the share of windows lit and the lamps' glow.</summary>
internal readonly record struct CityLight(Vector3 SkyTop, Vector3 SkyHorizon, float WindowLight, float LampLight);

/// <summary>One compiled program for the world's instanced surfaces, and where its uniforms are.</summary>
internal sealed class LitProgram : IDisposable
{
    private readonly RlShader _shader;
    /// <summary>
    /// A location is -1 when the linked program has no such uniform, and OpenGL ignores a write to
    /// -1. The ground glow's shaders, for example, use viewProjection, fogRange and lampLight but
    /// no sign or facade uniforms, and Begin still works for them unchanged.
    /// </summary>
    private readonly int _viewProjection;
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _sky;
    private readonly int _ground;
    private readonly int _fog;
    private readonly int _fogRange;
    private readonly int _cameraPosition;
    private readonly int _facadeAtlas;
    private readonly int _signAtlas;
    private readonly int _signPlate;
    private readonly int _signRows;
    private readonly int _facadeSkyTop;
    private readonly int _facadeSkyHorizon;
    private readonly int _windowLight;
    private readonly int _lampLight;

    public LitProgram(string vertex, string fragment)
    {
        _shader = RL.LoadShaderFromMemory(vertex, fragment);
        // A program that fails to link comes back as raylib's default or as no program at all.
        if (_shader.Id == Rlgl.GetShaderIdDefault() || _shader.Id == 0)
        {
            throw new InvalidOperationException("the renderer's shaders did not compile (OpenGL 3.3 is needed)");
        }

        // The names must match the shaders' uniform declarations exactly: a misspelt one gives -1
        // and its value is dropped without an error.
        _viewProjection = RL.GetShaderLocation(_shader, "viewProjection");
        _lightDirection = RL.GetShaderLocation(_shader, "lightDirection");
        _lightColor = RL.GetShaderLocation(_shader, "lightColor");
        _ambient = RL.GetShaderLocation(_shader, "ambientColor");
        _sky = RL.GetShaderLocation(_shader, "skyColor");
        _ground = RL.GetShaderLocation(_shader, "groundColor");
        _fog = RL.GetShaderLocation(_shader, "fogColor");
        _fogRange = RL.GetShaderLocation(_shader, "fogRange");
        _cameraPosition = RL.GetShaderLocation(_shader, "cameraPosition");
        _facadeAtlas = RL.GetShaderLocation(_shader, "facadeAtlas");
        _signAtlas = RL.GetShaderLocation(_shader, "signAtlas");
        _signPlate = RL.GetShaderLocation(_shader, "signPlate");
        _signRows = RL.GetShaderLocation(_shader, "signRows");
        _facadeSkyTop = RL.GetShaderLocation(_shader, "facadeSkyTop");
        _facadeSkyHorizon = RL.GetShaderLocation(_shader, "facadeSkyHorizon");
        _windowLight = RL.GetShaderLocation(_shader, "windowLight");
        _lampLight = RL.GetShaderLocation(_shader, "lampLight");
    }

    public uint Id => _shader.Id;

    /// <summary>Where one of the program's own uniforms is, beyond the light's.</summary>
    public int Location(string name) => RL.GetShaderLocation(_shader, name);

    /// <summary>Binds the program and gives it this frame's light; it stays bound.</summary>
    public void Begin(in SurfaceLight light)
    {
        Rlgl.EnableShader(_shader.Id);
        // System.Numerics keeps a matrix's translation in the fourth row, for row vectors, while
        // raylib's layout expects it in the fourth column. Without the transpose, viewProjection *
        // world in the shader would put vertices in the wrong place.
        Rlgl.SetUniformMatrix(_viewProjection, Matrix4x4.Transpose(light.ViewProjection));
        SetVector(_lightDirection, light.LightDirection);
        SetVector(_lightColor, light.LightColor);
        SetVector(_ambient, light.Ambient);
        SetVector(_sky, light.Sky);
        SetVector(_ground, light.Ground);
        SetVector(_fog, light.Fog);
        SetVector2(_fogRange, light.FogRange);
        SetVector(_cameraPosition, light.CameraPosition);
        // A sampler uniform takes the number of a texture unit, not a texture's id; the atlas
        // itself has to be bound to that unit separately.
        SetInt(_facadeAtlas, CityTextures.FacadeUnit);
        SetInt(_signAtlas, CityTextures.SignUnit);
        // Four sign measurements travel in one vec4, so the shader reads length, height, bottom
        // and pitch as x, y, z and w; the order here must match it.
        SetVector4(_signPlate, new Vector4(SignAtlas.PlateLength, SignAtlas.PlateHeight, SignAtlas.PlateBottom, SignAtlas.PlatePitch));
        SetFloat(_signRows, SignAtlas.Rows);
        SetVector(_facadeSkyTop, light.City.SkyTop);
        SetVector(_facadeSkyHorizon, light.City.SkyHorizon);
        SetFloat(_windowLight, light.City.WindowLight);
        SetFloat(_lampLight, light.City.LampLight);
    }

    /// <summary>
    /// The third argument of SetUniform is raylib's uniform type: 0 to 3 for one to four floats, 4
    /// for an int. It has to agree with the type declared in the shader. The value goes to
    /// whichever program is bound, so call this after Begin.
    /// </summary>
    internal static unsafe void SetInt(int location, int v) => Rlgl.SetUniform(location, &v, 4, 1);

    internal static unsafe void SetFloat(int location, float v) => Rlgl.SetUniform(location, &v, 0, 1);

    private static unsafe void SetVector(int location, Vector3 v) => Rlgl.SetUniform(location, &v, 2, 1);

    private static unsafe void SetVector4(int location, Vector4 v) => Rlgl.SetUniform(location, &v, 3, 1);

    private static unsafe void SetVector2(int location, Vector2 v) => Rlgl.SetUniform(location, &v, 1, 1);

    public void Dispose() => RL.UnloadShader(_shader);
}
