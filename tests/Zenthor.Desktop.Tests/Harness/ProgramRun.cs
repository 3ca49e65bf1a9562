using System.Diagnostics;

namespace Zenthor.Desktop.Tests;

/// <summary>One run of the real program: its exit code and what it wrote.</summary>
public sealed record ProgramRun(int ExitCode, string StandardOutput, string StandardError)
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    /// <summary>
    /// Runs <paramref name="file"/> with arguments; environment entries set to null are removed.
    /// A run that outlives the limit is killed (with the processes it started) and fails the test.
    /// </summary>
    public static ProgramRun Start(string file, IEnumerable<string> arguments, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo(file)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }

        if (environment is not null)
        {
            foreach (var (key, value) in environment)
            {
                if (value is null)
                {
                    start.Environment.Remove(key);
                }
                else
                {
                    start.Environment[key] = value;
                }
            }
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{file} did not start");
        process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"{file} {string.Join(' ', arguments)} ran longer than {Limit.TotalSeconds} s; stderr so far:\n{error.Result}");
        }

        process.WaitForExit();
        return new ProgramRun(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>Runs the built program (dotnet zenthor.dll) directly, without a display of its own.</summary>
    public static ProgramRun Game(IEnumerable<string> arguments, IReadOnlyDictionary<string, string?>? environment = null) =>
        Start("dotnet", [RepoPaths.ProgramDll, .. arguments], environment);
}
