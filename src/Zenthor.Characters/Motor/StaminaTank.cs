namespace Zenthor.Characters.Motor;

/// <summary>
/// A character's stamina: the current amount (never below 0), the delay before it recovers, and
/// the recovery toward the maximum once that delay is over.
/// </summary>
public sealed class StaminaTank
{
    private float _current;

    /// <summary>Current stamina; a negative value reads as 0.</summary>
    public float Current
    {
        get => _current;
        set => _current = value < 0f ? 0f : value;
    }

    /// <summary>Seconds left before stamina recovers.</summary>
    public float RecoveryDelay { get; set; }

    /// <summary>Takes <paramref name="amount"/> and holds the recovery off for at least <paramref name="delayAfterUse"/> seconds.</summary>
    public void Use(float amount, float delayAfterUse)
    {
        Current = _current - amount;
        RecoveryDelay = MathF.Max(RecoveryDelay, delayAfterUse);
    }

    /// <summary>One frame of recovery: the delay counts down first; after it stamina climbs at <paramref name="rate"/> per second up to <paramref name="max"/>.</summary>
    public void Recover(float deltaTime, float max, float rate)
    {
        if (RecoveryDelay > 0f)
        {
            RecoveryDelay -= deltaTime;
            return;
        }

        if (_current < max)
        {
            _current = MathF.Min(max, _current + (rate * deltaTime));
        }
    }
}
