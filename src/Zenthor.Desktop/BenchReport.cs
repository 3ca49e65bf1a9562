/*
 * Turns a finished bench run into text: one line of space-separated name=value pairs, followed by
 * indented detail lines when the allocation or JIT probe was on. Line appends group after group in
 * a fixed order, taking its numbers from the session's stats, its runtime and the static
 * ReplayBench.Result. A group whose data was not collected is left out rather than printed as
 * zeros, so a reader has to look fields up by name, not by position. The figures are read as they
 * stand at the call and the JIT probe is stopped on the way, so call it once measuring is over.
 */
using System.Globalization;
using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Desktop;

/// <summary>The one-line report of a --bench run.</summary>
internal static class BenchReport
{
    public const int Frames = 1800;

    public static string Line(GameSession session, ParsedOptions parsed)
    {
        var stats = session.Stats;
        // A run without a level option prints "-", so the field still has a value.
        var level = parsed.GameOptions.TryGetValue(GameOptionNames.Level, out var l) ? l : "-";
        var line = Format($"bench level={level} frames={stats.Measured} warmup_frames={stats.WarmupFrames} sim_ms_p50={stats.SimPercentile(50):0.000} sim_ms_p95={stats.SimPercentile(95):0.000} sim_ms_p99={stats.SimPercentile(99):0.000}");
        if (stats.HasDrawTimes)
        {
            line += Format($" draw_ms_p50={stats.DrawPercentile(50):0.000} draw_ms_p95={stats.DrawPercentile(95):0.000} draw_ms_p99={stats.DrawPercentile(99):0.000}");
            line += Format($" view={BenchViews.Of(session.Options)}");
            line += Format($" quality={session.Runtime.Graphics.Chosen.ToString().ToLowerInvariant()} triangles_per_frame={stats.TrianglesPerFrame:0} draw_calls={stats.DrawCallsPerFrame:0.#}");
            for (var kind = 0; kind < TriangleKinds.Count; kind++)
            {
                line += Format($" triangles_{TriangleKinds.Names[kind]}={stats.TrianglesPerFrameOfKind(kind):0}");
            }

            var graphics = session.Runtime.Graphics;
            // render_scale is the scale at the moment of the report, while render_scale_mean comes
            // from the run's stats; with a moving scale the two can differ.
            line += Format($" render_scale={graphics.RenderScale:0.00} render_scale_mean={stats.RenderScaleMean:0.00} render_scale_setting={RenderScaleSetting(session)}");
        }

        if (stats.BareDrawTimes.Length > 0)
        {
            var bareP99 = stats.BareDrawPercentile(99);
            // The ratio is p99 against p99: 3 ms drawn over 2 ms bare gives 1.50. The 1e-6 floor
            // keeps a zero time from turning the division into infinity or NaN.
            line += Format($" bare_draw_ms_p50={stats.BareDrawPercentile(50):0.000} bare_draw_ms_p99={bareP99:0.000} draw_vs_bare_p99={stats.DrawPercentile(99) / Math.Max(bareP99, 1e-6):0.00}");
        }

        if (ReplayBench.Result is { } replay)
        {
            line += Replay(stats, replay);
        }

        if (stats.HasPhysicsTimes)
        {
            var step = stats.PhysicsStepPercentile(50);
            var wrapper = stats.PhysicsWrapperPercentile(50);
            line += Format($" physics_step_ms_p50={step:0.000} wrapper_ms_p50={wrapper:0.000} wrapper_vs_step={wrapper / Math.Max(step, 1e-6):0.00}");
        }

        line += Format($" cpu_ms_per_frame={stats.CpuMillisecondsPerFrame:0.00} methods_compiled={stats.MethodsCompiled} gcs={stats.Collections}");
        line += Format($" alloc_bytes_per_frame={stats.AllocatedBytesPerFrame:0.##}");
        var probe = session.Runtime.AllocationProbe;
        if (probe.Enabled)
        {
            foreach (var (what, amount) in probe.Top(probe.MeasuresTime ? 30 : 8))
            {
                // Amounts are Stopwatch ticks when the probe measures time, bytes otherwise. At
                // 10,000,000 ticks a second, 18,000,000 ticks are 1,800,000 us, which over 1800
                // measured frames prints 1000.0 us/frame.
                line += probe.MeasuresTime
                    ? Format($"\n  takes: {what} {amount * 1e6 / System.Diagnostics.Stopwatch.Frequency / Math.Max(1, stats.Measured):0.0} us/frame")
                    : Format($"\n  allocates: {what} {amount / (double)Math.Max(1, stats.Measured):0.#} B/frame");
            }

            foreach (var (frame, what, amount) in probe.First)
            {
                // These entries belong to one frame each, so they are not divided by the frame
                // count.
                line += probe.MeasuresTime
                    ? Format($"\n  frame {frame}: {what} {amount * 1e6 / System.Diagnostics.Stopwatch.Frequency:0} us")
                    : Format($"\n  frame {frame}: {what} {amount} B");
            }
        }

        if (session.JitProbe is { } jit)
        {
            jit.Stop();
            foreach (var (frame, method, tier) in jit.CompiledSince(stats.WarmupFrames))
            {
                // Frame numbers include the warm-up: with 300 warm-up and 1800 measured frames the
                // listing ends at the first entry from frame 2100 on. Leaving the loop there
                // relies on entries coming in frame order.
                if (frame >= stats.WarmupFrames + stats.Measured)
                {
                    // The report's own code, after the measured frames.
                    break;
                }

                line += Format($"\n  compiled: frame {frame}: {method} {tier}");
            }
        }

        return line;
    }

