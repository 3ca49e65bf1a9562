using Zenthor.Engine;
using Zenthor.Game.Hero;

namespace Zenthor.Game.Play.Missions;

/// <summary>
/// The hero's side of the health pick-up: once a frame it consumes the pick-up flag and adds its
/// health to the hero's character, uncapped; the character's own recovery brings an excess back
/// to its maximum once its delay has run out.
/// </summary>
public sealed class HealthPickupUse : Component
{
    private HeroController? _hero;

    protected override void Update()
    {
        if (!Increase_Health.increasehealth)
        {
            return;
        }

        _hero ??= GetComponent<HeroController>();
        if (_hero is null)
        {
            return;
        }

        _hero.currentHealth += Increase_Health.Amount;
        Increase_Health.increasehealth = false;
    }
}
