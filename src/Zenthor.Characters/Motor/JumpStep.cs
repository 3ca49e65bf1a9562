using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Characters.Motor;

/// <summary>
/// The motor's jump: starts a jump, keeps its upward speed while the jumping flag lasts, and steers
/// an airborne character with the stick (the jump air control, once per physics step).
/// </summary>
public sealed class JumpStep
{
    private readonly ThirdPersonMotor _motor;
    private float _counter;

    public JumpStep(ThirdPersonMotor motor) => _motor = motor;

    public void Start()
    {
        var m = _motor;
        m.IsJumping = true;
        _counter = m.JumpTimer;
        var v = m.Body.Velocity;
        m.Body.Velocity = new Vector3(v.X, m.JumpHeight, v.Z);
        m.Animator?.Play(CharacterStates.Jump);
    }

    /// <summary>One frame: counts the jump timer down and keeps the jump's upward speed until the jumping flag ends.</summary>
    public void Step(float deltaTime)
    {
        var m = _motor;
        if (!m.IsJumping)
        {
            return;
        }

        _counter -= deltaTime;
        if (_counter <= 0f)
        {
            _counter = 0f;
            m.IsJumping = false;
            return;
        }

        var v = m.Body.Velocity;
        if (v.Y < m.JumpHeight)
        {
            m.Body.Velocity = new Vector3(v.X, m.JumpHeight, v.Z);
        }
    }

    /// <summary>
    /// Air control: while airborne the horizontal velocity follows the stick direction at the
    /// motor's air speed; an idle stick keeps the momentum.
    /// </summary>
    public void AirControl(float deltaTime)
    {
        var m = _motor;
        if (m.IsGrounded || !m.JumpAirControl || m.isDead || m.LockMovement || m.MoveDirection.LengthSquared() < 0.01f)
        {
            return;
        }

        var v = m.Body.Velocity;
        var target = m.MoveDirection * (m.AirSpeed * MathF.Min(m.LocomotionSpeed, 1.5f));
        var t = m.AirSmooth * deltaTime;
        m.Body.Velocity = new Vector3(MathUtil.Lerp(v.X, target.X, t), v.Y, MathUtil.Lerp(v.Z, target.Z, t));
    }
}
