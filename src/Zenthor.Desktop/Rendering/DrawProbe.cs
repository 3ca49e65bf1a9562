using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Zenthor.Desktop;

/// <summary>
/// Engineer's switch (ZENTHOR_DRAW_PROBE=1, or =finish to wait for the renderer after each step):
/// the mean time of each step of a window frame over the whole run (the world's draw calls by
/// shape, the baked city, the swap; the bench's bare loop too), printed when the window closes.
/// Without =finish a step's time is what it cost the frame's thread: on a software renderer the
/// vertex work is done in the draw calls and the rasterising waits for the swap.
/// </summary>
internal static partial class DrawProbe
{
    private static readonly string? Mode = Environment.GetEnvironmentVariable("ZENTHOR_DRAW_PROBE");
    public static readonly bool On = Mode is "1" or "finish";
    private static readonly bool WaitForRenderer = Mode == "finish";
    private static readonly string[] Names = new string[32];
    private static readonly long[] Ticks = new long[32];
    private static readonly long[] Counts = new long[32];
    private static long Mark;

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();

    public static void Start()
    {
        if (!On)
        {
            return;
        }

        if (WaitForRenderer)
        {
            GlFinish();
        }

        Mark = Stopwatch.GetTimestamp();
    }

    public static void Step(int slot, string name)
    {
        if (!On)
        {
            return;
        }

        if (WaitForRenderer)
        {
            GlFinish();
        }

        var now = Stopwatch.GetTimestamp();
        Names[slot] = name;
        Ticks[slot] += now - Mark;
        Counts[slot]++;
        Mark = now;
    }

    public static void Print()
    {
        if (!On)
        {
            return;
        }

        for (var i = 0; i < Names.Length; i++)
        {
            if (Names[i] is { } name && Counts[i] > 0)
            {
                Console.WriteLine($"draw-probe {name,-22} {Ticks[i] * 1000.0 / Stopwatch.Frequency / Counts[i],8:0.000} ms x{Counts[i]}");
            }
        }
    }
}
