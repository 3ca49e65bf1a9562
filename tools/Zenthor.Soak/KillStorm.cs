using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Zenthor.Soak;

/// <summary>
/// Starts the game again and again on one data folder and SIGKILLs it at a random moment (while
/// it starts, scores, wins levels, buys heroes); after each kill the saved state on disk must be
/// a whole file holding one of the game's own writes: the last one it reported on disk, or one it
/// handed to the writer after that (done but not yet reported); never a mix, never empty, never
/// older. Each new run must start from exactly what the last one left.
/// </summary>
internal static class KillStorm
{
    public static int Run(int kills, string assets, int seed)
    {
        var data = Directory.CreateTempSubdirectory("zenthor-killstorm-").FullName;
        var file = Path.Combine(data, "saved-state.json");
        var random = new Random(seed);
        var self = typeof(KillStorm).Assembly.Location;
        string? onDisk = null;
        var failures = new List<string>();
        int heldReported = 0, heldNewer = 0, heldStart = 0, writesReported = 0;
        int afterScore = 0, afterWin = 0, afterPurchase = 0;
        var clock = Stopwatch.StartNew();
        for (var kill = 1; kill <= kills; kill++)
        {
            // Mostly while playing, sometimes while the game is still starting.
            var fromStart = random.Next(8) == 0;
            var run = RunOnce(self, data, assets, seed + kill, fromStart, random.Next(0, fromStart ? 1500 : 3500));
            if (run.Started is null)
            {
                failures.Add($"kill {kill}: the game never said it started; {run.Errors}");
                continue;
            }

            if (onDisk is not null && !Same(run.Started, onDisk))
            {
                failures.Add($"kill {kill}: the game started from {run.Started}, not from what the last run left, {onDisk}");
            }

            onDisk ??= run.Started;
            if (!File.Exists(file))
            {
                if (run.LastFlushed is not null || run.Started != "{}")
                {
                    failures.Add($"kill {kill}: no saved state on disk after a write was reported");
                }

                continue;
            }

            var text = File.ReadAllText(file);
            if (Read(text) is not { } values)
            {
                failures.Add($"kill {kill}: the file is not a whole saved state: \"{Short(text)}\"");
                onDisk = null;
                continue;
            }

            writesReported += run.Flushes;
            var held = Json(values);
            var floor = run.LastFlushed ?? 0;
            if (run.LastFlushed is { } reported && run.States.TryGetValue(reported, out var reportedState) && Same(held, reportedState))
            {
                heldReported++;
            }
            else if (Newer(run, floor, held))
            {
                heldNewer++;
            }
            else if (run.LastFlushed is null && Same(held, run.Started))
            {
                heldStart++;
            }
            else
            {
                failures.Add($"kill {kill}: the file holds {Short(held)}, which is none of the game's writes from the last reported one (version {floor}) on");
            }

            afterScore += Changed(run.Started, held, "Score") ? 1 : 0;
            afterWin += Changed(run.Started, held, "Level") ? 1 : 0;
            afterPurchase += Changed(run.Started, held, "item") ? 1 : 0;
            onDisk = held;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"kill storm: {kills} kills in {clock.Elapsed.TotalMinutes:0.0} min; {writesReported} writes reported on disk before the kills"));
        Console.WriteLine($"kill storm: after each kill the file held the last reported write {heldReported} times, a newer write not yet reported {heldNewer} times, the run's starting state (killed before its first write) {heldStart} times");
        Console.WriteLine($"kill storm: runs whose kill came after a score change {afterScore}, after a level won {afterWin}, after a hero granted or bought {afterPurchase}");
        Console.WriteLine($"kill storm: final saved state {Short(onDisk ?? "none")}");
        foreach (var failure in failures)
        {
            Console.WriteLine("kill storm: FAIL " + failure);
        }

        Console.WriteLine(failures.Count == 0 ? "kill storm: every kill left a whole saved state, one of the game's own writes, never older than the last reported" : $"kill storm: {failures.Count} failures");
        return failures.Count == 0 ? 0 : 1;
    }

    private sealed record ChildRun(string? Started, Dictionary<long, string> States, long? LastFlushed, int Flushes, string Errors);

    private static ChildRun RunOnce(string self, string data, string assets, int seed, bool fromStart, int delayMs)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { self, "child", data, assets, seed.ToString(CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(arg);
        }

        using var child = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        var errors = new System.Text.StringBuilder();
        child.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
            {
                errors.AppendLine(e.Data);
            }
        };
        child.BeginErrorReadLine();
        string? started = null;
        var states = new Dictionary<long, string>();
        long? lastFlushed = null;
        var flushes = 0;
        void Take(string line)
        {
            if (line.StartsWith("started ", StringComparison.Ordinal))
            {
                started = line[8..];
            }
            else if (line.StartsWith("state ", StringComparison.Ordinal))
            {
                var space = line.IndexOf(' ', 6);
                states[long.Parse(line.AsSpan(6, space - 6), CultureInfo.InvariantCulture)] = line[(space + 1)..];
            }
            else if (line.StartsWith("flushed ", StringComparison.Ordinal))
            {
                lastFlushed = long.Parse(line.AsSpan(8), CultureInfo.InvariantCulture);
                flushes++;
            }
        }

        try
        {
            // The clock starts when the game has read its saved state, or (most kills) when it
            // makes its first write, so that most kills land in play rather than in start-up.
            while (child.StandardOutput.ReadLine() is { } line)
            {
                Take(line);
                if ((fromStart && started is not null) || states.Count > 0)
                {
                    break;
                }
            }

            var until = Stopwatch.StartNew();
            var reading = Task.Run(() =>
            {
                while (until.ElapsedMilliseconds < delayMs && child.StandardOutput.ReadLine() is { } line)
                {
                    lock (states)
                    {
                        Take(line);
                    }
                }
            });
            Thread.Sleep(delayMs);
            child.Kill();
            reading.Wait();
        }
        finally
        {
            if (!child.HasExited)
            {
                child.Kill();
            }
        }

        // What it printed before it died counts.
        while (child.StandardOutput.ReadLine() is { } line)
        {
            Take(line);
        }

        child.WaitForExit();
        lock (errors)
        {
            return new ChildRun(started, states, lastFlushed, flushes, errors.ToString());
        }
    }

    private static bool Newer(ChildRun run, long floor, string held)
    {
        foreach (var (version, state) in run.States)
        {
            if (version > floor && Same(held, state))
            {
                return true;
            }
        }

        return false;
    }

    private static Dictionary<string, int>? Read(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            var values = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!p.Value.TryGetInt32(out var v) || !values.TryAdd(p.Name, v))
                {
                    return null;
                }
            }

            return values;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string Json(Dictionary<string, int> values) => TracingSavedState.Json(values);

    private static bool Same(string a, string b) => a == b;

    private static bool Changed(string before, string after, string keyStart)
    {
        var a = Read(before) ?? new Dictionary<string, int>();
        var b = Read(after) ?? new Dictionary<string, int>();
        foreach (var (key, value) in b)
        {
            if (key.StartsWith(keyStart, StringComparison.Ordinal) && (!a.TryGetValue(key, out var old) || old != value))
            {
                return true;
            }
        }

        return false;
    }

    private static string Short(string text) => text.Length <= 160 ? text : text[..160] + "...";
}
