namespace Zenthor.Engine;

/// <summary>
/// Dispatches creation, enable, disable and destroy calls and keeps the per-frame call lists.
/// </summary>
public sealed class Lifecycle
{
    // The calls as delegates made once, with the type: a lambda's delegate would be made on its
    // first use, which for OnDestroy comes in the middle of play.
    private static readonly Action<Component> CallPrepare = static x => x.Prepare();
    private static readonly Action<Component> CallAwake = static x => x.Awake();
    private static readonly Action<Component> CallOnEnable = static x => x.OnEnable();
    private static readonly Action<Component> CallOnDisable = static x => x.OnDisable();
    private static readonly Action<Component> CallStart = static x => x.Start();
    private static readonly Action<Component> CallOnDestroy = static x => x.OnDestroy();

    private readonly Runtime _runtime;
    private readonly List<Component> _pendingStart = new(64);

    // Stable copies of the components and children being activated. Activation re-enters itself
    // (children, objects an Awake shows), so each call works on its own segment at the end.
    private readonly List<Component> _activatingComponents = new(256);
    private readonly List<SceneObject> _activatingChildren = new(256);

    // Components prepared since the lists last made room, by the per-frame calls they have.
    private int _updatesToCome;
    private int _lateUpdatesToCome;
    private int _fixedUpdatesToCome;

    internal Lifecycle(Runtime runtime) => _runtime = runtime;

    internal UpdateList Updates { get; } = new(0);
    internal UpdateList LateUpdates { get; } = new(1);
    internal UpdateList FixedUpdates { get; } = new(2);

    /// <summary>Number of components whose Start is still due.</summary>
    public int PendingStarts => _pendingStart.Count;

    internal void HierarchyActivationChanged(SceneObject obj, bool nowActive)
    {
        if (nowActive)
        {
            Activate(obj);
        }
        else
        {
            Deactivate(obj);
        }
    }

    /// <summary>Called when a subtree that is active enters the world or becomes active.</summary>
    internal void Activate(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        // Copy first: Awake may add components, or activate other objects, re-entering here.
        var components = _activatingComponents;
        var first = components.Count;
        var own = obj.Components;
        for (var i = 0; i < own.Count; i++)
        {
            components.Add(own[i]);
        }

        var end = components.Count;
        for (var i = first; i < end; i++)
        {
            var c = components[i];
            if (!c.IsDestroyed && !c.Awoken && obj.ActiveInHierarchy)
            {
                Awake(c);
            }
        }

        for (var i = first; i < end; i++)
        {
            var c = components[i];
            if (c.Enabled && !c.IsDestroyed && obj.ActiveInHierarchy)
            {
                EnableNow(c);
            }
        }

        components.RemoveRange(first, components.Count - first);

        // Children may change while activating; walk a stable copy.
        var childCount = obj.Transform.ChildCount;
        if (childCount == 0)
        {
            return;
        }

        var children = _activatingChildren;
        var firstChild = children.Count;
        for (var i = 0; i < childCount; i++)
        {
            children.Add(obj.Transform.GetChild(i).SceneObject);
        }

        for (var i = firstChild; i < firstChild + childCount; i++)
        {
            var child = children[i];
            if (child.Parent == obj && obj.ActiveInHierarchy)
            {
                Activate(child);
            }
        }

        children.RemoveRange(firstChild, children.Count - firstChild);
    }

