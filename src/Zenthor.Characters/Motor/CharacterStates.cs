/*
 * Holds the strings by which the motor addresses its animator: state names go to Play when an
 * action starts, parameter names to SetFloat and SetBool, so spelling must match the animator's.
 */
namespace Zenthor.Characters.Motor;

/// <summary>Names of the animator states and parameters that the characters play and set.</summary>
public static class CharacterStates
{
    public const string Locomotion = "Locomotion";
    public const string Idle = "Idle";
    public const string Jump = "Jump";
    public const string Fall = "Fall";
    public const string Land = "Land";
    /// <summary>
    /// Played on touchdown after falling at HardLandingSpeed or faster, unless the character is
    /// dead.
    /// </summary>
    public const string HardLanding = "HardLanding";
    public const string Roll = "Roll";
    public const string Crouch = "Crouch";
    public const string Punch1 = "Punch1";
    public const string Punch2 = "Punch2";
    public const string Punch3 = "Punch3";
    public const string Hit = "Hit";
    public const string KnockDown = "KnockDown";
    public const string Kick = "Kick";
    public const string Death = "Death";
    public const string FlyHover = "FlyHover";
    public const string FlyForward = "FlyForward";

    /// <summary>
    /// Carries LocomotionSpeed, not units per second: full stick gives 1, sprinting 1.5.
    /// </summary>
    public const string SpeedParameter = "Speed";
    public const string HorizontalParameter = "InputHorizontal";
    /// <summary>
    /// Takes the body's world Y velocity, so falling reads negative.
    /// </summary>
    public const string VerticalVelocityParameter = "VerticalVelocity";
    public const string GroundedParameter = "IsGrounded";
    public const string FlyingParameter = "IsFlying";
    public const string CrouchingParameter = "IsCrouching";
    public const string StrafingParameter = "IsStrafing";
    public const string DeadParameter = "IsDead";
}
