using System.Numerics;
using Zenthor.Characters.Motor;

namespace Zenthor.Characters.Humanoid;

/// <summary>
/// Turns a state, its time and the gait into a pose from the clips: locomotion blends the walk,
/// run and sprint clips by speed at the gait's phase (from the idle clip at a standstill); every
/// other state plays its own clip. A state without a clip falls back on the built-in key poses.
/// Gait cadence follows the clips' own stride, so that a planted foot travels back as fast as
/// the ground goes by. No allocation.
/// </summary>
public static class HumanoidClipPlayer
{
    /// <summary>Speeds of the locomotion parameter at which the gait is a pure walk, run and sprint.</summary>
    public const float WalkSpeed = 0.5f;
    public const float RunSpeed = 1f;
    public const float SprintSpeed = 1.5f;

    public static HumanoidPose Evaluate(PoseClipLibrary? clips, string state, float t, float speed, float gaitPhase, GaitStyle style = default)
    {
        if (clips is null)
        {
            return HumanoidPoses.Evaluate(state, t, speed, gaitPhase);
        }

        if (state == CharacterStates.Locomotion)
        {
            return Gait(clips, t, speed, gaitPhase, style);
        }

        var clip = clips.Find(state);
        if (clip is null)
        {
            return HumanoidPoses.Evaluate(state, t, speed, gaitPhase);
        }

        return clip.Sample(state == CharacterStates.Crouch ? gaitPhase : t);
    }

    /// <summary>The gait at a speed in a figure's style (none by default): idle, walk, run and sprint clips blended, each sampled at the gait's phase.</summary>
    public static HumanoidPose Gait(PoseClipLibrary clips, float idleTime, float speed, float gaitPhase, GaitStyle style = default)
    {
        var pose = Blend(clips, idleTime, speed, gaitPhase);
        if (style != default && !style.IsPlain)
        {
            style.Apply(ref pose);
        }

        return pose;
    }

    private static HumanoidPose Blend(PoseClipLibrary clips, float idleTime, float speed, float gaitPhase)
    {
        var idle = clips.Find(CharacterStates.Idle);
        var walk = clips.Find(HumanoidAnimation.Walk);
        var run = clips.Find(HumanoidAnimation.Run);
        var sprint = clips.Find(HumanoidAnimation.Sprint);
        if (idle is null || walk is null || run is null || sprint is null)
        {
            return HumanoidPoses.Locomotion(speed, gaitPhase, idleTime);
        }

        if (speed < 0.05f)
        {
            return idle.Sample(idleTime);
        }

        if (speed < WalkSpeed)
        {
            return HumanoidPose.Lerp(idle.Sample(idleTime), walk.Sample(gaitPhase), speed / WalkSpeed);
        }

        return speed < RunSpeed
            ? HumanoidPose.Lerp(walk.Sample(gaitPhase), run.Sample(gaitPhase), (speed - WalkSpeed) / (RunSpeed - WalkSpeed))
            : HumanoidPose.Lerp(run.Sample(gaitPhase), sprint.Sample(gaitPhase), Math.Clamp((speed - RunSpeed) / (SprintSpeed - RunSpeed), 0f, 1f));
    }

    /// <summary>
    /// How far back a planted foot travels for one whole gait cycle, in the figure's units, at a
    /// locomotion speed: its mean pace over the ground while it is at its lowest, measured on the
    /// clips. The ground must pass by this far per cycle for the foot not to slide.
    /// </summary>
    public static float StrideLength(PoseClipLibrary? clips, float speed, in BodyShape body, float scale, GaitStyle style = default)
    {
        const int samples = 96;
        Span<Matrix4x4> bones = stackalloc Matrix4x4[HumanoidSkeleton.BoneCount];
        Span<Vector3> soles = stackalloc Vector3[samples];
        var lowest = float.MaxValue;
        for (var i = 0; i < samples; i++)
        {
            var phase = i / (float)samples;
            var pose = clips is null ? HumanoidPoses.Locomotion(speed, phase, 0f) : Gait(clips, 0f, speed, phase, style);
            HumanoidSkeleton.Pose(pose, body, scale, bones);
            soles[i] = HumanoidSkeleton.Sole(bones, right: false);
            lowest = MathF.Min(lowest, soles[i].Y);
        }

        var travel = 0f;
        var planted = 0;
        for (var i = 0; i < samples; i++)
        {
            var a = soles[i];
            var b = soles[(i + 1) % samples];
            if (a.Y < lowest + (0.003f * scale) && b.Y < lowest + (0.003f * scale))
            {
                travel += MathF.Abs(b.Z - a.Z);
                planted++;
            }
        }

        return planted == 0 ? 0f : travel / planted * samples;
    }
}
