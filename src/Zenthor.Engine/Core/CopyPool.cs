using System.Numerics;

namespace Zenthor.Engine;

/// <summary>
/// The kept copies of templates that carry <see cref="PooledCopies"/>. A copy given out again is
/// placed by the caller; the pool sets its objects' active flags, local placement and rigid-body
/// motion back to the template's and stops its routines when it comes back.
/// </summary>
internal sealed class CopyPool
{
    private readonly Dictionary<SceneObject, Stack<SceneObject>> _free = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, SceneObject> _templateOf = new(ReferenceEqualityComparer.Instance);
    private readonly Runtime _runtime;

    public CopyPool(Runtime runtime) => _runtime = runtime;

    public static bool IsPooled(SceneObject template) => template.GetComponent<PooledCopies>() is not null;

    /// <summary>The free copies of a template, made the first time it is asked for (with the template's prewarmed copies).</summary>
    public Stack<SceneObject> FreeOf(SceneObject template, Func<SceneObject, SceneObject> clone)
    {
        if (_free.TryGetValue(template, out var free))
        {
            return free;
        }

        var prewarm = Math.Max(0, template.GetComponent<PooledCopies>()?.Prewarm ?? 0);
        free = new Stack<SceneObject>(Math.Max(4, prewarm * 2));
        _free[template] = free;
        for (var i = 0; i < prewarm; i++)
        {
            var copy = clone(template);
            copy.SetActive(false);
            _runtime.AddRoot(copy);
            _templateOf[copy] = template;
            free.Push(copy);
        }

        return free;
    }

    /// <summary>A kept copy, hidden and set back to the template's layout, or null when none is free.</summary>
    public SceneObject? Take(SceneObject template, Func<SceneObject, SceneObject> clone)
    {
        var free = FreeOf(template, clone);
        while (free.Count > 0)
        {
            var copy = free.Pop();
            if (!copy.IsDestroyed)
            {
                Restore(template, copy, root: true);
                return copy;
            }

            _templateOf.Remove(copy);
        }

        return null;
    }

    /// <summary>Remembers a fresh copy of a pooled template.</summary>
    public void Track(SceneObject copy, SceneObject template) => _templateOf[copy] = template;

    /// <summary>Takes back a copy that is being destroyed: true when it is kept (hidden) instead.</summary>
    public bool TryKeep(SceneObject copy)
    {
        if (copy.Parent is not null || !_templateOf.TryGetValue(copy, out var template) || template.IsDestroyed
            || !_free.TryGetValue(template, out var free))
        {
            return false;
        }

        StopRoutines(copy);
        copy.SetActive(false);
        free.Push(copy);
        return true;
    }

    /// <summary>Forgets every kept copy (their scene is being unloaded).</summary>
    public void Clear()
    {
        _free.Clear();
        _templateOf.Clear();
    }

    private void StopRoutines(SceneObject obj)
    {
        _runtime.Routines.StopAllOn(obj);
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            StopRoutines(t.GetChild(i).SceneObject);
        }
    }

    private static void Restore(SceneObject template, SceneObject copy, bool root)
    {
        if (!root && copy.ActiveSelf != template.ActiveSelf)
        {
            copy.SetActive(template.ActiveSelf);
        }

        var from = template.Transform;
        var to = copy.Transform;
        if (!root)
        {
            to.LocalPosition = from.LocalPosition;
            to.LocalRotation = from.LocalRotation;
        }

        to.LocalScale = from.LocalScale;
        if (template.GetComponent<Rigidbody>() is { } source && copy.GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = source.IsKinematic;
            body.UseGravity = source.UseGravity;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }

        var n = Math.Min(from.ChildCount, to.ChildCount);
        for (var i = 0; i < n; i++)
        {
            Restore(from.GetChild(i).SceneObject, to.GetChild(i).SceneObject, root: false);
        }
    }
}
