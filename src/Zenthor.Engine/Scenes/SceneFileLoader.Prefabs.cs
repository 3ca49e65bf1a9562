/*
 * Builds one instance of a prefab file where another file places it. PlacePrefab opens and reads
 * the file, has BuildObject make its object, adds the placement's own components and children, and
 * ends with ApplyOverrides, which looks up each override's object and component and sets fields on
 * it. Problems go to Error and give a null result or a skipped override, so the load runs on and
 * collects more of them. The _open list must hold the prefab's path just while its object is
 * built.
 */
using System.Text.Json;

namespace Zenthor.Engine;

/// <summary>Placing a prefab file in a scene: its root under the placement's keys, then the overrides of its fields.</summary>
internal sealed partial class SceneFileLoader
{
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
        // ReadFile has already reported a null root. A wrong shape is reported against the prefab
        // file itself, not against the placement that named it.
        if (root is not { } r || CheckFileShape(r, PrefabFileKeys, "object", JsonValueKind.Object, new SceneErrorPlace(file)) is not { } prefabObject)
        {
            return null;
        }

        // A new PrefabRoot per placement keeps "~" apart when the same file is placed twice.
        var prefabScope = new FileScope(file, new PrefabRoot());
        var inner = new List<(JsonElement, FileScope)>(placements.Count + 1) { (entry, scope) };
        inner.AddRange(placements);
        // While the path is listed, OpenFile refuses to open it again: a places b, b places a
        // gives "cycle: a -> b -> a". It is removed after the build, so a sibling may place the
        // same file.
        _open.Add(full);
        var instance = BuildObject(prefabObject, parent, prefabScope, inner, fallbackPath);
        _open.RemoveAt(_open.Count - 1);
        if (instance is null)
        {
            return null;
        }

        // Pending references hold the PrefabRoot and read Root in ResolvePending, so it may be
        // filled in this late. A root set during the build is kept.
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

        // Overrides come last so that their paths can also reach the children and components added
        // just above.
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
            // The index moves on before any check can skip the entry, so messages give the true
            // array position.
            var place = listPlace.Index(index++);
            if (o.ValueKind != JsonValueKind.Object)
            {
                Error(place, $"expected an object, got {Describe(o)}");
                continue;
            }

            CheckKeys(o, OverrideKeys, place);
            var target = instance;
            // With no path, or a null one, the override is for the instance's root. "~/Arm/Hand"
            // looks up "Arm/Hand" below it, while "~Arm" is refused.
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

            // References in these fields queue up behind those the prefab file wrote, so
            // ResolvePending assigns them later and the override wins.
            SetMembers(component, fields, componentPlace, instanceRoot, isComponent: true);
        }
    }
}
