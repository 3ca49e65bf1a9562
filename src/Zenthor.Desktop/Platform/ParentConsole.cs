using System.Runtime.InteropServices;

namespace Zenthor.Desktop;

/// <summary>
/// The Windows build is a windowed program, so no console opens beside the game; started from a
/// console, it writes to that one (--help, --version, the command line's mistakes, --bench).
/// </summary>
internal static partial class ParentConsole
{
    private const int AttachParentProcess = -1;

    /// <summary>Joins the console of the program that started this one, if any; elsewhere than Windows, nothing to do.</summary>
    public static void Attach()
    {
        if (OperatingSystem.IsWindows())
        {
            AttachConsole(AttachParentProcess);
        }
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
