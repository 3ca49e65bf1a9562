using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Play.Missions;

/// <summary>
/// A health pick-up: the hero walking through it raises the one process-wide flag that the hero
/// consumes on its next frame (22 health), and the pick-up goes. Two taken in one frame heal once.
/// </summary>
public sealed class Increase_Health : Component
{
    /// <summary>Health the hero gains for one pick-up.</summary>
    public const float Amount = 22f;

    /// <summary>A pick-up was taken and the hero has not yet consumed it.</summary>
    public static bool increasehealth;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != GameTags.Player || SceneObject.IsDestroyed)
        {
            return;
        }

        increasehealth = true;
        Destroy(SceneObject);
    }
}
