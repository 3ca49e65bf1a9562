namespace Zenthor.Characters.Humanoid;

/// <summary>The bones of a humanoid's skeleton, parents before their children.</summary>
public enum HumanoidBone
{
    Root,
    Pelvis,
    Spine,
    Chest,
    Neck,
    Head,
    LeftClavicle,
    LeftUpperArm,
    LeftForearm,
    LeftHand,
    RightClavicle,
    RightUpperArm,
    RightForearm,
    RightHand,
    LeftThigh,
    LeftShin,
    LeftFoot,
    RightThigh,
    RightShin,
    RightFoot,
}
