/*
 * Holds a transition's test as plain data; the animator evaluates it, reading the threshold only
 * for Greater and Less.
 */
namespace Zenthor.Engine;

/// <summary>One test on a parameter; a transition fires when all of its conditions hold.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f)
{
    /// <summary>
    /// Also passes for a set trigger when no bool has that name, but firing then leaves the trigger
    /// set.
    /// </summary>
    public static AnimatorCondition If(string parameter) => new(parameter, AnimatorConditionMode.If);

    public static AnimatorCondition IfNot(string parameter) => new(parameter, AnimatorConditionMode.IfNot);

    /// <summary>
    /// Strict comparison: at threshold 0.5, a value of exactly 0.5 fails.
    /// </summary>
    public static AnimatorCondition Greater(string parameter, float threshold) => new(parameter, AnimatorConditionMode.Greater, threshold);

    public static AnimatorCondition Less(string parameter, float threshold) => new(parameter, AnimatorConditionMode.Less, threshold);

    public static AnimatorCondition Trigger(string parameter) => new(parameter, AnimatorConditionMode.Trigger);
}
