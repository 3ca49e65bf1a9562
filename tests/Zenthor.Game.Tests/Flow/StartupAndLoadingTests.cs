/*
 * Steps the startup and loading scenes frame by frame to pin when each hands over to the next. The
 * splash leads to the main menu, and loading leads to the main scene, with a stop at the
 * instructions while the saved Show flag is not set. GameRun advances a fixed 1/60 s per frame, so
 * the frame counts here stand for exact times. Changing a delay in either scene means recounting
 * them.
 */
using Zenthor.Game.Flow;
using Zenthor.Game.Shared;
using Zenthor.Game.Tests.Harness;

namespace Zenthor.Game.Tests.Flow;

public class StartupAndLoadingTests
{
    [Fact]
    public void The_splash_logs_its_line_and_opens_the_main_menu_at_the_first_frame_after_two_seconds()
    {
        using var run = new GameRun();
        Assert.Equal("Startup", run.Scene);
        run.Step();
        Assert.Contains("show statick ", run.Lines.Lines);

        // The splash starts in frame 1 (game time 1/60 s); two seconds later is frame 121.
        run.Step(119);
        Assert.Equal("Startup", run.Scene);
        run.Step();
        Assert.Equal("MainMenu", run.Scene);
        Assert.Empty(run.Problems);
    }

    [Fact]
    public void The_first_trip_through_loading_stops_on_the_instructions_and_later_trips_go_straight_on()
    {
        // The test owns this folder, so disposing the first run leaves the saved state for the
        // second to read.
        var data = Directory.CreateTempSubdirectory("zenthor-test-").FullName;
        try
        {
            using (var first = new GameRun("Loading", data, inputScript: "5.0 click /Canvas/Instructions/Ok\n"))
            {
                var panel = first.Find("/Canvas/Instructions");
                // Brackets the moment the panel appears: still hidden after frame 89, shown by
                // frame 91, which is about 1.5 s.
                first.Step(89);
                Assert.False(panel.ActiveSelf);
                first.Step(2);
                Assert.True(panel.ActiveSelf);

                // No time-out: the panel waits for the player.
                first.StepSeconds(3);
                // 271 frames have run, about 4.5 s, so the scripted click at 5.0 s has not come
                // yet.
                Assert.Equal("Loading", first.Scene);
                first.StepUntil(() => first.Scene == "MainScene");
                Assert.Equal(1, first.SavedState.GetInt(SavedKeys.Show));
            }

            using var second = new GameRun("Loading", data);
            var frames = second.StepUntil(() => second.Scene == "MainScene");
            // The same 1.5 s of loading, now without a stop, because the first run saved Show as
            // 1.
            Assert.InRange(frames, 90, 92);
            Assert.DoesNotContain(second.Lines.Lines, l => l.Contains("corrupt", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void After_the_saved_state_is_deleted_the_instructions_show_again()
    {
        using var run = new GameRun("Loading", prepare: s => s.SetInt(SavedKeys.Show, 1));
        // Deleted after the session has started but before its first frame, so the flag must be
        // read during the run and not kept from the start.
        run.SavedState.DeleteAll();
        run.StepSeconds(2);
        Assert.True(run.Find("/Canvas/Instructions").ActiveSelf);
        Assert.Equal("Loading", run.Scene);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.999f, true)]
    public void The_loading_bar_hides_only_when_exactly_full(float fill, bool staysVisible)
    {
        using var run = new GameRun("Loading", prepare: s => s.SetInt(SavedKeys.Show, 0));
        var background = run.Find("/Canvas/BarBackground");
        var bar = run.Find("/Canvas/BarBackground/Bar");
        // With the filling component off, the amount set by hand below stays put instead of being
        // overwritten.
        run.Find("/Loading").GetComponent<LoadingBarFill>()!.Enabled = false;
        run.Step();
        Assert.Equal(0f, bar.GetComponent<Engine.Image>()!.FillAmount);
        bar.GetComponent<Engine.Image>()!.FillAmount = fill;
        run.Step(3);
        Assert.Equal(staysVisible, background.ActiveSelf);
        Assert.Equal(staysVisible, bar.ActiveSelf);
    }

    [Fact]
    public void The_loading_bar_fills_and_hides_before_the_instructions_show()
    {
        using var run = new GameRun("Loading");
        // 1.45 s is 87 frames, just short of the point where the instructions appear.
        run.StepSeconds(1.45);
        Assert.False(run.Find("/Canvas/BarBackground").ActiveSelf);
        Assert.False(run.Find("/Canvas/Instructions").ActiveSelf);
    }
}
