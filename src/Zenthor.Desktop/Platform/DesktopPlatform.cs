using System.Diagnostics;
using Zenthor.Engine;

namespace Zenthor.Desktop;

/// <summary>
/// The machine as the desktop game sees it. Only absolute http, https and mailto URLs are opened,
/// each the system's own way (<see cref="OpenerStart"/>) and never through a command shell.
/// <paramref name="opener"/> replaces the system's opener program, for tests.
/// </summary>
public sealed class DesktopPlatform(Log log, string? opener = null, string packageIdentifier = "com.zenthor.game", DesktopOs? os = null) : IPlatform
{
    private readonly DesktopOs _os = os ?? PlatformFolders.CurrentOs;

    public string PackageIdentifier { get; } = packageIdentifier;

    /// <summary>The game asked to quit; the window's loop ends after this frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// How a URL is handed to the system: on Linux to <c>xdg-open</c>, on macOS to <c>open</c>, each
    /// started directly with the URL as its one argument; on Windows to the shell's own handler of
    /// the URL's scheme (ShellExecute, which starts the browser or mail program registered for it
    /// and runs no command interpreter). <paramref name="program"/> replaces the opener program.
    /// </summary>
    public static ProcessStartInfo OpenerStart(DesktopOs os, string url, string? program = null)
    {
        if (os == DesktopOs.Windows && program is null)
        {
            return new ProcessStartInfo(url) { UseShellExecute = true };
        }

        var start = new ProcessStartInfo(program ?? (os == DesktopOs.MacOs ? "open" : "xdg-open"))
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(url);
        return start;
    }

    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsOpenable(url))
        {
            log.Warning($"not opening \"{url}\": only http, https and mailto URLs are opened");
            return false;
        }

        var start = OpenerStart(_os, url, opener);
        try
        {
            var process = Process.Start(start);
            if (process is null)
            {
                // The shell handed the URL to a program that was already running.
                return start.UseShellExecute;
            }

            if (start.UseShellExecute)
            {
                process.Dispose();
                return true;
            }

            process.StandardInput.Close();
            // The opener's chatter is not the game's; drain it so the opener never blocks, and reap it.
            process.OutputDataReceived += static (_, _) => { };
            process.ErrorDataReceived += static (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            process.EnableRaisingEvents = true;
            process.Exited += static (sender, _) => (sender as Process)?.Dispose();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"cannot open \"{url}\": {(start.UseShellExecute ? "the system's handler for it" : start.FileName)} could not be started ({e.Message})");
            return false;
        }
    }

    public bool SetClipboard(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            return false;
        }

        Raylib_cs.Raylib.SetClipboardText(text);
        return true;
    }
}
