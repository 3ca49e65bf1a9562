using System.Numerics;

namespace Zenthor.Characters.Humanoid;

/// <summary>
/// The humanoid's twenty bones: where each joint sits in the rest pose (standing, arms hanging,
/// feet at the origin, facing −Z, 1.9 units tall before the figure's own height) and each bone's
/// place in the model for a pose. A bone's frame is parallel to the model's axes at rest, so a
/// vertex follows bone b by <c>v − Rest(b)</c> carried through <c>Posed(b)</c>. Pure maths; posing
/// allocates nothing.
/// </summary>
public static class HumanoidSkeleton
{
    public const int BoneCount = 20;

    /// <summary>The figure's height at scale 1.</summary>
    public const float NaturalHeight = 1.9f;

    public const float HipHeight = 0.95f;
    public const float SpineRise = 0.1f;
    public const float ChestRise = 0.25f;
    public const float NeckRise = 0.55f;
    public const float HeadRise = 0.62f;
    public const float ShoulderRise = 0.5f;
    public const float ClavicleRise = 0.47f;
    public const float UpperArmLength = 0.3f;
    public const float ForearmLength = 0.26f;

    /// <summary>From the elbow to the middle of the closed fist.</summary>
    public const float FistReach = 0.31f;

    public const float ThighLength = 0.45f;
    public const float ShinLength = 0.42f;

    /// <summary>The sole's contact point below the knee and ahead of the ankle.</summary>
    public static readonly Vector3 SoleFromKnee = new(0, -0.46f, -0.06f);

    /// <summary>The eyes, in the head bone's frame.</summary>
    public static readonly Vector3 EyesFromNeckTop = new(0, 0.16f, -0.1f);

    private const float Deg = MathF.PI / 180f;

    private static readonly HumanoidBone[] Parents =
    [
        HumanoidBone.Root, HumanoidBone.Root, HumanoidBone.Pelvis, HumanoidBone.Spine, HumanoidBone.Chest, HumanoidBone.Neck,
        HumanoidBone.Chest, HumanoidBone.LeftClavicle, HumanoidBone.LeftUpperArm, HumanoidBone.LeftForearm,
        HumanoidBone.Chest, HumanoidBone.RightClavicle, HumanoidBone.RightUpperArm, HumanoidBone.RightForearm,
        HumanoidBone.Pelvis, HumanoidBone.LeftThigh, HumanoidBone.LeftShin,
        HumanoidBone.Pelvis, HumanoidBone.RightThigh, HumanoidBone.RightShin,
    ];

    /// <summary>The bone a bone hangs from; the root is its own.</summary>
    public static HumanoidBone Parent(HumanoidBone bone) => Parents[(int)bone];

    /// <summary>Where a bone's joint sits in the rest pose, at scale 1.</summary>
    public static Vector3 Rest(HumanoidBone bone, in BodyShape body)
    {
        var shoulder = body.ShoulderOffset;
        var hip = body.HipOffset;
        var spine = HipHeight + SpineRise;
        var armTop = spine + ShoulderRise;
        return bone switch
        {
            HumanoidBone.Root => Vector3.Zero,
            HumanoidBone.Pelvis => new(0, HipHeight, 0),
            HumanoidBone.Spine => new(0, spine, 0),
            HumanoidBone.Chest => new(0, spine + ChestRise, 0),
            HumanoidBone.Neck => new(0, spine + NeckRise, 0),
            HumanoidBone.Head => new(0, spine + HeadRise, 0),
            HumanoidBone.LeftClavicle => new(-0.06f * body.Build, spine + ClavicleRise, 0),
            HumanoidBone.RightClavicle => new(0.06f * body.Build, spine + ClavicleRise, 0),
            HumanoidBone.LeftUpperArm => new(-shoulder, armTop, 0),
            HumanoidBone.RightUpperArm => new(shoulder, armTop, 0),
            HumanoidBone.LeftForearm => new(-shoulder, armTop - UpperArmLength, 0),
            HumanoidBone.RightForearm => new(shoulder, armTop - UpperArmLength, 0),
            HumanoidBone.LeftHand => new(-shoulder, armTop - UpperArmLength - ForearmLength, 0),
            HumanoidBone.RightHand => new(shoulder, armTop - UpperArmLength - ForearmLength, 0),
            HumanoidBone.LeftThigh => new(-hip, HipHeight, 0),
            HumanoidBone.RightThigh => new(hip, HipHeight, 0),
            HumanoidBone.LeftShin => new(-hip, HipHeight - ThighLength, 0),
            HumanoidBone.RightShin => new(hip, HipHeight - ThighLength, 0),
            HumanoidBone.LeftFoot => new(-hip, HipHeight - ThighLength - ShinLength, 0),
            HumanoidBone.RightFoot => new(hip, HipHeight - ThighLength - ShinLength, 0),
            _ => throw new ArgumentOutOfRangeException(nameof(bone)),
        };
    }