    // The recorded frames played alone against the game's, and what the driver counted in them.
    private static string Replay(FrameStats stats, ReplayResult replay)
    {
        var line = Format($" replay_frames={replay.Frames}");
        if (replay.Dropped > 0)
        {
            line += Format($" replay_dropped={replay.Dropped} replay_dropped_by={replay.DroppedBy}");
        }

        // Without replay times there is nothing to compare with, so only the frame count and any
        // drops are reported.
        if (stats.ReplayDrawTimes.Length == 0)
        {
            return line;
        }

        var p50 = stats.ReplayDrawPercentile(50);
        var p99 = stats.ReplayDrawPercentile(99);
        line += Format($" replay_ms_p50={p50:0.000} replay_ms_p99={p99:0.000} draw_vs_replay_p50={stats.DrawPercentile(50) / Math.Max(p50, 1e-6):0.00} draw_vs_replay_p99={stats.DrawPercentile(99) / Math.Max(p99, 1e-6):0.00}");
        line += Format($" recorded_draw_calls={replay.RecordedDrawCalls} replayed_draw_calls={replay.ReplayedDrawCalls} recorded_primitives={replay.RecordedPrimitives} replayed_primitives={replay.ReplayedPrimitives}");
        ulong samples = 0;
        ulong fragments = 0;
        for (var pass = 0; pass < RenderPasses.Count; pass++)
        {
            samples += replay.Samples[pass];
            fragments += replay.Fragments[pass];
        }

        // Fragment figures appear only when the replay counted them; sample figures are printed
        // either way.
        if (replay.CountsFragments)
        {
            line += Format($" fragments_per_pixel={replay.PerPixel(fragments):0.00}");
        }

        line += Format($" samples_per_pixel={replay.PerPixel(samples):0.00}");
        for (var pass = 0; pass < RenderPasses.Count; pass++)
        {
            var name = RenderPasses.Names[pass];
            if (replay.CountsFragments)
            {
                line += Format($" fragments_per_pixel_{name}={replay.PerPixel(replay.Fragments[pass]):0.00}");
            }

            line += Format($" samples_per_pixel_{name}={replay.PerPixel(replay.Samples[pass]):0.00}");
        }

        return line;
    }

    // What the scale followed: the frame time, or a fixed share.
    private static string RenderScaleSetting(GameSession session)
    {
        // The session's own option wins over the saved setting, which is read only when the option
        // is null.
        var percent = session.Options.RenderScalePercent ?? GraphicsSettings.ReadRenderScale(session.Runtime.SavedState);
        // Dividing by 100.0 keeps the fraction: 75 gives "0.75", where integer division would give
        // 0.
        return percent == GraphicsSettings.DynamicRenderScale ? "auto" : (percent / 100.0).ToString("0.00", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting until the invariant culture is applied, so
    /// decimals keep their point on every machine. A plain interpolated string appended to the line
    /// would follow the system's culture.
    /// </summary>
    private static string Format(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
