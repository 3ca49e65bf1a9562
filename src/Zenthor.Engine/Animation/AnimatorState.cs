namespace Zenthor.Engine;

/// <summary>A state of a controller layer: one clip of a given length, looping or held at its end.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, float length, bool loop, float speed, int index)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Speed = speed;
        Index = index;
    }

    public string Name { get; }

    /// <summary>Seconds of one pass through the clip at speed 1.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>Playback rate of this state, multiplied with the animator's own.</summary>
    public float Speed { get; }

    internal int Index { get; }

    /// <summary>Transitions out of this state, in the order they are tested.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => TransitionList;

    internal List<AnimatorTransition> TransitionList { get; } = new();
}
