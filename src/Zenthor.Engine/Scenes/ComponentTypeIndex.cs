/*
 * Maps class names to the concrete component types found in a set of assemblies. The constructor
 * scans the assemblies once and groups the types by simple class name; Find then turns a name into
 * one type, or into null and a reason. Clashing names and missing constructors are reported only
 * when such a name is looked up, so they do not stop the scan.
 */
using System.Reflection;

namespace Zenthor.Engine;

/// <summary>The component types a scene file may name, by class name.</summary>
internal sealed class ComponentTypeIndex
{
    private readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);

    public ComponentTypeIndex(IEnumerable<Assembly> assemblies)
    {
        // FileSceneSource puts the engine's assembly in front of the caller's list, which may hold
        // it too. Without this set its types would be listed twice and their names would count as
        // ambiguous.
        var seen = new HashSet<Assembly>();
        foreach (var assembly in assemblies)
        {
            if (!seen.Add(assembly))
            {
                continue;
            }

            foreach (var type in LoadableTypes(assembly))
            {
                if (type.IsAbstract || type.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(type))
                {
                    continue;
                }

                if (!_byName.TryGetValue(type.Name, out var list))
                {
                    list = new List<Type>(1);
                    _byName.Add(type.Name, list);
                }

                list.Add(type);
            }
        }
    }

    public IEnumerable<string> Names => _byName.Keys;

    /// <summary>The type named <paramref name="name"/>, or null with the reason.</summary>
    public Type? Find(string name, out string? problem)
    {
        if (!_byName.TryGetValue(name, out var candidates))
        {
            problem = $"unknown component type {name}{NameSuggestion.Hint(name, _byName.Keys)}";
            return null;
        }

        if (candidates.Count > 1)
        {
            var names = new List<string>(candidates.Count);
            foreach (var c in candidates)
            {
                names.Add(c.FullName ?? c.Name);
            }

            // Sorted so that the message does not depend on the order in which assemblies were
            // scanned.
            names.Sort(StringComparer.Ordinal);
            problem = $"component type name {name} is ambiguous: {string.Join(", ", names)}";
            return null;
        }

        var type = candidates[0];
        // GetConstructor with no binding flags sees public constructors only, which is what
        // Activator.CreateInstance(type) needs when the loader creates the component.
        if (type.GetConstructor(Type.EmptyTypes) is null)
        {
            problem = $"component type {name} has no public parameterless constructor";
            return null;
        }

        problem = null;
        return type;
    }

    private static Type[] LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // Keep the types that did load; the missing ones cannot be in a scene anyway.
            var loaded = new List<Type>();
            foreach (var t in e.Types)
            {
                if (t is not null)
                {
                    loaded.Add(t);
                }
            }

            return [.. loaded];
        }
    }
}
