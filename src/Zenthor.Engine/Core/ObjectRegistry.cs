namespace Zenthor.Engine;

/// <summary>The objects in the world: the roots, and an index of objects by tag.</summary>
public sealed class ObjectRegistry
{
    private readonly List<SceneObject> _roots = new(64);
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);

    public IReadOnlyList<SceneObject> Roots => _roots;

    // Lists of one type of component kept up to date as objects and components come and go.
    private readonly List<ISceneWatcher> _watchers = new(8);

    internal void Watch(ISceneWatcher watcher) => _watchers.Add(watcher);

    /// <summary>A new scene is about to be made: watchers look again from scratch when next asked.</summary>
    internal void SceneChanged()
    {
        foreach (var watcher in _watchers)
        {
            watcher.Unwatched();
        }

        _watchers.Clear();
    }

    internal void ComponentJoined(Component c)
    {
        for (var i = 0; i < _watchers.Count; i++)
        {
            _watchers[i].Joined(c);
        }
    }

    internal void ComponentLeft(Component c)
    {
        for (var i = 0; i < _watchers.Count; i++)
        {
            _watchers[i].Left(c);
        }
    }

    private void Tell(SceneObject obj, bool joined)
    {
        if (_watchers.Count == 0)
        {
            return;
        }

        var components = obj.Components;
        for (var c = 0; c < components.Count; c++)
        {
            if (joined)
            {
                ComponentJoined(components[c]);
            }
            else
            {
                ComponentLeft(components[c]);
            }
        }
    }

    /// <summary>One active object with the tag, or null. Comparison is exact and case-sensitive.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list))
        {
            return null;
        }

        foreach (var obj in list)
        {
            if (obj.ActiveInHierarchy)
            {
                return obj;
            }
        }

        return null;
    }

    /// <summary>Adds every active object with the tag to <paramref name="results"/>.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        if (!_byTag.TryGetValue(tag, out var list))
        {
            return;
        }

        foreach (var obj in list)
        {
            if (obj.ActiveInHierarchy)
            {
                results.Add(obj);
            }
        }
    }

    public SceneObject[] FindAllWithTag(string tag)
    {
        var results = new List<SceneObject>();
        FindAllWithTag(tag, results);
        return [.. results];
    }

    /// <summary>Finds an object by its absolute path, e.g. "/Canvas/Pause", active or not.</summary>
    public SceneObject? FindByPath(string path)
    {
        var trimmed = path.TrimStart('/');
        var slash = trimmed.IndexOf('/');
        var rootName = slash < 0 ? trimmed : trimmed[..slash];
        foreach (var root in _roots)
        {
            if (root.Name != rootName)
            {
                continue;
            }

            var found = slash < 0 ? root : root.Find(trimmed[(slash + 1)..]);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every component of type T on objects active in the world.</summary>
    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            root.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.ContainsReference(obj))
        {
            _roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => _roots.RemoveReference(obj);

    /// <summary>Takes a subtree into the world: marks it and indexes its tags.</summary>
    internal void Adopt(SceneObject obj)
    {
        if (obj.Parent is null)
        {
            AddRoot(obj);
        }

        AdoptSubtree(obj);
    }

    private void AdoptSubtree(SceneObject obj)
    {
        obj.IsInWorld = true;
        Index(obj.Tag).Add(obj);
        Tell(obj, joined: true);
        foreach (var child in obj.Transform.Children)
        {
            AdoptSubtree(child.SceneObject);
        }
    }

    internal void Forget(SceneObject obj)
    {
        obj.IsInWorld = false;
        Tell(obj, joined: false);
        if (_byTag.TryGetValue(obj.Tag, out var list))
        {
            list.RemoveReference(obj);
        }

        if (obj.Parent is null)
        {
            _roots.RemoveReference(obj);
        }
    }

    internal void Retag(SceneObject obj, string oldTag, string newTag)
    {
        if (_byTag.TryGetValue(oldTag, out var list))
        {
            list.RemoveReference(obj);
        }

        Index(newTag).Add(obj);
    }

    private List<SceneObject> Index(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list))
        {
            list = new List<SceneObject>(4);
            _byTag[tag] = list;
        }

        return list;
    }
}
