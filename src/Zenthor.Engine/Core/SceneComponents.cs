namespace Zenthor.Engine;

/// <summary>
/// Every component of type T on the objects in the world, hidden ones included: found by one
/// search of the scene tree at the first look, then kept up to date as objects and components
/// join and leave the world, so a behaviour that looks every frame never searches a city again.
/// Those found first are in the order of the tree, later ones in the order they joined. Callers
/// skip what is hidden or switched off, as they would after a search of active objects.
/// </summary>
public sealed class SceneComponents<T>(int capacity = 16) : ISceneWatcher where T : class
{
    private readonly List<T> _all = new(capacity);
    private ObjectRegistry? _registry;

    public List<T> In(Runtime runtime)
    {
        var registry = runtime.Objects;
        if (registry != _registry)
        {
            _registry = registry;
            _all.Clear();
            registry.FindComponents(_all, includeInactive: true);
            registry.Watch(this);
        }

        return _all;
    }

    void ISceneWatcher.Joined(Component c)
    {
        if (c is T t && !_all.ContainsReference(t))
        {
            _all.Add(t);
        }
    }

    void ISceneWatcher.Left(Component c)
    {
        if (c is T t)
        {
            _all.RemoveReference(t);
        }
    }

    void ISceneWatcher.Unwatched()
    {
        _registry = null;
        _all.Clear();
    }
}
