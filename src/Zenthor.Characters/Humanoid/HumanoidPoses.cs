using Zenthor.Characters.Motor;

namespace Zenthor.Characters.Humanoid;

/// <summary>
/// The humanoid's poses: each state is a function of its normalized time (0..1), and locomotion
/// also of the speed and the gait phase. Pure maths, no allocation.
/// </summary>
public static class HumanoidPoses
{
    private const float Tau = MathF.PI * 2f;

    private static readonly HashSet<string> Posed =
    [
        CharacterStates.Locomotion, CharacterStates.Idle, CharacterStates.Jump, CharacterStates.Fall, CharacterStates.Land,
        CharacterStates.HardLanding, CharacterStates.Roll, CharacterStates.Crouch, CharacterStates.Punch1, CharacterStates.Punch2,
        CharacterStates.Punch3, CharacterStates.Hit, CharacterStates.KnockDown, CharacterStates.Kick, CharacterStates.Death,
        CharacterStates.FlyHover, CharacterStates.FlyForward, HumanoidAnimation.Victory, HumanoidAnimation.AttackHit,
        HumanoidAnimation.KnockedOutInAir, HumanoidAnimation.SlamPower, HumanoidAnimation.ProjectilePower, HumanoidAnimation.EyeLasers,
        HumanoidAnimation.Gun, HumanoidAnimation.TransformSwing, HumanoidAnimation.TransformGrab,
    ];

    /// <summary>True for the states these key poses describe; the others have only their clips.</summary>
    public static bool Knows(string state) => Posed.Contains(state);

    /// <summary>The pose of a state at normalized time <paramref name="t"/>; unknown states stand idle.</summary>
    public static HumanoidPose Evaluate(string state, float t, float speed, float gaitPhase)
    {
        switch (state)
        {
            case CharacterStates.Locomotion:
                return Locomotion(speed, gaitPhase, t);
            case CharacterStates.Idle:
                return Idle(t);
            case CharacterStates.Jump:
                return Jump(t);
            case CharacterStates.Fall:
                return Fall(t);
            case CharacterStates.Land:
                return Land(t);
            case CharacterStates.HardLanding:
                return HardLanding(t);
            case CharacterStates.Roll:
                return Roll(t);
            case CharacterStates.Crouch:
                return Crouch(speed, gaitPhase);
            case CharacterStates.Punch1:
                return Jab(t, right: true);
            case CharacterStates.Punch2:
                return Jab(t, right: false);
            case CharacterStates.Punch3:
                return Uppercut(t);
            case CharacterStates.Hit:
                return Hit(t);
            case CharacterStates.KnockDown:
                return KnockDown(t);
            case CharacterStates.Kick:
                return Kick(t);
            case CharacterStates.Death:
                return Death(t);
            case CharacterStates.FlyHover:
                return FlyHover(t);
            case CharacterStates.FlyForward:
                return FlyForward(t);
            case HumanoidAnimation.Victory:
                return Victory(t);
            case HumanoidAnimation.AttackHit:
                return Cross(t);
            case HumanoidAnimation.KnockedOutInAir:
                return KnockedOut(t);
            case HumanoidAnimation.SlamPower:
                return Slam(t);
            case HumanoidAnimation.ProjectilePower:
                return Throw(t);
            case HumanoidAnimation.EyeLasers:
                return EyeLasers(t);
            case HumanoidAnimation.Gun:
                return Gun(t);
            case HumanoidAnimation.TransformSwing:
                return TwoHandSwing(t);
            case HumanoidAnimation.TransformGrab:
                return TwoHandGrab(t);
            default:
                return Idle(t);
        }
    }

    /// <summary>Standing upright, arms relaxed at the sides.</summary>
    public static HumanoidPose Stand() => new()
    {
        LeftShoulderOut = 8f,
        RightShoulderOut = 8f,
        LeftElbow = 10f,
        RightElbow = 10f,
        LeftKnee = 3f,
        RightKnee = 3f,
        Cape = 4f,
    };

    public static HumanoidPose Idle(float t)
    {
        var p = Stand();
        var breath = MathF.Sin(Tau * t);
        p.SpinePitch = 1.5f * breath;
        p.HeadPitch = -1f * breath;
        p.LeftShoulderOut += breath;
        p.RightShoulderOut += breath;
        p.Cape += breath;
        return p;
    }

