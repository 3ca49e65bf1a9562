using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Characters.Motor;

/// <summary>
/// The motor's ground sensing: the distance from the bottom of the capsule down to the ground,
/// the fastest fall since leaving the ground (for hard landings), and the extra gravity that pulls
/// an airborne character down.
/// </summary>
public sealed class GroundSensor
{
    private readonly ThirdPersonMotor _motor;
    private float _fallSpeed;

    public GroundSensor(ThirdPersonMotor motor) => _motor = motor;

    /// <summary>
    /// Follows one frame of the fall. Airborne: records the fall speed and, when
    /// the motor allows it, adds the extra gravity (doubled within the band just above
    /// the ground). Grounded: returns true when the character has just touched down at hard-landing speed.
    /// </summary>
    public bool Track(bool wasGrounded, bool grounded, float groundDistance)
    {
        var m = _motor;
        if (!grounded)
        {
            var down = -Vector3.Dot(m.Body.Velocity, m.Transform.Up);
            _fallSpeed = wasGrounded ? down : MathF.Max(_fallSpeed, down);
            if (m.ExtraGravityApplies())
            {
                var factor = groundDistance <= m.ExtraGravityBand ? 2f : 1f;
                m.Body.AddForce(m.Transform.Up * (m.ExtraGravity * factor * m.Time.DeltaTime), ForceMode.VelocityChange);
            }

            return false;
        }

        var hard = !wasGrounded && _fallSpeed >= m.HardLandingSpeed;
        _fallSpeed = 0f;
        return hard;
    }

    /// <summary>
    /// Distance from the bottom of the character (the lower of the collider's end and the feet) to
    /// the nearest ground below it, from five rays cast down from inside the lower end (centre and
    /// four points around it), so that an edge under the character still counts as ground.
    /// </summary>
    public float Measure()
    {
        var m = _motor;
        var t = m.Transform;
        var scale = t.LossyScale.Y;
        var radius = m.Capsule.Radius * scale;
        var up = t.Up;
        // The lower end of the collider (a height below twice the radius makes it a sphere), or
        // the feet when a smaller collider leaves them hanging below it.
        var bottom = t.TransformPoint(m.Capsule.Center) - (up * (MathF.Max(m.Capsule.Height * 0.5f, m.Capsule.Radius) * scale));
        var feet = t.Position;
        if (Vector3.Dot(feet - bottom, up) < 0f)
        {
            bottom = feet;
        }

        var best = float.PositiveInfinity;
        var spread = radius * 0.6f;
        for (var i = 0; i < 5; i++)
        {
            var offset = i switch
            {
                1 => t.Right * spread,
                2 => -t.Right * spread,
                3 => t.Forward * spread,
                4 => -t.Forward * spread,
                _ => Vector3.Zero,
            };

            // Points off the centre start lower inside the rounded end, where the cap's surface is.
            var start = i == 0 ? radius : radius - (radius - MathF.Sqrt((radius * radius) - (spread * spread)));
            var origin = bottom + offset + (up * start);
            if (CharacterPhysics.CastIgnoringSelf(m.Runtime.Physics, m.Body, origin, -up, start + m.GroundCheckDistance, m.GroundLayers, out var distance))
            {
                best = MathF.Min(best, distance - start);
            }
        }

        return best < 0f ? 0f : best;
    }
}
