namespace Zenthor.Engine;

/// <summary>
/// Runs an animation state machine: per layer the current state and its normalized time, the
/// state it blends from during a transition, and the parameters that transitions test. The
/// controller is named by <see cref="Controller"/> and found in the runtime's assets. The
/// animator advances in its Update by the frame's game time, so it follows the time scale.
/// During a transition the current state is already the destination; the renderer blends from
/// <see cref="PreviousState"/> by <see cref="TransitionProgress"/>.
/// Without a controller (none named, or the name is not registered) any state name can be
/// played: it runs as a one-second clip that does not loop, so game code and tests work before
/// the art has a state machine.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorState> _looseStates = new(StringComparer.Ordinal);
    private readonly HashSet<string> _looseWarnings = new(StringComparer.Ordinal);
    private AnimatorController? _controller;
    private string? _boundName;
    private LayerRun[] _layers = [];

    /// <summary>Name of the controller in the runtime's assets.</summary>
    public string Controller { get; set; } = "";

    /// <summary>Playback rate of the whole animator.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The controller in use, or null when running without one.</summary>
    [RuntimeOnly]
    public AnimatorController? RuntimeController
    {
        get
        {
            Bind();
            return _controller;
        }
    }

    /// <summary>Name of the base layer's current state (empty before anything played).</summary>
    [RuntimeOnly]
    public string CurrentState => GetCurrentStateInfo(0).Name;

    /// <summary>Normalized time of the base layer's current state.</summary>
    [RuntimeOnly]
    public float NormalizedTime => GetCurrentStateInfo(0).NormalizedTime;

    /// <summary>The base layer's state being blended out, or empty when not in a transition.</summary>
    [RuntimeOnly]
    public string PreviousState => GetPreviousStateInfo(0).Name;

    /// <summary>How far the base layer's blend has come, 0 to 1; 0 when not in a transition.</summary>
    [RuntimeOnly]
    public float TransitionProgress => GetTransitionProgress(0);

    [RuntimeOnly]
    public int LayerCount
    {
        get
        {
            Bind();
            return _layers.Length;
        }
    }

    /// <summary>Switches to a state at once, from its start, on the first layer that has it.</summary>
    public void Play(string state) => Play(state, -1, 0f);

    /// <summary>
    /// Switches to a state at once on a layer (−1: the first layer that has it), from a
    /// normalized time. An unknown state is reported once per name and changes nothing.
    /// </summary>
    public void Play(string state, int layer, float normalizedTime = 0f)
    {
        if (!Find(state, layer, out var index, out var target))
        {
            return;
        }

        ref var run = ref _layers[index];
        run.State = target;
        run.Time = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        run.Previous = null;
        run.PreviousTime = 0f;
        run.InTransition = false;
        run.Progress = 0f;
    }

    /// <summary>Blends into a state over <paramref name="duration"/> seconds, from a normalized time.</summary>
    public void CrossFade(string state, float duration, int layer = -1, float normalizedTime = 0f)
    {
        if (!Find(state, layer, out var index, out var target))
        {
            return;
        }

        Begin(ref _layers[index], target, duration, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
    }

    public void SetBool(string name, bool value) => _bools[name] = value;

    /// <summary>The bool's value; for a trigger, whether it is set.</summary>
    public bool GetBool(string name)
    {
        Bind();
        return _bools.TryGetValue(name, out var v) ? v : _triggers.TryGetValue(name, out var t) && t;
    }

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name)
    {
        Bind();
        return _floats.TryGetValue(name, out var v) ? v : 0f;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or it is reset.</summary>
    public void SetTrigger(string name) => _triggers[name] = true;

    public void ResetTrigger(string name) => _triggers[name] = false;

    /// <summary>Whether the given layer is blending from one state to another.</summary>
    public bool IsInTransition(int layer)
    {
        Bind();
        return (uint)layer < (uint)_layers.Length && _layers[layer].InTransition;
    }

    /// <summary>The layer's current state (during a transition, the one blending in).</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        Bind();
        return (uint)layer < (uint)_layers.Length ? Info(_layers[layer].State, _layers[layer].Time) : default;
    }

    /// <summary>The state blending out during a transition; empty otherwise.</summary>
    public AnimatorStateInfo GetPreviousStateInfo(int layer)
    {
        Bind();
        return (uint)layer < (uint)_layers.Length && _layers[layer].InTransition ? Info(_layers[layer].Previous, _layers[layer].PreviousTime) : default;
    }

    public float GetTransitionProgress(int layer)
    {
        Bind();
        return (uint)layer < (uint)_layers.Length && _layers[layer].InTransition ? MathUtil.Clamp01(_layers[layer].Progress) : 0f;
    }

    public float GetLayerWeight(int layer)
    {
        Bind();
        return (uint)layer < (uint)_layers.Length ? _layers[layer].Weight : 0f;
    }

    public void SetLayerWeight(int layer, float weight)
    {
        Bind();
        if ((uint)layer < (uint)_layers.Length)
        {
            _layers[layer].Weight = MathUtil.Clamp01(weight);
        }
    }

    // Bound with its scene, so that one shown mid-play makes nothing then.
    protected internal override void Prepare() => Bind();

    protected internal override void Awake() => Bind();

    protected internal override void Update()
    {
        Bind();
        var dt = Time.DeltaTime * Speed;
        for (var i = 0; i < _layers.Length; i++)
        {
            Advance(ref _layers[i], i, dt);
        }
    }

    private void Advance(ref LayerRun run, int index, float dt)
    {
        var state = run.State;
        if (state is null)
        {
            return;
        }

        var before = run.Time;
        run.Time += dt * state.Speed / state.Length;
        if (run.InTransition)
        {
            var previous = run.Previous!;
            run.PreviousTime += dt * previous.Speed / previous.Length;
            run.Progress += run.Duration > 0f ? dt / run.Duration : 1f;
            if (run.Progress >= 1f)
            {
                run.InTransition = false;
                run.Previous = null;
                run.Progress = 0f;
            }
        }

        if (_controller is null)
        {
            return;
        }

        var layer = _controller.Layers[index];
        // Transitions from any state may cut into a blend; a state's own wait for the blend to end.
        var any = layer.AnyList;
        for (var t = 0; t < any.Count; t++)
        {
            var transition = any[t];
            if ((transition.To != state || transition.CanTransitionToSelf) && Passes(transition, state, before, run.Time))
            {
                Fire(ref run, transition);
                return;
            }
        }

        if (run.InTransition)
        {
            return;
        }

        var own = state.TransitionList;
        for (var t = 0; t < own.Count; t++)
        {
            var transition = own[t];
            if (Passes(transition, state, before, run.Time))
            {
                Fire(ref run, transition);
                return;
            }
        }
    }

    private bool Passes(AnimatorTransition transition, AnimatorState state, float before, float now)
    {
        if (transition.ExitTime is { } exit && !ExitReached(before, now, exit, state.Loop))
        {
            return false;
        }

        var conditions = transition.ConditionArray;
        for (var i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            var holds = c.Mode switch
            {
                AnimatorConditionMode.If => GetBool(c.Parameter),
                AnimatorConditionMode.IfNot => !GetBool(c.Parameter),
                AnimatorConditionMode.Greater => GetFloat(c.Parameter) > c.Threshold,
                AnimatorConditionMode.Less => GetFloat(c.Parameter) < c.Threshold,
                _ => _triggers.TryGetValue(c.Parameter, out var set) && set,
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Whether the state reached its exit time during this advance. A looping state with an exit
    /// time below 1 reaches it once per loop, so a condition that comes true later waits for the
    /// next pass; otherwise it is reached from that time on.
    /// </summary>
    private static bool ExitReached(float before, float now, float exit, bool loop)
    {
        if (now < exit)
        {
            return false;
        }

        return !loop || exit >= 1f || MathF.Floor(now - exit) > MathF.Floor(before - exit);
    }

    private void Fire(ref LayerRun run, AnimatorTransition transition)
    {
        var conditions = transition.ConditionArray;
        for (var i = 0; i < conditions.Length; i++)
        {
            if (conditions[i].Mode == AnimatorConditionMode.Trigger)
            {
                _triggers[conditions[i].Parameter] = false;
            }
        }

        Begin(ref run, transition.To, transition.Duration, transition.Offset);
    }

    private static void Begin(ref LayerRun run, AnimatorState target, float duration, float startTime)
    {
        if (run.State is not null && duration > 0f && float.IsFinite(duration))
        {
            run.Previous = run.State;
            run.PreviousTime = run.Time;
            run.InTransition = true;
            run.Progress = 0f;
            run.Duration = duration;
        }
        else
        {
            run.Previous = null;
            run.InTransition = false;
            run.Progress = 0f;
        }

        run.State = target;
        run.Time = startTime;
    }

    private bool Find(string state, int layer, out int index, out AnimatorState target)
    {
        Bind();
        index = 0;
        target = null!;
        if (_controller is null)
        {
            if (layer > 0 || string.IsNullOrEmpty(state))
            {
                WarnOnce(_looseWarnings, state, $"animator on {SceneObject.Path}: no layer {layer} to play \"{state}\" on");
                return false;
            }

            if (!_looseStates.TryGetValue(state, out var loose))
            {
                loose = new AnimatorState(state, 1f, false, 1f, _looseStates.Count);
                _looseStates[state] = loose;
            }

            target = loose;
            return true;
        }

        var layers = _controller.Layers;
        if (layer < 0)
        {
            for (var i = 0; i < layers.Count; i++)
            {
                var found = layers[i].Find(state);
                if (found is not null)
                {
                    index = i;
                    target = found;
                    return true;
                }
            }
        }
        else if (layer < layers.Count && layers[layer].Find(state) is { } found)
        {
            index = layer;
            target = found;
            return true;
        }

        var where = layer < 0 ? "" : $" on layer {layer}";
        WarnOnce(_controller.WarnedStates, state, $"animator on {SceneObject.Path}: controller \"{_controller.Name}\" has no state \"{state}\"{where}");
        return false;
    }

    private void WarnOnce(HashSet<string> warned, string key, string line)
    {
        if (warned.Add(key))
        {
            Runtime.Log.Warning(line);
        }
    }

    /// <summary>Takes the controller named by <see cref="Controller"/> when the name changed.</summary>
    private void Bind()
    {
        var name = Controller ?? "";
        if (ReferenceEquals(name, _boundName) || name == _boundName)
        {
            return;
        }

        _boundName = name;
        _controller = name.Length == 0 ? null : SceneObject.Runtime.Assets.Find<AnimatorController>(name);
        if (_controller is null && name.Length > 0)
        {
            Runtime.Log.Warning($"animator on {SceneObject.Path}: no animation controller named \"{name}\"; states play without one");
        }

        if (_controller is null)
        {
            _layers = [new LayerRun { Weight = 1f }];
            return;
        }

        _layers = new LayerRun[_controller.Layers.Count];
        for (var i = 0; i < _layers.Length; i++)
        {
            var layer = _controller.Layers[i];
            _layers[i] = new LayerRun { State = layer.DefaultState, Weight = i == 0 ? 1f : layer.Weight };
        }

        foreach (var p in _controller.Parameters)
        {
            // Values the game set before the controller was bound win over the defaults.
            switch (p.Type)
            {
                case AnimatorParameterType.Bool:
                    _bools.TryAdd(p.Name, p.DefaultBool);
                    break;
                case AnimatorParameterType.Float:
                    _floats.TryAdd(p.Name, p.DefaultFloat);
                    break;
                default:
                    _triggers.TryAdd(p.Name, false);
                    break;
            }
        }
    }

    private static AnimatorStateInfo Info(AnimatorState? state, float time) =>
        state is null ? default : new AnimatorStateInfo(state.Name, time, state.Length, state.Loop, state.Speed);

    private struct LayerRun
    {
        public AnimatorState? State;
        public float Time;
        public AnimatorState? Previous;
        public float PreviousTime;
        public bool InTransition;
        public float Progress;
        public float Duration;
        public float Weight;
    }
}
