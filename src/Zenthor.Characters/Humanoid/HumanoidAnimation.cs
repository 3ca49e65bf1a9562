using Zenthor.Characters.Motor;
using Zenthor.Engine;

namespace Zenthor.Characters.Humanoid;

/// <summary>One state of the humanoid animation: its name, its length in seconds and whether it loops.</summary>
public readonly record struct HumanoidClip(string Name, float Length, bool Loop);

/// <summary>
/// The humanoid characters' animation states in one place: what the state machine holds and
/// what the procedural model knows how to pose.
/// </summary>
public static class HumanoidAnimation
{
    /// <summary>Name under which the humanoid state machine is registered in the game's assets.</summary>
    public const string ControllerName = "Humanoid";

    /// <summary>The states that game code plays by name, beside the package's own.</summary>
    public const string Victory = "Victory11";
    public const string AttackHit = "AttackHit";
    public const string KnockedOutInAir = "KB_HighKO_Air";
    public const string SlamPower = "SpecialAttackPower";

    /// <summary>The clip the slam power's state plays: its file and clip go by the move's own name.</summary>
    public const string SlamPowerClip = "GroundSlamPower";

    /// <summary>The clip a state plays: the state's own name, but for the slam power's.</summary>
    public static string ClipOf(string state) => state == SlamPower ? SlamPowerClip : state;
    public const string ProjectilePower = "KB_Projectile_3";
    public const string EyeLasers = "KB_EyeLasers";
    public const string Gun = "KB_Gun";
    public const string TransformSwing = "Giant2HandSlamSwing";
    public const string TransformGrab = "Giant2HandGrab";

    /// <summary>States that only their clips describe.</summary>
    public const string Wave = "Wave";
    public const string CallForHelp = "CallForHelp";
    public const string FlyFast = "FlyFast";
    public const string HitFromBehind = "HitFromBehind";
    public const string GetUp = "GetUp";
    public const string HoldCar = "HoldCar";
    public const string ThrowCar = "ThrowCar";
    public const string LookAround = "LookAround";
    public const string Cheer = "Cheer";

    /// <summary>The gait's clips, over one stride each: locomotion blends them by speed.</summary>
    public const string Walk = "Walk";
    public const string Run = "Run";
    public const string Sprint = "Sprint";

    private static readonly HumanoidClip[] ClipTable =
    [
        new(CharacterStates.Locomotion, 1f, true),
        new(CharacterStates.Idle, 3f, true),
        new(CharacterStates.Jump, 0.5f, false),
        new(CharacterStates.Fall, 1f, true),
        new(CharacterStates.Land, 0.35f, false),
        new(CharacterStates.HardLanding, 0.8f, false),
        new(CharacterStates.Roll, 0.7f, false),
        new(CharacterStates.Crouch, 1f, true),
        new(CharacterStates.Punch1, 0.5f, false),
        new(CharacterStates.Punch2, 0.5f, false),
        new(CharacterStates.Punch3, 0.7f, false),
        new(CharacterStates.Hit, 0.4f, false),
        new(CharacterStates.KnockDown, 0.6f, false),
        new(CharacterStates.Kick, 0.65f, false),
        new(CharacterStates.Death, 1.2f, false),
        new(CharacterStates.FlyHover, 2f, true),
        new(CharacterStates.FlyForward, 1f, true),
        new(Victory, 2.5f, false),
        new(AttackHit, 0.8f, false),
        new(KnockedOutInAir, 1.4f, false),
        new(SlamPower, 1.5f, false),
        new(ProjectilePower, 1.2f, false),
        new(EyeLasers, 2f, false),
        new(Gun, 1.2f, false),
        new(TransformSwing, 1f, false),
        new(TransformGrab, 1f, false),
        new(Wave, 2f, true),
        new(CallForHelp, 1.6f, true),
        new(FlyFast, 0.8f, true),
        new(HitFromBehind, 0.45f, false),
        new(GetUp, 1.2f, false),
        new(HoldCar, 2f, true),
        new(ThrowCar, 0.7f, false),
        new(LookAround, 5f, true),
        new(Cheer, 2.5f, false),
    ];

    /// <summary>Every state of the humanoid, in the order the state machine declares them.</summary>
    public static IReadOnlyList<HumanoidClip> Clips => ClipTable;

    /// <summary>The clip of a state, or null for a state the humanoid does not know; no allocation.</summary>
    public static HumanoidClip? Find(string state)
    {
        for (var i = 0; i < ClipTable.Length; i++)
        {
            if (ClipTable[i].Name == state)
            {
                return ClipTable[i];
            }
        }

        return null;
    }

