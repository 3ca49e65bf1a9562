
namespace Zenthor.Characters.Combat;

/// <summary>
/// What shows a fight to the player (sparks, sounds, points, bars). A character's
/// <see cref="HitReaction"/> finds the scene's one observer and tells it of every blow and every
/// beaten character.
/// </summary>
public interface IFightObserver
{
    /// <summary>A blow landed on <paramref name="struck"/> (health already taken).</summary>
    void OnBlow(Character struck, in Damage damage);

    /// <summary>Seconds the fighters' animation holds on <paramref name="damage"/>; <paramref name="standard"/> is the character's own.</summary>
    float HitStopFor(in Damage damage, float standard) => standard;

    /// <summary><paramref name="beaten"/>'s death behaviour has started.</summary>
    void OnBeaten(Character beaten);
}
