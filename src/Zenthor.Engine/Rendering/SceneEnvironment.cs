namespace Zenthor.Engine;

/// <summary>The look of a scene's world: sky, ambient light, fog, clouds and the city's own lights.</summary>
public sealed class SceneEnvironment : Component
{
    public Color SkyTop { get; set; } = new(0.32f, 0.52f, 0.86f);
    public Color SkyHorizon { get; set; } = new(0.78f, 0.86f, 0.95f);
    public Color Ambient { get; set; } = new(0.38f, 0.4f, 0.45f);
    public Color FogColor { get; set; } = new(0.75f, 0.82f, 0.9f);

    /// <summary>Distances where fog begins and where it is complete.</summary>
    public float FogStart { get; set; } = 80f;

    public float FogEnd { get; set; } = 350f;

    /// <summary>How much of the sky the clouds cover, 0 (clear) to 1 (overcast).</summary>
    public float CloudCover { get; set; } = 0.35f;

    public Color CloudColor { get; set; } = new(1f, 1f, 1f);

    /// <summary>The share of the city's windows lit from inside, 0 by day.</summary>
    public float WindowLight { get; set; }

    /// <summary>How brightly street lamps and lit signs glow, 0 (off, by day) to 1.</summary>
    public float LampLight { get; set; }
}
