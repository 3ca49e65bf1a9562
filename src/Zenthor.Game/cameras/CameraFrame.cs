using System.Numerics;

namespace Zenthor.Game.Cameras;

/// <summary>
/// How a fight moment reframes the follow camera on top of the player's own distance and height:
/// further back and higher, the look raised or carried ahead, and the whole view swung round the
/// target by <see cref="yaw"/> (radians, about its up). All zero is the plain follow view.
/// </summary>
public struct CameraFrame
{
    public float distance;
    public float height;
    public float lookUp;
    public float lookAhead;
    public float yaw;

    /// <summary>The swing round the target's up, in its local space.</summary>
    public readonly Quaternion Swing => yaw == 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);

    /// <summary>The way from this frame to <paramref name="to"/>, by <paramref name="t"/> (0 to 1).</summary>
    public readonly CameraFrame Toward(in CameraFrame to, float t) => new()
    {
        distance = distance + ((to.distance - distance) * t),
        height = height + ((to.height - height) * t),
        lookUp = lookUp + ((to.lookUp - lookUp) * t),
        lookAhead = lookAhead + ((to.lookAhead - lookAhead) * t),
        yaw = WrapAngle(yaw + (WrapAngle(to.yaw - yaw) * t)),
    };

    /// <summary>An angle brought into −π..π, so a swing takes the short way round.</summary>
    public static float WrapAngle(float a)
    {
        a %= MathF.Tau;
        return a > MathF.PI ? a - MathF.Tau : a < -MathF.PI ? a + MathF.Tau : a;
    }
}
