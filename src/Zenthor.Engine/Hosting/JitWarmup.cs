using System.Reflection;
using System.Runtime.CompilerServices;

namespace Zenthor.Engine;

/// <summary>
/// Compiles the game's own code on a background thread while the splash, the menus and the
/// loading screen show, so that the first fight does not stop to compile what a punch, a hit or a
/// death runs for the first time. Every method with a body of the given assemblies' types is
/// prepared; generic ones are left to their first call, which knows their type arguments. The
/// frame loop never waits for it.
/// </summary>
public static class JitWarmup
{
    private static int Started;

    /// <summary>Methods compiled so far by the warm-up.</summary>
    public static int Prepared => Volatile.Read(ref PreparedCount);

    private static int PreparedCount;

    /// <summary>Starts the warm-up once per process; later calls do nothing.</summary>
    public static void Start(IEnumerable<Assembly> assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        if (Interlocked.Exchange(ref Started, 1) == 1)
        {
            return;
        }

        var list = assemblies.Distinct().ToArray();
        var thread = new Thread(() => Run(list)) { IsBackground = true, Name = "JIT warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    private static void Run(Assembly[] assemblies)
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t is not null).ToArray()!;
            }

            foreach (var type in types)
            {
                if (type.ContainsGenericParameters)
                {
                    continue;
                }

                foreach (var method in type.GetMethods(all))
                {
                    Prepare(method);
                }

                foreach (var constructor in type.GetConstructors(all))
                {
                    Prepare(constructor);
                }
            }
        }
    }

    private static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null)
        {
            return;
        }

        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            Interlocked.Increment(ref PreparedCount);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException or InvalidOperationException)
        {
            // Nothing to compile ahead for this one; its first call will.
        }
    }
}
