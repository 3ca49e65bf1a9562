using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Characters.Motor;

/// <summary>Physics queries the characters make, which must not see the character's own body.</summary>
public static class CharacterPhysics
{
    /// <summary>
    /// Casts a ray and returns the distance to the nearest collider that does not belong to
    /// <paramref name="self"/>; the ray goes on past the character's own colliders.
    /// </summary>
    public static bool CastIgnoringSelf(PhysicsWorld physics, Rigidbody? self, Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out float distance)
    {
        var travelled = 0f;
        for (var attempt = 0; attempt < 4; attempt++)
        {
            if (!physics.Raycast(origin, direction, out var hit, maxDistance - travelled, layerMask))
            {
                break;
            }

            if (self is null || !BelongsTo(hit.Collider, self))
            {
                distance = travelled + hit.Distance;
                return true;
            }

            // Step just past our own surface and look again.
            var step = hit.Distance + 0.01f;
            travelled += step;
            origin += direction * step;
            if (travelled >= maxDistance)
            {
                break;
            }
        }

        distance = float.PositiveInfinity;
        return false;
    }

    /// <summary>Whether a collider is moved by the given body.</summary>
    public static bool BelongsTo(Collider collider, Rigidbody body) => collider.AttachedRigidbody == body;

    /// <summary>
    /// Whether <paramref name="target"/> is the first thing a ray from <paramref name="eye"/> to
    /// <paramref name="point"/> meets, past <paramref name="self"/>'s own colliders: a clear line of sight.
    /// </summary>
    public static bool CanSee(PhysicsWorld physics, Transform self, Vector3 eye, Vector3 point, Transform target, int layerMask)
    {
        var toPoint = point - eye;
        var distance = toPoint.Length();
        if (distance < 1e-4f)
        {
            return true;
        }

        var direction = toPoint / distance;
        var origin = eye;
        var travelled = 0f;
        for (var attempt = 0; attempt < 4; attempt++)
        {
            if (!physics.Raycast(origin, direction, out var hit, distance - travelled, layerMask))
            {
                // Nothing in between, and the target has nothing solid on the ray: in view.
                return true;
            }

            var hitTransform = hit.Collider.Transform;
            if (hitTransform.IsChildOf(target))
            {
                return true;
            }

            if (!hitTransform.IsChildOf(self))
            {
                return false;
            }

            var step = hit.Distance + 0.01f;
            travelled += step;
            origin += direction * step;
        }

        return false;
    }
}