    /// <summary>
    /// Walk, run and sprint by speed (0.5, 1 and 1.5), breathing at rest. Each foot is placed by
    /// the leg's two joints: planted, it goes straight back along the ground at an even pace for
    /// the stance's share of the cycle; lifted, it swings forward in an arc. A run is a shorter
    /// stance with a higher swing, so both feet are off the ground between steps. The left foot
    /// lands at phase 0.25, the right half a cycle later; the arms swing against the legs.
    /// </summary>
    public static HumanoidPose Locomotion(float speed, float phase, float t)
    {
        if (speed < 0.05f)
        {
            return Idle(t);
        }

        var reach = Curve(speed, 0.05f, 0.38f, 0.42f, 0.46f);
        var stance = Curve(speed, 0.6f, 0.55f, 0.4f, 0.35f);
        var lift = Curve(speed, 0.02f, 0.07f, 0.18f, 0.24f);
        var swing = Curve(speed, 0f, 22f, 42f, 55f);
        var elbow = Curve(speed, 10f, 20f, 80f, 95f);
        var lean = Curve(speed, 0f, 3f, 10f, 20f);
        var p = Stand();
        // The hips ride on the planted leg, a little short of straight, so they rise over it and
        // dip as the feet part; with no foot down (a run's flight) they keep a step's height.
        var left = Foot(phase, reach, stance, lift);
        var right = Foot(phase + 0.5f, reach, stance, lift);
        var planted = MathF.Min(left.Planted ? MathF.Abs(left.Ahead) : reach, right.Planted ? MathF.Abs(right.Ahead) : reach);
        var height = MathF.Sqrt((LegReach * LegReach) - (planted * planted)) * 0.99f;
        p.RootY = height + SoleHeight - HumanoidSkeleton.HipHeight;
        (p.LeftHipPitch, p.LeftKnee) = Reach(left.Ahead, height - left.Up);
        (p.RightHipPitch, p.RightKnee) = Reach(right.Ahead, height - right.Up);
        var s = MathF.Sin(Tau * phase);
        p.LeftShoulderPitch = -swing * s;
        p.RightShoulderPitch = swing * s;
        p.LeftElbow = elbow + (10f * MathF.Abs(s));
        p.RightElbow = elbow + (10f * MathF.Abs(s));
        p.SpinePitch = lean;
        p.SpineYaw = 6f * s * MathF.Min(1f, speed);
        p.HeadPitch = -lean * 0.5f;
        p.Cape = 5f + (30f * MathF.Min(1.5f, speed));
        return p;
    }

    /// <summary>From the hip joint to the sole's contact point with the leg straight, and that point's height at rest.</summary>
    private static readonly float LegReach = HumanoidSkeleton.ThighLength + HumanoidSkeleton.SoleFromKnee.Length();

    private static readonly float SoleHeight = HumanoidSkeleton.HipHeight - HumanoidSkeleton.ThighLength + HumanoidSkeleton.SoleFromKnee.Y;

    /// <summary>Where the gait wants a sole at a phase: how far ahead of the hip, how far up, and whether it is planted.</summary>
    private static (float Ahead, float Up, bool Planted) Foot(float phase, float reach, float stance, float lift)
    {
        var q = phase - 0.25f;
        q -= MathF.Floor(q);
        float ahead, up;
        if (q < stance)
        {
            ahead = reach * (1f - (2f * q / stance));
            up = 0f;
        }
        else
        {
            var w = (q - stance) / (1f - stance);
            ahead = -reach + (2f * reach * Smooth(w));
            up = lift * MathF.Sin(MathF.PI * w);
        }

        return (ahead, up, q < stance);
    }