    /// <summary>Prepares every component of a subtree that has just entered the world, shown or hidden.</summary>
    internal void Prepare(SceneObject obj)
    {
        // By index: a component's Prepare may add components or objects of its own.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            Prepare(components[i]);
        }

        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            Prepare(obj.Transform.GetChild(i).SceneObject);
        }
    }

    private void Prepare(Component c)
    {
        if (!c.Prepared && !c.IsDestroyed)
        {
            c.Prepared = true;
            var info = c.TypeInfo;
            _updatesToCome += info.HasUpdate ? 1 : 0;
            _lateUpdatesToCome += info.HasLateUpdate ? 1 : 0;
            _fixedUpdatesToCome += info.HasFixedUpdate ? 1 : 0;
            Invoke(c, CallPrepare, "Prepare");
        }
    }

    /// <summary>
    /// Gives the per-frame call lists room for every component just prepared, shown or hidden, so
    /// that a crew shown mid-fight does not grow them then.
    /// </summary>
    internal void MakeRoomForPrepared()
    {
        Updates.EnsureRoom(_updatesToCome);
        LateUpdates.EnsureRoom(_lateUpdatesToCome);
        FixedUpdates.EnsureRoom(_fixedUpdatesToCome);
        _updatesToCome = _lateUpdatesToCome = _fixedUpdatesToCome = 0;
    }

    private void Awake(Component c)
    {
        Prepare(c);
        c.Awoken = true;
        Invoke(c, CallAwake, "Awake");
    }

    internal void Deactivate(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.EnableDispatched)
            {
                DisableNow(c);
            }
        }

        _runtime.Routines.StopAllOn(obj);
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            var child = obj.Transform.GetChild(i).SceneObject;
            if (child.ActiveSelf)
            {
                Deactivate(child);
            }
        }
    }

    internal void ComponentAdded(Component c)
    {
        _runtime.Objects.ComponentJoined(c);
        var obj = c.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        Awake(c);
        if (c.Enabled && !c.IsDestroyed && obj.ActiveInHierarchy)
        {
            EnableNow(c);
        }
    }

    internal void ComponentEnabledChanged(Component c)
    {
        if (!c.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (c.Enabled)
        {
            if (!c.Awoken)
            {
                Awake(c);
            }

            EnableNow(c);
        }
        else if (c.EnableDispatched)
        {
            DisableNow(c);
        }
    }

    internal void ParentChanged(SceneObject obj, bool wasActive)
    {
        if (!obj.IsInWorld && obj.Parent is { IsInWorld: true })
        {
            _runtime.Objects.Adopt(obj);
            Prepare(obj);
            MakeRoomForPrepared();
            if (obj.ActiveInHierarchy)
            {
                Activate(obj);
            }

            return;
        }

        if (!obj.IsInWorld)
        {
            return;
        }

        if (obj.Parent is null)
        {
            _runtime.Objects.AddRoot(obj);
        }
        else
        {
            _runtime.Objects.RemoveRoot(obj);
        }

        var isActive = obj.ActiveInHierarchy;
        if (wasActive != isActive)
        {
            HierarchyActivationChanged(obj, isActive);
        }
    }

    private void EnableNow(Component c)
    {
        if (c.EnableDispatched)
        {
            return;
        }

        c.EnableDispatched = true;
        var info = c.TypeInfo;
        if (info.HasUpdate)
        {
            Updates.Add(c);
        }

        if (info.HasLateUpdate)
        {
            LateUpdates.Add(c);
        }

        if (info.HasFixedUpdate)
        {
            FixedUpdates.Add(c);
        }

        if (!c.Started)
        {
            _pendingStart.Add(c);
        }

        Invoke(c, CallOnEnable, "OnEnable");
    }

    private void DisableNow(Component c)
    {
        c.EnableDispatched = false;
        Updates.Remove(c);
        LateUpdates.Remove(c);
        FixedUpdates.Remove(c);
        Invoke(c, CallOnDisable, "OnDisable");
        _runtime.Routines.StopAll(c);
    }

    /// <summary>Runs Start for every enabled component that has not had its first frame.</summary>
    internal void RunPendingStarts()
    {
        // Start may enable more components; those start in the same pass.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.Started || c.IsDestroyed || !c.EnableDispatched)
            {
                continue;
            }

            c.Started = true;
            if (c.TypeInfo.HasStart)
            {
                Invoke(c, CallStart, "Start");
            }
        }

        // Components disabled before their first frame wait for their next enable.
        _pendingStart.RemoveAll(static c => c.Started || c.IsDestroyed || !c.EnableDispatched);
    }

    /// <summary>Destroys a component: disable, OnDestroy, removal from its object.</summary>
    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        _runtime.Objects.ComponentLeft(c);

        if (c.EnableDispatched)
        {
            DisableNow(c);
        }

        _runtime.Routines.StopAll(c);
        if (c.Awoken)
        {
            Invoke(c, CallOnDestroy, "OnDestroy");
        }

        c.IsDestroyed = true;
        c.SceneObject.RemoveComponent(c);
    }

    internal void DestroyObject(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        // Children first, so that a parent's OnDestroy still sees a consistent world.
        while (obj.Transform.ChildCount > 0)
        {
            var child = obj.Transform.GetChild(obj.Transform.ChildCount - 1).SceneObject;
            DestroyObject(child);
        }

        for (var i = obj.Components.Count - 1; i >= 0; i--)
        {
            DestroyComponent(obj.Components[i]);
        }

        obj.IsDestroyed = true;
        _runtime.Routines.StopAllOn(obj);
        if (obj.IsInWorld)
        {
            _runtime.Objects.Forget(obj);
        }

        obj.Transform.DetachFromParentSilently();
    }

    internal void ClearPending() => _pendingStart.Clear();

    internal void Invoke(Component c, Action<Component> call, string what)
    {
        var probe = _runtime.AllocationProbe;
        var start = probe.Begin();
        try
        {
            call(c);
            probe.End(start, c.GetType(), what);
        }
        catch (Exception e) when (_runtime.CatchComponentErrors)
        {
            Failed(c, what, e);
        }
    }

    /// <summary>
    /// A component's call threw: it is told once, with the object's path and where it failed, and
    /// the component is switched off so the rest of the game goes on without it. A failure while
    /// it is being switched off or destroyed is only told.
    /// </summary>
    internal void Failed(Component c, string what, Exception e)
    {
        var stopping = what is "OnDisable" or "OnDestroy";
        if (!c.Failed)
        {
            c.Failed = true;
            var at = FirstFrame(e);
            _runtime.Log.Error($"{c}: {what} failed: {e.GetType().Name}: {e.Message}{(at.Length > 0 ? " (" + at + ")" : "")}"
                + (stopping ? "" : "; the component is switched off and the game goes on"));
        }

        if (!stopping && !c.IsDestroyed)
        {
            c.Enabled = false;
        }
    }

    private static string FirstFrame(Exception e)
    {
        var trace = e.StackTrace;
        if (string.IsNullOrEmpty(trace))
        {
            return "";
        }

        var end = trace.IndexOf('\n', StringComparison.Ordinal);
        return (end < 0 ? trace : trace[..end]).Trim();
    }
}