    /// <summary>
    /// Writes each bone's frame in the model for <paramref name="p"/>, the figure scaled by
    /// <paramref name="scale"/> (its height over <see cref="NaturalHeight"/>).
    /// </summary>
    public static void Pose(in HumanoidPose p, in BodyShape body, float scale, Span<Matrix4x4> bones)
    {
        if (bones.Length < BoneCount)
        {
            throw new ArgumentException($"room for {BoneCount} bones is needed", nameof(bones));
        }

        var pivot = new Vector3(0, p.PivotY, 0);
        var root = Matrix4x4.CreateTranslation(-pivot)
            * Matrix4x4.CreateRotationX(-p.RootPitch * Deg)
            * Matrix4x4.CreateRotationZ(-p.RootRoll * Deg)
            * Matrix4x4.CreateTranslation(pivot + new Vector3(0, p.RootY, p.RootZ))
            * Matrix4x4.CreateScale(scale);
        var pelvis = Matrix4x4.CreateRotationY(p.PelvisYaw * Deg) * Matrix4x4.CreateTranslation(0, HipHeight, 0) * root;
        var spine = Rotation(-p.SpinePitch, p.SpineYaw, -p.SpineRoll) * Matrix4x4.CreateTranslation(0, SpineRise, 0) * pelvis;
        bones[(int)HumanoidBone.Root] = root;
        bones[(int)HumanoidBone.Pelvis] = pelvis;
        bones[(int)HumanoidBone.Spine] = spine;
        bones[(int)HumanoidBone.Chest] = Matrix4x4.CreateTranslation(0, ChestRise, 0) * spine;
        bones[(int)HumanoidBone.Neck] = Rotation(-p.HeadPitch * 0.4f, p.HeadYaw * 0.4f, 0) * Matrix4x4.CreateTranslation(0, NeckRise, 0) * spine;
        bones[(int)HumanoidBone.Head] = Rotation(-p.HeadPitch, p.HeadYaw, 0) * Matrix4x4.CreateTranslation(0, HeadRise, 0) * spine;
        Arm(bones, spine, body, -1f, p.LeftShoulderPitch, p.LeftShoulderOut, p.LeftElbow, HumanoidBone.LeftClavicle);
        Arm(bones, spine, body, 1f, p.RightShoulderPitch, p.RightShoulderOut, p.RightElbow, HumanoidBone.RightClavicle);
        Leg(bones, pelvis, body, -1f, p.LeftHipPitch, p.LeftHipOut, p.LeftKnee, HumanoidBone.LeftThigh);
        Leg(bones, pelvis, body, 1f, p.RightHipPitch, p.RightHipOut, p.RightKnee, HumanoidBone.RightThigh);
    }

    /// <summary>The middle of a closed fist in the model, from posed bones.</summary>
    public static Vector3 Fist(ReadOnlySpan<Matrix4x4> bones, bool right) =>
        Vector3.Transform(new Vector3(0, -FistReach, 0), bones[(int)(right ? HumanoidBone.RightForearm : HumanoidBone.LeftForearm)]);

    /// <summary>Where a sole meets the ground in the model, from posed bones.</summary>
    public static Vector3 Sole(ReadOnlySpan<Matrix4x4> bones, bool right) =>
        Vector3.Transform(SoleFromKnee, bones[(int)(right ? HumanoidBone.RightShin : HumanoidBone.LeftShin)]);

    /// <summary>The eyes in the model, from posed bones.</summary>
    public static Vector3 Eyes(ReadOnlySpan<Matrix4x4> bones) =>
        Vector3.Transform(EyesFromNeckTop, bones[(int)HumanoidBone.Head]);

    // Clavicle, upper arm, forearm and hand of one side (−1 left, +1 right): lifting the arm
    // sideways lifts the clavicle a little, as a shoulder shrugs.
    private static void Arm(Span<Matrix4x4> bones, in Matrix4x4 spine, in BodyShape body, float side, float pitch, float outward, float elbow, HumanoidBone clavicle)
    {
        var lift = Math.Clamp(outward, 0f, 120f) * 0.15f;
        bones[(int)clavicle] = Matrix4x4.CreateRotationZ(side * lift * Deg) * Matrix4x4.CreateTranslation(side * 0.06f * body.Build, ClavicleRise, 0) * spine;
        var upper = Matrix4x4.CreateRotationZ(side * outward * Deg) * Matrix4x4.CreateRotationX(pitch * Deg)
            * Matrix4x4.CreateTranslation(side * body.ShoulderOffset, ShoulderRise, 0) * spine;
        var forearm = Matrix4x4.CreateRotationX(elbow * Deg) * Matrix4x4.CreateTranslation(0, -UpperArmLength, 0) * upper;
        bones[(int)clavicle + 1] = upper;
        bones[(int)clavicle + 2] = forearm;
        bones[(int)clavicle + 3] = Matrix4x4.CreateTranslation(0, -ForearmLength, 0) * forearm;
    }

    private static void Leg(Span<Matrix4x4> bones, in Matrix4x4 pelvis, in BodyShape body, float side, float pitch, float outward, float knee, HumanoidBone thigh)
    {
        var hip = Matrix4x4.CreateRotationZ(side * outward * Deg) * Matrix4x4.CreateRotationX(pitch * Deg)
            * Matrix4x4.CreateTranslation(side * body.HipOffset, 0, 0) * pelvis;
        var shin = Matrix4x4.CreateRotationX(-knee * Deg) * Matrix4x4.CreateTranslation(0, -ThighLength, 0) * hip;
        bones[(int)thigh] = hip;
        bones[(int)thigh + 1] = shin;
        bones[(int)thigh + 2] = Matrix4x4.CreateTranslation(0, -ShinLength, 0) * shin;
    }

    private static Matrix4x4 Rotation(float pitchDegrees, float yawDegrees, float rollDegrees) =>
        Matrix4x4.CreateRotationZ(rollDegrees * Deg) * Matrix4x4.CreateRotationX(pitchDegrees * Deg) * Matrix4x4.CreateRotationY(yawDegrees * Deg);
}
