/*
 * Finds by reflection which members of a type belong to its scene description, and reads or writes
 * them on an instance. SceneFieldModel.Of is the way in: the first request for a type runs Build,
 * later ones get the same map from a static cache, so callers must treat it as read-only. Each
 * entry is a SceneField, which hides whether a field or a property lies behind the name.
 * IsReference and ElementType look only at a type and touch neither the cache nor any instance.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Zenthor.Engine;

/// <summary>One member that scene files set and copies carry over.</summary>
public sealed class SceneField
{
    /// <summary>
    /// Exactly one of these two is set, by whichever constructor ran; GetValue and SetValue rely on
    /// that when they fall back to the property.
    /// </summary>
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    internal SceneField(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    internal SceneField(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }
    public Type Type { get; }

    public object? GetValue(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    public void SetValue(object target, object? value)
    {
        if (_field is not null)
        {
            _field.SetValue(target, value);
        }
        else
        {
            _property!.SetValue(target, value);
        }
    }
}

/// <summary>
/// The members of a type that belong to its scene description: public writable fields and
/// properties, and fields marked <see cref="SceneFieldAttribute"/>; never delegates, events or
/// members marked <see cref="RuntimeOnlyAttribute"/>.
/// </summary>
public static class SceneFieldModel
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, SceneField>> Cache = new();

    /// <summary>
    /// Threads racing on a new type may each run Build, but one result is kept and returned to all.
    /// </summary>
    public static IReadOnlyDictionary<string, SceneField> Of(Type type) => Cache.GetOrAdd(type, Build);

    /// <summary>Types whose values are referenced, never copied: scene objects, transforms, components, assets.</summary>
    public static bool IsReference(Type t) =>
        t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) || typeof(IAsset).IsAssignableFrom(t);

    /// <summary>The element type of an array or List&lt;T&gt;, or null.</summary>
    public static Type? ElementType(Type t)
    {
        if (t.IsArray)
        {
            return t.GetElementType();
        }

        // Matches List<T> itself: List<int> gives int, while a class derived from it gives null.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            return t.GetGenericArguments()[0];
        }

        return null;
    }

    private static Dictionary<string, SceneField> Build(Type type)
    {
        var fields = new Dictionary<string, SceneField>(StringComparer.Ordinal);
        var stop = typeof(Component);
        // Base classes first so that a derived member of the same name wins.
        var chain = new List<Type>();
        // For C : B : Component the chain is B, C. Component's own members are left out here.
        for (var t = type; t is not null && t != stop && t != typeof(object); t = t.BaseType)
        {
            chain.Insert(0, t);
        }

        foreach (var t in chain)
        {
            // DeclaredOnly takes one level at a time; a base class's private fields show up only
            // when that base is asked itself.
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                // A '<' in the name marks an auto-property's backing field; the property loop
                // below judges the property instead.
                if (f.IsInitOnly || f.IsLiteral || IsExcluded(f, f.FieldType) || f.Name.Contains('<', StringComparison.Ordinal))
                {
                    continue;
                }

                if (f.IsPublic || f.IsDefined(typeof(SceneFieldAttribute)))
                {
                    fields[f.Name] = new SceneField(f);
                }
            }

            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true } || p.SetMethod is not { IsPublic: true }
                    || IsExcluded(p, p.PropertyType))
                {
                    continue;
                }

                fields[p.Name] = new SceneField(p);
            }
        }

        if (typeof(Component).IsAssignableFrom(type))
        {
            // The walk stops before Component, so Enabled is put back by hand.
            fields[nameof(Component.Enabled)] = new SceneField(typeof(Component).GetProperty(nameof(Component.Enabled))!);
        }

        return fields;
    }

    /// <summary>
    /// Applies to marked fields too: SceneFieldAttribute cannot bring back a delegate or a Routine.
    /// </summary>
    private static bool IsExcluded(MemberInfo m, Type t) =>
        m.IsDefined(typeof(RuntimeOnlyAttribute)) || m.IsDefined(typeof(NonSerializedAttribute))
        || typeof(Delegate).IsAssignableFrom(t) || t.IsPointer || t == typeof(IEnumerator) || t == typeof(Routine);
}
