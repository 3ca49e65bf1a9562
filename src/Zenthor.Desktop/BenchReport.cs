using System.Globalization;
using Zenthor.Engine;
using Zenthor.Game;

namespace Zenthor.Desktop;

/// <summary>The one-line report of a --bench run.</summary>
internal static class BenchReport
{
    public const int Frames = 1800;

    public static string Line(GameSession session, ParsedOptions parsed)
    {
        var stats = session.Stats;
        var level = parsed.GameOptions.TryGetValue(GameOptionNames.Level, out var l) ? l : "-";
        var line = string.Create(CultureInfo.InvariantCulture,
            $"bench level={level} frames={stats.Frames} sim_ms_p50={stats.SimPercentile(50):0.000} sim_ms_p95={stats.SimPercentile(95):0.000} sim_ms_p99={stats.SimPercentile(99):0.000}");
        if (stats.HasDrawTimes)
        {
            line += string.Create(CultureInfo.InvariantCulture,
                $" draw_ms_p50={stats.DrawPercentile(50):0.000} draw_ms_p95={stats.DrawPercentile(95):0.000} draw_ms_p99={stats.DrawPercentile(99):0.000}");
        }

        line += string.Create(CultureInfo.InvariantCulture, $" alloc_bytes_per_frame={stats.AllocatedBytesPerFrame:0.##}");
        var probe = session.Runtime.AllocationProbe;
        if (probe.Enabled)
        {
            foreach (var (what, bytes) in probe.Top(8))
            {
                line += string.Create(CultureInfo.InvariantCulture, $"\n  allocates: {what} {bytes / (double)Math.Max(1, stats.Measured):0.#} B/frame");
            }

            foreach (var (frame, what, bytes) in probe.First)
            {
                line += string.Create(CultureInfo.InvariantCulture, $"\n  frame {frame}: {what} {bytes} B");
            }
        }

        return line;
    }
}
