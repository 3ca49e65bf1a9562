/*
 * Checks the log sinks for file and console: the stamp before each line, the rotation of old runs,
 * writing from several threads, and the level filter. The file tests write through a Log into a
 * temporary folder and read the files back, so they depend on Flush or disposal having brought the
 * lines to disk. Stamp and Text share one fixed line layout and must change together with it.
 */
using System.Globalization;
using Zenthor.Engine.Tests.Persistence;

namespace Zenthor.Engine.Tests.Logging;

public sealed class FileLogSinkTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance of the class per test, so no two tests share this object.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string LogFile => _folder.File(FileLogSink.FileName);

    // "2026-12-24T00:15:02.123Z warn  " before every line of the file and the console.
    private const string Stamp = @"\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z ";

    /// <summary>
    /// The prefix is 31 characters: 24 for the time, a space, the level padded to five, and another
    /// space.
    /// </summary>
    private static string Text(string line) => line[31..];

    [Fact]
    public void Each_line_has_its_utc_time_to_the_millisecond_and_level_then_the_text_exactly_as_written()
    {
        // The file holds whole milliseconds, so a line written at .1239 reads back as .123 and
        // could seem older than an exact start time.
        var before = DateTime.UtcNow.AddMilliseconds(-1);
        using (var log = new Log(new FileLogSink(_folder.Path)))
        {
            // The trailing space is part of the check, since the text must not be trimmed.
            log.Info("show statick ");
            log.Warning("saved state: something");
            log.Error("ERROR: no internet");
            // The log is still open here, so the lines must be readable after Flush alone.
            log.Flush();
            var lines = File.ReadAllLines(LogFile);
            Assert.Equal(3, lines.Length);
            Assert.Matches("^" + Stamp + "info  show statick $", lines[0]);
            Assert.Matches("^" + Stamp + "warn  saved state: something$", lines[1]);
            Assert.Matches("^" + Stamp + "error ERROR: no internet$", lines[2]);
            // Both styles are needed to keep the parsed time in UTC; AssumeUniversal alone would
            // convert it to local time.
            var at = DateTime.ParseExact(lines[0][..24], "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
            Assert.InRange(at, before, DateTime.UtcNow);
            // Not flushed on purpose: disposing the log has to write it out.
            log.Info("after the flush");
        }

        Assert.Equal("after the flush", Text(File.ReadAllLines(LogFile)[^1]));
    }

    [Fact]
    public void The_last_five_runs_are_kept_newest_in_zenthor_log()
    {
        for (var run = 1; run <= 7; run++)
        {
            // Disposed at the end of each pass, so one run's file is closed before the next run
            // opens its own.
            using var log = new Log(new FileLogSink(_folder.Path));
            log.Info($"run {run}");
        }

        Assert.Equal(["zenthor.1.log", "zenthor.2.log", "zenthor.3.log", "zenthor.4.log", "zenthor.log"], _folder.Names());
        for (var age = 0; age < FileLogSink.RunsKept; age++)
        {
            // Age 0 is the newest, run 7 in zenthor.log, and age 4 is run 3; runs 1 and 2 are
            // gone.
            Assert.Equal($"run {7 - age}", Text(Assert.Single(File.ReadAllLines(_folder.File(FileLogSink.RunFileName(age))))));
        }
    }

    [Fact]
    public void Lines_from_several_threads_all_arrive_each_thread_in_its_order()
    {
        const int threads = 4;
        const int perThread = 2000;
        var sink = new FileLogSink(_folder.Path);
        using (var log = new Log(sink))
        {
            var workers = new Thread[threads];
            for (var t = 0; t < threads; t++)
            {
                // A for loop has one variable for all its passes, so without this copy a thread
                // could see a later number.
                var id = t;
                workers[t] = new Thread(() =>
                {
                    for (var i = 0; i < perThread; i++)
                    {
                        log.Info(string.Create(CultureInfo.InvariantCulture, $"{id} {i}"));
                    }
                });
                workers[t].Start();
            }

            foreach (var w in workers)
            {
                w.Join();
            }

            log.Flush();
            // Holds the number due next from each thread. Threads may interleave freely, but each
            // one's lines must count 0, 1, 2 and so on; with the total of 8000 this rules out lost
            // and doubled lines.
            var next = new int[threads];
            var lines = File.ReadAllLines(LogFile);
            Assert.Equal(threads * perThread, lines.Length);
            foreach (var line in lines)
            {
                var parts = Text(line).Split(' ');
                var id = int.Parse(parts[0], CultureInfo.InvariantCulture);
                Assert.Equal(next[id]++, int.Parse(parts[1], CultureInfo.InvariantCulture));
            }
        }

        // After disposal a late line is dropped, not thrown.
        sink.Write(LogLevel.Info, "too late");
        Assert.DoesNotContain("too late", File.ReadAllText(LogFile), StringComparison.Ordinal);
    }

    [Fact]
    public void The_console_sink_stamps_lines_and_shows_only_those_at_its_level_or_above()
    {
        // A fixed line ending lets the patterns below match on every platform.
        var all = new StringWriter { NewLine = "\n" };
        var quiet = new StringWriter { NewLine = "\n" };
        var log = new Log(new ConsoleLogSink(all), new ConsoleLogSink(quiet, LogLevel.Warning));
        log.Info("show statick ");
        log.Warning("w");
        log.Error("e");

        Assert.Matches("^" + Stamp + "info  show statick \n" + Stamp + "warn  w\n" + Stamp + "error e\n$", all.ToString());
        Assert.Matches("^" + Stamp + "warn  w\n" + Stamp + "error e\n$", quiet.ToString());
    }
}
