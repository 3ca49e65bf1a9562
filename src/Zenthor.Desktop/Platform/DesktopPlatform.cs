using System.Diagnostics;
using Zenthor.Engine;

namespace Zenthor.Desktop;

/// <summary>
/// The machine as the desktop game sees it. URLs go to the system's opener as one argument of a
/// process started directly, never through a shell, and only if they are absolute http, https
/// or mailto URLs.
/// </summary>
public sealed class DesktopPlatform(Log log, string opener = "xdg-open", string packageIdentifier = "com.zenthor.game") : IPlatform
{
    public string PackageIdentifier { get; } = packageIdentifier;

    /// <summary>The game asked to quit; the window's loop ends after this frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsOpenable(url))
        {
            log.Warning($"not opening \"{url}\": only http, https and mailto URLs are opened");
            return false;
        }

        var start = new ProcessStartInfo(opener)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(url);
        try
        {
            var process = Process.Start(start);
            if (process is null)
            {
                return false;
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
            log.Warning($"cannot open \"{url}\": {opener} could not be started ({e.Message})");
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
