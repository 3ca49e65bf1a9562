/*
 * Gives Program.Start faulty command lines and checks the message and exit code of each. Refusals
 * holds the cases: the arguments, the start of the expected line and the code. The theory fills in
 * their placeholders and runs each case in a new temporary folder. Two further tests cover several
 * mistakes at once and the help page. Code 64 marks a mistake in the arguments; the one case with
 * 73 is a data folder that cannot be created.
 */
namespace Zenthor.Desktop.Tests.CommandLine;

/// <summary>
/// A mistake on the command line gets one line that names it, never the help page nor a .NET
/// type, and an exit code that tells it apart from a lost mission or a broken file.
/// </summary>
public sealed class CommandLineRefusalTests
{
    // "{dir}" stands for a fresh folder of the test's own; "{file}" for a file in it.
    public static TheoryData<string[], string, int> Refusals => new()
    {
        { ["--level", "abc"], "zenthor: --level takes a level from 1 to 20, not \"abc\"", 64 },
        { ["--level", "0"], "zenthor: --level takes a level from 1 to 20, not 0", 64 },
        { ["--level", "21"], "zenthor: --level takes a level from 1 to 20, not 21", 64 },
        { ["--level"], "zenthor: --level needs a value", 64 },
        { ["--level", "--autopilot"], "zenthor: --level needs a value before --autopilot", 64 },
        { ["--level", "3", "--level", "4"], "zenthor: --level is given more than once", 64 },
        { ["--seconds", "0"], "zenthor: --seconds takes a number of seconds above 0, not 0", 64 },
        { ["--seconds", "-2.5"], "zenthor: --seconds takes a number of seconds above 0, not -2.5", 64 },
        { ["--seconds", "NaN"], "zenthor: --seconds takes a number of seconds, not \"NaN\"", 64 },
        { ["--seed", "1.5"], "zenthor: --seed takes a whole number, not \"1.5\"", 64 },
        { ["--at", "2"], "zenthor: --at says when to take the --screenshot, and no --screenshot PATH was given", 64 },
        { ["--headless", "--screenshot", "{dir}/a.png"], "zenthor: --screenshot needs a window, so it cannot be used with --headless", 64 },
        { ["--bench"], "zenthor: --bench measures the autopilot playing one level: it needs --level N and --autopilot", 64 },
        { ["--bench", "--level", "3"], "zenthor: --bench measures the autopilot playing one level: it needs --level N and --autopilot", 64 },
        { ["--level", "20", "--autopilot", "--bench", "--bench-view", "roof"], "zenthor: --bench-view takes fight, street or air, not \"roof\"", 64 },
        { ["--level", "20", "--autopilot", "--bench-view", "air"], "zenthor: --bench-view says what a window bench looks at: it needs --bench and a window", 64 },
        { ["--headless", "--level", "20", "--autopilot", "--bench", "--bench-view", "air"], "zenthor: --bench-view says what a window bench looks at: it needs --bench and a window", 64 },
        { ["--autopilot-skill", "punch"], "zenthor: --autopilot-skill says how the autopilot plays, and --autopilot was not given", 64 },
        { ["--autopilot", "--autopilot-skill", "kick"], "zenthor: --autopilot-skill takes full or punch, not \"kick\"", 64 },
        { ["--difficulty", "brutal"], "zenthor: --difficulty takes easy, normal or hard, not \"brutal\"", 64 },
        { ["--input-script", "{dir}/none.txt"], "zenthor: the input script {dir}/none.txt (--input-script) does not exist", 64 },
        { ["--input-script", "{dir}"], "zenthor: the input script {dir} (--input-script) is a folder, not a file", 64 },
        { ["--input-script", "{file}"], "zenthor: input script {file}:2: unknown action \"jump\" (press, hold, release, click, wait, button, unbutton, stick)", 64 },
        { ["--assets", "{dir}/none"], "zenthor: the content folder {dir}/none (--assets) does not exist", 64 },
        { ["--scene", "Nowhere", "--headless"], "zenthor: --scene: there is no scene named \"Nowhere\"; the build list has Startup, MainMenu,", 64 },
        { ["--promo-feed", "file:///etc/passwd"], "zenthor: --promo-feed takes an absolute http or https address, not \"file:///etc/passwd\"", 64 },
        { ["--promo-server", "http://promo.example"], "zenthor: --promo-server takes an https address (http only on a loopback address such as 127.0.0.1), not \"http://promo.example\"", 64 },
        { ["--render-scale", "0.4"], "zenthor: --render-scale takes auto or a share of the window from 0.5 to 1, not \"0.4\"", 64 },
        { ["--render-scale", "full"], "zenthor: --render-scale takes auto or a share of the window from 0.5 to 1, not \"full\"", 64 },
        { ["--crowd", "0", "--level", "20"], "zenthor: --crowd takes a number of enemies from 1 to 5000, not 0", 64 },
        { ["--crowd", "10"], "zenthor: --crowd adds enemies to a level: it needs --level N", 64 },
        { ["--frobnicate"], "zenthor: there is no option --frobnicate (zenthor --help lists them)", 64 },
        { ["level", "3"], "zenthor: \"level 3\" is not an option nor the value of one (zenthor --help lists the options)", 64 },
        { ["--headless", "--data-dir", "{file}/data"], "zenthor: The data folder {file}/data (given by --data-dir) could not be created", 73 },
        { ["--headless", "--data-dir", ""], "zenthor: --data-dir needs a value, not an empty one", 64 },
        { ["--headless", "--scene", " "], "zenthor: --scene needs a value, not an empty one", 64 },
        { ["--headless", "--report", "{dir}"], "zenthor: --report: {dir} is a folder; give a file name", 64 },
        { ["--headless", "--report", ""], "zenthor: --report: needs a file name, not an empty value", 64 },
        { ["--headless", "--report", "{file}/r.json"], "zenthor: --report: cannot write {file}/r.json: {file} is a file, not a folder", 64 },
        { ["--headless", "--report", "/proc/zenthor-report.json"], "zenthor: --report: cannot write /proc/zenthor-report.json: the folder /proc refuses files (", 64 },
        { ["--headless", "--record-audio", "{file}/deeper/a.wav"], "zenthor: --record-audio: cannot write {file}/deeper/a.wav: {file} is a file, not a folder", 64 },
        { ["--screenshot", "{dir}/"], "zenthor: --screenshot: {dir}/ is a folder; give a file name", 64 },
    };

