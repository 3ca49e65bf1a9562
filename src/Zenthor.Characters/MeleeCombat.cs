using Zenthor.Engine;

namespace Zenthor.Characters;

/// <summary>Placeholder until the melee lands.</summary>
public class MeleeCombat : Component
{
    public virtual void Attack()
    {
    }
}
