using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Game.Cameras;

/// <summary>
/// Keeps a camera out of walls: a sphere swept from the point it looks after (the hero's head, the
/// car's roof) to where the camera is about to stand finds the first fixed collider in between,
/// and the camera is pulled in to just before it. Only fixed colliders count (the buildings, the
/// ground): a car, a character or a knocked prop in the way is faded by the renderer instead, and
/// triggers are never solid. The pull comes in at once, since a camera inside a wall must never
/// show, and lets go at <see cref="outSpeed"/>, so a wall edge the sphere grazes on and off does
/// not make the camera jump back and forth. Owned by a camera; not a component.
/// </summary>
public sealed class CameraWallGuard
{
    // A few moving things on the line (a car, a crowd) are stepped over.
    private const int MaxSkipped = 4;
    private const float SkipStep = 0.05f;

    /// <summary>Off: the camera goes where it wants, walls or not.</summary>
    public bool enabled = true;

    /// <summary>Radius of the swept sphere: the room the camera keeps from a wall.</summary>
    public float radius = 0.3f;

    /// <summary>Closest the camera is pulled to the point it looks after.</summary>
    public float minDistance = 0.4f;

    /// <summary>How fast, in metres a second, a pulled-in camera may go back out.</summary>
    public float outSpeed = 3f;

    /// <summary>
    /// Share of the pull that the camera rises by, up to <see cref="maxRise"/>: pulled in close
    /// behind the hero it looks over his head at the fight instead of at his back.
    /// </summary>
    public float riseShare = 0.6f;
    public float maxRise = 1.5f;

    /// <summary>How fast the rise follows the pull, per second.</summary>
    public float riseRate = 4f;

    private float _limit = float.PositiveInfinity;
    private float _pull;

    /// <summary>Distance from the point looked after to the camera, as last placed.</summary>
    [RuntimeOnly]
    public float Distance { get; private set; }

    /// <summary>Whether the camera stands closer than it wanted, for a wall or while it lets go of one.</summary>
    [RuntimeOnly]
    public bool PulledIn { get; private set; }

    /// <summary>Seconds of play the camera has spent pulled in so far.</summary>
    [RuntimeOnly]
    public float PulledInSeconds { get; private set; }

    /// <summary>The wall last found on the line, or null.</summary>
    [RuntimeOnly]
    public Collider? Wall { get; private set; }

    /// <summary>How far the camera rises now for the pull, eased; the camera adds it to its wanted height.</summary>
    [RuntimeOnly]
    public float Rise { get; private set; }

    /// <summary>Forget the last pull, as for a new target: the next placement starts unpulled.</summary>
    public void Reset()
    {
        _limit = float.PositiveInfinity;
        _pull = 0f;
        Rise = 0f;
        PulledIn = false;
        Wall = null;
    }

    /// <summary>
    /// Where the camera may stand instead of <paramref name="wanted"/>, looking after
    /// <paramref name="pivot"/>, after <paramref name="frameTime"/> seconds since the last call.
    /// <paramref name="reach"/> is how far from the pivot the camera would like to be in the end
    /// (an easing camera's next step falls short of it); the rise follows what the wall takes of it.
    /// </summary>
    public Vector3 Place(PhysicsWorld physics, Vector3 pivot, Vector3 wanted, float frameTime, float reach = 0f)
    {
        ArgumentNullException.ThrowIfNull(physics);
        var toCamera = wanted - pivot;
        var length = toCamera.Length();
        if (!enabled || !(length > 1e-4f))
        {
            Reset();
            Distance = length;
            return wanted;
        }

        // The rise follows last frame's pull: the pull itself changes with the height risen.
        Rise += (MathF.Min(maxRise, _pull * riseShare) - Rise) * MathUtil.Clamp01(riseRate * MathF.Max(frameTime, 0f));
        var direction = toCamera / length;
        var allowed = length;
        Wall = FirstWall(physics, pivot, direction, length, out var at);
        if (Wall is not null)
        {
            allowed = MathF.Max(minDistance, at);
        }

        // In at once; out no faster than the let-go speed, from where the camera last stood. Once
        // the camera is as far out as it wants, the pull is over.
        _limit = MathF.Min(allowed, _limit + (outSpeed * MathF.Max(frameTime, 0f)));
        PulledIn = _limit < length;
        _pull = PulledIn ? MathF.Max(length, reach) - _limit : 0f;
        if (!PulledIn)
        {
            _limit = float.PositiveInfinity;
            Distance = length;
            return wanted;
        }

        Distance = _limit;
        PulledInSeconds += MathF.Max(frameTime, 0f);
        return pivot + (direction * _limit);
    }

    // The travel of the sphere's centre until it touches the first fixed, solid collider, if any.
    private Collider? FirstWall(PhysicsWorld physics, Vector3 pivot, Vector3 direction, float length, out float at)
    {
        at = length;
        var travelled = 0f;
        for (var i = 0; i <= MaxSkipped && travelled < length; i++)
        {
            if (!physics.SphereCast(pivot + (direction * travelled), radius, direction, out var hit, length - travelled, Layers.DefaultRaycastMask))
            {
                return null;
            }

            var along = travelled + hit.Distance;
            if (IsWall(hit.Collider))
            {
                at = along;
                return hit.Collider;
            }

            // Start the next sweep inside the moving thing, which a sweep that starts in it ignores.
            travelled = along + SkipStep;
        }

        return null;
    }

    private static bool IsWall(Collider collider) => !collider.IsTrigger && collider.AttachedRigidbody is null;
}
