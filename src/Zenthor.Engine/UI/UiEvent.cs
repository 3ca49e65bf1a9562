using System.Reflection;

namespace Zenthor.Engine;

/// <summary>One handler a control calls: a public method without arguments, or with one number or text.</summary>
public sealed class UiEventHandler
{
    // Bound once: a click then costs a delegate call, with no reflection and no allocation.
    private Action? _call;

    /// <summary>The component whose method is called.</summary>
    public Component? Target { get; set; }

    public string Method { get; set; } = "";

    /// <summary>Text of the argument for handlers that take one (a level number, a scene name).</summary>
    public string? Argument { get; set; }

    /// <summary>Finds the method; returns a reason when there is none fit to call.</summary>
    public string? Resolve()
    {
        if (Target is null)
        {
            return "no target component";
        }

        foreach (var m in Target.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != Method || m.ReturnType != typeof(void))
            {
                continue;
            }

            var parameters = m.GetParameters();
            if (parameters.Length == 0 && Argument is null)
            {
                _call = m.CreateDelegate<Action>(Target);
                return null;
            }

            if (parameters.Length == 1 && Argument is not null)
            {
                var p = parameters[0].ParameterType;
                var argument = Argument;
                if (p == typeof(string))
                {
                    var call = m.CreateDelegate<Action<string>>(Target);
                    _call = () => call(argument);
                }
                else if (p == typeof(int) && int.TryParse(argument, System.Globalization.CultureInfo.InvariantCulture, out var i))
                {
                    var call = m.CreateDelegate<Action<int>>(Target);
                    _call = () => call(i);
                }
                else if (p == typeof(float) && float.TryParse(argument, System.Globalization.CultureInfo.InvariantCulture, out var f))
                {
                    var call = m.CreateDelegate<Action<float>>(Target);
                    _call = () => call(f);
                }
                else
                {
                    continue;
                }

                return null;
            }
        }

        return Argument is null
            ? $"{Target.GetType().Name} has no public method {Method}()"
            : $"{Target.GetType().Name} has no public method {Method} taking \"{Argument}\"";
    }

    internal void Invoke(Log log)
    {
        if (Target is null || Target.IsDestroyed)
        {
            return;
        }

        if (_call is null && Resolve() is { } problem)
        {
            log.Error($"click handler: {problem}");
            return;
        }

        try
        {
            _call!();
        }
        catch (Exception e) when (Target.Runtime.CatchComponentErrors)
        {
            log.Error($"{Target.GetType().Name}.{Method} failed: {e.GetType().Name}: {e.Message}");
        }
    }
}

/// <summary>The handlers a control calls, in order.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    public List<UiEventHandler> Handlers { get; set; } = new();

    /// <summary>Adds a handler in code.</summary>
    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void Invoke(Log log)
    {
        foreach (var h in Handlers)
        {
            h.Invoke(log);
        }

        for (var i = 0; i < _listeners.Count; i++)
        {
            _listeners[i]();
        }
    }
}
