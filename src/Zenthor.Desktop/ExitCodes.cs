namespace Zenthor.Desktop;

/// <summary>
/// What the program's exit code says. 0, 1 and 2 are the autopilot's outcomes (a plain run that
/// ends normally exits 0); the others follow the BSD sysexits numbers so that a script can tell a
/// lost mission from a typo, a broken content file or a missing display.
/// </summary>
public static class ExitCodes
{
    public const int Success = 0;
    public const int MissionFailed = 1;
    public const int OutOfTime = 2;
    public const int Usage = 64;
    public const int BrokenContent = 65;
    public const int NoDisplay = 69;
    public const int Internal = 70;
    public const int DataFolder = 73;
    public const int OutputFailed = 74;
    public const int DataFolderInUse = 75;

    /// <summary>How a run ended, in words, for a line that must not lose it.</summary>
    public static string Describe(int code, bool autopilot) => code switch
    {
        Success => autopilot ? "with the mission complete" : "normally",
        MissionFailed => "with the mission failed",
        OutOfTime => "with --seconds run out",
        _ => $"with exit code {code}",
    };

    /// <summary>The exit codes as the help page lists them.</summary>
    public const string HelpText = """
        Exit codes:
          0   the run ended normally; with --autopilot: mission complete
          1   with --autopilot: mission failed
          2   with --autopilot: --seconds ran out first
          64  a mistake on the command line (or in the input script)
          65  a content file is broken (see --check-data)
          69  no window can be opened (no display); --headless needs none
          70  an internal error; a crash report is written to the data folder
          73  the data folder cannot be used
          74  a file the run was asked to write (--report, --record-audio, --screenshot) could not be written at its end
          75  another copy of the game is using the data folder
        """;
}
