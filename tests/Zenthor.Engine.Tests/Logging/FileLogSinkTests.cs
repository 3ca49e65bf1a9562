using System.Globalization;
using Zenthor.Engine.Tests.Persistence;

namespace Zenthor.Engine.Tests.Logging;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string LogFile => _folder.File(FileLogSink.FileName);

    private string PreviousFile => _folder.File(FileLogSink.PreviousFileName);

    [Fact]
    public void Lines_are_written_exactly_and_the_last_run_becomes_the_previous_log()
    {
        File.WriteAllText(PreviousFile, "two runs ago\n");
        File.WriteAllText(LogFile, "last run\n");

        using (var log = new Log(new FileLogSink(_folder.Path)))
        {
            log.Info("show statick ");
            log.Info("Fetching data");
            log.Warning("saved state: something");
            log.Error("ERROR: no internet");
            log.Flush();
            Assert.Equal("show statick \nFetching data\nwarning: saved state: something\nerror: ERROR: no internet\n", File.ReadAllText(LogFile));
            log.Info("after the flush");
        }

        Assert.Equal("last run\n", File.ReadAllText(PreviousFile));
        Assert.EndsWith("error: ERROR: no internet\nafter the flush\n", File.ReadAllText(LogFile), StringComparison.Ordinal);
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
            var next = new int[threads];
            var lines = File.ReadAllLines(LogFile);
            Assert.Equal(threads * perThread, lines.Length);
            foreach (var line in lines)
            {
                var parts = line.Split(' ');
                var id = int.Parse(parts[0], CultureInfo.InvariantCulture);
                Assert.Equal(next[id]++, int.Parse(parts[1], CultureInfo.InvariantCulture));
            }
        }

        // After disposal a late line is dropped, not thrown.
        sink.Write(LogLevel.Info, "too late");
        Assert.DoesNotContain("too late", File.ReadAllText(LogFile), StringComparison.Ordinal);
    }

    [Fact]
    public void The_console_sink_writes_lines_unchanged()
    {
        var writer = new StringWriter { NewLine = "\n" };
        var log = new Log(new ConsoleLogSink(writer));
        log.Info("show statick ");
        log.Warning("w");
        Assert.Equal("show statick \nwarning: w\n", writer.ToString());
    }
}
