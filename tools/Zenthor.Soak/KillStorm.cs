using System.Diagnostics;
using System.Globalization;

namespace Zenthor.Soak;

/// <summary>
/// Starts the game again and again on one data folder and SIGKILLs it at a moment of each kind of
/// save: a random moment while it starts, or a few milliseconds after it hands the writer a
/// score change, a level won, a hero bought or everything erased (the game erases and starts over
/// once it owns every hero, so there is always one to buy); after each kill the saved state on disk must be
/// a whole file holding one of the game's own writes: the last one it reported on disk, or one it
/// handed to the writer after that (done but not yet reported); never a mix, never empty, never
/// older. Each new run must start from exactly what the last one left.
/// </summary>
internal static class KillStorm
{
    // A run whose aim never came is killed anyway after this long.
    private static readonly TimeSpan GiveUp = TimeSpan.FromSeconds(40);

    public static int Run(int kills, string assets, int seed)
    {
        var data = Directory.CreateTempSubdirectory("zenthor-killstorm-").FullName;
        var file = Path.Combine(data, "saved-state.json");
        var random = new Random(seed);
        var self = typeof(KillStorm).Assembly.Location;
        string? onDisk = null;
        var failures = new List<string>();
        int heldReported = 0, heldNewer = 0, heldStart = 0, writesReported = 0, waited = 0;
        var after = new Dictionary<SaveKind, int>();
        var clock = Stopwatch.StartNew();
        for (var kill = 1; kill <= kills; kill++)
        {
            var run = RunOnce(self, data, assets, seed + kill, Aim(random, after));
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
            if (run.KilledAfter is { } kind)
            {
                after[kind] = after.GetValueOrDefault(kind) + 1;
            }
            else
            {
                waited++;
            }
            if (!File.Exists(file))
            {
                if (run.LastFlushed is not null || run.Started != "{}")
                {
                    failures.Add($"kill {kill}: no saved state on disk after a write was reported");
                }

                continue;
            }

            var text = File.ReadAllText(file);
            if (SaveKinds.Read(text) is not { } values)
            {
                failures.Add($"kill {kill}: the file is not a whole saved state: \"{Short(text)}\"");
                onDisk = null;
                continue;
            }

            writesReported += run.Flushes;
            var held = TracingSavedState.Json(values);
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

            onDisk = held;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"kill storm: {kills} kills in {clock.Elapsed.TotalMinutes:0.0} min; {writesReported} writes reported on disk before the kills"));
        Console.WriteLine($"kill storm: after each kill the file held the last reported write {heldReported} times, a newer write not yet reported {heldNewer} times, the run's starting state (killed before its first write) {heldStart} times");
        Console.WriteLine($"kill storm: kills while the game started {after.GetValueOrDefault(SaveKind.None)}; just after it handed the writer a score change {after.GetValueOrDefault(SaveKind.Score)}, a level won {after.GetValueOrDefault(SaveKind.LevelWon)}, a hero bought {after.GetValueOrDefault(SaveKind.HeroBought)}, everything erased {after.GetValueOrDefault(SaveKind.Erased)}; after waiting {GiveUp.TotalSeconds:0} s for one {waited}");
        Console.WriteLine($"kill storm: final saved state {Short(onDisk ?? "none")}");
        foreach (var failure in failures)
        {
            Console.WriteLine("kill storm: FAIL " + failure);
        }

        Console.WriteLine(failures.Count == 0 ? "kill storm: every kill left a whole saved state, one of the game's own writes, never older than the last reported" : $"kill storm: {failures.Count} failures");
        return failures.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// When a run is killed: <see cref="SaveKind.None"/> means a moment after the game has read its
    /// saved state (while it starts); otherwise just after the <see cref="Nth"/> write of that kind.
    /// A purchase or an erase, which come only now and then, is always aimed at when it comes.
    /// </summary>
    private readonly record struct KillAim(SaveKind Kind, int Nth, int DelayMs);

    private static KillAim Aim(Random random, Dictionary<SaveKind, int> after)
    {
        if (random.Next(8) == 0)
        {
            return new KillAim(SaveKind.None, 1, random.Next(0, 1500));
        }

        // Scores come many to a level, wins one: aim at whichever has been hit less.
        var kind = after.GetValueOrDefault(SaveKind.LevelWon) < after.GetValueOrDefault(SaveKind.Score) ? SaveKind.LevelWon : SaveKind.Score;
        return new KillAim(kind, kind == SaveKind.Score ? random.Next(1, 5) : 1, random.Next(0, 25));
    }

    /// <summary>What a killed run printed; <see cref="KilledAfter"/> is the kind of write the kill came just after, null when its aim never came.</summary>
    private sealed record ChildRun(string? Started, Dictionary<long, string> States, long? LastFlushed, int Flushes, SaveKind? KilledAfter, string Errors);

    private static ChildRun RunOnce(string self, string data, string assets, int seed, KillAim aim)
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
        using var lines = new System.Collections.Concurrent.BlockingCollection<string>();
        var reading = Task.Run(() =>
        {
            while (child.StandardOutput.ReadLine() is { } line)
            {
                lines.Add(line);
            }

            lines.CompleteAdding();
        });

        string? started = null;
        var states = new Dictionary<long, string>();
        long? lastFlushed = null;
        var flushes = 0;
        string? lastState = null;
        var aimed = 0;
        SaveKind? fired = null;
        void Take(string line)
        {
            if (line.StartsWith("started ", StringComparison.Ordinal))
            {
                started = line[8..];
                lastState = started;
                if (aim.Kind == SaveKind.None)
                {
                    fired ??= SaveKind.None;
                }
            }
            else if (line.StartsWith("state ", StringComparison.Ordinal))
            {
                var space = line.IndexOf(' ', 6);
                var state = line[(space + 1)..];
                states[long.Parse(line.AsSpan(6, space - 6), CultureInfo.InvariantCulture)] = state;
                var kind = lastState is null ? SaveKind.Other : SaveKinds.Of(lastState, state);
                lastState = state;
                if (kind is SaveKind.HeroBought or SaveKind.Erased || (aim.Kind != SaveKind.None && kind == aim.Kind && ++aimed >= aim.Nth))
                {
                    fired ??= kind;
                }
            }
            else if (line.StartsWith("flushed ", StringComparison.Ordinal))
            {
                lastFlushed = long.Parse(line.AsSpan(8), CultureInfo.InvariantCulture);
                flushes++;
            }
        }

        try
        {
            var clock = Stopwatch.StartNew();
            while (fired is null)
            {
                var left = GiveUp - clock.Elapsed;
                if (left <= TimeSpan.Zero || !lines.TryTake(out var line, left))
                {
                    break;
                }

                Take(line);
            }

            // A moment after the write of the aim, while the writer may still be at work.
            Thread.Sleep(aim.DelayMs);
            child.Kill();
        }
        finally
        {
            if (!child.HasExited)
            {
                child.Kill();
            }
        }

        // What it printed before it died counts.
        reading.Wait();
        foreach (var line in lines.GetConsumingEnumerable())
        {
            Take(line);
        }

        child.WaitForExit();
        lock (errors)
        {
            return new ChildRun(started, states, lastFlushed, flushes, fired, errors.ToString());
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

    private static bool Same(string a, string b) => a == b;

    private static string Short(string text) => text.Length <= 160 ? text : text[..160] + "...";
}
