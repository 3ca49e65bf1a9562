/*
 * Builds a copy of an object tree in two passes. CopyTree first makes the objects and fresh
 * components, recording each original with its counterpart in _map and each component pair in
 * _components. Clone then fills in the component fields through CopyValue, which needs the
 * finished map because a field may point to an object anywhere in the tree. Both collections
 * belong to the instance and are cleared by Clone, so one clone must finish before the next starts
 * on the same cloner.
 */
using System.Collections;

namespace Zenthor.Engine;

/// <summary>
/// Copies a template object with its children and components. Components are created fresh and
/// receive the template's scene fields; references into the copied subtree point at the copies,
/// references outside it stay as they were, and plain data objects are copied deeply.
/// </summary>
internal sealed class ObjectCloner(Runtime runtime)
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Source, Component Copy)> _components = new();

    public SceneObject Clone(SceneObject template)
    {
        _map.Clear();
        _components.Clear();
        var copy = CopyTree(template, null);
        foreach (var (source, target) in _components)
        {
            foreach (var field in SceneFieldModel.Of(source.GetType()).Values)
            {
                // CopyTree has already set Enabled, before adding the component.
                if (field.Name == nameof(Component.Enabled))
                {
                    continue;
                }

                field.SetValue(target, CopyValue(field.GetValue(source), field.Type));
            }
        }

        // Emptied so that the cloner does not keep the template and its copy alive.
        _map.Clear();
        _components.Clear();
        return copy;
    }

    private SceneObject CopyTree(SceneObject source, Transform? parent)
    {
        var copy = new SceneObject(runtime, source.Name) { Layer = source.Layer, Origin = source.Origin };
        copy.Tag = source.Tag;
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }

        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, keepWorld: false);
        }

        // The transform gets its own entry because a field may refer to it directly.
        _map[source] = copy;
        _map[source.Transform] = copy.Transform;
        foreach (var c in source.Components)
        {
            // A destroyed component gets no map entry either, so a field that refers to it keeps
            // the old reference.
            if (c.IsDestroyed)
            {
                continue;
            }

            var fresh = (Component)Activator.CreateInstance(c.GetType())!;
            fresh.Enabled = c.Enabled;
            copy.AddComponent(fresh);
            _map[c] = fresh;
            _components.Add((c, fresh));
        }

        foreach (var child in source.Transform.Children)
        {
            CopyTree(child.SceneObject, copy.Transform);
        }

        return copy;
    }

    private object? CopyValue(object? value, Type declared)
    {
        if (value is null)
        {
            return null;
        }

        // The runtime type decides, so a subclass instance held in a base-typed field is copied as
        // the subclass.
        var type = value.GetType();
        if (type.IsValueType || value is string)
        {
            return value;
        }

        // Must precede the constructor test below, or a component with a parameterless constructor
        // would be duplicated as plain data.
        if (SceneFieldModel.IsReference(type))
        {
            return _map.TryGetValue(value, out var mapped) ? mapped : value;
        }

        if (value is Array array)
        {
            var elementType = type.GetElementType()!;
            var copy = Array.CreateInstance(elementType, array.Length);
            for (var i = 0; i < array.Length; i++)
            {
                copy.SetValue(CopyValue(array.GetValue(i), elementType), i);
            }

            return copy;
        }

        if (SceneFieldModel.ElementType(type) is { } listElement && value is IList list)
        {
            // The count is passed as the initial capacity, so the list type needs a constructor
            // that takes an int.
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var item in list)
            {
                copy.Add(CopyValue(item, listElement));
            }

            return copy;
        }

        if (type.GetConstructor(Type.EmptyTypes) is null)
        {
            // Not a plain data object: share it.
            return value;
        }

        // Fields outside the model keep what the constructor gave them. Data copies are not
        // entered in _map: an object reached through two fields becomes two copies, and the data
        // must not contain a cycle, which would recurse without end.
        var data = Activator.CreateInstance(type)!;
        foreach (var field in SceneFieldModel.Of(type).Values)
        {
            field.SetValue(data, CopyValue(field.GetValue(value), field.Type));
        }

        return data;
    }
}
