/*
 * Carries out the state UpdateLocomotion has picked for the physics step: it calls Patrol, Chase
 * or Fight, then WriteAnimator passes the agent's speed to the animator. The three steer one
 * shared agent, so a branch that wants it moving calls Resume before SetDestination, and one that
 * wants it still calls StopAgent. Fight relies on _target being set, which holds because Attack is
 * chosen only with the hero in view.
 */
using System.Numerics;
using Zenthor.Characters.Motor;
using Zenthor.Engine;

namespace Zenthor.Characters.Combat;

// Moving and fighting: the patrol, the chase, the fight up close or from a distance, and the animator.
public partial class EnemyAI
{
    private void Patrol(float dt)
    {
        if (_agent is null)
        {
            return;
        }

        _agent.Speed = PatrolSpeed;
        if (Waypoints.Length == 0)
        {
            StopAgent();
            return;
        }

        // Waypoints is public and may have shrunk since the last step, so the index is checked
        // before use.
        if (_waypoint >= Waypoints.Length)
        {
            _waypoint = 0;
        }

        var point = Waypoints[_waypoint];
        if (point is null || point.IsDestroyed)
        {
            // A missing point costs one step; the modulo wraps, so with three points index 2 goes
            // to 0.
            _waypoint = (_waypoint + 1) % Waypoints.Length;
            return;
        }

        var goal = point.Transform.Position;
        if (FlatDistance(Transform.Position, goal) <= WaypointRadius)
        {
            StopAgent();
            _waitTimer += dt;
            if (_waitTimer >= WaitAtWaypoint)
            {
                _waitTimer = 0f;
                _waypoint = (_waypoint + 1) % Waypoints.Length;
            }

            return;
        }

        _agent.Resume();
        _agent.SetDestination(goal);
    }

    private void Chase(Vector3 goal)
    {
        if (_agent is null)
        {
            return;
        }

        _agent.Speed = ChaseSpeed;
        _agent.Resume();
        // Plan again only when the hero has moved off the last goal.
        if (float.IsNaN(_chaseDestination.X) || Vector3.DistanceSquared(goal, _chaseDestination) > 0.25f)
        {
            // The 0.25 is a squared distance, so the goal must shift by more than 0.5; NaN marks
            // that none is planned yet.
            _chaseDestination = goal;
            _agent.SetDestination(goal);
        }

        if (!CanSeeTarget && FlatDistance(Transform.Position, goal) <= WaypointRadius)
        {
            // At the last known place with nobody there: look around until the hunt is given up.
            StopAgent();
        }
    }

    private void Fight(float dt)
    {
        var toTarget = _target!.Transform.Position - Transform.Position;
        toTarget.Y = 0;
        // The tiny lower bound keeps Normalize off a zero vector. With KeepAway 4 and the hero 3
        // away, the goal lies 2.5 further back, 5.5 from him.
        if (KeepAway > 0f && _agent is not null && toTarget.LengthSquared() < KeepAway * KeepAway && toTarget.LengthSquared() > 1e-6f && _ranged is not { IsAiming: true })
        {
            // Too close for a gun: step back out of reach, then turn and aim again.
            var away = Transform.Position - (Vector3.Normalize(toTarget) * (KeepAway + 1.5f - toTarget.Length()));
            _agent.Speed = BackOffSpeed;
            _agent.Resume();
            if (!_agent.HasDestination || Vector3.DistanceSquared(away, _agent.Destination) > 1f)
            {
                _agent.SetDestination(away);
            }

            return;
        }

        StopAgent();
        // Returning here leaves _attackTimer alone, so a ready attack can start once Face reports
        // 35 or less to either side.
        if (MathF.Abs(Face(toTarget, dt)) > 35f)
        {
            return;
        }

        if (_ranged is not null)
        {
            if (_attackTimer <= 0f && !_ranged.IsAiming)
            {
                _ranged.Fire(_target);
                _attackTimer = AttackInterval;
                // Once this shot is off, into cover until the next.
                _seekCover = CoverSearch > 0f;
                _cover = new Vector3(float.NaN);
            }

            return;
        }

        if (_melee is null)
        {
            return;
        }

        if (_punchesLeft > 0 && _melee.IsAttacking)
        {
            // Chain the combo while the current punch runs.
            _melee.Attack();
            _punchesLeft--;
        }
        else if (_attackTimer <= 0f && !_melee.IsAttacking)
        {
            _melee.Attack();
            // The opening punch is already spent: a setting of 3 leaves 2 to chain, and 0 is
            // clamped to a single punch.
            _punchesLeft = Math.Clamp(PunchesPerAttack, 1, 3) - 1;
            _attackTimer = AttackInterval;
        }
    }

    private void StopAgent()
    {
        if (_agent is { IsStopped: false })
        {
            _agent.Stop();
        }
    }

    private void WriteAnimator()
    {
        if (Animator is null)
        {
            return;
        }

        // A stopped agent counts as speed 0 whatever its velocity; otherwise 3.6 over a
        // RunSpeedForAnimation of 4.5 gives 0.8.
        var speed = _agent is null || _agent.IsStopped ? 0f : _agent.Velocity.Length();
        Animator.SetFloat(CharacterStates.SpeedParameter, RunSpeedForAnimation > 0f ? speed / RunSpeedForAnimation : 0f);
        Animator.SetBool(CharacterStates.GroundedParameter, true);
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }
}
