using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Game.Cameras;

/// <summary>Vector helpers the follow camera needs beyond the engine's.</summary>
public static class CameraMath
{
    /// <summary>
    /// Spherical interpolation of two points seen as vectors from the world origin: the direction
    /// turns by the fraction <paramref name="t"/> (clamped to 0..1) of the angle between them and
    /// the length is interpolated linearly.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = MathUtil.Clamp01(t);
        var lengthA = a.Length();
        var lengthB = b.Length();
        if (lengthA < 1e-6f || lengthB < 1e-6f)
        {
            return Vector3.Lerp(a, b, t);
        }

        var directionA = a / lengthA;
        var directionB = b / lengthB;
        var length = lengthA + ((lengthB - lengthA) * t);
        var dot = Math.Clamp(Vector3.Dot(directionA, directionB), -1f, 1f);
        var angle = MathF.Acos(dot);
        if (angle < 1e-5f)
        {
            return Vector3.Normalize(Vector3.Lerp(directionA, directionB, t)) * length;
        }

        var axis = Vector3.Cross(directionA, directionB);
        if (axis.LengthSquared() < 1e-12f)
        {
            // Opposite directions: any axis at right angles will do; prefer turning about up.
            axis = Vector3.Cross(directionA, Vector3.UnitY);
            if (axis.LengthSquared() < 1e-12f)
            {
                axis = Vector3.Cross(directionA, Vector3.UnitX);
            }
        }

        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t);
        return Vector3.Transform(directionA, turn) * length;
    }

    /// <summary>
    /// How far along a ray (unit <paramref name="direction"/>) it leaves <paramref name="box"/>;
    /// 0 when it starts outside and never enters ahead.
    /// </summary>
    public static float ExitDistance(Bounds box, Vector3 origin, Vector3 direction)
    {
        var exit = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var d = direction[axis];
            var o = origin[axis];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < box.Min[axis] || o > box.Max[axis])
                {
                    return 0f;
                }

                continue;
            }

            var far = ((d > 0 ? box.Max[axis] : box.Min[axis]) - o) / d;
            exit = MathF.Min(exit, far);
        }

        return float.IsPositiveInfinity(exit) || exit < 0f ? 0f : exit;
    }
}
