
namespace Zenthor.Characters;

/// <summary>Anything that melee blows and other attacks can hurt.</summary>
public interface IDamageReceiver
{
    void TakeDamage(Damage damage);
}
