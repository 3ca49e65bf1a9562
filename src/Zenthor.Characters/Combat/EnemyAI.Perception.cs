/*
 * Decides at intervals whether the hero is in view and leaves the answer in CanSeeTarget and
 * LastKnownTargetPosition. FixedUpdate calls Perceive just before UpdateLocomotion, which picks
 * the state from them. Sees tests range first, then view angle, and asks physics for a clear line
 * last.
 */
using System.Numerics;
using Zenthor.Characters.Motor;
using Zenthor.Engine;

namespace Zenthor.Characters.Combat;

// Perception: looking for the hero by distance, view angle and line of sight.
public partial class EnemyAI
{
    /// <summary>Looks for the hero: in range, in the view angle (or within hearing), and in a clear line.</summary>
    protected virtual void Perceive(float dt)
    {
        _perceptionTimer -= dt;
        if (_perceptionTimer > 0f)
        {
            return;
        }

        // Adding instead of assigning carries the overshoot: from -0.01, an interval of 0.2 gives
        // 0.19.
        _perceptionTimer += PerceptionInterval;
        if (_target is null || _target.IsDestroyed || !_target.ActiveInHierarchy)
        {
            _target = FindWithTag(TargetTag);
            _targetCharacter = _target?.GetComponent<Character>();
        }

        CanSeeTarget = _target is not null && !TargetIsDead() && Sees(_target);
        if (CanSeeTarget && !IsHunting)
        {
            Spotted();
        }

        if (CanSeeTarget)
        {
            LastKnownTargetPosition = _target!.Transform.Position;
            _lostTimer = 0f;
        }
    }

    /// <summary>
    /// A target without a Character counts as alive.
    /// </summary>
    private bool TargetIsDead() => _targetCharacter is { isDead: true };

    private bool Sees(SceneObject target)
    {
        var eye = Transform.Position + (Transform.Up * EyeHeight);
        var aim = target.Transform.Position + (Vector3.UnitY * 1.2f);
        var toTarget = aim - eye;
        var distance = toTarget.Length();
        if (distance > SightRange)
        {
            return false;
        }

        // Within HearingRange the angle test is skipped, but not the line of sight.
        if (distance > HearingRange)
        {
            var flat = new Vector3(toTarget.X, 0, toTarget.Z);
            var forward = Transform.Forward;
            forward.Y = 0;
            // Half the view lies to each side, so 120 allows 60 either way.
            if (MathUtil.Angle(forward, flat) > FieldOfView * 0.5f)
            {
                return false;
            }
        }

        return CharacterPhysics.CanSee(Runtime.Physics, Transform, eye, aim, target.Transform, SightLayers);
    }
}
