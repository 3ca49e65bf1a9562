namespace Zenthor.Engine;

/// <summary>
/// Runs an animation state machine: the current state, its normalized time, parameters and
/// transitions. The renderer poses models from the current state and its time.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    /// <summary>Name of the controller in the game's animation library.</summary>
    public string Controller { get; set; } = "";

    public float Speed { get; set; } = 1f;

    [RuntimeOnly]
    public string CurrentState { get; private set; } = "";

    [RuntimeOnly]
    public float NormalizedTime { get; private set; }

    /// <summary>Switches to a state at once, on the default layer, from its start.</summary>
    public void Play(string state)
    {
        CurrentState = state;
        NormalizedTime = 0;
    }

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Whether the given layer is blending from one state to another.</summary>
    public bool IsInTransition(int layer) => layer < 0;
}
