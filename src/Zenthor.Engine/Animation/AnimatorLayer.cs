namespace Zenthor.Engine;

/// <summary>One layer of a controller: its states, its transitions and the state it starts in.</summary>
public sealed class AnimatorLayer
{
    private readonly Dictionary<string, AnimatorState> _byName = new(StringComparer.Ordinal);

    internal AnimatorLayer(string name, float weight)
    {
        Name = name;
        Weight = weight;
    }

    public string Name { get; }

    /// <summary>Initial weight of the layer for blending over the ones below.</summary>
    public float Weight { get; }

    public IReadOnlyList<AnimatorState> States => StateList;

    /// <summary>Transitions from any state, tested before the current state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => AnyList;

    public AnimatorState? DefaultState { get; internal set; }

    internal List<AnimatorState> StateList { get; } = new();

    internal List<AnimatorTransition> AnyList { get; } = new();

    public AnimatorState? Find(string name) => _byName.GetValueOrDefault(name);

    internal AnimatorState Add(string name, float length, bool loop, float speed)
    {
        var state = new AnimatorState(name, length, loop, speed, StateList.Count);
        StateList.Add(state);
        _byName.Add(name, state);
        return state;
    }
}
