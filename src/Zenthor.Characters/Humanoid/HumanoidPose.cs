namespace Zenthor.Characters.Humanoid;

/// <summary>
/// Joint angles of a humanoid figure, in degrees, and the offsets of its body. Positive pitch
/// swings a limb forward (an arm up in front, a leg kicking forward); "out" angles lift a limb
/// sideways away from the body; elbow and knee bends are positive when bent; positive spine and
/// head pitch lean forward, positive yaw turns to the left.
/// </summary>
public struct HumanoidPose
{
    /// <summary>Lift (up) and shift (positive backward) of the whole body, in model units.</summary>
    public float RootY;
    public float RootZ;

    /// <summary>Tilt of the whole body about a point <see cref="PivotY"/> above the feet: positive pitch tips it forward (face down), positive roll to its right.</summary>
    public float RootPitch;
    public float RootRoll;
    public float PivotY;

    public float PelvisYaw;
    public float SpinePitch;
    public float SpineYaw;
    public float SpineRoll;
    public float HeadPitch;
    public float HeadYaw;

    public float LeftShoulderPitch;
    public float LeftShoulderOut;
    public float LeftElbow;
    public float RightShoulderPitch;
    public float RightShoulderOut;
    public float RightElbow;

    public float LeftHipPitch;
    public float LeftHipOut;
    public float LeftKnee;
    public float RightHipPitch;
    public float RightHipOut;
    public float RightKnee;

    /// <summary>How far the cape is blown back, in degrees from hanging straight.</summary>
    public float Cape;

    public static HumanoidPose Lerp(in HumanoidPose a, in HumanoidPose b, float t)
    {
        if (t <= 0f)
        {
            return a;
        }

        if (t >= 1f)
        {
            return b;
        }

        return new HumanoidPose
        {
            RootY = L(a.RootY, b.RootY, t),
            RootZ = L(a.RootZ, b.RootZ, t),
            RootPitch = L(a.RootPitch, b.RootPitch, t),
            RootRoll = L(a.RootRoll, b.RootRoll, t),
            PivotY = L(a.PivotY, b.PivotY, t),
            PelvisYaw = L(a.PelvisYaw, b.PelvisYaw, t),
            SpinePitch = L(a.SpinePitch, b.SpinePitch, t),
            SpineYaw = L(a.SpineYaw, b.SpineYaw, t),
            SpineRoll = L(a.SpineRoll, b.SpineRoll, t),
            HeadPitch = L(a.HeadPitch, b.HeadPitch, t),
            HeadYaw = L(a.HeadYaw, b.HeadYaw, t),
            LeftShoulderPitch = L(a.LeftShoulderPitch, b.LeftShoulderPitch, t),
            LeftShoulderOut = L(a.LeftShoulderOut, b.LeftShoulderOut, t),
            LeftElbow = L(a.LeftElbow, b.LeftElbow, t),
            RightShoulderPitch = L(a.RightShoulderPitch, b.RightShoulderPitch, t),
            RightShoulderOut = L(a.RightShoulderOut, b.RightShoulderOut, t),
            RightElbow = L(a.RightElbow, b.RightElbow, t),
            LeftHipPitch = L(a.LeftHipPitch, b.LeftHipPitch, t),
            LeftHipOut = L(a.LeftHipOut, b.LeftHipOut, t),
            LeftKnee = L(a.LeftKnee, b.LeftKnee, t),
            RightHipPitch = L(a.RightHipPitch, b.RightHipPitch, t),
            RightHipOut = L(a.RightHipOut, b.RightHipOut, t),
            RightKnee = L(a.RightKnee, b.RightKnee, t),
            Cape = L(a.Cape, b.Cape, t),
        };
    }

    private static float L(float a, float b, float t) => a + ((b - a) * t);
}
