using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Characters.Motor;

/// <summary>
/// The motor's locomotion: the timers of the timed special actions (roll, hard landing, quick
/// stop), the locomotion speed and stick direction relative to the camera, turning toward the
/// stick (in the air too), the ground velocity with walking up steps, and the animator's parameters.
/// </summary>
public sealed class Locomotion
{
    private readonly ThirdPersonMotor _motor;
    private float _rollCounter;
    private float _hardLandingCounter;
    private float _quickStopCounter;
    private float _previousSpeed;

    // The way (−1, 0 or +1) of a turn that is still more than KeepTurnAbove degrees from its goal.
    private int _turnSign;
    private const float KeepTurnAbove = 150f;

    public Locomotion(ThirdPersonMotor motor) => _motor = motor;

    public void StartRoll(float time) => _rollCounter = time;

    public void StartHardLanding(float time) => _hardLandingCounter = time;

    /// <summary>One frame of locomotion.</summary>
    public void Step(float dt)
    {
        var m = _motor;
        UpdateSpecialActions(dt);
        var stick = m.LockMovement || m.isDead ? Vector2.Zero : m.InputVector;
        var magnitude = MathF.Min(1f, stick.Length());
        if (m.IsSprinting && magnitude <= 0.1f)
        {
            m.IsSprinting = false;
        }

        m.LocomotionSpeed = magnitude + (m.IsSprinting ? 0.5f : 0f);
        m.MoveDirection = m.StickToWorld(stick);
        if (m.IsGrounded && !m.IsJumping && _previousSpeed >= 1.4f && m.LocomotionSpeed < 0.1f && !m.IsSpecialActionRunning)
        {
            m.IsQuickStop = true;
            _quickStopCounter = m.QuickStopTime;
        }

        _previousSpeed = m.LocomotionSpeed;
        if (!m.isDead && !m.LockMovement && !m.IsRolling && !m.IsHardLanding)
        {
            RotateTowardStick(dt);
        }

        if (m.IsGrounded && !m.IsJumping && !m.IsRagdolled)
        {
            MoveOnGround(dt);
        }

        UpdateAnimatorParameters();
    }

    /// <summary>Ground speed for a locomotion speed: up to the run speed at 1, the sprint speed at 1.5.</summary>
    public float GroundSpeed(float locomotionSpeed)
    {
        var m = _motor;
        return locomotionSpeed <= 1f
            ? m.RunSpeed * MathF.Max(0f, locomotionSpeed)
            : m.RunSpeed + ((m.SprintSpeed - m.RunSpeed) * MathF.Min(1f, (locomotionSpeed - 1f) / 0.5f));
    }

    private void UpdateSpecialActions(float dt)
    {
        var m = _motor;
        if (m.IsRolling)
        {
            _rollCounter -= dt;
            m.IsRolling = _rollCounter > 0f;
        }

        if (m.IsHardLanding)
        {
            _hardLandingCounter -= dt;
            m.IsHardLanding = _hardLandingCounter > 0f;
        }

        if (m.IsQuickStop)
        {
            _quickStopCounter -= dt;
            m.IsQuickStop = _quickStopCounter > 0f;
        }
    }

    private void RotateTowardStick(float dt)
    {
        var m = _motor;
        Vector3 facing;
        if (m.IsStrafing)
        {
            facing = m.StickToWorld(Vector2.UnitY);
        }
        else if (m.MoveDirection.LengthSquared() > 0.01f)
        {
            facing = m.MoveDirection;
        }
        else
        {
            return;
        }

        var current = m.Transform.Forward;
        var currentYaw = MathF.Atan2(-current.X, -current.Z) * MathUtil.Rad2Deg;
        var targetYaw = MathF.Atan2(-facing.X, -facing.Z) * MathUtil.Rad2Deg;
        var delta = MathUtil.DeltaAngle(currentYaw, targetYaw);
        if (MathF.Abs(delta) > KeepTurnAbove && _turnSign != 0 && MathF.Sign(delta) != _turnSign)
        {
            // Turning right round, keep the way already taken: the stick's direction sways a little
            // with a camera that follows the turn, and near 180 degrees that sway flips the shorter
            // way on every frame, leaving the character shaking on the spot with its back to the goal.
            delta += 360f * _turnSign;
        }

        var turn = Math.Clamp(delta, -m.RotationSpeed * dt, m.RotationSpeed * dt);
        _turnSign = MathF.Abs(delta) > KeepTurnAbove ? MathF.Sign(turn) : 0;
        var yaw = currentYaw + turn;
        m.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
    }

    private void MoveOnGround(float dt)
    {
        var m = _motor;
        var v = m.Body.Velocity;
        Vector3 target;
        if (m.IsRolling)
        {
            target = m.Transform.Forward * m.RollSpeed;
        }
        else if (m.LockMovement || m.isDead || m.IsHardLanding)
        {
            target = Vector3.Zero;
        }
        else if (m.IsStrafing)
        {
            target = m.MoveDirection * m.StrafeSpeed;
        }
        else if (m.IsCrouching)
        {
            target = m.MoveDirection * m.CrouchSpeed;
        }
        else
        {
            target = m.MoveDirection.LengthSquared() < 1e-6f ? Vector3.Zero : Vector3.Normalize(m.MoveDirection) * GroundSpeed(m.LocomotionSpeed);
        }

        var t = m.MoveSmooth * dt;
        var vy = v.Y;
        m.IsSteppingUp = !m.IsRolling && StepAhead(target);
        if (m.IsSteppingUp)
        {
            vy = MathF.Max(vy, m.StepUpSpeed);
        }

        m.Body.Velocity = new Vector3(MathUtil.Lerp(v.X, target.X, t), vy, MathUtil.Lerp(v.Z, target.Z, t));
    }

    /// <summary>A step low enough to walk up stands right ahead in the direction of motion.</summary>
    private bool StepAhead(Vector3 motion)
    {
        var m = _motor;
        if (m.StepHeight <= 0f || motion.LengthSquared() < 0.25f)
        {
            return false;
        }

        var direction = Vector3.Normalize(motion);
        var reach = (m.Capsule.Radius * m.Transform.LossyScale.X) + 0.15f;
        var feet = m.Transform.Position + (m.Transform.Up * 0.05f);
        if (!CharacterPhysics.CastIgnoringSelf(m.Runtime.Physics, m.Body, feet, direction, reach, m.GroundLayers, out _))
        {
            return false;
        }

        // Blocked at the feet but free above the step: walk up it.
        var above = m.Transform.Position + (m.Transform.Up * (m.StepHeight + 0.05f));
        return !CharacterPhysics.CastIgnoringSelf(m.Runtime.Physics, m.Body, above, direction, reach + 0.1f, m.GroundLayers, out _);
    }

    private void UpdateAnimatorParameters()
    {
        var m = _motor;
        if (m.Animator is not { } animator)
        {
            return;
        }

        animator.SetFloat(CharacterStates.SpeedParameter, m.LocomotionSpeed);
        animator.SetFloat(CharacterStates.HorizontalParameter, m.InputHorizontal);
        animator.SetFloat(CharacterStates.VerticalVelocityParameter, m.Body.Velocity.Y);
        animator.SetBool(CharacterStates.GroundedParameter, m.IsGrounded);
        animator.SetBool(CharacterStates.CrouchingParameter, m.IsCrouching);
        animator.SetBool(CharacterStates.StrafingParameter, m.IsStrafing);
    }
}
