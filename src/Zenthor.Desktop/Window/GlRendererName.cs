using System.Runtime.InteropServices;

namespace Zenthor.Desktop;

/// <summary>
/// The OpenGL renderer string of the current context ("llvmpipe (LLVM 15.0.7, 256 bits)", a
/// graphics card's name...), asked of the system's OpenGL library; empty when it cannot be read.
/// </summary>
internal static unsafe class GlRendererName
{
    private const uint GlRenderer = 0x1F01;

    private static readonly string[] Libraries = ["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];

    public static string Read()
    {
        foreach (var name in Libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var library))
            {
                continue;
            }

            if (!NativeLibrary.TryGetExport(library, "glGetString", out var export))
            {
                continue;
            }

            var getString = (delegate* unmanaged<uint, byte*>)export;
            var text = getString(GlRenderer);
            return text is null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
        }

        return "";
    }
}
