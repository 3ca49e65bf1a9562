namespace Zenthor.Desktop.Tests.Rendering;

/// <summary>A frame's piece of work on a thread of its own: done by the wait, its failure thrown there, no allocation.</summary>
public sealed class FrameHelperTests
{
    [Fact]
    public void The_work_is_done_on_another_thread_by_the_time_the_wait_returns_and_a_frame_allocates_nothing()
    {
        var frames = 0;
        var caller = Environment.CurrentManagedThreadId;
        var worker = caller;
        // What the helper's own thread has allocated, read as each frame's work starts.
        var workerAllocated = new long[210];
        using var helper = new FrameHelper("test", () =>
        {
            workerAllocated[frames] = GC.GetAllocatedBytesForCurrentThread();
            worker = Environment.CurrentManagedThreadId;
            frames++;
        });

        for (var i = 0; i < 10; i++)
        {
            helper.Start();
            helper.Wait();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            helper.Start();
            helper.Wait();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(210, frames);
        Assert.NotEqual(caller, worker);
        Assert.Equal(0, allocated);
        Assert.Equal(0, workerAllocated[209] - workerAllocated[10]);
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
