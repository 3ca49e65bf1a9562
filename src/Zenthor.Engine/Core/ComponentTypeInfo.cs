/*
 * Reflects over a component type to see which of Component's virtual callbacks it replaces, and
 * keeps the answers as flags. Component.Attach calls Of with the runtime type; the first request
 * runs the lookups, and later ones share the cached instance.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Zenthor.Engine;

/// <summary>Which lifecycle methods a component type overrides, found once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private ComponentTypeInfo(Type type)
    {
        HasUpdate = Overrides(type, nameof(Component.Update));
        HasLateUpdate = Overrides(type, nameof(Component.LateUpdate));
        HasFixedUpdate = Overrides(type, nameof(Component.FixedUpdate));
        HasStart = Overrides(type, nameof(Component.Start));
        Type[] collision = [typeof(Collision)];
        Type[] collider = [typeof(Collider)];
        // One flag covers all six contact callbacks, so overriding OnTriggerExit alone sets it.
        HasContacts = Overrides(type, nameof(Component.OnCollisionEnter), collision) || Overrides(type, nameof(Component.OnCollisionStay), collision)
            || Overrides(type, nameof(Component.OnCollisionExit), collision) || Overrides(type, nameof(Component.OnTriggerEnter), collider)
            || Overrides(type, nameof(Component.OnTriggerStay), collider) || Overrides(type, nameof(Component.OnTriggerExit), collider);
    }

    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HasFixedUpdate { get; }
    public bool HasStart { get; }
    public bool HasContacts { get; }

    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string method, Type[]? parameters = null)
    {
        // The callbacks are protected internal, so NonPublic is needed to find them. Parameter
        // types must match too: an empty list would miss OnCollisionEnter(Collision) and yield
        // false.
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters ?? Type.EmptyTypes);
        // An inherited override counts: if B overrides Update and C derives from B, C's lookup
        // finds B's method, giving true.
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
