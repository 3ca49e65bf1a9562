/*
 * Stateless maths on floats, vectors and quaternions: angle conversion, aiming, clamped blending,
 * and stepping or smoothing toward a target. Public angles are in degrees and become radians only
 * around the trigonometric calls. The blends share Clamp01, while ToEulerDegrees, DeltaAngle and
 * LerpAngle rest on Wrap360, so a change to either helper reaches its users. SmoothDamp alone
 * carries something from call to call, in the caller's velocity variable.
 */
using System.Numerics;

namespace Zenthor.Engine;

/// <summary>Vector and rotation helpers the game needs beyond System.Numerics.</summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Rotation from Euler degrees: yaw about Y, then pitch about X, then roll about Z.</summary>
    public static Quaternion FromEulerDegrees(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    /// <summary>The inverse of <see cref="FromEulerDegrees"/>, angles in [0, 360).</summary>
    public static Vector3 ToEulerDegrees(Quaternion q)
    {
        // Matches CreateFromYawPitchRoll: R = Ry(yaw) * Rx(pitch) * Rz(roll).
        var sinPitch = 2f * ((q.W * q.X) - (q.Y * q.Z));
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) >= 0.99999f)
        {
            // Within about 0.26 degrees of straight up or down, yaw and roll turn about nearly the
            // same axis and cannot be told apart. Yaw takes the whole turn: pitch 90, yaw 30, roll
            // 10 comes back as 90, 20, 0.
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = 2f * MathF.Atan2(q.Y, q.W);
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * ((q.W * q.Y) + (q.X * q.Z)), 1f - (2f * ((q.X * q.X) + (q.Y * q.Y))));
            roll = MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.X * q.X) + (q.Z * q.Z))));
        }

        return new Vector3(Wrap360(pitch * Rad2Deg), Wrap360(yaw * Rad2Deg), Wrap360(roll * Rad2Deg));
    }

    public static float Wrap360(float degrees)
    {
        // The remainder keeps the sign of its input, so a negative one needs a full turn added:
        // -90 becomes 270, while 750 gives 30.
        var d = degrees % 360f;
        return d < 0 ? d + 360f : d;
    }

    /// <summary>The rotation whose forward (−Z) points along <paramref name="forward"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, -f);
        if (r.LengthSquared() < 1e-12f)
        {
            // With up along forward the cross product vanishes, so Z replaces up: looking along +Y
            // with up +Y gives right = +X.
            r = Vector3.Cross(Vector3.UnitZ, -f);
        }

        r = Vector3.Normalize(r);
        // Already unit length, because -f and r are perpendicular unit vectors; up itself need not
        // be perpendicular to forward.
        var u = Vector3.Cross(-f, r);
        // Rows of the rotation are the images of the local axes: right, up, back (−forward).
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            -f.X, -f.Y, -f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>
    /// NaN fails both comparisons and passes through unchanged.
    /// </summary>
    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;

    /// <summary>a + (b − a)·t with t clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + ((b - a) * Clamp01(t));

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Clamp01(t));

    /// <summary>
    /// Returns target itself once it is within maxDelta, which prevents overshoot: from 2 toward 10
    /// by 3 gives 5, 8, then 10.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + (MathF.Sign(target - current) * maxDelta);

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var delta = target - current;
        var distance = delta.Length();
        return distance <= maxDelta || distance < 1e-9f ? target : current + (delta / distance * maxDelta);
    }

    /// <summary>Signed smallest difference between two angles in degrees, in (−180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        var d = Wrap360(target - current);
        // From 350 to 10 the wrapped difference is 20; from 10 to 350 it is 340, which becomes
        // -20.
        return d > 180f ? d - 360f : d;
    }

    /// <summary>
    /// The sum is not wrapped: 350 to 10 at t = 1 gives 370.
    /// </summary>
    public static float LerpAngle(float a, float b, float t) => a + (DeltaAngle(a, b) * Clamp01(t));

    /// <summary>Angle in degrees between two directions.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        var denominator = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denominator < 1e-15f)
        {
            return 0f;
        }

        // Rounding can push the quotient just past 1, where Acos would return NaN.
        var dot = Math.Clamp(Vector3.Dot(a, b) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Rad2Deg;
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        var n2 = normal.LengthSquared();
        // Dividing by the squared length lets normal have any length: (1, 2, 3) with normal (0, 2,
        // 0) gives (1, 0, 3).
        return n2 < 1e-15f ? v : v - (normal * (Vector3.Dot(v, normal) / n2));
    }

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        var l2 = v.LengthSquared();
        return l2 > max * max ? v / MathF.Sqrt(l2) * max : v;
    }

    /// <summary>Critically damped spring toward a target, as game cameras use.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        // The floor keeps omega finite when smoothTime is zero or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        // Approximates e^-x with a polynomial: x = 1 gives 1 / 2.715, about 0.368.
        var exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var maxChange = maxSpeed * smoothTime;
        change = Math.Clamp(change, -maxChange, maxChange);
        var adjustedTarget = current - change;
        var temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * exp;
        var output = adjustedTarget + ((change + temp) * exp);
        // Holds when the step has passed the real target, which is then returned in place of the
        // overshoot.
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = (output - target) / deltaTime;
        }

        return output;
    }
}
