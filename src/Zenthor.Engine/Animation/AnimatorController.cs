namespace Zenthor.Engine;

/// <summary>
/// An animation state machine described in data: parameters and layers of states and
/// transitions. Built with <see cref="AnimatorControllerBuilder"/> or read from a file by
/// <see cref="AnimatorControllerReader"/>, and registered by name in the runtime's assets for
/// animators to name.
/// </summary>
public sealed class AnimatorController : IAsset
{
    private readonly Dictionary<string, AnimatorParameter> _parameters = new(StringComparer.Ordinal);

    internal AnimatorController(string name, List<AnimatorParameter> parameters, List<AnimatorLayer> layers)
    {
        Name = name;
        Parameters = parameters;
        Layers = layers;
        foreach (var p in parameters)
        {
            _parameters.Add(p.Name, p);
        }
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters { get; }

    /// <summary>Layer 0 is the base layer.</summary>
    public IReadOnlyList<AnimatorLayer> Layers { get; }

    public AnimatorParameter? FindParameter(string name) => _parameters.GetValueOrDefault(name);

    /// <summary>State names already warned about as unknown, so each is reported once.</summary>
    internal HashSet<string> WarnedStates { get; } = new(StringComparer.Ordinal);
}
