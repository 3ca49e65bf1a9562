namespace Zenthor.Desktop.Tests;

/// <summary>
/// Runs the program under a virtual X display (xvfb-run, from Debian's xvfb package). When none
/// can be had the window tests are skipped, unless ZENTHOR_REQUIRE_DISPLAY=1 (as CI sets), when
/// they fail.
/// </summary>
internal static class VirtualDisplay
{
    public const string RequireVariable = "ZENTHOR_REQUIRE_DISPLAY";

    private static readonly string? XvfbRun = Find("xvfb-run");

    /// <summary>Why no virtual display can be had, or null when one can.</summary>
    public static string? Problem =>
        !OperatingSystem.IsLinux() ? "window tests run on Linux under Xvfb"
        : XvfbRun is null ? "xvfb-run is not installed (Debian: apt-get install xvfb xauth)"
        : Find("xauth") is null ? "xauth is not installed (Debian: apt-get install xauth)"
        : null;

    public static void Require()
    {
        var problem = Problem;
        if (problem is null)
        {
            return;
        }

        if (Environment.GetEnvironmentVariable(RequireVariable) == "1")
        {
            Assert.Fail($"no virtual display: {problem}; {RequireVariable}=1 asks for the window tests to run");
        }

        Skip.If(true, $"no virtual display: {problem}");
    }

    /// <summary>Runs the built program in a 1280×720 virtual screen of its own.</summary>
    public static ProgramRun RunGame(IEnumerable<string> arguments) =>
        ProgramRun.Start(XvfbRun!, ["-a", "-s", "-screen 0 1280x720x24 -nolisten tcp", "dotnet", RepoPaths.ProgramDll, .. arguments]);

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
