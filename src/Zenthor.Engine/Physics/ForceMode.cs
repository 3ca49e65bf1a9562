namespace Zenthor.Engine;

/// <summary>How a force changes a body's motion.</summary>
public enum ForceMode
{
    /// <summary>Continuous, mass-dependent: applied over the next step.</summary>
    Force,

    /// <summary>Continuous, mass-independent: applied over the next step.</summary>
    Acceleration,

    /// <summary>At once, mass-dependent.</summary>
    Impulse,

    /// <summary>At once, mass-independent.</summary>
    VelocityChange,
}
