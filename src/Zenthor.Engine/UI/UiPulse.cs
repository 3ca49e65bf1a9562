namespace Zenthor.Engine;

/// <summary>
/// A control's attention animation: its scale swells and settles while the component is enabled,
/// and returns to the scale it had when it is disabled.
/// </summary>
public sealed class UiPulse : Component
{
    /// <summary>Swells per second.</summary>
    public float Rate { get; set; } = 1.2f;

    /// <summary>How much larger at the top of a swell (0.08 is 8 %).</summary>
    public float Amount { get; set; } = 0.08f;

    private System.Numerics.Vector3 _rest = System.Numerics.Vector3.One;
    private float _phase;

    protected internal override void OnEnable()
    {
        _rest = Transform.LocalScale;
        _phase = 0f;
    }

    protected internal override void OnDisable() => Transform.LocalScale = _rest;

    protected internal override void Update()
    {
        // Unscaled, so the highlight keeps moving on a paused screen.
        _phase += Time.UnscaledDeltaTime * Rate;
        var s = 1f + (Amount * 0.5f * (1f - MathF.Cos(_phase * MathF.Tau)));
        Transform.LocalScale = _rest * s;
    }
}
