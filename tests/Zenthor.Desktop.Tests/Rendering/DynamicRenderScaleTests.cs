namespace Zenthor.Desktop.Tests.Rendering;

/// <summary>The 3D view's scale follows the frame's work, within its range, and a fixed scale stays.</summary>
public sealed class DynamicRenderScaleTests
{
    // A machine whose frame costs a fixed part plus pixels that go with the square of the scale.
    private static double Frame(float scale, double fixedMs, double pixelsMsAtFull) => fixedMs + (pixelsMsAtFull * scale * scale);

    private static float Run(DynamicRenderScale controller, int frames, double fixedMs, double pixelsMsAtFull)
    {
        for (var i = 0; i < frames; i++)
        {
            controller.Observe(Frame(controller.Scale, fixedMs, pixelsMsAtFull));
        }

        return controller.Scale;
    }

    public static TheoryData<double, double, float, float> Machines => new()
    {
        // fixed ms, pixel ms at full scale: the scale it settles in.
        { 4, 8, 1f, 1f },          // a quick machine stays at full resolution
        { 4, 20, 0.7f, 0.8f },     // 4 + 20 s² <= 16.7 from s = 0.8 down
        { 6, 60, 0.5f, 0.5f },     // too slow even at half: held at the least
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void The_scale_settles_where_the_frame_fits(double fixedMs, double pixelsMs, float least, float most)
    {
        var controller = new DynamicRenderScale();

        var settled = Run(controller, 3000, fixedMs, pixelsMs);

        Assert.InRange(settled, least - 1e-4f, most + 1e-4f);
        Assert.InRange(settled, DynamicRenderScale.Min, DynamicRenderScale.Max);
        // Where it settled, the frame holds its time.
        Assert.True(settled <= DynamicRenderScale.Min + 1e-4f || Frame(settled, fixedMs, pixelsMs) <= controller.AimMilliseconds,
            $"settled at {settled}: {Frame(settled, fixedMs, pixelsMs):0.0} ms");
    }

    [Fact]
    public void A_machine_that_gets_quicker_gets_its_resolution_back_and_one_stall_moves_nothing()
    {
        var controller = new DynamicRenderScale();
        Assert.Equal(0.5f, Run(controller, 600, 6, 60), 3);

        Assert.Equal(1f, Run(controller, 3000, 2, 6), 3);

        // One slow frame in a window is a stall, not a trend.
        for (var i = 0; i < 200; i++)
        {
            controller.Observe(i % 40 == 0 ? 80 : 5);
        }

        Assert.Equal(1f, controller.Scale, 3);
    }

    [Fact]
    public void Under_vsync_a_blind_step_up_that_is_too_slow_is_taken_back_and_tried_less_often()
    {
        // Every frame reads the refresh while it fits; above 0.7 the frame misses it.
        var controller = new DynamicRenderScale();
        double Vsynced(float scale) => scale <= 0.7f + 1e-4f ? 16.6 : 33.3;
        var tries = new List<int>();
        var above = false;
        for (var i = 0; i < 4000; i++)
        {
            controller.Observe(i < DynamicRenderScale.WindowFrames ? 33.3 : Vsynced(controller.Scale));
            Assert.InRange(controller.Scale, DynamicRenderScale.Min, DynamicRenderScale.Max);
            if (i > 400)
            {
                // Once it has found where the frame fits, it never falls below it again.
                Assert.True(controller.Scale >= 0.7f - 1e-4f, $"frame {i}: {controller.Scale}");
            }

            var now = controller.Scale > 0.7f + 1e-4f;
            if (now && !above && i > DynamicRenderScale.WindowFrames)
            {
                tries.Add(i);
            }

            above = now;
        }

        Assert.True(tries.Count >= 3, $"{tries.Count} tries");
        for (var k = 2; k < tries.Count; k++)
        {
            Assert.True(tries[k] - tries[k - 1] > tries[k - 1] - tries[k - 2], $"tries at {string.Join(", ", tries)}");
        }
    }

    [Fact]
    public void A_fixed_scale_holds_whatever_the_frames_cost_and_lets_go_from_where_it_is()
    {
        var controller = new DynamicRenderScale();
        controller.Fix(0.62f);
        Assert.Equal(0.6f, controller.Scale, 3);
        Assert.Equal(0.6f, Run(controller, 1000, 2, 2), 3);

        controller.Fix(1.7f);
        Assert.Equal(1f, Run(controller, 1000, 30, 60), 3);

        controller.Fix(null);
        Assert.True(Run(controller, 200, 6, 60) < 1f);
    }
}
