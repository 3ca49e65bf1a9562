using System.Reflection;
using System.Text.Json;

namespace Zenthor.Engine;

/// <summary>
/// One load of a scene (or of a prefab on its own) from JSON files: builds every object first,
/// then resolves the object paths that fields refer to, so references may point forward and
/// across included files. Every problem is collected and thrown together at the end.
/// </summary>
/// <remarks>
/// Paths: "/A/B" starts at the scene's roots; "~/B" starts at the root of the prefab instance whose
/// file holds the text ("~" alone is that root). Override values are the exception: they are about
/// the placed instance, so "~" there is the placed instance's root.
/// </remarks>
internal sealed partial class SceneFileLoader
{
    /// <summary>Guards against prefabs that multiply into more objects than any scene needs.</summary>
    public const int MaxObjects = 200_000;

    private static readonly string[] SceneFileKeys = ["objects"];
    private static readonly string[] PrefabFileKeys = ["object"];
    private static readonly string[] ObjectKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children"];
    private static readonly string[] PlacementKeys = ["prefab", "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "overrides"];
    private static readonly string[] OverrideKeys = ["path", "component", "fields"];

    private readonly SceneFileCache _files;
    private readonly ComponentTypeIndex _types;
    private readonly Runtime _runtime;
    private readonly bool _checkAbsolutePaths;
    private readonly List<string> _errors = new();
    private readonly HashSet<string> _errorSet = new(StringComparer.Ordinal);
    private readonly List<string> _open = new();
    private readonly List<PendingReference> _references = new();
    private readonly List<PendingHandler> _handlers = new();
    private readonly List<SceneObject> _roots = new();
    private readonly HashSet<object> _madeData = new(ReferenceEqualityComparer.Instance);
    private int _objectCount;

    /// <param name="checkAbsolutePaths">False when a prefab is loaded without a scene around it: "/" paths then point into a scene that is not there.</param>
    public SceneFileLoader(SceneFileCache files, ComponentTypeIndex types, Runtime runtime, bool checkAbsolutePaths)
    {
        _files = files;
        _types = types;
        _runtime = runtime;
        _checkAbsolutePaths = checkAbsolutePaths;
    }

    public IReadOnlyList<SceneObject> LoadScene(string fullPath)
    {
        var file = _files.Display(fullPath);
        var root = ReadFile(fullPath, new SceneErrorPlace(file), "");
        if (root is { } r && CheckFileShape(r, SceneFileKeys, "objects", JsonValueKind.Array, new SceneErrorPlace(file)) is { } objects)
        {
            _open.Add(fullPath);
            BuildEntries(objects, null, new FileScope(file, null));
            _open.RemoveAt(_open.Count - 1);
        }

        Finish();
        return _roots;
    }

    public SceneObject? LoadPrefab(string fullPath)
    {
        var file = _files.Display(fullPath);
        var root = ReadFile(fullPath, new SceneErrorPlace(file), "");
        if (root is { } r && CheckFileShape(r, PrefabFileKeys, "object", JsonValueKind.Object, new SceneErrorPlace(file)) is { } obj)
        {
            _open.Add(fullPath);
            var scope = new FileScope(file, new PrefabRoot());
            var instance = BuildObject(obj, null, scope, [], "");
            _open.RemoveAt(_open.Count - 1);
            if (instance is not null)
            {
                scope.Prefab!.Root ??= instance;
                _roots.Add(instance);
            }
        }

        Finish();
        return _roots.Count > 0 ? _roots[0] : null;
    }

    private void Error(SceneErrorPlace place, string message)
    {
        var line = place.Format(message);
        if (_errorSet.Add(line))
        {
            _errors.Add(line);
        }
    }

    private void Finish()
    {
        ResolvePending();
        if (_errors.Count > 0)
        {
            throw new SceneDataException([.. _errors]);
        }
    }

    /// <summary>A file's root element; a missing file is reported where it was named, a broken one in itself.</summary>
    private JsonElement? ReadFile(string fullPath, SceneErrorPlace namedAt, string label)
    {
        var root = _files.Read(fullPath, out var problem);
        if (problem is null)
        {
            return root;
        }

        if (root is null && !File.Exists(fullPath))
        {
            Error(namedAt, label + "no such file " + _files.Display(fullPath));
        }
        else
        {
            Error(new SceneErrorPlace(_files.Display(fullPath)), problem);
        }

        return null;
    }

    /// <summary>The one list or object a scene, include or prefab file holds, after checking its keys.</summary>
    private JsonElement? CheckFileShape(JsonElement root, string[] keys, string key, JsonValueKind kind, SceneErrorPlace place)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            Error(place, $"expected an object with \"{key}\", got {Describe(root)}");
            return null;
        }

