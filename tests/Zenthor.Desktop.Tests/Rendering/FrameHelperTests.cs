using Zenthor.Testing;

namespace Zenthor.Desktop.Tests.Rendering;

/// <summary>A frame's piece of work on a thread of its own: done by the wait, its failure thrown there, no allocation.</summary>
public sealed class FrameHelperTests
{
    [OptimizedBuildFact]
    public void The_work_is_done_on_another_thread_by_the_time_the_wait_returns_and_a_frame_allocates_nothing()
    {
        const int warmUp = 10;
        const int window = 60;
        const int attempts = 50;
        var frames = 0;
        var caller = Environment.CurrentManagedThreadId;
        var worker = caller;
        // What the helper's own thread has allocated, read as each frame's work starts.
        var workerAllocated = new long[warmUp + (window * attempts)];
        var slow = true;
        using var helper = new FrameHelper("test", () =>
        {
            workerAllocated[frames] = GC.GetAllocatedBytesForCurrentThread();
            worker = Environment.CurrentManagedThreadId;
            frames++;
            if (slow)
            {
                Thread.Sleep(20);
            }
        });

        // The first frames wait long enough on both sides for each thread to block once: the
        // events make their locks then, once.
        for (var i = 0; i < warmUp; i++)
        {
            Thread.Sleep(20);
            helper.Start();
            helper.Wait();
        }

        slow = false;

        // A collection while a thread counts moves its count by the few bytes that close off its
        // allocation buffer, and a loaded machine can make a thread take a slow path once (a lock
        // made the first time a wait really blocks): neither comes back every frame. What a frame
        // allocates comes into every window, so the helper passes when one window of frames that
        // no collection came into allocates exactly nothing on either thread.
        static int Collections() => GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
        var seen = new List<string>();
        for (var attempt = 0; attempt < attempts; attempt++)
        {
            var collections = Collections();
            var first = frames;
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < window; i++)
            {
                helper.Start();
                helper.Wait();
            }

            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(first + window, frames);
            Assert.NotEqual(caller, worker);
            if (Collections() != collections)
            {
                continue;
            }

            var workerBytes = workerAllocated[first + window - 1] - workerAllocated[first];
            if (allocated == 0 && workerBytes == 0)
            {
                return;
            }

            seen.Add($"{allocated}+{workerBytes}");
        }

        Assert.Fail($"no window of {window} frames without a collection allocated nothing; bytes (frame thread + helper thread) in those without one: {string.Join(", ", seen)}");
    }

    [Fact]
    public void What_the_work_allocates_counts_in_the_frames_figures()
    {
        var keep = new List<byte[]>();
        using var helper = new FrameHelper("test", () => keep.Add(new byte[4000]));
        var stats = new Zenthor.Engine.FrameStats(minWarmupFrames: 2);
        stats.CountHelperThread(() => helper.AllocatedBytes);
        for (var i = 0; i < 12; i++)
        {
            helper.Start();
            helper.Wait();
            stats.EndFrame();
        }

        // Two frames of warm-up, then ten frames of at least 4,000 bytes each on the helper's thread.
        Assert.InRange(stats.AllocatedBytesPerFrame, 4000, 6000);
    }

    [Fact]
    public void What_the_work_throws_is_thrown_by_the_wait_and_the_next_frame_runs_again()
    {
        var fail = true;
        var runs = 0;
        using var helper = new FrameHelper("test", () =>
        {
            runs++;
            if (fail)
            {
                throw new InvalidOperationException("broken model");
            }
        });

        helper.Start();
        var thrown = Assert.Throws<InvalidOperationException>(helper.Wait);
        Assert.Equal("broken model", thrown.Message);

        fail = false;
        helper.Start();
        helper.Wait();
        Assert.Equal(2, runs);
    }
}
