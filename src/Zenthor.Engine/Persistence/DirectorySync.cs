using System.Runtime.InteropServices;
using System.Text;

namespace Zenthor.Engine;

/// <summary>
/// Syncs a folder so that a rename inside it survives a power cut. .NET cannot open a folder as a
/// stream, so this goes to libc; where that is not possible the sync is skipped.
/// </summary>
internal static class DirectorySync
{
    private const int ReadOnly = 0;
    private static bool UnsupportedHere = !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD());

    /// <summary>False once the platform has shown it cannot sync a folder.</summary>
    public static bool Supported => !Volatile.Read(ref UnsupportedHere);

    /// <summary>Syncs the folder; true when the system confirmed it.</summary>
    public static bool Sync(string folder)
    {
        if (!Supported)
        {
            return false;
        }

        try
        {
            // A zero-terminated path keeps the call free of string marshalling.
            var path = new byte[Encoding.UTF8.GetByteCount(folder) + 1];
            Encoding.UTF8.GetBytes(folder, path);
            var fd = Open(path, ReadOnly);
            if (fd < 0)
            {
                return false;
            }

            var synced = FSync(fd) == 0;
            _ = Close(fd);
            return synced;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            Volatile.Write(ref UnsupportedHere, true);
            return false;
        }
    }

#pragma warning disable SYSLIB1054 // LibraryImport would need unsafe code in the engine for three plain calls.
    [DllImport("libc", EntryPoint = "open")]
    private static extern int Open(byte[] path, int flags);

    [DllImport("libc", EntryPoint = "fsync")]
    private static extern int FSync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
#pragma warning restore SYSLIB1054
}