    /// <summary>Hip pitch and knee bend, in degrees, that put the sole <paramref name="ahead"/> of the hip and <paramref name="down"/> below it.</summary>
    private static (float Hip, float Knee) Reach(float ahead, float down)
    {
        // Two-joint reach: the thigh, and the shin to the sole (which sits a little ahead of the
        // shin's line); the knee bends backward, so the thigh points ahead of the line to the sole.
        var thigh = HumanoidSkeleton.ThighLength;
        var lower = HumanoidSkeleton.SoleFromKnee.Length();
        var toe = MathF.Atan2(-HumanoidSkeleton.SoleFromKnee.Z, -HumanoidSkeleton.SoleFromKnee.Y);
        var d = MathF.Min(MathF.Sqrt((ahead * ahead) + (down * down)), thigh + lower - 1e-4f);
        var atKnee = MathF.Acos(Math.Clamp(((thigh * thigh) + (lower * lower) - (d * d)) / (2f * thigh * lower), -1f, 1f));
        var atHip = MathF.Acos(Math.Clamp(((thigh * thigh) + (d * d) - (lower * lower)) / (2f * thigh * d), -1f, 1f));
        var toSole = MathF.Atan2(ahead, down);
        var hip = toSole + atHip;
        var knee = MathF.PI - atKnee + toe;
        return (hip * (180f / MathF.PI), knee * (180f / MathF.PI));
    }

    public static HumanoidPose Jump(float t)
    {
        var p = Stand();
        var w = Smooth(Ramp(t, 0f, 0.3f));
        p.LeftHipPitch = 45f * w;
        p.RightHipPitch = 20f * w;
        p.LeftKnee = 3f + (60f * w);
        p.RightKnee = 3f + (35f * w);
        p.LeftShoulderPitch = 140f * w;
        p.RightShoulderPitch = 130f * w;
        p.LeftShoulderOut = 8f + (15f * w);
        p.RightShoulderOut = 8f + (15f * w);
        p.HeadPitch = -10f * w;
        p.Cape = 4f + (30f * w);
        return p;
    }

    public static HumanoidPose Fall(float t)
    {
        // Arms reaching forward and a little out for balance, never spread flat.
        var p = Stand();
        var wave = MathF.Sin(Tau * t * 2f);
        p.LeftShoulderPitch = 55f + (10f * wave);
        p.RightShoulderPitch = 50f - (10f * wave);
        p.LeftShoulderOut = 30f;
        p.RightShoulderOut = 30f;
        p.LeftElbow = 40f;
        p.RightElbow = 40f;
        p.SpinePitch = 8f;
        p.LeftHipPitch = 20f;
        p.RightHipPitch = -10f;
        p.LeftKnee = 25f;
        p.RightKnee = 15f;
        p.Cape = 50f + (8f * wave);
        return p;
    }

    public static HumanoidPose Land(float t)
    {
        var p = Stand();
        var w = MathF.Sin(MathF.PI * Clamp01(t));
        Squat(ref p, w * 0.6f);
        return p;
    }

    public static HumanoidPose HardLanding(float t)
    {
        var p = Stand();
        var w = t < 0.65f ? Smooth(Ramp(t, 0f, 0.15f)) : 1f - Smooth(Ramp(t, 0.65f, 1f));
        Squat(ref p, w);
        p.SpinePitch = 35f * w;
        p.RightShoulderPitch = 45f * w;
        p.RightElbow = 10f;
        p.LeftShoulderOut = 8f + (35f * w);
        p.LeftShoulderPitch = -20f * w;
        return p;
    }

    public static HumanoidPose Roll(float t)
    {
        var p = Stand();
        var tuck = MathF.Sin(MathF.PI * Clamp01(t));
        Squat(ref p, MathF.Min(1f, tuck * 1.5f));
        p.LeftShoulderPitch = 60f * tuck;
        p.RightShoulderPitch = 60f * tuck;
        p.LeftElbow = 90f * tuck;
        p.RightElbow = 90f * tuck;
        p.SpinePitch = 40f * tuck;
        p.HeadPitch = 30f * tuck;
        p.PivotY = 0.5f;
        p.RootPitch = 360f * Smooth(Clamp01(t));
        return p;
    }

    public static HumanoidPose Crouch(float speed, float phase)
    {
        var p = Stand();
        Squat(ref p, 0.85f);
        p.SpinePitch = 25f;
        p.LeftShoulderPitch = 30f;
        p.RightShoulderPitch = 30f;
        p.LeftElbow = 50f;
        p.RightElbow = 50f;
        var step = 15f * MathF.Min(1f, speed * 2f) * MathF.Sin(Tau * phase);
        p.LeftHipPitch += step;
        p.RightHipPitch -= step;
        return p;
    }

