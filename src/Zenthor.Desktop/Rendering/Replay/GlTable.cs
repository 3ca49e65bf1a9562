using System.Runtime.InteropServices;

namespace Zenthor.Desktop;

/// <summary>
/// The table of OpenGL entry points raylib calls through. On Linux raylib's loader keeps one
/// exported pointer a function (glad_glDrawElements, ...), so the bench can put its recorder in
/// front of raylib's calls and ours; elsewhere the table is not exported and nothing is recorded.
/// </summary>
internal static unsafe class GlTable
{
    private static nint Library;
    private static bool Loaded;

    /// <summary>Where raylib keeps the pointer to <paramref name="function"/> (e.g. "glDrawElements"), or null.</summary>
    public static nint* Slot(string function)
    {
        if (!Loaded)
        {
            Loaded = true;
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out Library))
            {
                Library = 0;
            }
        }

        if (Library == 0 || !NativeLibrary.TryGetExport(Library, "glad_" + function, out var slot))
        {
            return null;
        }

        // Filled once a context exists: before that the table holds nothing to call.
        return *(nint*)slot == 0 ? null : (nint*)slot;
    }
}
