namespace Zenthor.Engine;

/// <summary>Where a layer of an animator is: which state, and how far through it.</summary>
public readonly struct AnimatorStateInfo(string name, float normalizedTime, float length, bool loop, float speed)
{
    private readonly string? _name = name;

    /// <summary>The state's name; empty for no state.</summary>
    public string Name => _name ?? "";

    /// <summary>
    /// Passes through the clip: 0 at the start, 1 at the end of the first pass; a looping state
    /// goes on past 1 (1.5 is halfway through the second loop).
    /// </summary>
    public float NormalizedTime { get; } = normalizedTime;

    /// <summary>Seconds of one pass at speed 1.</summary>
    public float Length { get; } = length;

    public bool Loop { get; } = loop;

    public float Speed { get; } = speed;

    /// <summary>The point of the clip to pose from, in [0, 1]: wrapped for loops, held at the end otherwise.</summary>
    public float PoseTime => Loop ? NormalizedTime - MathF.Floor(NormalizedTime) : MathUtil.Clamp01(NormalizedTime);

    /// <summary>No state: an animator without a controller that was never told to play.</summary>
    public bool IsEmpty => string.IsNullOrEmpty(_name);

    public bool IsName(string stateName) => string.Equals(Name, stateName, StringComparison.Ordinal);

    public override string ToString() => IsEmpty ? "(no state)" : $"{Name} at {NormalizedTime:0.###}";
}