    /// <summary>A straight punch of one arm: wind-up, strike at 0.25–0.45, return.</summary>
    public static HumanoidPose Jab(float t, bool right)
    {
        var p = Guard();
        var windup = Smooth(Ramp(t, 0f, 0.25f));
        var strike = Smooth(Ramp(t, 0.25f, 0.4f));
        var back = Smooth(Ramp(t, 0.6f, 1f));
        var pitch = Mix(Mix(60f, -15f, windup), 90f, strike);
        var elbow = Mix(Mix(110f, 100f, windup), 5f, strike);
        var yaw = Mix(Mix(0f, -12f, windup), 25f, strike);
        pitch = Mix(pitch, 60f, back);
        elbow = Mix(elbow, 110f, back);
        yaw = Mix(yaw, 0f, back);
        if (right)
        {
            p.RightShoulderPitch = pitch;
            p.RightElbow = elbow;
            p.SpineYaw = yaw;
        }
        else
        {
            p.LeftShoulderPitch = pitch;
            p.LeftElbow = elbow;
            p.LeftShoulderOut = 8f + (15f * strike * (1f - back));
            p.SpineYaw = -yaw;
        }

        return p;
    }

    public static HumanoidPose Uppercut(float t)
    {
        var p = Guard();
        var load = Smooth(Ramp(t, 0f, 0.3f));
        var strike = Smooth(Ramp(t, 0.3f, 0.45f));
        var back = Smooth(Ramp(t, 0.65f, 1f));
        var lift = strike * (1f - back);
        p.RightShoulderPitch = Mix(Mix(60f, 15f, load), 155f, lift);
        p.RightElbow = Mix(Mix(110f, 115f, load), 40f, lift);
        p.SpineYaw = Mix(-15f * load, 20f, lift);
        p.SpinePitch = Mix(15f * load, -8f, lift);
        var squat = load * (1f - strike);
        p.LeftKnee += 35f * squat;
        p.RightKnee += 35f * squat;
        p.LeftHipPitch += 25f * squat;
        p.RightHipPitch += 15f * squat;
        p.RootY = (-0.12f * squat) + (0.06f * lift);
        return p;
    }

    public static HumanoidPose Hit(float t)
    {
        var p = Stand();
        var w = MathF.Sin(MathF.PI * Clamp01(t));
        p.SpinePitch = -20f * w;
        p.HeadPitch = -25f * w;
        p.LeftShoulderOut = 8f + (25f * w);
        p.RightShoulderOut = 8f + (25f * w);
        p.LeftShoulderPitch = 20f * w;
        p.RightShoulderPitch = 20f * w;
        p.RootZ = 0.06f * w;
        return p;
    }

    /// <summary>Thrown onto the back by a heavy blow, ending lying there (the get-up is a state of its own).</summary>
    public static HumanoidPose KnockDown(float t)
    {
        var p = Stand();
        var down = Smooth(Ramp(t, 0f, 0.7f));
        p.RootPitch = -90f * down;
        p.RootY = (0.12f * down) + (0.3f * MathF.Sin(MathF.PI * Ramp(t, 0f, 0.7f)));
        p.LeftShoulderOut = 8f + (62f * down);
        p.RightShoulderOut = 8f + (55f * down);
        p.LeftShoulderPitch = 20f * down;
        p.RightShoulderPitch = 30f * down;
        p.RightKnee = 3f + (10f * down);
        p.HeadPitch = (20f * MathF.Sin(MathF.PI * Ramp(t, 0.1f, 0.5f))) - (10f * down);
        p.Cape = 4f + (30f * MathF.Sin(MathF.PI * Ramp(t, 0f, 0.8f)));
        return p;
    }

