namespace Zenthor.Engine;

/// <summary>
/// A node of the scene graph: a name, a tag, a layer, an active flag, a transform and components.
/// An object is "in the world" once it hangs under a scene root that the runtime knows; only then
/// do its components receive lifecycle calls.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new(4);
    private string _tag = Tags.Untagged;
    private bool _activeSelf = true;
    private int _layer;

    public SceneObject(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
    }

    public Runtime Runtime { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value)
            {
                return;
            }

            _layer = value;
            if (IsInWorld)
            {
                // Its triggers may start or stop meeting others.
                Runtime.Physics.LayerChanged(this);
            }
        }
    }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>True once the object has been destroyed; references to it are stale.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Set for roots that survive scene loads.</summary>
    public bool IsPersistent { get; internal set; }

    /// <summary>The object hangs under a root the runtime has taken in.</summary>
    public bool IsInWorld { get; internal set; }

    /// <summary>The scene file this object came from, for messages.</summary>
    public string? Origin { get; set; }

    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value)
            {
                return;
            }

            if (IsInWorld)
            {
                Runtime.Objects.Retag(this, _tag, value);
            }

            _tag = value;
        }
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active, and every parent active too.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.SceneObject._activeSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public SceneObject? Parent => Transform.Parent?.SceneObject;

    /// <summary>The slash-separated path from the root, e.g. "/Canvas/Pause".</summary>
    public string Path
    {
        get
        {
            var parent = Parent;
            return parent is null ? "/" + Name : parent.Path + "/" + Name;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }

        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        if (!IsInWorld)
        {
            return;
        }

        var isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            Runtime.Lifecycle.HierarchyActivationChanged(this, isActive);
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.SceneObject is not null)
        {
            throw new InvalidOperationException($"component {component.GetType().Name} already belongs to {component.SceneObject.Path}");
        }

        component.Attach(this);
        _components.Add(component);
        if (IsInWorld)
        {
            Runtime.Lifecycle.ComponentAdded(component);
        }

        return component;
    }

    internal void RemoveComponent(Component component) => _components.RemoveReference(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Adds every component of type T on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>This object first, then its children depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        // By index: an enumerator through the interface would allocate on every walk of the scene.
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (!includeInactive && !child.SceneObject.ActiveSelf)
            {
                continue;
            }

            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (includeInactive || child.SceneObject.ActiveSelf)
            {
                child.SceneObject.GetComponentsInChildren(results, includeInactive);
            }
        }
    }

    /// <summary>This object first, then its parents up to the root.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Finds a descendant by a relative path such as "Panel/Button".</summary>
    public SceneObject? Find(string relativePath)
    {
        var current = this;
        foreach (var part in relativePath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var child in current.Transform.Children)
            {
                if (child.SceneObject.Name == part)
                {
                    next = child.SceneObject;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    public override string ToString() => Path;
}
