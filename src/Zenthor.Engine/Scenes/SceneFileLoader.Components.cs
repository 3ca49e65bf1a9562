/*
 * Creates the components an object entry lists and fills their members from JSON. ReadComponents
 * takes the entries in file order: it finds the type, constructs it, attaches it to the object and
 * calls SetMembers. SetMembers matches each key to a member, reads the value with TryRead and
 * stores it with Assign. Problems go to Error with their place and the loops carry on, so one load
 * can report many of them.
 */
using System.Reflection;
using System.Text.Json;

namespace Zenthor.Engine;

/// <summary>Creating the components an object lists and setting their fields.</summary>
internal sealed partial class SceneFileLoader
{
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
                // Reflection wraps what the constructor threw, so the useful message is in the
                // inner exception.
                Error(componentPlace, $"constructor failed: {e.InnerException?.Message}");
                continue;
            }

            // Attached before its members are set, so setters run on a component that already has
            // its object. It stays attached even if some members cannot be set.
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
            // "type" has already chosen the class. Without skipTypeKey it is looked up like any
            // other member name.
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

            // A value can be stored in two ways: TryRead returns true and it is assigned below, or
            // TryRead uses the callback, which makes the same Assign call for the same member and
            // place.
            if (TryRead(p.Value, member.Type, memberPlace, scope, v => Assign(member, target, v, memberPlace), out var value, CurrentValue(member, target)))
            {
                Assign(member, target, value, memberPlace);
            }
        }
    }

    /// <summary>
    /// The object a member holds now, handed to TryRead. Value types and strings give null without
    /// running the getter: a boxed copy or an immutable string could not be filled in place. A
    /// getter that throws counts as having no value.
    /// </summary>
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

    /// <summary>
    /// Turns a failed set into a load error, so the remaining members are still read. A setter's
    /// own exception arrives wrapped, hence the inner message; ArgumentException is what reflection
    /// throws for a value that does not fit the member.
    /// </summary>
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
}