    /// <summary>A front kick of the right leg: chamber, snap out at 0.3–0.45, recoil, guard up all along.</summary>
    public static HumanoidPose Kick(float t)
    {
        var p = Guard();
        var chamber = Smooth(Ramp(t, 0f, 0.3f));
        var snap = Smooth(Ramp(t, 0.3f, 0.42f));
        var back = Smooth(Ramp(t, 0.6f, 1f));
        var lift = chamber * (1f - back);
        p.RightHipPitch = Mix(Mix(-12f, 75f, chamber), 95f, snap * (1f - back));
        p.RightHipPitch = Mix(p.RightHipPitch, -12f, back);
        p.RightKnee = Mix(Mix(15f, 100f, chamber), 5f, snap);
        p.RightKnee = Mix(p.RightKnee, 15f, back);
        p.LeftHipPitch = Mix(15f, 5f, lift);
        p.LeftKnee = 15f + (10f * lift);
        p.SpinePitch = -18f * lift;
        p.LeftShoulderPitch = Mix(60f, 40f, snap * (1f - back));
        p.RightShoulderPitch = Mix(60f, 20f, snap * (1f - back));
        p.RightShoulderOut = 12f + (25f * snap * (1f - back));
        p.Cape = 4f + (15f * lift);
        return p;
    }

    /// <summary>Falls over backward and lies on the ground.</summary>
    public static HumanoidPose Death(float t)
    {
        var p = Stand();
        var f = Smooth(Ramp(t, 0f, 0.7f));
        p.RootPitch = -90f * f;
        p.RootY = 0.12f * f;
        p.LeftShoulderOut = 8f + (62f * f);
        p.RightShoulderOut = 8f + (55f * f);
        p.LeftShoulderPitch = 20f * f;
        p.RightShoulderPitch = 30f * f;
        p.LeftKnee = 3f + (20f * MathF.Sin(MathF.PI * f));
        p.RightKnee = 3f + (35f * MathF.Sin(MathF.PI * f)) + (10f * f);
        p.HeadPitch = -10f * f;
        return p;
    }

    public static HumanoidPose FlyHover(float t)
    {
        var p = Stand();
        var wave = MathF.Sin(Tau * t);
        p.RootY = 0.05f * wave;
        p.LeftHipPitch = 10f;
        p.RightHipPitch = -5f;
        p.LeftKnee = 20f + (5f * wave);
        p.RightKnee = 30f - (5f * wave);
        p.LeftShoulderOut = 25f;
        p.RightShoulderOut = 25f;
        p.LeftShoulderPitch = 10f;
        p.RightShoulderPitch = 10f;
        p.LeftElbow = 20f;
        p.RightElbow = 20f;
        p.Cape = 25f + (8f * wave);
        return p;
    }

    /// <summary>Flying forward: the body level, one fist ahead, the cape streaming.</summary>
    public static HumanoidPose FlyForward(float t)
    {
        var p = Stand();
        var wave = MathF.Sin(Tau * t * 4f);
        p.PivotY = 1f;
        p.RootPitch = 80f;
        p.HeadPitch = -60f;
        p.RightShoulderPitch = 170f;
        p.RightShoulderOut = 5f;
        p.RightElbow = 0f;
        p.LeftShoulderPitch = -10f;
        p.LeftShoulderOut = 10f;
        p.LeftElbow = 5f;
        p.LeftHipPitch = -5f;
        p.RightHipPitch = -8f;
        p.LeftKnee = 5f + (3f * wave);
        p.RightKnee = 12f - (3f * wave);
        p.Cape = 75f + (10f * wave);
        return p;
    }

    public static HumanoidPose Victory(float t)
    {
        var p = Stand();
        var raise = Smooth(Ramp(t, 0f, 0.2f));
        var pump = MathF.Sin(Tau * t * 2f);
        p.LeftShoulderPitch = (150f + (12f * pump)) * raise;
        p.RightShoulderPitch = (150f + (12f * pump)) * raise;
        p.LeftShoulderOut = 8f + (22f * raise);
        p.RightShoulderOut = 8f + (22f * raise);
        p.LeftElbow = 10f;
        p.RightElbow = 10f;
        p.HeadPitch = -12f * raise;
        p.RootY = 0.08f * MathF.Abs(pump) * raise;
        return p;
    }

    /// <summary>A heavy straight right.</summary>
    public static HumanoidPose Cross(float t)
    {
        var p = Guard();
        var windup = Smooth(Ramp(t, 0f, 0.3f));
        var strike = Smooth(Ramp(t, 0.3f, 0.45f));
        var back = Smooth(Ramp(t, 0.7f, 1f));
        p.RightShoulderPitch = Mix(Mix(60f, -40f, windup), Mix(95f, 60f, back), strike);
        p.RightElbow = Mix(Mix(110f, 120f, windup), Mix(0f, 110f, back), strike);
        p.SpineYaw = Mix(-30f * windup, Mix(35f, 0f, back), strike);
        p.SpinePitch = 15f * strike * (1f - back);
        p.RightHipPitch -= 15f * strike * (1f - back);
        return p;
    }

