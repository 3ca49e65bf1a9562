/*
 * Gathers parameters and per-layer drafts through chained calls, then turns them into an
 * AnimatorController. The declaring methods only store drafts, and a bad parameter or state is
 * noted in _errors instead of throwing at its call. Build creates the real states of each layer,
 * resolves the names used by default states and transitions against them, and passes each
 * condition through CheckCondition. Problems from both stages end up in one list, and a controller
 * is returned only when that list is empty.
 */
namespace Zenthor.Engine;

/// <summary>
/// Builds a controller in code. States go to the layer begun last (the base layer when none was
/// begun); transitions may name states declared later. <see cref="Build"/> checks everything and
/// reports every problem at once.
/// </summary>
/// <example><code>
/// var hero = new AnimatorControllerBuilder("Hero")
///     .Bool("IsFlying").Trigger("Attack")
///     .State("Idle", 2f, loop: true).State("Fly", 1f, loop: true).State("Punch", 0.6f)
///     .Transition("Idle", "Fly", 0.25f, conditions: AnimatorCondition.If("IsFlying"))
///     .Transition("Punch", "Idle", 0.1f, exitTime: 0.9f)
///     .AnyTransition("Punch", 0.05f, conditions: AnimatorCondition.Trigger("Attack"))
///     .Build();
/// </code></example>
public sealed class AnimatorControllerBuilder(string name)
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<LayerDraft> _layers = new();
    /// <summary>
    /// Problems noticed while declaring. Build starts from a copy of them and adds what can be
    /// checked only once all names are known.
    /// </summary>
    private readonly List<string> _errors = new();

    public AnimatorControllerBuilder Bool(string parameter, bool initial = false) =>
        AddParameter(new AnimatorParameter(parameter, AnimatorParameterType.Bool, DefaultBool: initial));

    public AnimatorControllerBuilder Float(string parameter, float initial = 0f) =>
        AddParameter(new AnimatorParameter(parameter, AnimatorParameterType.Float, DefaultFloat: initial));

    public AnimatorControllerBuilder Trigger(string parameter) =>
        AddParameter(new AnimatorParameter(parameter, AnimatorParameterType.Trigger));

    /// <summary>Begins a new layer; what follows goes into it.</summary>
    public AnimatorControllerBuilder Layer(string layerName, float weight = 1f)
    {
        _layers.Add(new LayerDraft(layerName, weight));
        return this;
    }

    /// <summary>Adds a state: its clip length in seconds, whether it loops, its playback rate.</summary>
    public AnimatorControllerBuilder State(string state, float length = 1f, bool loop = false, float speed = 1f)
    {
        // Taken before the checks because the messages name the layer. As a side effect this
        // starts the base layer even when the state is then refused.
        var layer = CurrentLayer();
        if (string.IsNullOrEmpty(state))
        {
            // A refused state is left out of the draft, so a transition naming it is reported as
            // well when Build runs.
            _errors.Add($"layer \"{layer.Name}\": a state has no name");
        }
        else if (!(length > 0f) || !float.IsFinite(length))
        {
            // Written as a negated comparison because comparing with NaN is false, so NaN lands
            // here too; infinity is caught by IsFinite.
            _errors.Add($"layer \"{layer.Name}\": state \"{state}\": length must be a positive number of seconds, not {length}");
        }
        else if (!float.IsFinite(speed))
        {
            _errors.Add($"layer \"{layer.Name}\": state \"{state}\": speed must be a number");
        }
        else if (layer.States.Exists(s => s.Name == state))
        {
            // Names must be unique only within a layer; two layers may both have an "Idle".
            // AnimatorLayer.Add puts names in a dictionary that throws on a duplicate, so this
            // check keeps Build from failing there.
            _errors.Add($"layer \"{layer.Name}\": state \"{state}\" is declared twice");
        }
        else
        {
            layer.States.Add((state, length, loop, speed));
        }

        return this;
    }

    /// <summary>The state the current layer starts in; the first state when not given.</summary>
    public AnimatorControllerBuilder DefaultState(string state)
    {
        // Only the name is kept, so it may come before the state is declared; a second call for
        // the same layer replaces the first.
        CurrentLayer().Default = state;
        return this;
    }

    /// <summary>A transition from one state of the current layer to another.</summary>
    public AnimatorControllerBuilder Transition(string from, string to, float duration = 0.25f, float? exitTime = null, float offset = 0f, params AnimatorCondition[] conditions)
    {
        CurrentLayer().Transitions.Add(new TransitionDraft(from, to, duration, exitTime, offset, false, conditions));
        return this;
    }

    /// <summary>A transition from whatever state the current layer is in.</summary>
    public AnimatorControllerBuilder AnyTransition(string to, float duration = 0.25f, float? exitTime = null, float offset = 0f, bool canTransitionToSelf = false, params AnimatorCondition[] conditions)
    {
        // A null source marks "any state" in the draft; Build relies on this to tell it from a
        // source name that was not found.
        CurrentLayer().Transitions.Add(new TransitionDraft(null, to, duration, exitTime, offset, canTransitionToSelf, conditions));
        return this;
    }

    /// <summary>The controller; throws <see cref="FormatException"/> listing every problem found.</summary>
    public AnimatorController Build()
    {
        // A copy, so that calling Build again does not report the problems of the previous call a
        // second time.
        var errors = new List<string>(_errors);
        var layers = new List<AnimatorLayer>();
        foreach (var draft in _layers)
        {
            var layer = new AnimatorLayer(draft.Name, draft.Weight);
            // All states go in before any transition is looked at, since Find sees only states
            // already added.
            foreach (var (stateName, length, loop, speed) in draft.States)
            {
                layer.Add(stateName, length, loop, speed);
            }

            if (draft.Default is not null)
            {
                layer.DefaultState = layer.Find(draft.Default);
                if (layer.DefaultState is null)
                {
                    errors.Add($"layer \"{draft.Name}\": default state \"{draft.Default}\" is not a state of the layer");
                }
            }
            else
            {
                // A layer without states ends up with no default state.
                layer.DefaultState = layer.StateList.Count > 0 ? layer.StateList[0] : null;
            }

            foreach (var t in draft.Transitions)
            {
                // Prefix for each message about this transition, for example: layer "Base":
                // transition any -> Punch.
                var where = $"layer \"{draft.Name}\": transition {t.From ?? "any"} -> {t.To}";
                var from = t.From is null ? null : layer.Find(t.From);
                var to = layer.Find(t.To);
                if (t.From is not null && from is null)
                {
                    errors.Add($"{where}: no state \"{t.From}\"");
                }

                if (to is null)
                {
                    errors.Add($"{where}: no state \"{t.To}\"");
                }

                // The negated test also refuses NaN, while 0 is allowed and means an immediate
                // switch.
                if (!(t.Duration >= 0f) || !float.IsFinite(t.Duration))
                {
                    errors.Add($"{where}: blend duration must be 0 or more seconds");
                }

                // Values above 1 are accepted: normalized time runs past 1 in a looping state, so
                // 1.5 means halfway through the second pass.
                if (t.ExitTime is { } exit && (!(exit >= 0f) || !float.IsFinite(exit)))
                {
                    errors.Add($"{where}: exit time must be 0 or more");
                }

                // The checked conditions go into a new array because CheckCondition may return a
                // changed copy; the draft keeps the ones it was given.
                var conditions = new AnimatorCondition[t.Conditions.Length];
                for (var i = 0; i < conditions.Length; i++)
                {
                    conditions[i] = CheckCondition(t.Conditions[i], where, errors);
                }

                if (conditions.Length == 0 && t.ExitTime is null)
                {
                    errors.Add($"{where}: needs a condition or an exit time, or it would fire at once, every time");
                }

                // An error has already been recorded for the missing name, so Build will throw in
                // the end; skipping here lets the remaining transitions be checked too. Without
                // it, an unknown source would be null below and pass for "any state".
                if ((from is null && t.From is not null) || to is null)
                {
                    continue;
                }

                var transition = new AnimatorTransition(from, to, conditions, t.ExitTime, t.Duration, t.Offset, t.CanTransitionToSelf);
                // Null can only mean "any state" here. Both lists keep declaration order, which
                // for a state's own transitions is the order they are tested in.
                if (from is null)
                {
                    layer.AnyList.Add(transition);
                }
                else
                {
                    from.TransitionList.Add(transition);
                }
            }

            layers.Add(layer);
        }

        if (layers.Count == 0)
        {
            errors.Add("no states");
        }

        if (errors.Count > 0)
        {
            // Thrown only after each layer has been gone through, with the problems joined by
            // semicolons in the order they were found.
            throw new FormatException($"animation controller \"{name}\": " + string.Join("; ", errors));
        }

        // The parameters are copied into a new collection, so declaring more on this builder later
        // does not alter a controller already built.
        return new AnimatorController(name, [.. _parameters], layers);
    }

    /// <summary>
    /// Checks that the condition names a declared parameter and tests it in a way its type allows.
    /// It returns a condition even after recording an error, so the caller's array stays filled and
    /// checking goes on.
    /// </summary>
    private AnimatorCondition CheckCondition(AnimatorCondition c, string where, List<string> errors)
    {
        var parameter = _parameters.Find(p => p.Name == c.Parameter);
        if (parameter is null)
        {
            errors.Add($"{where}: no parameter \"{c.Parameter}\"");
            return c;
        }

        // For example, Greater on a Float fits, but If on a Float does not. A Trigger accepts
        // Trigger or If and refuses IfNot.
        var fits = parameter.Type switch
        {
            AnimatorParameterType.Bool => c.Mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
            AnimatorParameterType.Float => c.Mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
            _ => c.Mode is AnimatorConditionMode.Trigger or AnimatorConditionMode.If,
        };
        if (!fits)
        {
            errors.Add($"{where}: a {c.Mode} test does not fit the {parameter.Type} parameter \"{c.Parameter}\"");
        }

        // A trigger tested as a plain "if" is still consumed when the transition fires.
        return parameter.Type == AnimatorParameterType.Trigger ? c with { Mode = AnimatorConditionMode.Trigger } : c;
    }

    /// <summary>
    /// Names are shared by all parameter types, so Bool("X") followed by Float("X") is a duplicate:
    /// the first stays, the second is only reported.
    /// </summary>
    private AnimatorControllerBuilder AddParameter(AnimatorParameter parameter)
    {
        if (string.IsNullOrEmpty(parameter.Name))
        {
            _errors.Add("a parameter has no name");
        }
        else if (_parameters.Exists(p => p.Name == parameter.Name))
        {
            _errors.Add($"parameter \"{parameter.Name}\" is declared twice");
        }
        else
        {
            _parameters.Add(parameter);
        }

        return this;
    }

    /// <summary>
    /// The layer that states and transitions go to. It creates "Base" with weight 1 on first need,
    /// so single-layer controllers never have to call Layer.
    /// </summary>
    private LayerDraft CurrentLayer()
    {
        if (_layers.Count == 0)
        {
            _layers.Add(new LayerDraft("Base", 1f));
        }

        return _layers[^1];
    }

    /// <summary>
    /// Raw declarations of one layer, kept as names until Build can resolve them.
    /// </summary>
    private sealed class LayerDraft(string name, float weight)
    {
        public string Name { get; } = name;
        public float Weight { get; } = weight;
        public string? Default { get; set; }
        public List<(string Name, float Length, bool Loop, float Speed)> States { get; } = new();
        public List<TransitionDraft> Transitions { get; } = new();
    }

    /// <summary>
    /// From is null for a transition from any state; To and From are names here, not states.
    /// </summary>
    private sealed record TransitionDraft(string? From, string To, float Duration, float? ExitTime, float Offset, bool CanTransitionToSelf, AnimatorCondition[] Conditions);
}
