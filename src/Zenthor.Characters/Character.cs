using System.Diagnostics.CodeAnalysis;
using Zenthor.Engine;

namespace Zenthor.Characters;

/// <summary>
/// What every character of the package shares: health, its recovery, damage and a death that
/// starts once. The hero's motor and the enemy AI both derive from it.
/// </summary>
/// <remarks>
/// The five health members keep the names that the game's code and its scene files use
/// (<c>currentHealth</c>, <c>maxHealth</c>, <c>isDead</c>, <c>healthRecovery</c>,
/// <c>healthRecoveryDelay</c>); everything else follows .NET naming.
/// </remarks>
public abstract class Character : Component, IDamageReceiver
{
    // The game and its scene files address these five by these exact names.
    [SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Names shared with the game's code and scene files.")]
    public float currentHealth = 100f;

    [SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Names shared with the game's code and scene files.")]
    public float maxHealth = 100f;

    /// <summary>Set once the character is beaten; the death behaviour starts when it becomes true, whoever set it.</summary>
    [SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Names shared with the game's code and scene files.")]
    public bool isDead;

    /// <summary>Rate of the health recovery: the factor per second of the step toward the maximum.</summary>
    [SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Names shared with the game's code and scene files.")]
    public float healthRecovery = 0.1f;

    /// <summary>Seconds left before health recovers; every hit restarts it at <see cref="HitRecoveryDelay"/>.</summary>
    [SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Names shared with the game's code and scene files.")]
    public float healthRecoveryDelay;

    /// <summary>What <c>healthRecoveryDelay</c> restarts at on every hit, in seconds.</summary>
    public float HitRecoveryDelay = 3f;

    /// <summary>Share of the value of a blow from a fighter (one with a sender) this character loses; the game's difficulty sets the hero's.</summary>
    [RuntimeOnly]
    public float DamageTakenScale { get; set; } = 1f;

    private bool _deathStarted;

    /// <summary>While set, blows take nothing (a knocked-down hero getting up).</summary>
    [RuntimeOnly]
    public bool IsInvulnerable { get; set; }

    /// <summary>Raised once, when the death behaviour starts, with the character's scene object.</summary>
    public event Action<SceneObject>? OnDead;

    /// <summary>Raised for every blow taken while alive, after its health has been taken.</summary>
    public event Action<Damage>? OnDamaged;

    /// <summary>The character's animator, on its own object or a child; null when it has none.</summary>
    public Animator? Animator { get; protected set; }

    /// <summary>The death behaviour has started (it starts once, when <c>isDead</c> is first seen true).</summary>
    public bool IsDeathStarted => _deathStarted;

    /// <summary>Takes the blow's value from <c>currentHealth</c> and restarts the recovery delay; a beaten character takes no more.</summary>
    public virtual void TakeDamage(Damage damage)
    {
        if (isDead || _deathStarted || IsInvulnerable)
        {
            return;
        }

        currentHealth -= damage.Sender is null ? damage.Value : damage.Value * DamageTakenScale;
        healthRecoveryDelay = HitRecoveryDelay;
        OnHit(damage);
        OnDamaged?.Invoke(damage);
    }

    /// <summary>The reaction to a blow taken while alive; health has been taken already.</summary>
    protected virtual void OnHit(Damage damage)
    {
    }

    /// <summary>
    /// The plain health recovery over <paramref name="deltaTime"/>: while the delay is above 0 it
    /// counts down; after that health above the maximum is set to the maximum and health below it
    /// moves toward it by linear interpolation with the factor <c>healthRecovery</c> × time.
    /// </summary>
    protected void RecoverHealth(float deltaTime)
    {
        if (healthRecoveryDelay > 0f)
        {
            healthRecoveryDelay -= deltaTime;
            return;
        }

        if (currentHealth > maxHealth)
        {
            currentHealth = maxHealth;
        }
        else if (currentHealth < maxHealth)
        {
            currentHealth = MathUtil.Lerp(currentHealth, maxHealth, healthRecovery * deltaTime);
        }
    }

    /// <summary>Marks the character dead and starts its death behaviour; later calls do nothing.</summary>
    public void Kill()
    {
        isDead = true;
        StartDeathIfDead();
    }

    /// <summary>Starts the death behaviour the first time <c>isDead</c> is found true; raises <see cref="OnDead"/> once.</summary>
    protected void StartDeathIfDead()
    {
        if (!isDead || _deathStarted)
        {
            return;
        }

        _deathStarted = true;
        OnDeath();
        OnDead?.Invoke(SceneObject);
    }

    /// <summary>What the character does when it dies: animation, fall, switching off what moves it.</summary>
    protected virtual void OnDeath()
    {
    }
}
