/*
 * Turns the object paths collected in _references and _handlers into live objects and hands them
 * to the waiting fields and event handlers. ResolvePending must run after _roots is filled,
 * because a path may name an object that comes later in the data. It looks up each path through
 * FindPath, then picks the object, its Transform or a component by the type asked for. Problems go
 * to Error with their place, and the loops carry on to the next entry.
 */
using System.Text.Json;

namespace Zenthor.Engine;

/// <summary>Resolving the object paths that fields and handlers refer to, once every object exists.</summary>
internal sealed partial class SceneFileLoader
{
    private void ResolvePending()
    {
        foreach (var r in _references)
        {
            if (r.Path is null)
            {
                r.Assign(null);
                continue;
            }

            var obj = FindPath(r.Path, r.Scope, r.Place);
            if (obj is null)
            {
                // FindPath has reported any problem already; Assign is not called, so the field
                // keeps the value it had.
                continue;
            }

            if (r.Type == typeof(SceneObject))
            {
                r.Assign(obj);
            }
            else if (r.Type == typeof(Transform))
            {
                r.Assign(obj.Transform);
            }
            else if (obj.GetComponent(r.Type) is { } component)
            {
                r.Assign(component);
            }
            else
            {
                Error(r.Place, $"no {r.Type.Name} component on the object at path {r.Path}");
            }
        }

        foreach (var h in _handlers)
        {
            var obj = FindPath(h.Path, h.Scope, h.Place);
            if (obj is null)
            {
                continue;
            }

            if (obj.GetComponent(h.Type) is not { } component)
            {
                Error(h.Place, $"no {h.Type.Name} component on the object at path {h.Path}");
                continue;
            }

            // Target has to be set before Resolve, which returns null on success or the text of
            // the problem.
            h.Handler.Target = component;
            if (h.Handler.Resolve() is { } problem)
            {
                Error(h.Place, problem);
            }
        }

        _references.Clear();
        _handlers.Clear();
    }

    /// <summary>The object at a path; null after reporting why, or silently for "/" paths that cannot be checked.</summary>
    private SceneObject? FindPath(string path, PrefabRoot? scope, SceneErrorPlace place)
    {
        if (path == "~" || path.StartsWith("~/", StringComparison.Ordinal))
        {
            // The scope's Root is read only now, so it must be set by the time pending paths are
            // resolved.
            if (scope?.Root is not { } root)
            {
                Error(place, $"path {path} starts with ~ outside a prefab file");
                return null;
            }

            var found = path == "~" ? root : root.Find(path[2..]);
            if (found is null)
            {
                Error(place, $"no object at path {path}");
            }

            return found;
        }

        if (!path.StartsWith('/'))
        {
            Error(place, $"path {path} must start with / or ~");
            return null;
        }

        if (!_checkAbsolutePaths)
        {
            return null;
        }

        // For "/Canvas/Panel/Title" rest is "Canvas/Panel/Title", slash is 6, rootName is
        // "Canvas", and Find gets "Panel/Title". For "/Canvas" slash is -1 and the root itself is
        // the result.
        var parts = path.Split('/', 2, StringSplitOptions.None);
        var rest = parts.Length > 1 ? parts[1] : "";
        var slash = rest.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? rest : rest[..slash];
        foreach (var r in _roots)
        {
            if (r.Name == rootName)
            {
                var found = slash < 0 ? r : r.Find(rest[(slash + 1)..]);
                if (found is not null)
                {
                    return found;
                }

                // The search ends at the first root with this name, even when the rest of the path
                // is not found under it.
                break;
            }
        }

        // Where a left-out file's objects would be, nothing is there by design.
        foreach (var under in _leftOutUnder)
        {
            if (path.StartsWith(under, StringComparison.Ordinal))
            {
                return null;
            }
        }

        Error(place, $"no object at path {path}");
        return null;
    }

    /// <summary>A reference field waiting for all objects to exist; a null path sets none, in file order.</summary>
    private sealed record PendingReference(string? Path, Type Type, SceneErrorPlace Place, PrefabRoot? Scope, Action<object?> Assign);

    private sealed record PendingHandler(UiEventHandler Handler, string Path, Type Type, SceneErrorPlace Place, PrefabRoot? Scope);
}
