using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Characters.Combat;

// Cover: a fighter from a distance, between two shots, steps behind whatever stands between him
// and the hero (a prop, a building's corner, a parked car), and steps out again to shoot.
public partial class EnemyAI
{
    /// <summary>How far from where he fired a gunner looks for cover between shots; 0 for one who stands in the open.</summary>
    public float CoverSearch = 6f;

    /// <summary>Seconds before the next shot that he leaves cover to find the hero again.</summary>
    public float CoverLeaveBefore = 0.6f;

    private const int CoverDirections = 12;
    private static readonly float[] CoverRadii = [2.5f, 4.5f, 6f];
    private bool _seekCover;
    private Vector3 _cover = new(float.NaN);

    /// <summary>Behind cover now, out of the hero's line.</summary>
    [RuntimeOnly]
    public bool InCover { get; private set; }

    /// <summary>Times the enemy went into cover.</summary>
    public int CoversTaken { get; private set; }

    /// <summary>
    /// Between two shots, a gunner goes to cover and waits there until just before the next
    /// shot; true when the step was spent so. Out of cover he hunts as ever: going for a line on
    /// the hero is stepping out to shoot.
    /// </summary>
    private bool TakeCover(float dt)
    {
        if (!_seekCover || _ranged is null || _agent is null || _target is null || CoverSearch <= 0f || _ranged.IsAiming)
        {
            InCover = false;
            return false;
        }

        if (_attackTimer <= CoverLeaveBefore)
        {
            _seekCover = false;
            InCover = false;
            return false;
        }

        var hero = _target.Transform.Position;
        if (float.IsNaN(_cover.X))
        {
            _cover = FindCover(hero);
            if (float.IsNaN(_cover.X))
            {
                // Nothing to hide behind near: hold the ground, as before.
                _seekCover = false;
                return false;
            }

            CoversTaken++;
        }

        State = EnemyState.Chase;
        if (FlatDistance(Transform.Position, _cover) > 0.5f)
        {
            _agent.Speed = ChaseSpeed;
            _agent.Resume();
            if (!_agent.HasDestination || Vector3.DistanceSquared(_cover, _agent.Destination) > 0.25f)
            {
                _agent.SetDestination(_cover);
            }

            InCover = false;
        }
        else
        {
            StopAgent();
            Face(hero - Transform.Position, dt);
            InCover = true;
        }

        return true;
    }

    // The nearest place round the enemy that is out of the hero's line and no nearer him than the
    // distance kept; NaN when there is none.
    private Vector3 FindCover(Vector3 hero)
    {
        var here = Transform.Position;
        var best = new Vector3(float.NaN);
        var bestDistance = float.MaxValue;
        var keep = MathF.Max(KeepAway, 2f);
        foreach (var radius in CoverRadii)
        {
            if (radius > CoverSearch + 0.01f || radius >= bestDistance)
            {
                break;
            }

            for (var k = 0; k < CoverDirections; k++)
            {
                var angle = k * MathF.Tau / CoverDirections;
                var wanted = here + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
                if (!Runtime.Navigation.SamplePosition(wanted, 0.8f, out var place) || FlatDistance(place, hero) < keep || !HiddenFrom(hero, place))
                {
                    continue;
                }

                var d = FlatDistance(place, here);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = place;
                }
            }
        }

        return best;
    }

    // Something solid that is not a fighter stands between the place and the hero, at chest height.
    private bool HiddenFrom(Vector3 hero, Vector3 place)
    {
        var from = place + (Vector3.UnitY * 1.2f);
        var to = hero + (Vector3.UnitY * 1.2f) - from;
        var length = to.Length();
        if (length < 1f)
        {
            return false;
        }

        // Stops short of the hero, so his own body is not the cover.
        return Runtime.Physics.Raycast(from, to / length, out var hit, length - 0.7f, SightLayers)
            && hit.Collider is { } c && c.GetComponentInParent<Character>() is null;
    }
}
