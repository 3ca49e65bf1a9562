namespace Zenthor.Engine;

/// <summary>
/// Services that the game or a linked package adds to a runtime after it is made, found by their
/// type (an ad network, for one). The engine does not know their types.
/// </summary>
public sealed class RuntimeExtensions
{
    private readonly Dictionary<Type, object> _services = new();

    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        _services[typeof(T)] = service;
    }

    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void Remove<T>() where T : class => _services.Remove(typeof(T));
}
