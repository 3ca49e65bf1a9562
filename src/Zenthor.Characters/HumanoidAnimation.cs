namespace Zenthor.Characters;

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
    public const string ProjectilePower = "KB_Projectile_3";
    public const string EyeLasers = "KB_EyeLasers";
    public const string Gun = "KB_Gun";
    public const string TransformSwing = "Giant2HandSlamSwing";
    public const string TransformGrab = "Giant2HandGrab";

    public static readonly IReadOnlyList<HumanoidClip> Clips =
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
    ];

    /// <summary>The clip of a state, or null for a state the humanoid does not know.</summary>
    public static HumanoidClip? Find(string state)
    {
        foreach (var clip in Clips)
        {
            if (clip.Name == state)
            {
                return clip;
            }
        }

        return null;
    }
}
