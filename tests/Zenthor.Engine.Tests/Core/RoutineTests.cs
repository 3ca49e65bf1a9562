/*
 * Checks how routines advance: the part before the first yield runs inside StartRoutine, and later
 * parts resume during stepped frames, according to what was yielded. The iterators used by the
 * tests take callbacks or a journal, so progress can be read from outside. Other tests cover how
 * routines end, by hiding, destruction or an exception, and that stepping them allocates no
 * memory.
 */
using System.Collections;
using Zenthor.Engine;

namespace Zenthor.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Has no behaviour of its own, as StartRoutine needs only some component to own the routine.
    /// </summary>
    private sealed class Host : Component;

    private static IEnumerator Sequence(List<string> journal, GameTime time)
    {
        journal.Add($"start@{time.FrameCount}");
        yield return null;
        journal.Add($"next@{time.FrameCount}");
        yield return new WaitSeconds(1f);
        journal.Add($"waited@{time.FrameCount}");
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_then_one_frame_then_seconds_of_game_time()
    {
        using var world = new TestWorld();
        var host = world.Create("Host").AddComponent<Host>();
        var journal = new List<string>();
        world.Step();
        host.StartRoutine(Sequence(journal, world.Runtime.Time));
        Assert.Equal(["start@1"], journal);
        world.Step();
        Assert.Equal(["start@1", "next@2"], journal);
        // 59 steps lead to frame 61, one short of the second that began in frame 2, so the journal
        // must still hold two entries.
        world.Step(59);
        Assert.Equal(2, journal.Count);
        world.Step();
        // One second after frame 2 is frame 62: the first frame at or after the wait's time.
        Assert.Equal("waited@62", journal[^1]);
    }

    [Fact]
    public void Pausing_at_the_paused_scale_makes_waits_crawl_instead_of_stopping()
    {
        using var world = new TestWorld();
        var host = world.Create("Host").AddComponent<Host>();
        var done = false;
        host.StartRoutine(Wait(0.001f, () => done = true));
        world.Runtime.Time.TimeScale = GameTime.PausedScale;
        // 0.001 s of game time at 1/100000 speed is 100 s of real time: 6000 frames.
        world.Step(5990);
        Assert.False(done);
        world.Step(20);
        Assert.True(done);
    }

    [Fact]
    public void Routines_end_with_their_object_hidden_or_destroyed()
    {
        using var world = new TestWorld();
        var a = world.Create("A");
        var b = world.Create("B");
        var ticksA = 0;
        var ticksB = 0;
        var ra = a.AddComponent<Host>().StartRoutine(Forever(() => ticksA++));
        var rb = b.AddComponent<Host>().StartRoutine(Forever(() => ticksB++));
        world.Step(3);
        a.SetActive(false);
        world.Runtime.Destroy(b);
        world.Step(3);
        a.SetActive(true);
        world.Step(3);

        Assert.False(ra.IsRunning);
        Assert.False(rb.IsRunning);
        // One tick at the start plus three frames gives 4, and showing the object again adds none.
        // The other reaches 5 because its destruction waits for the end of the frame, which allows
        // one more tick.
        Assert.Equal(4, ticksA);
        Assert.Equal(5, ticksB);
    }

    [Fact]
    public void A_routine_that_throws_stops_there_and_the_game_goes_on()
    {
        using var world = new TestWorld();
        world.Runtime.CatchComponentErrors = true;
        var host = world.Create("Host").AddComponent<Host>();
        var after = false;
        var routine = host.StartRoutine(Throwing(() => after = true));
        // The first step resumes the routine into its exception, and the further steps show that
        // the world still runs.
        world.Step(3);
        Assert.False(routine.IsRunning);
        Assert.False(after);
        Assert.Contains(world.LogLines.Lines, l => l.Contains("routine of /Host", StringComparison.Ordinal));
    }

    [Fact]
    public void Wait_until_resumes_in_the_first_frame_the_condition_holds()
    {
        using var world = new TestWorld();
        var host = world.Create("Host").AddComponent<Host>();
        var flag = false;
        // Stays at -1 if the routine never resumes, which cannot be mistaken for a frame number.
        long resumedAt = -1;
        host.StartRoutine(Until(() => flag, () => resumedAt = world.Runtime.Time.FrameCount));
        world.Step(5);
        flag = true;
        world.Step();
        Assert.Equal(6, resumedAt);
    }

    private static IEnumerator Wait(float seconds, Action then)
    {
        yield return new WaitSeconds(seconds);
        then();
    }

    private static IEnumerator Until(Func<bool> condition, Action then)
    {
        yield return new WaitUntil(condition);
        then();
    }

    [Fact]
    public void Stepping_routines_through_their_waits_makes_nothing()
    {
        using var world = new TestWorld();
        var host = world.Create("Host").AddComponent<Host>();
        var ticks = 0;
        var everyFrame = host.StartRoutine(Forever(() => ticks++));
        var wait = new ReusedWait();
        host.StartRoutine(Waiting(wait));
        // Ten frames pass first so that one-time allocations are over before counting starts.
        world.Step(10);

        var before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(100);
        // Taken before the assertions, whose message strings allocate memory themselves.
        var used = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(everyFrame.IsRunning);
        Assert.True(ticks > 100 && wait.Begun > 100, $"{ticks} ticks, {wait.Begun} waits");
        Assert.True(used == 0, $"{used} bytes made over 100 frames of two routines");
    }

    private sealed class ReusedWait : IWait
    {
        public int Begun;

        public void Begin(GameTime time) => Begun++;

        /// <summary>
        /// Over whenever it is asked, so the routine keeps coming back to yield the same object,
        /// and Begun counts how often the wait was started.
        /// </summary>
        public bool IsOver(GameTime time) => true;
    }

    private static IEnumerator Waiting(IWait wait)
    {
        while (true)
        {
            yield return wait;
        }
    }

    private static IEnumerator Forever(Action tick)
    {
        while (true)
        {
            // Ticks before yielding, so StartRoutine itself already produces the first tick.
            tick();
            yield return null;
        }
    }

    private static IEnumerator Throwing(Action after)
    {
        // Yields first so that the exception comes out of a frame's stepping and not out of
        // StartRoutine.
        yield return null;
        throw new InvalidOperationException("broken");
#pragma warning disable CS0162 // The point of the test: nothing after the throw runs.
        after();
#pragma warning restore CS0162
    }
}