    /// <summary>Knocked high into the air, landing on the back.</summary>
    public static HumanoidPose KnockedOut(float t)
    {
        var p = Stand();
        var u = Clamp01(t / 0.8f);
        var f = Smooth(u);
        p.RootY = (1.2f * MathF.Sin(MathF.PI * u)) + (0.12f * f);
        p.RootZ = 0.4f * f;
        p.RootPitch = -100f * f;
        p.PivotY = 0.9f * (1f - f);
        p.LeftShoulderPitch = 120f * MathF.Sin(MathF.PI * u);
        p.RightShoulderPitch = 100f * MathF.Sin(MathF.PI * u);
        p.LeftShoulderOut = 40f + (30f * f);
        p.RightShoulderOut = 40f + (30f * f);
        p.LeftHipPitch = 35f * MathF.Sin(MathF.PI * u);
        p.LeftKnee = 40f * MathF.Sin(MathF.PI * u);
        p.RightKnee = 15f;
        return p;
    }

    /// <summary>Leaps with both arms up and smashes both fists into the ground.</summary>
    public static HumanoidPose Slam(float t)
    {
        var p = Stand();
        var rise = Smooth(Ramp(t, 0f, 0.33f));
        var smash = Smooth(Ramp(t, 0.33f, 0.45f));
        var back = Smooth(Ramp(t, 0.8f, 1f));
        var up = rise * (1f - smash);
        var down = smash * (1f - back);
        p.LeftShoulderPitch = (170f * up) + (60f * down);
        p.RightShoulderPitch = (170f * up) + (60f * down);
        p.LeftElbow = 10f + (30f * up);
        p.RightElbow = 10f + (30f * up);
        p.RootY = 0.25f * up;
        p.SpinePitch = (-10f * up) + (45f * down);
        Squat(ref p, (0.3f * up) + down);
        p.RootY += 0.25f * up;
        return p;
    }

    /// <summary>Throws from the right hand, palm first.</summary>
    public static HumanoidPose Throw(float t)
    {
        var p = Stand();
        var windup = Smooth(Ramp(t, 0f, 0.35f));
        var thrust = Smooth(Ramp(t, 0.35f, 0.48f));
        var back = Smooth(Ramp(t, 0.75f, 1f));
        var hold = thrust * (1f - back);
        p.RightShoulderPitch = Mix(-30f * windup * (1f - back), 90f, hold);
        p.RightElbow = Mix(10f + (80f * windup * (1f - back)), 0f, hold);
        p.SpineYaw = Mix(-30f * windup * (1f - back), 20f, hold);
        p.LeftShoulderPitch = 40f * (windup * (1f - back));
        p.LeftElbow = 30f;
        p.LeftHipPitch = 15f * hold;
        p.RightHipPitch = -15f * hold;
        return p;
    }

    /// <summary>Braced, fists clenched, the head still while the lasers fire.</summary>
    public static HumanoidPose EyeLasers(float t)
    {
        var p = Stand();
        var w = Smooth(Ramp(t, 0f, 0.15f)) * (1f - Smooth(Ramp(t, 0.85f, 1f)));
        p.LeftShoulderPitch = -10f * w;
        p.RightShoulderPitch = -10f * w;
        p.LeftShoulderOut = 8f + (14f * w);
        p.RightShoulderOut = 8f + (14f * w);
        p.LeftElbow = 10f + (70f * w);
        p.RightElbow = 10f + (70f * w);
        p.LeftHipOut = 10f * w;
        p.RightHipOut = 10f * w;
        p.LeftKnee = 3f + (12f * w);
        p.RightKnee = 3f + (12f * w);
        p.RootY = -0.03f * w;
        p.SpineRoll = 1.5f * w * MathF.Sin(Tau * t * 12f);
        p.HeadPitch = 5f * w;
        return p;
    }

