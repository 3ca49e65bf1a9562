using System.Numerics;

namespace Zenthor.Characters.Humanoid;

/// <summary>
/// How one figure walks, over the gait clips: the length of its steps (a shorter stride steps
/// faster at the same speed, as the cadence follows the stride), how far its arms swing and how it
/// carries itself (degrees of lean, positive hunched forward, negative chest out; the head stays
/// level with the road). 1, 1, 0 is the clips' own walk.
/// </summary>
public readonly record struct GaitStyle(float Stride, float ArmSwing, float Posture)
{
    public static GaitStyle Plain => new(1f, 1f, 0f);

    public bool IsPlain => Stride == 1f && ArmSwing == 1f && Posture == 0f;

    private const float Deg = MathF.PI / 180f;

    // The sole seen from the knee, as a length and its lean forward off the shin.
    private static readonly float SoleReach = new Vector2(HumanoidSkeleton.SoleFromKnee.Y, HumanoidSkeleton.SoleFromKnee.Z).Length();
    private static readonly float SoleLean = MathF.Atan2(-HumanoidSkeleton.SoleFromKnee.Z, -HumanoidSkeleton.SoleFromKnee.Y);

    /// <summary>Changes a gait pose to this style.</summary>
    public void Apply(ref HumanoidPose pose)
    {
        Step(ref pose.LeftHipPitch, ref pose.LeftKnee, Stride);
        Step(ref pose.RightHipPitch, ref pose.RightKnee, Stride);
        pose.LeftShoulderPitch *= ArmSwing;
        pose.RightShoulderPitch *= ArmSwing;
        pose.SpinePitch += Posture;
        pose.HeadPitch -= Posture * 0.7f;
    }

    // The foot's path under the hip is drawn out or in by the stride's share at the clip's height,
    // and the leg reaches it with its thigh and knee (two-bone reach, the knee bending back): a
    // planted foot stays flat on the ground through the stance, whatever the stride.
    private static void Step(ref float hipPitch, ref float knee, float stride)
    {
        const float thigh = HumanoidSkeleton.ThighLength;
        var a0 = hipPitch * Deg;
        var s0 = (hipPitch - knee) * Deg + SoleLean;
        var ahead = ((thigh * MathF.Sin(a0)) + (SoleReach * MathF.Sin(s0))) * stride;
        var down = (thigh * MathF.Cos(a0)) + (SoleReach * MathF.Cos(s0));
        var reach = Math.Clamp(MathF.Sqrt((ahead * ahead) + (down * down)), MathF.Abs(thigh - SoleReach) + 1e-3f, thigh + SoleReach - 1e-4f);
        var bend = MathF.PI - MathF.Acos(Math.Clamp(((thigh * thigh) + (SoleReach * SoleReach) - (reach * reach)) / (2f * thigh * SoleReach), -1f, 1f));
        var lead = MathF.Acos(Math.Clamp(((thigh * thigh) + (reach * reach) - (SoleReach * SoleReach)) / (2f * thigh * reach), -1f, 1f));
        hipPitch = (MathF.Atan2(ahead, down) + lead) / Deg;
        knee = (bend + SoleLean) / Deg;
    }
}
