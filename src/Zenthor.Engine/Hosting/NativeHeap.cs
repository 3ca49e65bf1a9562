using System.Runtime.InteropServices;

namespace Zenthor.Engine;

/// <summary>
/// The C library's heap on Linux. glibc gives every thread that allocates natively an arena of its
/// own (up to eight per core), and what a thread frees stays in its arena: each worker the
/// runtime starts for a while (the tiering compiler, the JIT warm-up, web requests, thread-pool
/// threads) leaves its own pile of resident pages, which is how a long session's memory creeps up
/// long after every level has loaded. The game has one main thread and a few workers; two arenas
/// serve them, and freed memory is reused instead of kept per thread. Set at the very start of
/// the process, before the game starts its own threads.
/// </summary>
public static class NativeHeap
{
    /// <summary>Arenas the C library may keep.</summary>
    public const int Arenas = 2;

    // mallopt's parameter for the arena limit (malloc.h).
    private const int ArenaMaxParameter = -8;

    /// <summary>Limits the C library's arenas where it is glibc; true when the limit was taken.</summary>
    public static bool LimitArenas()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            return MallOpt(ArenaMaxParameter, Arenas) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl has no arenas to limit).
            return false;
        }
    }

#pragma warning disable SYSLIB1054 // LibraryImport would need unsafe code in the engine for one plain call.
    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int parameter, int value);
#pragma warning restore SYSLIB1054
}