    /// <summary>
    /// Placeholders are filled in both the arguments and the expected text, since the paths are
    /// known only when the test runs. In the row for --report {file}/r.json, {file} becomes
    /// script.txt in the new folder, so the option asks for a file below a file, and the message
    /// must name both paths.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_mistake_gets_one_line_and_its_own_exit_code(string[] arguments, string expected, int exitCode)
    {
        // Each case has its own folder, so a saved-state.json from another case cannot upset the
        // check at the end.
        using var temp = new TempFolder();
        var file = Path.Combine(temp.Path, "script.txt");
        // The file has two jobs. It is a plain file standing where some rows want a folder, and it
        // is an input script whose first line is good and whose second holds the unknown action
        // jump, hence the :2 in that row's message.
        File.WriteAllText(file, "0.5 press Space\n1.0 jump high\n");
        // Text without a placeholder comes back unchanged, so every row can go through Fill.
        string Fill(string text) => text.Replace("{dir}", temp.Path, StringComparison.Ordinal).Replace("{file}", file, StringComparison.Ordinal);
        // A row that tests --data-dir brings its own, and adding a second would change what is
        // tested. The other rows get a folder below the temporary one, where the last assertion
        // looks for a saved state.
        List<string> args = arguments.Contains("--data-dir") ? [] : ["--data-dir", Path.Combine(temp.Path, "data")];
        args.AddRange(arguments.Select(Fill));

        var errors = new StringWriter();
        var code = Program.Start(args, errors);

        // Empty entries are dropped, so the newline that ends the message does not count as a
        // second line.
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        // A match of the start is enough because some expected texts stop early: the --scene row
        // ends at "MainMenu," and the /proc row at an open bracket.
        Assert.StartsWith(Fill(expected), line, StringComparison.Ordinal);
        // A type name such as System.IO.IOException in the line would mean that raw exception text
        // reached the player.
        Assert.DoesNotContain("System.", line, StringComparison.Ordinal);
        Assert.Equal(exitCode, code);
        // A refused run changes nothing: no level is written into a saved state.
        Assert.False(File.Exists(Path.Combine(temp.Path, "data", "saved-state.json")));
    }

    [Fact]
    public void Two_mistakes_get_a_line_each()
    {
        var errors = new StringWriter();
        var code = Program.Start(["--level", "0", "--seconds", "x"], errors);

        Assert.Equal(64, code);
        // TrimEntries takes off the carriage return that Windows line ends leave after the split;
        // the comparison below is of whole lines.
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Sorted before comparing, so the order of reporting is left free; in ordinal order
        // --level comes before --seconds.
        Assert.Equal(
            ["zenthor: --level takes a level from 1 to 20, not 0", "zenthor: --seconds takes a number of seconds, not \"x\""],
            lines.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_help_page_states_the_level_range_what_options_need_and_the_exit_codes()
    {
        // The help text is read from standard output, which the error writer passed to
        // Program.Start would not hold, so this test goes through ProgramRun.
        var run = ProgramRun.Game(["--help"]);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("Play level N (1 to 20)", run.StandardOutput, StringComparison.Ordinal);
        Assert.Contains("Needs --level N and --autopilot", run.StandardOutput, StringComparison.Ordinal);
        Assert.Contains("With --screenshot:", run.StandardOutput, StringComparison.Ordinal);
        Assert.Contains("the game plays on without saving", run.StandardOutput, StringComparison.Ordinal);
        Assert.DoesNotContain("must be writable", run.StandardOutput, StringComparison.Ordinal);
        // One-digit codes carry a trailing space, so that "1 " is not met by a line starting with
        // 10.
        foreach (var code in new[] { "0 ", "1 ", "2 ", "64", "65", "69", "70", "73", "74", "75" })
        {
            // The newline and two spaces tie the code to the start of an indented line; a 64
            // inside a sentence does not count.
            Assert.Contains("\n  " + code, run.StandardOutput, StringComparison.Ordinal);
        }
    }
}
