using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Game.Play.City;

/// <summary>
/// A thrown car that hits something hard enough throws out bits of its glass and bodywork and a puff
/// of dust, a few times at most, through the city's shared debris. Hung on the thrown copy at the throw.
/// </summary>
public sealed class CarCrashDebris : Component
{
    /// <summary>Relative speed, m/s, from which a contact is a crash.</summary>
    public float CrashSpeed = 5f;

    public int MaxCrashes = 3;

    private StreetPropEffects? _effects;
    private double _last = double.NegativeInfinity;

    /// <summary>Crashes shown so far.</summary>
    [RuntimeOnly]
    public int Crashes { get; private set; }

    protected override void Start() => _effects = Runtime.Objects.FindComponent<StreetPropEffects>();

    protected override void OnCollisionEnter(Collision collision)
    {
        var speed = collision.RelativeVelocity.Length();
        var now = Time.Now;
        if (speed < CrashSpeed || Crashes >= MaxCrashes || now - _last < 0.25 || _effects?.Debris is not { } debris)
        {
            return;
        }

        _last = now;
        Crashes++;
        var at = Transform.Position;
        var body = GetComponent<CarModel>() is { } car ? car.BodyColor : new Color(0.6f, 0.6f, 0.6f);
        var away = collision.RelativeVelocity;
        var count = Math.Clamp((int)(speed * 0.8f), 5, 12);
        debris.Burst(at + new Vector3(0, 0.6f, 0), away, count, MathF.Min(speed * 0.5f, 7f), new Color(0.62f, 0.78f, 0.86f), body, 0.02f, 0.16f);
        _effects.Dust(new Vector3(at.X, 0.3f, at.Z));
    }
}
