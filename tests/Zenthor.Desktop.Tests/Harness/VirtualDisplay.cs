using System.Diagnostics;

namespace Zenthor.Desktop.Tests;

/// <summary>
/// A virtual X display (Xvfb, from Debian's xvfb package) of 1280×720, started once for the
/// window tests and stopped after them. Xvfb picks a free display number itself and reports it
/// when it is ready to serve. When none can be had the window tests are skipped, unless
/// ZENTHOR_REQUIRE_DISPLAY=1 (as CI sets), when they fail.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    public const string RequireVariable = "ZENTHOR_REQUIRE_DISPLAY";

    private readonly Process? _server;

    public VirtualDisplay()
    {
        var xvfb = Find("Xvfb");
        if (!OperatingSystem.IsLinux())
        {
            Problem = "window tests run on Linux under Xvfb";
            return;
        }

        if (xvfb is null)
        {
            Problem = "Xvfb is not installed (Debian: apt-get install xvfb)";
            return;
        }

        var start = new ProcessStartInfo(xvfb)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" })
        {
            start.ArgumentList.Add(a);
        }

        _server = Process.Start(start);
        if (_server is null)
        {
            Problem = "Xvfb did not start";
            return;
        }

        var serverErrors = _server.StandardError.ReadToEndAsync();
        var line = _server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, out var number))
        {
            Stop();
            Problem = "Xvfb did not report a display: " + (serverErrors.IsCompleted ? serverErrors.Result : "no answer in 30 s");
            return;
        }

        Display = ":" + number;
    }

    /// <summary>The display to run windows on, e.g. ":1".</summary>
    public string? Display { get; }

    /// <summary>Why no virtual display can be had, or null when one can.</summary>
    public string? Problem { get; }

    public void Require()
    {
        if (Problem is null)
        {
            return;
        }

        if (Environment.GetEnvironmentVariable(RequireVariable) == "1")
        {
            Assert.Fail($"no virtual display: {Problem}; {RequireVariable}=1 asks for the window tests to run");
        }

        Skip.If(true, $"no virtual display: {Problem}");
    }

    /// <summary>Runs the built program on the virtual display.</summary>
    public ProgramRun RunGame(IEnumerable<string> arguments, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var variables = new Dictionary<string, string?> { ["DISPLAY"] = Display, ["WAYLAND_DISPLAY"] = null };
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            variables[name] = value;
        }

        return ProgramRun.Game(arguments, variables);
    }

    public void Dispose() => Stop();

    private void Stop()
    {
        if (_server is null)
        {
            return;
        }

        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit();
        }

        _server.Dispose();
    }

    private static string? Find(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, tool);
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }
}
