namespace Zenthor.Engine;

/// <summary>The look of a scene's world: sky, ambient light and fog.</summary>
public sealed class SceneEnvironment : Component
{
    public Color SkyTop { get; set; } = new(0.32f, 0.52f, 0.86f);
    public Color SkyHorizon { get; set; } = new(0.78f, 0.86f, 0.95f);
    public Color Ambient { get; set; } = new(0.38f, 0.4f, 0.45f);
    public Color FogColor { get; set; } = new(0.75f, 0.82f, 0.9f);

    /// <summary>Distances where fog begins and where it is complete.</summary>
    public float FogStart { get; set; } = 80f;

    public float FogEnd { get; set; } = 350f;
}
