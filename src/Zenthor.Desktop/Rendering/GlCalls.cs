using System.Runtime.InteropServices;

namespace Zenthor.Desktop;

/// <summary>
/// The OpenGL calls raylib does not wrap: glMultiDrawElements, many ranges of one index buffer
/// (32-bit indices) drawn in a single call, glFlush and glFinish. Made through raylib's own table
/// where it is exported (<see cref="GlTable"/>), so the bench's recorder sees them with raylib's;
/// else looked up in the system's OpenGL library once a context exists. Where one cannot be found
/// the renderer does without it.
/// </summary>
internal static unsafe class GlCalls
{
    private const uint Triangles = 0x0004;
    private const uint UnsignedInt = 0x1405;
    // Each a place holding the function: raylib's table, or a cell of our own.
    private static nint* DrawCall;
    private static nint* FlushCall;
    private static nint* FinishCall;
    private static bool LookedUp;

    private static delegate* unmanaged<uint, int*, uint, nint*, int, void> Draw => (delegate* unmanaged<uint, int*, uint, nint*, int, void>)*DrawCall;

    /// <summary>True when the multi-draw call can be made (looks the calls up the first time).</summary>
    public static bool MultiDrawAvailable
    {
        get
        {
            LookUp();
            return *DrawCall != 0;
        }
    }

    /// <summary>
    /// Sends what has been drawn so far to be rasterised without waiting for it. A software
    /// renderer rasterises on its worker threads only once its commands are flushed, so what the
    /// frame's thread does next runs alongside.
    /// </summary>
    public static void Flush()
    {
        LookUp();
        if (*FlushCall != 0)
        {
            ((delegate* unmanaged<void>)*FlushCall)();
        }
    }

    /// <summary>Waits until everything drawn so far is done: what a frame's pixels cost, read before its swap.</summary>
    public static void Finish()
    {
        LookUp();
        if (*FinishCall != 0)
        {
            ((delegate* unmanaged<void>)*FinishCall)();
        }
    }

    private static void LookUp()
    {
        if (!LookedUp)
        {
            LookedUp = true;
            DrawCall = Place("glMultiDrawElements");
            FlushCall = Place("glFlush");
            FinishCall = Place("glFinish");
        }
    }

    /// <summary>Draws <paramref name="ranges"/> ranges of triangles of the bound vertex array: counts of indices and their byte offsets.</summary>
    public static void MultiDraw(int[] counts, nint[] offsets, int ranges)
    {
        if (ranges <= 0 || !MultiDrawAvailable)
        {
            return;
        }

        fixed (int* c = counts)
        fixed (nint* o = offsets)
        {
            Draw(Triangles, c, UnsignedInt, o, ranges);
        }
    }

    private static nint* Place(string name)
    {
        var slot = GlTable.Slot(name);
        if (slot is not null)
        {
            return slot;
        }

        // Kept for the life of the process: looked up once.
        var own = (nint*)NativeMemory.Alloc((nuint)sizeof(nint));
        *own = Find(name);
        return own;
    }

    private static nint Find(string name)
    {
        if (OperatingSystem.IsWindows())
        {
            // OpenGL 1.1 (glFlush) is exported; past it Windows hands out functions only through the context.
            if (!NativeLibrary.TryLoad("opengl32.dll", out var gl))
            {
                return 0;
            }

            if (NativeLibrary.TryGetExport(gl, name, out var exported))
            {
                return exported;
            }

            return NativeLibrary.TryGetExport(gl, "wglGetProcAddress", out var get) ? ((delegate* unmanaged<byte*, nint>)get)(Ascii(name)) : 0;
        }

        var library = OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle))
        {
            return 0;
        }

        if (NativeLibrary.TryGetExport(handle, name, out var found))
        {
            return found;
        }

        return NativeLibrary.TryGetExport(handle, "glXGetProcAddressARB", out var lookup) ? ((delegate* unmanaged<byte*, nint>)lookup)(Ascii(name)) : 0;
    }

    private static byte* Ascii(string name)
    {
        // Kept for the life of the process: looked up once.
        var bytes = (byte*)NativeMemory.Alloc((nuint)name.Length + 1);
        for (var i = 0; i < name.Length; i++)
        {
            bytes[i] = (byte)name[i];
        }

        bytes[name.Length] = 0;
        return bytes;
    }
}
