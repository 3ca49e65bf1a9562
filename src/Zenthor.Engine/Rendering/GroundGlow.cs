using System.Numerics;

namespace Zenthor.Engine;

/// <summary>One soft round pool of light lying on the ground, in its owner's space.</summary>
public readonly record struct GlowSpot(Vector3 Centre, float Radius);

/// <summary>
/// Soft pools of light on the ground (under the street lamps), shown while the scene's lamps are
/// lit (<see cref="SceneEnvironment.LampLight"/>) and not at all by day: each a flat round glow
/// added over the ground, brightest at its centre. No light is cast, so a thousand of them cost
/// about what a thousand flat quads do.
/// </summary>
public sealed class GroundGlow : Component
{
    private readonly List<GlowSpot> _spots = [];

    /// <summary>The light's colour at a pool's centre, at full lamp light.</summary>
    public Color Color { get; set; } = new(0.55f, 0.42f, 0.22f);

    [RuntimeOnly]
    public IReadOnlyList<GlowSpot> Spots => _spots;

    /// <summary>Changes whenever a pool is added or the pools are cleared, so a renderer knows to gather them again.</summary>
    [RuntimeOnly]
    public int Version { get; private set; }

    public void Add(Vector3 centre, float radius)
    {
        _spots.Add(new GlowSpot(centre, radius));
        Version++;
    }

    public void Clear()
    {
        _spots.Clear();
        Version++;
    }
}