        CheckKeys(root, keys, place);
        if (!root.TryGetProperty(key, out var value))
        {
            Error(place, $"missing \"{key}\"");
            return null;
        }

        if (value.ValueKind != kind)
        {
            Error(place.Key(key), $"expected {(kind == JsonValueKind.Array ? "an array" : "an object")}, got {Describe(value)}");
            return null;
        }

        return value;
    }

    private void CheckKeys(JsonElement obj, string[] allowed, SceneErrorPlace place)
    {
        foreach (var p in obj.EnumerateObject())
        {
            if (Array.IndexOf(allowed, p.Name) < 0)
            {
                Error(place, $"unknown key \"{p.Name}\"{NameSuggestion.Hint(p.Name, allowed)}");
            }
        }
    }

    /// <summary>Builds a list of objects, includes and prefab placements under <paramref name="parent"/> (null: scene roots).</summary>
    private void BuildEntries(JsonElement list, SceneObject? parent, FileScope scope)
    {
        var index = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var fallbackPath = (parent?.Path ?? "") + "/[" + index + "]";
            index++;
            if (entry.ValueKind != JsonValueKind.Object)
            {
                Error(new SceneErrorPlace(scope.File, ObjectPath: fallbackPath), $"expected an object, got {Describe(entry)}");
                continue;
            }

            if (entry.TryGetProperty("include", out _))
            {
                Include(entry, parent, scope);
                continue;
            }

            var obj = BuildObject(entry, parent, scope, [], fallbackPath);
            if (obj is not null && parent is null)
            {
                _roots.Add(obj);
            }
        }
    }

    private void Include(JsonElement entry, SceneObject? parent, FileScope scope)
    {
        var place = new SceneErrorPlace(scope.File, parent);
        foreach (var p in entry.EnumerateObject())
        {
            if (p.Name != "include")
            {
                Error(place, $"unknown key \"{p.Name}\" beside \"include\"");
            }
        }

        var value = entry.GetProperty("include");
        if (value.ValueKind != JsonValueKind.String)
        {
            Error(place, $"include: expected a file path, got {Describe(value)}");
            return;
        }

        var relative = value.GetString()!;
        var full = OpenFile(relative, place, "include " + relative + ": ");
        if (full is null)
        {
            return;
        }

        var root = ReadFile(full, place, "include " + relative + ": ");
        var file = _files.Display(full);
        if (root is { } r && CheckFileShape(r, SceneFileKeys, "objects", JsonValueKind.Array, new SceneErrorPlace(file)) is { } objects)
        {
            _open.Add(full);
            // The spliced objects belong to the same prefab instance, if any, as the include line.
            BuildEntries(objects, parent, new FileScope(file, scope.Prefab));
            _open.RemoveAt(_open.Count - 1);
        }
    }

    /// <summary>The full path of an included or placed file, refusing escapes and cycles.</summary>
    private string? OpenFile(string relative, SceneErrorPlace place, string label)
    {
        var full = _files.Resolve(relative, out var problem);
        if (full is null)
        {
            Error(place, label + problem);
            return null;
        }

        if (_open.Contains(full))
        {
            var chain = new List<string>();
            for (var i = _open.IndexOf(full); i < _open.Count; i++)
            {
                chain.Add(_files.Display(_open[i]));
            }

            chain.Add(_files.Display(full));
            Error(place, label + "cycle: " + string.Join(" -> ", chain));
            return null;
        }

        return full;
    }

    /// <summary>
    /// Builds one object or prefab instance. <paramref name="placements"/> are the placement entries
    /// around a prefab root, innermost first; the outermost one's keys win over the root's own.
    /// </summary>
    private SceneObject? BuildObject(JsonElement entry, SceneObject? parent, FileScope scope, List<(JsonElement Entry, FileScope Scope)> placements, string fallbackPath)
    {
        if (entry.TryGetProperty("prefab", out _))
        {
            return PlacePrefab(entry, parent, scope, placements, fallbackPath);
        }

        var (nameValue, nameScope) = Effective("name", entry, scope, placements);
        if (nameValue is not { } nv)
        {
            CheckKeys(entry, ObjectKeys, new SceneErrorPlace(scope.File, ObjectPath: fallbackPath));
            Error(new SceneErrorPlace(scope.File, ObjectPath: fallbackPath), "object has no \"name\"");
            return null;
        }

        if (nv.ValueKind != JsonValueKind.String || nv.GetString() is not { Length: > 0 } name || name.Contains('/', StringComparison.Ordinal))
        {
            Error(new SceneErrorPlace(nameScope.File, ObjectPath: fallbackPath).Key("name"), $"expected a non-empty name without \"/\", got {Describe(nv)}");
            return null;
        }

        if (++_objectCount > MaxObjects)
        {
            if (_objectCount == MaxObjects + 1)
            {
                Error(new SceneErrorPlace(scope.File, ObjectPath: fallbackPath), $"more than {MaxObjects} objects in one load");
            }

            return null;
        }

        var obj = new SceneObject(_runtime, name) { Origin = scope.File };
        if (parent is not null)
        {
            obj.Transform.SetParent(parent.Transform, keepWorld: false);
        }

        if (scope.Prefab is { Root: null } prefab)
        {
            prefab.Root = obj;
        }

        CheckKeys(entry, ObjectKeys, new SceneErrorPlace(scope.File, obj));
        ApplyObjectKeys(obj, entry, scope, placements);
        if (entry.TryGetProperty("components", out var components))
        {
            ReadComponents(components, obj, scope);
        }

        if (entry.TryGetProperty("children", out var children))
        {
            BuildChildren(children, obj, scope);
        }

        return obj;
    }

    private void BuildChildren(JsonElement children, SceneObject obj, FileScope scope)
    {
        if (children.ValueKind == JsonValueKind.Array)
        {
            BuildEntries(children, obj, scope);
        }
        else
        {
            Error(new SceneErrorPlace(scope.File, obj).Key("children"), $"expected an array, got {Describe(children)}");
        }
    }

    /// <summary>The value of an object key: from the outermost placement that sets it, else from the object itself.</summary>
    private static (JsonElement? Value, FileScope Scope) Effective(string key, JsonElement entry, FileScope scope, List<(JsonElement Entry, FileScope Scope)> placements)
    {
        for (var i = placements.Count - 1; i >= 0; i--)
        {
            if (placements[i].Entry.TryGetProperty(key, out var v))
            {
                return (v, placements[i].Scope);
            }
        }

        return entry.TryGetProperty(key, out var own) ? (own, scope) : (null, scope);
    }

    private void ApplyObjectKeys(SceneObject obj, JsonElement entry, FileScope scope, List<(JsonElement Entry, FileScope Scope)> placements)
    {
        if (ObjectKey<string>("tag", obj, entry, scope, placements, out var tag))
        {
            obj.Tag = tag ?? Tags.Untagged;
        }

        if (ObjectKey<int>("layer", obj, entry, scope, placements, out var layer))
        {
            if (layer is < 0 or > 31)
            {
                Error(new SceneErrorPlace(scope.File, obj).Key("layer"), $"layer {layer} is not in 0..31");
            }
            else
            {
                obj.Layer = layer;
            }
        }

        if (ObjectKey<bool>("active", obj, entry, scope, placements, out var active) && !active)
        {
            obj.SetActive(false);
        }

        if (ObjectKey<System.Numerics.Vector3>("position", obj, entry, scope, placements, out var position))
        {
            obj.Transform.LocalPosition = position;
        }

        if (ObjectKey<System.Numerics.Vector3>("rotation", obj, entry, scope, placements, out var euler))
        {
            obj.Transform.LocalRotation = MathUtil.FromEulerDegrees(euler);
        }

        if (ObjectKey<System.Numerics.Vector3>("scale", obj, entry, scope, placements, out var scale))
        {
            obj.Transform.LocalScale = scale;
        }
    }

    private bool ObjectKey<T>(string key, SceneObject obj, JsonElement entry, FileScope scope, List<(JsonElement Entry, FileScope Scope)> placements, out T? value)
    {
        value = default;
        var (json, from) = Effective(key, entry, scope, placements);
        if (json is not { } j)
        {
            return false;
        }

        var place = new SceneErrorPlace(from.File, obj).Key(key);
        if (!TryRead(j, typeof(T), place, from.Prefab, static _ => { }, out var read))
        {
            return false;
        }

        value = (T?)read;
        return true;
    }

    private SceneObject? PlacePrefab(JsonElement entry, SceneObject? parent, FileScope scope, List<(JsonElement Entry, FileScope Scope)> placements, string fallbackPath)
    {
        var place = new SceneErrorPlace(scope.File, ObjectPath: fallbackPath);
        CheckKeys(entry, PlacementKeys, place);
        var value = entry.GetProperty("prefab");
        if (value.ValueKind != JsonValueKind.String)
        {
            Error(place.Key("prefab"), $"expected a file path, got {Describe(value)}");
            return null;
        }

        var relative = value.GetString()!;
        var label = "prefab " + relative + ": ";
        var full = OpenFile(relative, place, label);
        if (full is null)
        {
            return null;
        }

        var file = _files.Display(full);
        var root = ReadFile(full, place, label);
        if (root is not { } r || CheckFileShape(r, PrefabFileKeys, "object", JsonValueKind.Object, new SceneErrorPlace(file)) is not { } prefabObject)
        {
            return null;
        }

        var prefabScope = new FileScope(file, new PrefabRoot());
        var inner = new List<(JsonElement, FileScope)>(placements.Count + 1) { (entry, scope) };
        inner.AddRange(placements);
        _open.Add(full);
        var instance = BuildObject(prefabObject, parent, prefabScope, inner, fallbackPath);
        _open.RemoveAt(_open.Count - 1);
        if (instance is null)
        {
            return null;
        }

        prefabScope.Prefab!.Root ??= instance;

        // What the placement adds is written in the placing file and resolves in its scope.
        if (entry.TryGetProperty("components", out var components))
        {
            ReadComponents(components, instance, scope);
        }

        if (entry.TryGetProperty("children", out var children))
        {
            BuildChildren(children, instance, scope);
        }

        if (entry.TryGetProperty("overrides", out var overrides))
        {
            ApplyOverrides(overrides, instance, scope, prefabScope.Prefab);
        }

        return instance;
    }

    private void ApplyOverrides(JsonElement overrides, SceneObject instance, FileScope scope, PrefabRoot instanceRoot)
    {
        var listPlace = new SceneErrorPlace(scope.File, instance).Key("overrides");
        if (overrides.ValueKind != JsonValueKind.Array)
        {
            Error(listPlace, $"expected an array, got {Describe(overrides)}");
            return;
        }

        var index = 0;
        foreach (var o in overrides.EnumerateArray())
        {
            var place = listPlace.Index(index++);
            if (o.ValueKind != JsonValueKind.Object)
            {
                Error(place, $"expected an object, got {Describe(o)}");
                continue;
            }

            CheckKeys(o, OverrideKeys, place);
            var target = instance;
            if (o.TryGetProperty("path", out var pathValue) && pathValue.ValueKind != JsonValueKind.Null)
            {
                var path = pathValue.ValueKind == JsonValueKind.String ? pathValue.GetString()! : null;
                if (path is null || (path != "~" && !path.StartsWith("~/", StringComparison.Ordinal)))
                {
                    Error(place, $"path: expected a path starting with ~, got {(path is null ? Describe(pathValue) : path)}");
                    continue;
                }

                target = path == "~" ? instance : instance.Find(path[2..]);
                if (target is null)
                {
                    Error(place, $"no object at path {path}");
                    continue;
                }
            }

            if (!o.TryGetProperty("component", out var componentValue) || componentValue.ValueKind != JsonValueKind.String)
            {
                Error(place, "missing \"component\"");
                continue;
            }

            var typeName = componentValue.GetString()!;
            var componentPlace = new SceneErrorPlace(scope.File, target, Component: typeName);
            var type = _types.Find(typeName, out var problem);
            if (type is null)
            {
                Error(componentPlace, problem!);
                continue;
            }

            if (target.GetComponent(type) is not { } component)
            {
                Error(componentPlace, "override: the object has no such component");
                continue;
            }

            if (!o.TryGetProperty("fields", out var fields) || fields.ValueKind != JsonValueKind.Object)
            {
                Error(componentPlace, "override: expected \"fields\" as an object");
                continue;
            }

            SetMembers(component, fields, componentPlace, instanceRoot, isComponent: true);
        }
    }

    private void ReadComponents(JsonElement list, SceneObject obj, FileScope scope)
    {
        var place = new SceneErrorPlace(scope.File, obj);
        if (list.ValueKind != JsonValueKind.Array)
        {
            Error(place.Key("components"), $"expected an array, got {Describe(list)}");
            return;
        }

        foreach (var entry in list.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Object)
            {
                Error(place.Key("components"), $"expected a component object, got {Describe(entry)}");
                continue;
            }

            if (!entry.TryGetProperty("type", out var typeValue) || typeValue.ValueKind != JsonValueKind.String)
            {
                Error(place, "component without a \"type\"");
                continue;
            }

            var typeName = typeValue.GetString()!;
            var componentPlace = place with { Component = typeName };
            var type = _types.Find(typeName, out var problem);
            if (type is null)
            {
                Error(componentPlace, problem!);
                continue;
            }

            Component component;
            try
            {
                component = (Component)Activator.CreateInstance(type)!;
            }
            catch (TargetInvocationException e)
            {
                Error(componentPlace, $"constructor failed: {e.InnerException?.Message}");
                continue;
            }

            obj.AddComponent(component);
            SetMembers(component, entry, componentPlace, scope.Prefab, isComponent: true, skipTypeKey: true);
        }
    }

    /// <summary>Sets the members named by the keys of <paramref name="json"/> (a component's "type" aside).</summary>
    private void SetMembers(object target, JsonElement json, SceneErrorPlace place, PrefabRoot? scope, bool isComponent, bool skipTypeKey = false)
    {
        var members = SceneFieldModel.Of(target.GetType());
        foreach (var p in json.EnumerateObject())
        {
            if (skipTypeKey && p.Name == "type")
            {
                continue;
            }

            var memberPlace = isComponent ? place.Field(p.Name) : place.Sub(p.Name);
            if (!members.TryGetValue(p.Name, out var member))
            {
                Error(memberPlace, "unknown field" + NameSuggestion.Hint(p.Name, members.Keys));
                continue;
            }

            if (TryRead(p.Value, member.Type, memberPlace, scope, v => Assign(member, target, v, memberPlace), out var value, CurrentValue(member, target)))
            {
                Assign(member, target, value, memberPlace);
            }
        }
    }

    private static object? CurrentValue(SceneField member, object target)
    {
        if (member.Type.IsValueType || member.Type == typeof(string))
        {
            return null;
        }

        try
        {
            return member.GetValue(target);
        }
        catch (TargetInvocationException)
        {
            return null;
        }
    }

    private void Assign(SceneField member, object target, object? value, SceneErrorPlace place)
    {
        try
        {
            member.SetValue(target, value);
        }
        catch (TargetInvocationException e)
        {
            Error(place, $"cannot be set: {e.InnerException?.Message}");
        }
        catch (ArgumentException e)
        {
            Error(place, $"cannot be set: {e.Message}");
        }
    }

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

                break;
            }
        }

        Error(place, $"no object at path {path}");
        return null;
    }

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{Shorten(e.GetString()!)}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    private static string Shorten(string s) => s.Length <= 60 ? s : s[..57] + "...";

    /// <summary>The file some JSON text came from, and the prefab instance its "~" paths start at.</summary>
    private sealed record FileScope(string File, PrefabRoot? Prefab);

    private sealed class PrefabRoot
    {
        public SceneObject? Root { get; set; }
    }

    /// <summary>A reference field waiting for all objects to exist; a null path sets none, in file order.</summary>
    private sealed record PendingReference(string? Path, Type Type, SceneErrorPlace Place, PrefabRoot? Scope, Action<object?> Assign);

    private sealed record PendingHandler(UiEventHandler Handler, string Path, Type Type, SceneErrorPlace Place, PrefabRoot? Scope);
}
