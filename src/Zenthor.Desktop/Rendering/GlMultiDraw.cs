using System.Runtime.InteropServices;

namespace Zenthor.Desktop;

/// <summary>
/// OpenGL's glMultiDrawElements, which raylib does not wrap: many ranges of one index buffer
/// (32-bit indices) drawn in a single call. Looked up in the system's OpenGL library once a
/// context exists; where it cannot be found the renderer draws without it.
/// </summary>
internal static unsafe class GlMultiDraw
{
    private const uint Triangles = 0x0004;
    private const uint UnsignedInt = 0x1405;
    private static delegate* unmanaged<uint, int*, uint, nint*, int, void> DrawCall;
    private static bool LookedUp;

    /// <summary>True when the call can be made (looks it up the first time).</summary>
    public static bool Available
    {
        get
        {
            if (!LookedUp)
            {
                LookedUp = true;
                DrawCall = (delegate* unmanaged<uint, int*, uint, nint*, int, void>)Find("glMultiDrawElements");
            }

            return DrawCall is not null;
        }
    }

    /// <summary>Draws <paramref name="ranges"/> ranges of triangles of the bound vertex array: counts of indices and their byte offsets.</summary>
    public static void Draw(int[] counts, nint[] offsets, int ranges)
    {
        if (ranges <= 0 || !Available)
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
            // Past OpenGL 1.1 Windows hands out functions only through the context.
            return NativeLibrary.TryLoad("opengl32.dll", out var gl) && NativeLibrary.TryGetExport(gl, "wglGetProcAddress", out var get)
                ? ((delegate* unmanaged<byte*, nint>)get)(Ascii(name))
                : 0;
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
