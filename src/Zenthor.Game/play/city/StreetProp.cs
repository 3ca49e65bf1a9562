using System.Numerics;
using Zenthor.Characters;
using Zenthor.Engine;

namespace Zenthor.Game.Play.City;

/// <summary>
/// A piece of street furniture that can be knocked over: a bench, a bin or a hydrant standing on
/// the pavement as a body of its own. It sleeps from the start, so a still one costs the
/// simulation nothing. Something moving that runs into it hard (the hero running or flying, a
/// thrown or driven car, another prop sent flying) or a blow tips it away from the hitter, with a
/// puff of dust and a thud; a slow nudge only pushes it. It stays where it falls for the level.
/// </summary>
public sealed class StreetProp : Component, IDamageReceiver
{
    /// <summary>How far above the pavement a prop is placed (too little to see): asleep before it settles, it touches nothing.</summary>
    public const float Gap = 0.03f;

    /// <summary>Contact speed, in metres per second, from which a run-in knocks it over (a run is 4.5, a walk half that).</summary>
    public float KnockSpeed = 4f;

    /// <summary>Share of the hitter's speed the prop takes on when knocked.</summary>
    public float Carry = 0.55f;

    /// <summary>Tumble given by a knock, in radians per second, about the axis that tips it away from the hitter.</summary>
    public float Tip = 5f;

    /// <summary>Seconds after a knock in which further contacts only push it (it is already falling).</summary>
    public float Settle = 0.5f;

    private Rigidbody? _body;
    private double _lastKnock = double.NegativeInfinity;

    /// <summary>The city's dust and thud for knocks; set by the city builder.</summary>
    [RuntimeOnly]
    public StreetPropEffects? Effects { get; set; }

    /// <summary>Times it has been knocked since the level began.</summary>
    [RuntimeOnly]
    public int Knocks { get; private set; }

    public bool KnockedOver => Knocks > 0;

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        _body?.Sleep();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // Kerbs, walls and the pavement do not knock anything; what moves does.
        if (collision.Rigidbody is null)
        {
            return;
        }

        var speed = collision.RelativeVelocity.Length();
        if (speed >= KnockSpeed)
        {
            Knock(collision.Transform.Position, speed);
        }
    }

    /// <summary>A blow (a punch, a shot) knocks it away from whoever dealt it.</summary>
    public void TakeDamage(Damage damage)
    {
        var from = damage.Sender is { } sender ? sender.Transform.Position : damage.HitPoint;
        Knock(from, KnockSpeed + 2f + (damage.KnockBack * 3f));
    }

    /// <summary>Tips the prop away from <paramref name="from"/> as a hit of <paramref name="speed"/> would.</summary>
    public void Knock(Vector3 from, float speed)
    {
        var now = Time.Now;
        if (_body is null || now - _lastKnock < Settle)
        {
            return;
        }

        _lastKnock = now;
        var away = Transform.Position - from;
        away.Y = 0f;
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Transform.Forward;
        var carried = MathF.Min(speed, 14f) * Carry;
        _body.WakeUp();
        _body.Velocity += (away * carried) + (Vector3.UnitY * 1.2f);
        _body.AngularVelocity += Vector3.Cross(Vector3.UnitY, away) * Tip;
        Knocks++;
        Effects?.Show(this, away);
    }
}
