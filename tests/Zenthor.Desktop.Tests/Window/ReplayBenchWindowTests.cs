using System.Globalization;

namespace Zenthor.Desktop.Tests.Window;

/// <summary>
/// The window bench records frames of the game's OpenGL calls and plays them alone: the replay
/// must be the same work as the frames it recorded, as the driver counts it (primitives) and as
/// the calls were made (draw calls). A short bench (ZENTHOR_BENCH_FRAMES) records one run.
/// </summary>
public sealed class ReplayBenchWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [SkippableTheory]
    // The game's camera at the fight (the render scale's upscaling in it), and the air view at full scale.
    [InlineData("fight", "auto")]
    [InlineData("air", "1")]
    public void The_replay_draws_what_the_recorded_frames_drew(string view, string scale)
    {
        display.Require();
        using var temp = new TempFolder();

        var run = display.RunGame(
            ["--level", "20", "--seed", "1", "--autopilot", "--bench", "--bench-view", view, "--quality", "low", "--render-scale", scale, "--data-dir", temp.Path],
            new Dictionary<string, string?> { ["ZENTHOR_BENCH_FRAMES"] = "40", ["ZENTHOR_REPLAY_SHOTS"] = temp.Path });

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.StandardError}");
        var line = run.StandardOutput.Split('\n').Single(l => l.StartsWith("bench ", StringComparison.Ordinal));
        var fields = line.Split(' ').Skip(1).Select(f => f.Split('=')).ToDictionary(f => f[0], f => f[1]);
        Assert.Equal(view, fields["view"]);
        Assert.Equal(ReplayBench.RunFrames.ToString(CultureInfo.InvariantCulture), fields["replay_frames"]);
        Assert.DoesNotContain("replay_dropped", line, StringComparison.Ordinal);

        var recordedDraws = long.Parse(fields["recorded_draw_calls"], CultureInfo.InvariantCulture);
        var recordedPrimitives = long.Parse(fields["recorded_primitives"], CultureInfo.InvariantCulture);
        // A frame of level 20 is the city, the lists, the sky and the interface: dozens of draws.
        Assert.True(recordedDraws > 20 * ReplayBench.RunFrames, line);
        Assert.True(recordedPrimitives > 10_000 * ReplayBench.RunFrames, line);
        Assert.Equal(recordedDraws, long.Parse(fields["replayed_draw_calls"], CultureInfo.InvariantCulture));
        Assert.Equal(recordedPrimitives, long.Parse(fields["replayed_primitives"], CultureInfo.InvariantCulture));

        Assert.True(double.Parse(fields["replay_ms_p50"], CultureInfo.InvariantCulture) > 0, line);
        // The city fills the view and the interface lies over it: both pass the depth test somewhere.
        Assert.True(double.Parse(fields["samples_per_pixel_city"], CultureInfo.InvariantCulture) > 0.1, line);
        Assert.True(double.Parse(fields["samples_per_pixel_ui"], CultureInfo.InvariantCulture) > 0, line);
        // The same picture to the last pixel: no call, argument or upload missing.
        var game = Picture.Load(Path.Combine(temp.Path, "game.png"));
        var replay = Picture.Load(Path.Combine(temp.Path, "replay.png"));
        Assert.Equal(0, game.ShareDiffering(replay, 0, 0, game.Width, game.Height, tolerance: 0));

        // Only a view drawn below the window's resolution is scaled up.
        Assert.Equal(scale == "1", fields["samples_per_pixel_upscale"] == "0.00");
    }
}
