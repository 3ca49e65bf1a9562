/*
 * Builds a tree of scene objects from JSON entries, parents before children. BuildObject hands an
 * entry with a "prefab" key to PlacePrefab; for others it settles the name, creates the object,
 * joins it to its parent, then applies object keys, components and children in that order.
 * Effective decides for each object key whether a placement or the root's own entry supplies it,
 * while components and children are read from the entry itself. A bad name or too many objects
 * gives null; other bad keys leave the object standing without them.
 */
using System.Text.Json;

namespace Zenthor.Engine;

/// <summary>Building objects from their entries: name, tag, layer, active flag, transform, components and children.</summary>
internal sealed partial class SceneFileLoader
{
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
            // The usual key check below needs the object, which will not exist here. Checking now
            // reports a misspelt key such as "nmae" together with the missing name.
            CheckKeys(entry, ObjectKeys, new SceneErrorPlace(scope.File, ObjectPath: fallbackPath));
            Error(new SceneErrorPlace(scope.File, ObjectPath: fallbackPath), "object has no \"name\"");
            return null;
        }

        if (nv.ValueKind != JsonValueKind.String || nv.GetString() is not { Length: > 0 } name || name.Contains('/', StringComparison.Ordinal))
        {
            // The name may come from a placement in another file, so the error names the file that
            // holds the value.
            Error(new SceneErrorPlace(nameScope.File, ObjectPath: fallbackPath).Key("name"), $"expected a non-empty name without \"/\", got {Describe(nv)}");
            return null;
        }

        // Refused objects are counted too, so the count equals MaxObjects + 1 just once and the
        // error is written a single time; later objects are dropped silently.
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
            // Joined before the transform keys are applied, since those are local to the parent,
            // and before further errors are written, so that their object path includes the
            // parents.
            obj.Transform.SetParent(parent.Transform, keepWorld: false);
        }

        // The first object built in a prefab's scope becomes its root. It is set before components
        // and children are read: fields get the scope with its root known, and children, which
        // share the scope, find the place taken.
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
        // Placements are stored innermost first, so the walk starts at the end. If the root has
        // layer 1, placement 0 has layer 4 and placement 1 has none, the result is 4 with
        // placement 0's scope. A key whose value is JSON null still counts as set.
        for (var i = placements.Count - 1; i >= 0; i--)
        {
            if (placements[i].Entry.TryGetProperty(key, out var v))
            {
                return (v, placements[i].Scope);
            }
        }

        return entry.TryGetProperty(key, out var own) ? (own, scope) : (null, scope);
    }

    /// <summary>
    /// A key that is absent or cannot be read leaves the object's present value alone.
    /// </summary>
    private void ApplyObjectKeys(SceneObject obj, JsonElement entry, FileScope scope, List<(JsonElement Entry, FileScope Scope)> placements)
    {
        if (ObjectKey<string>("tag", obj, entry, scope, placements, out var tag))
        {
            obj.Tag = tag ?? Tags.Untagged;
        }

        if (ObjectKey<int>("layer", obj, entry, scope, placements, out var layer))
        {
            // 31 is accepted; 32 or -1 is reported and the layer stays as it was.
            if (layer is < 0 or > 31)
            {
                Error(new SceneErrorPlace(scope.File, obj).Key("layer"), $"layer {layer} is not in 0..31");
            }
            else
            {
                obj.Layer = layer;
            }
        }

        // Only false has an effect. If a placement says true over a root's false, Effective
        // returns the true and the root's false is not applied.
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
            // The file gives angles in degrees; the transform stores the converted rotation.
            obj.Transform.LocalRotation = MathUtil.FromEulerDegrees(euler);
        }

        if (ObjectKey<System.Numerics.Vector3>("scale", obj, entry, scope, placements, out var scale))
        {
            obj.Transform.LocalScale = scale;
        }
    }

    /// <summary>
    /// Picks the winning value and converts it to T. False means either that no entry sets the key
    /// or that TryRead refused the value, and the caller then skips the key in both cases.
    /// </summary>
    private bool ObjectKey<T>(string key, SceneObject obj, JsonElement entry, FileScope scope, List<(JsonElement Entry, FileScope Scope)> placements, out T? value)
    {
        value = default;
        var (json, from) = Effective(key, entry, scope, placements);
        if (json is not { } j)
        {
            return false;
        }

        var place = new SceneErrorPlace(from.File, obj).Key(key);
        // Read with the scope the value came from, not the object's own, so that errors name the
        // right file. The callback does nothing: only a value returned at once is used.
        if (!TryRead(j, typeof(T), place, from.Prefab, static _ => { }, out var read))
        {
            return false;
        }

        value = (T?)read;
        return true;
    }
}
