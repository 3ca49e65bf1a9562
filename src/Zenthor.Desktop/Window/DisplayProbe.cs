using System.Runtime.InteropServices;

namespace Zenthor.Desktop;

/// <summary>
/// Finds out whether a window can be opened before raylib tries, since raylib crashes the
/// process when there is no display. The probe's connection stays open until the window has its
/// own: an X server with no clients left resets itself, and a window opened during that reset fails.
/// </summary>
public sealed unsafe class DisplayProbe : IDisposable
{
    private nint _connection;
    private delegate* unmanaged<nint, int> _close;

    private DisplayProbe()
    {
    }

    /// <summary>Null when a display can be opened; otherwise why not, in a few words.</summary>
    public string? Problem { get; private set; }

    /// <summary>Connects to the display the window would use, and keeps the connection until disposed.</summary>
    public static DisplayProbe Connect()
    {
        var probe = new DisplayProbe();
        probe.Problem = probe.TryConnect();
        return probe;
    }

    private string? TryConnect()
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

        // Left loaded: the window's own X11 code opens the same library.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return "the X11 client library libX11.so.6 is not installed";
        }

        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)
            || !NativeLibrary.TryGetExport(x11, "XInitThreads", out var initThreads))
        {
            return "libX11.so.6 lacks XOpenDisplay";
        }

        // The window's toolkit runs Xlib thread-safe, which must be set up before the first Xlib call.
        _ = ((delegate* unmanaged<int>)initThreads)();
        _connection = ((delegate* unmanaged<nint, nint>)open)(0);
        if (_connection == 0)
        {
            return $"cannot open the display {display}";
        }

        _close = (delegate* unmanaged<nint, int>)close;
        return null;
    }

    public void Dispose()
    {
        if (_connection != 0)
        {
            _ = _close(_connection);
            _connection = 0;
        }
    }
}
