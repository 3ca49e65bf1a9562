using System.Reflection;

namespace Zenthor.Engine;

/// <summary>
/// Grows the runtime's type-check cache to its full size before play. .NET keeps the outcome of
/// each "is this object of that type" check in a process-wide table that doubles as new pairs of
/// types come up, and a doubling in a running scene is an allocation of up to 100 KB in the middle
/// of a frame (the game's many component types meet their queries over minutes of play). Checking
/// empty arrays of many types against a few collection interfaces makes enough distinct pairs at
/// start-up for the table to reach its largest size, after which it replaces entries in place.
/// </summary>
public static class TypeCheckWarmup
{
    private const int PairsPerType = 6;

    private static int Done;

    // Where the checks' answers go, so that none is dropped as unused.
    private static int Answers;

    /// <summary>Runs once per process; later calls return at once. Returns the checks made.</summary>
    public static int Run()
    {
        if (Interlocked.Exchange(ref Done, 1) == 1)
        {
            return 0;
        }

        var checks = 0;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic || !(assembly == typeof(object).Assembly || (assembly.GetName().Name?.StartsWith("Zenthor", StringComparison.Ordinal) ?? false)))
            {
                continue;
            }

            foreach (var type in TypesOf(assembly))
            {
                if (MakeArray(type) is { } array)
                {
                    Check(array);
                    checks += PairsPerType;
                }
            }
        }

        return checks;
    }

    private static void Check(object array)
    {
        // Each line is one pair of types for the cache; the answers themselves do not matter.
        var yes = 0;
        yes += array is IEnumerable<object> ? 1 : 0;
        yes += array is IList<object> ? 1 : 0;
        yes += array is IReadOnlyList<object> ? 1 : 0;
        yes += array is ICollection<object> ? 1 : 0;
        yes += array is IReadOnlyCollection<object> ? 1 : 0;
        yes += array is IEnumerable<IDisposable> ? 1 : 0;
        Answers += yes;
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null).ToArray()!;
        }
    }

    private static object? MakeArray(Type type)
    {
        if (type.IsValueType || type.IsGenericTypeDefinition || type.ContainsGenericParameters || type.IsByRefLike || type.IsPointer || type.IsByRef)
        {
            return null;
        }

        try
        {
            return Array.CreateInstance(type, 0);
        }
        catch (Exception e) when (e is NotSupportedException or ArgumentException or TypeLoadException)
        {
            return null;
        }
    }
}