    /// <summary>Adds the humanoid state machine to the game's assets under <see cref="ControllerName"/>, before the first scene loads.</summary>
    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Assets.Add(ControllerName, BuildController());
    }

    /// <summary>
    /// Reads the clips under <paramref name="assetsDirectory"/> into the runtime's assets; each clip
    /// file that cannot be read is logged as an error and its states fall back on the built-in poses.
    /// </summary>
    public static PoseClipLibrary LoadClips(Runtime runtime, string assetsDirectory)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var problems = new List<string>();
        var clips = PoseClipLibrary.Load(Path.Combine(assetsDirectory, PoseClipLibrary.Folder), problems);
        foreach (var problem in problems)
        {
            runtime.Log.Error(problem);
        }

        runtime.Assets.Add(PoseClipLibrary.AssetName, clips);
        return clips;
    }

    /// <summary>
    /// The humanoid state machine: locomotion by "Speed", falls and landings by "IsGrounded" and
    /// the vertical velocity, crouching and flight by their bools, and one-shot actions that
    /// return to locomotion (or to the hover in flight) at their end.
    /// </summary>
    public static AnimatorController BuildController()
    {
        var b = new AnimatorControllerBuilder(ControllerName)
            .Float(CharacterStates.SpeedParameter)
            .Float(CharacterStates.HorizontalParameter)
            .Float(CharacterStates.VerticalVelocityParameter)
            .Bool(CharacterStates.GroundedParameter, initial: true)
            .Bool(CharacterStates.FlyingParameter)
            .Bool(CharacterStates.CrouchingParameter)
            .Bool(CharacterStates.StrafingParameter)
            .Bool(CharacterStates.DeadParameter);
        foreach (var clip in Clips)
        {
            b.State(clip.Name, clip.Length, clip.Loop);
        }

        b.DefaultState(CharacterStates.Locomotion);
        var flying = AnimatorCondition.If(CharacterStates.FlyingParameter);
        var notFlying = AnimatorCondition.IfNot(CharacterStates.FlyingParameter);
        var grounded = AnimatorCondition.If(CharacterStates.GroundedParameter);
        var airborne = AnimatorCondition.IfNot(CharacterStates.GroundedParameter);
        var falling = AnimatorCondition.Less(CharacterStates.VerticalVelocityParameter, -2f);

        // Ground and air.
        foreach (var from in (string[])[CharacterStates.Locomotion, CharacterStates.Idle, CharacterStates.Crouch])
        {
            b.Transition(from, CharacterStates.FlyHover, 0.3f, conditions: flying);
            b.Transition(from, CharacterStates.Fall, 0.2f, conditions: [airborne, notFlying, falling]);
        }

        b.Transition(CharacterStates.Idle, CharacterStates.Locomotion, 0.2f, conditions: AnimatorCondition.Greater(CharacterStates.SpeedParameter, 0.1f));
        b.Transition(CharacterStates.Locomotion, CharacterStates.Crouch, 0.2f, conditions: AnimatorCondition.If(CharacterStates.CrouchingParameter));
        b.Transition(CharacterStates.Crouch, CharacterStates.Locomotion, 0.2f, conditions: AnimatorCondition.IfNot(CharacterStates.CrouchingParameter));
        b.Transition(CharacterStates.Jump, CharacterStates.FlyHover, 0.3f, conditions: flying);
        b.Transition(CharacterStates.Jump, CharacterStates.Land, 0.1f, exitTime: 0.4f, conditions: grounded);
        b.Transition(CharacterStates.Jump, CharacterStates.Fall, 0.25f, exitTime: 0.95f);
        b.Transition(CharacterStates.Fall, CharacterStates.FlyHover, 0.3f, conditions: flying);
        b.Transition(CharacterStates.Fall, CharacterStates.Land, 0.1f, conditions: grounded);
        b.Transition(CharacterStates.Land, CharacterStates.Locomotion, 0.15f, exitTime: 0.9f);

        // Flight.
        b.Transition(CharacterStates.FlyHover, CharacterStates.FlyForward, 0.3f, conditions: [flying, AnimatorCondition.Greater(CharacterStates.SpeedParameter, 0.1f)]);
        b.Transition(CharacterStates.FlyForward, CharacterStates.FlyHover, 0.3f, conditions: [flying, AnimatorCondition.Less(CharacterStates.SpeedParameter, 0.1f)]);
        foreach (var from in (string[])[CharacterStates.FlyHover, CharacterStates.FlyForward])
        {
            b.Transition(from, CharacterStates.Locomotion, 0.2f, conditions: [notFlying, grounded]);
            b.Transition(from, CharacterStates.Fall, 0.3f, conditions: notFlying);
        }

        // A knock-down ends lying on the back: whoever is not beaten gets up.
        b.Transition(CharacterStates.KnockDown, GetUp, 0.15f, exitTime: 0.95f, conditions: AnimatorCondition.IfNot(CharacterStates.DeadParameter));

        // One-shot actions go back when they end; the knock-out and death stay down.
        foreach (var clip in Clips)
        {
            if (clip.Loop || clip.Name is CharacterStates.Jump or CharacterStates.Land or CharacterStates.Death or KnockedOutInAir or CharacterStates.KnockDown)
            {
                continue;
            }

            b.Transition(clip.Name, CharacterStates.FlyHover, 0.2f, exitTime: 0.95f, conditions: flying);
            b.Transition(clip.Name, CharacterStates.Locomotion, 0.2f, exitTime: 0.95f);
        }

        return b.Build();
    }
}
