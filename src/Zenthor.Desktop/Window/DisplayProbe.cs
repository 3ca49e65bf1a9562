using System.Runtime.InteropServices;

namespace Zenthor.Desktop;

/// <summary>
/// Finds out whether a window can be opened before raylib tries, since raylib crashes the
/// process when there is no display.
/// </summary>
public static class DisplayProbe
{
    /// <summary>Null when a display can be opened; otherwise why not, in a few words.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 }
                ? "no X display (DISPLAY is not set; the window needs X11 or XWayland)"
                : "no display (DISPLAY is not set)";
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return "the X11 client library libX11.so.6 is not installed";
        }

        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            {
                return "libX11.so.6 lacks XOpenDisplay";
            }

            unsafe
            {
                var connection = ((delegate* unmanaged<nint, nint>)open)(0);
                if (connection == 0)
                {
                    return $"cannot open the display {display}";
                }

                _ = ((delegate* unmanaged<nint, int>)close)(connection);
            }

            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
