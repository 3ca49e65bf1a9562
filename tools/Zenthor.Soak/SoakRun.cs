/*
 * Runs the game unattended in a fresh temporary folder and turns the outcome into a process-style
 * result code. Run builds the log, saved state and rig, hands the rig a callback that adds one
 * memory sample per level start, then drives frames until time is up, the game asks to quit or an
 * exception escapes. The samples, in order of arrival, are then passed to Judge, which compares
 * the second with the last and prints the figures behind its verdict.
 */
using System.Diagnostics;
using System.Globalization;
using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Soak;

/// <summary>
/// Plays every level in turn for the given minutes of wall time; at each level's start notes the
/// process's working set and the managed heap after a full collection; at the end prints the
/// levels won, the errors logged and whether memory stayed flat (the last level start within
/// 5 % of the second).
/// </summary>
internal static class SoakRun
{
    /// <summary>
    /// Returns 0 when no exception escaped the frame loop and Judge accepts the memory, otherwise
    /// 1. Logged error lines are printed but do not change the result.
    /// </summary>
    public static int Run(double minutes, string assets)
    {
        var data = Directory.CreateTempSubdirectory("zenthor-soak-").FullName;
        var errors = new ErrorLines();
        using var log = new Log(errors, new FileLogSink(data));
        using var saved = FileSavedState.Open(data, log);
        // Declared after the log and saved state it uses, because using declarations are disposed
        // in reverse order: the rig goes first and the log last.
        using var rig = new GameRig(assets, data, log, saved, seed: 1);
        var runtime = rig.Runtime;
        var samples = new List<(int Level, double Minutes, long WorkingSet, long Heap, MemoryRegions Regions)>();
        var clock = Stopwatch.StartNew();
        using var process = Process.GetCurrentProcess();
        Exception? escaped = null;
        var everyRegion = Environment.GetEnvironmentVariable("ZENTHOR_SOAK_REGIONS") == "1";
        try
        {
            rig.Start(() =>
            {
                // Objects with finalizers survive the first collection, so their finalizers are
                // awaited and GetTotalMemory collects again; the figure is then close to what is
                // really still held.
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                GC.WaitForPendingFinalizers();
                var heap = GC.GetTotalMemory(forceFullCollection: true);
                // Process caches its figures; without a refresh, WorkingSet64 would repeat an
                // earlier reading.
                process.Refresh();
                var level = runtime.SavedState.GetInt(SavedKeys.CurrentLevel, 1);
                samples.Add((level, clock.Elapsed.TotalMinutes, process.WorkingSet64, heap, MemoryRegions.Read()));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"soak: {clock.Elapsed.TotalMinutes,5:0.0} min  start #{samples.Count,-4} level {level,2}  working set {process.WorkingSet64 / 1048576.0,7:0.0} MB  heap after full GC {heap / 1048576.0,6:0.0} MB  won so far {rig.Driver.Won}"));
                if (everyRegion)
                {
                    Console.WriteLine("soak:   " + samples[^1].Regions.Describe());
                }
            });
            var limit = TimeSpan.FromMinutes(minutes);
            while (clock.Elapsed < limit && !runtime.QuitRequested)
            {
                // The limit is checked only between batches, so a run can pass it by up to 600
                // frames.
                rig.Session.RunFrames(600);
            }
        }
        catch (Exception e)
        {
            // Kept rather than rethrown, so the summary and the judgement of the samples gathered
            // so far are still printed.
            escaped = e;
        }

        log.Flush();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {clock.Elapsed.TotalMinutes:0.0} min of wall time, {runtime.Time.Now / 60:0.0} min of game time, {rig.Session.Stats.Frames} frames, {samples.Count} level starts"));
        Console.WriteLine($"soak: levels won {rig.Driver.Won}, lost {rig.Driver.Lost}; saved score {runtime.SavedState.GetInt(SavedKeys.Score, 0)}");
        Console.WriteLine(escaped is null ? "soak: no exception escaped the frame loop" : $"soak: an exception escaped the frame loop: {escaped}");
        Console.WriteLine($"soak: error lines in the log: {errors.Total}");
        foreach (var (line, count) in errors.Distinct())
        {
            Console.WriteLine($"soak:   {count} x {line}");
        }

        var flat = Judge(samples);
        Console.WriteLine($"soak: the run's log is {Path.Combine(data, FileLogSink.FileName)}");
        return escaped is null && flat ? 0 : 1;
    }

    private static bool Judge(List<(int Level, double Minutes, long WorkingSet, long Heap, MemoryRegions Regions)> samples)
    {
        // With three or more samples the second and the last are different starts. A shorter run
        // counts as a pass.
        if (samples.Count < 3)
        {
            Console.WriteLine("soak: fewer than three level starts; too short to judge memory");
            return true;
        }

        var second = samples[1];
        var last = samples[^1];
        static double Change(long now, long then) => (now - then) * 100.0 / then;
        var ws = Change(last.WorkingSet, second.WorkingSet);
        var heap = Change(last.Heap, second.Heap);
        // Only growth fails, and either figure alone is enough: from 400 MB, 420 MB gives 5.0 and
        // passes, 424 MB gives 6.0 and fails, while any shrinking passes.
        var flat = ws <= 5 && heap <= 5;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: memory {(flat ? "flat" : "GROWS")}: last level start (#{samples.Count}, level {last.Level}) against the second (#2, level {second.Level}): working set {last.WorkingSet / 1048576.0:0.0} MB vs {second.WorkingSet / 1048576.0:0.0} MB ({ws:+0.0;-0.0} %), heap after full GC {last.Heap / 1048576.0:0.0} MB vs {second.Heap / 1048576.0:0.0} MB ({heap:+0.0;-0.0} %)"));

        // Where the resident memory lies at the two starts the judgement compares.
        Console.WriteLine("soak:   second start: " + second.Regions.Describe());
        Console.WriteLine("soak:   last start:   " + last.Regions.Describe());

        // The first round loads each level's content and compiles its code; the same level's start in
        // the first round and at the end shows what the rounds after it add.
        var first = samples.Find(s => s.Level == last.Level);
        // The search always finds a sample, at worst the last one itself; if that level was
        // started only once, both halves show the same figures. This line does not affect the
        // verdict.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: level {last.Level} at its first start ({first.Minutes:0.0} min) and at the last ({last.Minutes:0.0} min): working set {first.WorkingSet / 1048576.0:0.0} MB and {last.WorkingSet / 1048576.0:0.0} MB, heap after full GC {first.Heap / 1048576.0:0.0} MB and {last.Heap / 1048576.0:0.0} MB"));
        return flat;
    }
}
