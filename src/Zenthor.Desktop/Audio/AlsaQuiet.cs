using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zenthor.Desktop;

/// <summary>
/// Keeps ALSA's own error printing off the console: on a machine without a sound card the
/// library writes a screenful while the audio device looks for one, and the game already says
/// in one line that it plays silently.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static nint Library;

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux() || Library != 0 || !NativeLibrary.TryLoad("libasound.so.2", out var library))
        {
            return;
        }

        // Kept loaded: the handler must stay installed while the audio back end lives.
        Library = library;
        if (NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
        {
            _ = ((delegate* unmanaged<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
        }
    }

    // The handler is variadic in C; the extra arguments are simply not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