    /// <summary>Both hands forward on a gun, a recoil halfway.</summary>
    public static HumanoidPose Gun(float t)
    {
        var p = Stand();
        var aim = Smooth(Ramp(t, 0f, 0.3f)) * (1f - Smooth(Ramp(t, 0.85f, 1f)));
        var recoil = MathF.Sin(MathF.PI * Ramp(t, 0.45f, 0.6f));
        p.RightShoulderPitch = (90f * aim) + (15f * recoil);
        p.RightElbow = 10f + (-10f * aim) + (25f * recoil);
        p.LeftShoulderPitch = 80f * aim;
        p.LeftShoulderOut = 8f - (20f * aim);
        p.LeftElbow = 10f + (25f * aim);
        p.SpineYaw = 10f * aim;
        p.SpinePitch = -5f * recoil;
        return p;
    }

    /// <summary>Both arms overhead, then a swing down to the ground.</summary>
    public static HumanoidPose TwoHandSwing(float t)
    {
        var p = Stand();
        var up = Smooth(Ramp(t, 0f, 0.4f));
        var swing = Smooth(Ramp(t, 0.4f, 0.6f));
        var pitch = Mix(175f * up, 50f, swing);
        p.LeftShoulderPitch = pitch;
        p.RightShoulderPitch = pitch;
        p.LeftElbow = Mix(10f + (20f * up), 10f, swing);
        p.RightElbow = p.LeftElbow;
        p.SpinePitch = Mix(-15f * up, 35f, swing);
        Squat(ref p, 0.45f * swing);
        return p;
    }

    /// <summary>Reaches forward with both hands and pulls something in.</summary>
    public static HumanoidPose TwoHandGrab(float t)
    {
        var p = Stand();
        var reach = Smooth(Ramp(t, 0f, 0.35f));
        var close = Smooth(Ramp(t, 0.35f, 0.6f));
        var pull = Smooth(Ramp(t, 0.6f, 1f));
        var pitch = Mix(85f * reach, 60f, pull);
        p.LeftShoulderPitch = pitch;
        p.RightShoulderPitch = pitch;
        p.LeftShoulderOut = Mix(8f + (27f * reach), 5f, close);
        p.RightShoulderOut = p.LeftShoulderOut;
        p.LeftElbow = Mix(10f, 80f, pull);
        p.RightElbow = p.LeftElbow;
        p.SpinePitch = Mix(20f * reach, -5f, pull);
        return p;
    }

    /// <summary>Fists up in front of the face, feet apart.</summary>
    private static HumanoidPose Guard()
    {
        var p = Stand();
        p.LeftShoulderPitch = 60f;
        p.RightShoulderPitch = 60f;
        p.LeftElbow = 110f;
        p.RightElbow = 110f;
        p.LeftShoulderOut = 12f;
        p.RightShoulderOut = 12f;
        p.LeftHipPitch = 15f;
        p.RightHipPitch = -12f;
        p.LeftKnee = 15f;
        p.RightKnee = 15f;
        p.RootY = -0.03f;
        return p;
    }

    /// <summary>Bends the knees and hips by amount 0..1 and lowers the body to keep the feet down.</summary>
    private static void Squat(ref HumanoidPose p, float amount)
    {
        p.LeftHipPitch += 80f * amount;
        p.RightHipPitch += 80f * amount;
        p.LeftKnee += 110f * amount;
        p.RightKnee += 110f * amount;
        p.SpinePitch += 20f * amount;
        p.RootY -= 0.4f * amount;
    }

    /// <summary>Piecewise-linear through the values at speeds 0, 0.5, 1 and 1.5.</summary>
    private static float Curve(float speed, float at0, float atHalf, float at1, float at15)
    {
        if (speed <= 0.5f)
        {
            return Mix(at0, atHalf, speed / 0.5f);
        }

        return speed <= 1f ? Mix(atHalf, at1, (speed - 0.5f) / 0.5f) : Mix(at1, at15, (speed - 1f) / 0.5f);
    }

    private static float Ramp(float t, float from, float to) => Clamp01((t - from) / (to - from));

    private static float Smooth(float x) => x * x * (3f - (2f * x));

    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    private static float Mix(float a, float b, float t) => a + ((b - a) * Clamp01(t));
}
