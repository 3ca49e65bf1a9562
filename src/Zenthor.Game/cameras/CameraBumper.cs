using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Game.Cameras;

/// <summary>
/// Looks behind the camera's target for something in the way and, if there is, moves the
/// camera's wanted position to the obstruction, raised by <see cref="newCameraHeight"/>. Either a
/// ray backwards from the target or a trigger volume placed behind it finds obstructions.
/// Owned by the follow camera; not a component.
/// </summary>
public sealed class CameraBumper
{
    public const string BumperName = "Bumper";

    // A few ignored colliders on the line (the target's own, the camera's) are stepped over.
    private const int MaxIgnoredHits = 4;

    [RuntimeOnly]
    public RaycastHit hit;

    [RuntimeOnly]
    public SceneObject? ourBumper;

    [RuntimeOnly]
    public DetectionTrigger? ourDetectionTrigger;

    public CollisionType collisionType = CollisionType.Raycast;
    public float distanceCheck = 2.5f;
    public float newCameraHeight = 1f;
    public Vector3 offset;

    /// <summary>How far in front of an obstruction the trigger mode puts the camera, toward the target.</summary>
    public float margin = 0.2f;

    /// <summary>Never obstructions in the trigger mode; the camera keeps itself and its target here.</summary>
    [RuntimeOnly]
    public List<Transform> ourIgnores = new();

    /// <summary>The runtime the bumper object is created in; the camera sets it, a check on a target too.</summary>
    [RuntimeOnly]
    public Runtime? Runtime { get; set; }

    /// <summary>The object that carries the trigger volume, created on first use.</summary>
    [RuntimeOnly]
    public SceneObject Bumper
    {
        get
        {
            if (!ourBumper.Exists())
            {
                var runtime = Runtime ?? throw new InvalidOperationException("the camera bumper has no runtime to create its trigger in");
                var created = runtime.CreateObject(BumperName);
                // Other ray casts (ground checks, our own line check) go through the volume. It
                // has no body, so static level triggers (pick-up zones) do not trip it.
                created.Layer = Layers.IgnoreRaycast;
                ourBumper = created;
            }

            return ourBumper!;
        }
        set => ourBumper = value;
    }

    [RuntimeOnly]
    public DetectionTrigger DetectionTrigger
    {
        get
        {
            if (!ourDetectionTrigger.Exists())
            {
                ourDetectionTrigger = Bumper.GetComponent<DetectionTrigger>() ?? Bumper.AddComponent<DetectionTrigger>();
            }

            return ourDetectionTrigger!;
        }
    }

    [RuntimeOnly]
    public CollisionType Collision
    {
        get => collisionType;
        set => collisionType = value;
    }

    [RuntimeOnly]
    public float DistanceCheck
    {
        get => distanceCheck;
        set => distanceCheck = value;
    }

    [RuntimeOnly]
    public float NewCameraHeight
    {
        get => newCameraHeight;
        set => newCameraHeight = value;
    }

    [RuntimeOnly]
    public Vector3 Offset
    {
        get => offset;
        set => offset = value;
    }

    [RuntimeOnly]
    public float Margin
    {
        get => margin;
        set => margin = value;
    }

    [RuntimeOnly]
    public List<Transform> Ignores
    {
        get => ourIgnores;
        set => ourIgnores = value;
    }

    /// <summary>Whether something is in the way behind <paramref name="argTarget"/>; the camera argument is not used.</summary>
    public bool IsBumperHit(Transform argTarget, Transform? argCamera)
    {
        _ = argCamera;
        Runtime ??= argTarget.SceneObject.Runtime;
        switch (collisionType)
        {
            case CollisionType.Raycast:
                {
                    var origin = argTarget.TransformPoint(offset);
                    if (!Runtime.Physics.Raycast(origin, Backward(argTarget), out var found, distanceCheck, Layers.DefaultRaycastMask))
                    {
                        return false;
                    }

                    hit = found;
                    // Only the target itself is exempt: a collider on one of its children is in the way.
                    return found.Transform != argTarget;
                }

            case CollisionType.Collider:
                {
                    Bumper.Transform.Position = argTarget.Position + offset + Backward(argTarget);
                    var trigger = DetectionTrigger;
                    trigger.ourIgnores = ourIgnores;
                    return trigger.IsTripped;
                }

            default:
                return false;
        }
    }

    /// <summary>
    /// The position the camera should take instead of <paramref name="argWantedPosition"/>: at the
    /// obstruction, its height blended from the obstruction's plus <see cref="newCameraHeight"/>
    /// toward the wanted height by <paramref name="argT"/> (clamped to 0..1).
    /// </summary>
    public Vector3 UpdatePosition(Transform argTarget, Transform? argCamera, Vector3 argWantedPosition, float argT)
    {
        if (!IsBumperHit(argTarget, argCamera))
        {
            return argWantedPosition;
        }

        var at = collisionType == CollisionType.Collider ? TriggerObstructionPoint(argTarget, argWantedPosition) : hit.Point;
        var y = MathUtil.Lerp(at.Y + newCameraHeight, argWantedPosition.Y, argT);
        return new Vector3(at.X, y, at.Z);
    }

    /// <summary>Behind the target: the opposite of where it faces.</summary>
    private static Vector3 Backward(Transform target) => -target.Forward;

    /// <summary>
    /// The volume only says that something is there. The camera goes to the first obstruction on
    /// the line from the target to the wanted position, <see cref="margin"/> in front of it toward
    /// the target; when that line is clear (the obstruction stands beside it) it goes to the volume.
    /// </summary>
    private Vector3 TriggerObstructionPoint(Transform target, Vector3 wanted)
    {
        var origin = target.Position + offset;
        var toWanted = wanted - origin;
        var length = toWanted.Length();
        if (length > 1e-5f)
        {
            var direction = toWanted / length;
            var travelled = 0f;
            var from = origin;
            for (var i = 0; i <= MaxIgnoredHits; i++)
            {
                if (!Runtime!.Physics.Raycast(from, direction, out var found, length - travelled, Layers.DefaultRaycastMask))
                {
                    break;
                }

                var along = travelled + found.Distance;
                if (found.Transform != target && !ourIgnores.Contains(found.Transform))
                {
                    hit = found;
                    return origin + (direction * MathF.Max(0f, along - margin));
                }

                // Step over the ignored collider and look on from where the ray leaves it.
                var skip = CameraMath.ExitDistance(found.Collider.Bounds, found.Point, direction) + 1e-3f;
                travelled = along + skip;
                if (travelled >= length)
                {
                    break;
                }

                from = origin + (direction * travelled);
            }
        }

        return Bumper.Transform.Position;
    }
}
