using System.Runtime.InteropServices;

namespace Zenthor.Desktop;

/// <summary>
/// The OpenGL calls raylib does not wrap: glMultiDrawElements, many ranges of one index buffer
/// (32-bit indices) drawn in a single call, glFlush and glFinish. Looked up in the system's OpenGL
/// library once a context exists; where one cannot be found the renderer does without it.
/// </summary>
internal static unsafe class GlCalls
{
    private const uint Triangles = 0x0004;
    private const uint UnsignedInt = 0x1405;
    private static delegate* unmanaged<uint, int*, uint, nint*, int, void> DrawCall;
    private static delegate* unmanaged<void> FlushCall;
    private static delegate* unmanaged<void> FinishCall;
    private static bool LookedUp;

    /// <summary>True when the multi-draw call can be made (looks the calls up the first time).</summary>
    public static bool MultiDrawAvailable
    {
        get
        {
            LookUp();
            return DrawCall is not null;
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
        if (FlushCall is not null)
        {
            FlushCall();
        }
    }

    /// <summary>Waits until everything drawn so far is done: what a frame's pixels cost, read before its swap.</summary>
    public static void Finish()
    {
        LookUp();
        if (FinishCall is not null)
        {
            FinishCall();
        }
    }

    private static void LookUp()
    {
        if (!LookedUp)
        {
            LookedUp = true;
            DrawCall = (delegate* unmanaged<uint, int*, uint, nint*, int, void>)Find("glMultiDrawElements");
            FlushCall = (delegate* unmanaged<void>)Find("glFlush");
            FinishCall = (delegate* unmanaged<void>)Find("glFinish");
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
            DrawCall(Triangles, c, UnsignedInt, o, ranges);
        }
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
