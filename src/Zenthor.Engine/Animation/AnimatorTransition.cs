namespace Zenthor.Engine;

/// <summary>
/// A move from one state (or from any state) to another, when every condition holds and, if it
/// has an exit time, once the source state has played that far. The destination blends in over
/// <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState? from, AnimatorState to, AnimatorCondition[] conditions, float? exitTime, float duration, float offset, bool canTransitionToSelf)
    {
        From = from;
        To = to;
        ConditionArray = conditions;
        ExitTime = exitTime;
        Duration = duration;
        Offset = offset;
        CanTransitionToSelf = canTransitionToSelf;
    }

    /// <summary>The source state; null for a transition from any state.</summary>
    public AnimatorState? From { get; }

    public AnimatorState To { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => ConditionArray;

    internal AnimatorCondition[] ConditionArray { get; }

    /// <summary>Normalized time of the source from which the transition may fire; null: at any time.</summary>
    public float? ExitTime { get; }

    /// <summary>Blend length in seconds; 0 switches at once.</summary>
    public float Duration { get; }

    /// <summary>Normalized time the destination starts from.</summary>
    public float Offset { get; }

    /// <summary>For transitions from any state: whether it may restart the state already playing.</summary>
    public bool CanTransitionToSelf { get; }
}
