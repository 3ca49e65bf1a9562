/*
 * Tests that saved state survives a kill, using a separate writer process. Each round, RunAndKill
 * starts the writer on the shared folder, follows the "started" and "flushed" lines it prints,
 * kills it and returns the last reported frame. The test then opens the folder as the next run
 * would and compares the frame found with that report and with the round before. The folder is
 * kept between rounds, so every writer must carry on from what the last one left.
 */
using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace Zenthor.Engine.Tests.Persistence;

/// <summary>
/// Kills a process that writes the saved state as fast as it can, again and again, and checks
/// that what it leaves behind is always a whole file at least as new as its last reported flush.
/// </summary>
public sealed class SavedStateCrashTests(ITestOutputHelper output) : IDisposable
{
    private const int Rounds = 30;
    /// <summary>
    /// Handed to the writer as an argument and used again for the check, so both sides agree on the
    /// number of keys.
    /// </summary>
    private const int PadKeys = 300;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_writer_killed_at_random_always_leaves_a_whole_file_no_older_than_its_last_flush()
    {
        var writerDll = FindWriter();
        // The seed repeats the plan of kills, not their exact timing, which still depends on the
        // machine.
        var random = new Random(20240102);
        var previous = 0;
        var tempLeftBehind = 0;
        var newerThanReported = 0;
        var killedBeforeReport = 0;

        for (var round = 0; round < Rounds; round++)
        {
            // Kill after a random number of reported flushes, sometimes after a short extra pause,
            // so that the kill lands at every stage of a write.
            var flushesBeforeKill = random.Next(0, 25);
            // About one round in three waits up to 14 ms more; the others are killed right after
            // the last awaited line.
            var extraWait = random.Next(0, 3) == 0 ? random.Next(0, 15) : 0;
            var (started, lastReported, errors) = RunAndKill(writerDll, flushesBeforeKill, extraWait);
            // RunAndKill gives -1 when the writer never reported its start, which fails here and
            // shows its error output.
            Assert.True(started == previous, $"round {round}: the writer started from {started}, the last round left {previous}; {errors}");

            // Has to be looked at before the store is opened, because opening removes a leftover
            // temporary file.
            if (File.Exists(_folder.File(FileSavedState.FileName + ".tmp")))
            {
                tempLeftBehind++;
            }

            var lines = new MemoryLogSink();
            using (var store = FileSavedState.Open(_folder.Path, new Log(lines)))
            {
                Assert.False(store.IsMemoryOnly);
                Assert.Empty(lines.Lines);
                Assert.DoesNotContain(_folder.Names(), n => n.Contains("corrupt", StringComparison.Ordinal));

                var n = store.GetInt("n", 0);
                // Without a report the previous round sets the floor. The file may be newer than
                // the report, as the kill can fall between a finished write and its printed line.
                var floor = Math.Max(previous, lastReported ?? 0);
                Assert.True(n >= floor, $"round {round}: the file holds frame {n}, older than the last flushed frame {floor}");

                // Every key of one frame carries that frame's counter: a mix of two frames shows here.
                for (var k = 0; k < PadKeys; k++)
                {
                    // A missing key reads as -1, which no frame counter equals here, so a lost key
                    // fails as well.
                    Assert.Equal(n, store.GetInt("pad" + k.ToString(CultureInfo.InvariantCulture), -1));
                }

                if (lastReported is null)
                {
                    killedBeforeReport++;
                }
                else if (n > lastReported)
                {
                    newerThanReported++;
                }

                previous = n;
            }
        }

        output.WriteLine($"{Rounds} rounds; last frame {previous}; temporary file left by {tempLeftBehind}; file newer than the last report in {newerThanReported}; killed before any report in {killedBeforeReport}");
        // Without this, thirty rounds that never wrote anything would pass with every counter at
        // 0.
        Assert.True(previous > 0, "the writer never got a file written");
    }

    private (int Started, int? LastReported, string Errors) RunAndKill(string writerDll, int flushesBeforeKill, int extraWaitMs)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writerDll);
        start.ArgumentList.Add(_folder.Path);
        start.ArgumentList.Add(PadKeys.ToString(CultureInfo.InvariantCulture));

        using var child = Process.Start(start) ?? throw new InvalidOperationException("could not start the writer");
        var errors = new System.Text.StringBuilder();
        child.ErrorDataReceived += (_, e) =>
        {
            // The handler runs on another thread while the output is read here, hence the lock.
            // Reading both streams at once also keeps the writer from blocking on a full error
            // pipe.
            lock (errors)
            {
                errors.AppendLine(e.Data);
            }
        };
        child.BeginErrorReadLine();

        int? started = null;
        int? lastReported = null;
        var seen = 0;
        try
        {
            while (child.StandardOutput.ReadLine() is { } line)
            {
                if (Parse(line, "started ") is { } s)
                {
                    started = s;
                    // With zero flushes to wait for, the kill follows the start line directly,
                    // before any report has been read.
                    if (flushesBeforeKill == 0)
                    {
                        break;
                    }
                }
                else if (Parse(line, "flushed ") is { } f)
                {
                    lastReported = f;
                    // A value of 3 stops at the third report. If the writer exits by itself first,
                    // ReadLine returns null and ends the loop.
                    if (++seen >= flushesBeforeKill)
                    {
                        break;
                    }
                }
            }

            if (extraWaitMs > 0)
            {
                Thread.Sleep(extraWaitMs);
            }
        }
        finally
        {
            // SIGKILL: no finaliser, no flush on the way out.
            child.Kill();
        }

        // Whatever the writer printed before it died counts as reported.
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (Parse(line, "flushed ") is { } f)
            {
                lastReported = f;
            }
        }

        // Without a time limit this also waits for the end of the redirected error stream, so the
        // text returned below is complete.
        child.WaitForExit();
        lock (errors)
        {
            return (started ?? -1, lastReported, errors.ToString());
        }
    }

    /// <summary>
    /// Gives null for a line with another prefix, so the caller can try one after the other:
    /// "flushed 12" yields 12 for "flushed " and null for "started ".
    /// </summary>
    private static int? Parse(string line, string prefix) =>
        line.StartsWith(prefix, StringComparison.Ordinal) ? int.Parse(line.AsSpan(prefix.Length), CultureInfo.InvariantCulture) : null;

    /// <summary>
    /// Prefers the host named in the environment if that file exists, and otherwise leaves it to
    /// the system to find dotnet on the path.
    /// </summary>
    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    /// <summary>The writer is built beside this test project, with the same configuration and framework.</summary>
    private static string FindWriter()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = here.Name;
        var configuration = here.Parent!.Name;
        // Climbs from tests/project/bin/configuration/framework: two steps up is bin, three the
        // project, four the folder that holds both projects.
        var tests = here.Parent.Parent!.Parent!.Parent!.FullName;
        var dll = Path.Combine(tests, "Zenthor.SavedStateWriter", "bin", configuration, framework, "Zenthor.SavedStateWriter.dll");
        // Fails with the expected path when the writer has not been built, which is clearer than a
        // process that won't start.
        Assert.True(File.Exists(dll), $"the saved-state writer was not built at {dll}");
        return dll;
    }
}
