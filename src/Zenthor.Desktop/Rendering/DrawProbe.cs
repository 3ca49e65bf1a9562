using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Zenthor.Desktop;

/// <summary>
/// Engineer's switch (ZENTHOR_DRAW_PROBE=1, or =finish to wait for the renderer after each step):
/// the mean time of each step of a window frame over the whole run (the world's draw calls by
/// shape, the baked city, the swap; the bench's bare loop too), printed when the window closes.
/// Without =finish a step's time is what it cost the frame's thread: on a software renderer the
/// vertex work is done in the draw calls and the rasterising waits for the swap. Over the
/// measured frames (after the warm-up) it also keeps each frame's steps, and prints each step's
/// mean in the slowest 3 % of those frames beside its mean in the middle tenth: what makes the
/// worst frames. With =vertex the world's triangles and the bare loop's are thrown away once
/// their vertices are shaded (GL_RASTERIZER_DISCARD), so a draw call's time is its vertex work
/// alone and what it loses is the setting up and binning of its triangles.
/// </summary>
internal static partial class DrawProbe
{
    private static readonly string? Mode = Environment.GetEnvironmentVariable("ZENTHOR_DRAW_PROBE");
    public static readonly bool On = Mode is "1" or "finish" or "vertex";
    private static readonly bool WaitForRenderer = Mode == "finish";
    private static readonly bool VerticesOnly = Mode == "vertex";
    private const uint RasterizerDiscard = 0x8C89;
    private static readonly string[] Names = new string[Slots];
    private static readonly long[] Ticks = new long[Slots];
    private static readonly long[] Counts = new long[Slots];
    private static long Mark;

    // Each measured frame's steps, in milliseconds; the bench's bare loop (slots 20 and 21) is not a frame of the game's.
    private const int MostFrames = 4096;
    private const int Slots = 32;
    private static readonly float[]? FrameSteps = On ? new float[MostFrames * Slots] : null;
    private static int Frame = -1;

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();

    [LibraryImport("libGL.so.1", EntryPoint = "glEnable")]
    private static partial void GlEnable(uint capability);

    [LibraryImport("libGL.so.1", EntryPoint = "glDisable")]
    private static partial void GlDisable(uint capability);

    /// <summary>With =vertex, from here to <see cref="EndVertexWork"/> triangles stop after their vertices.</summary>
    public static void BeginVertexWork()
    {
        if (VerticesOnly)
        {
            GlEnable(RasterizerDiscard);
        }
    }

    public static void EndVertexWork()
    {
        if (VerticesOnly)
        {
            GlDisable(RasterizerDiscard);
        }
    }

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
        if (Frame is >= 0 and < MostFrames && slot is < 20 or > 21)
        {
            FrameSteps![(Frame * Slots) + slot] += (float)((now - Mark) * 1000.0 / Stopwatch.Frequency);
        }

        Mark = now;
    }

    /// <summary>Ends a window frame; from the first frame after the warm-up each frame's steps are kept.</summary>
    public static void EndFrame(bool warmedUp)
    {
        if (!On)
        {
            return;
        }

        if (Frame >= 0)
        {
            Frame = Math.Min(Frame + 1, MostFrames);
        }
        else if (warmedUp)
        {
            Frame = 0;
        }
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

        PrintSlowest();
    }

    // The frames ranked by what the frame's drawing cost (every step but the simulation's and the
    // frame's end); each step's mean over the slowest 3 % and over the middle tenth.
    private static void PrintSlowest()
    {
        var frames = Math.Max(0, Math.Min(Frame, MostFrames));
        if (frames < 100)
        {
            return;
        }

        var totals = new double[frames];
        var order = new int[frames];
        for (var f = 0; f < frames; f++)
        {
            order[f] = f;
            for (var slot = 1; slot < Slots; slot++)
            {
                totals[f] += slot == 10 ? 0 : FrameSteps![(f * Slots) + slot];
            }
        }

        Array.Sort(totals, order);
        var slowFrom = frames - Math.Max(1, frames * 3 / 100);
        var middleFrom = frames * 45 / 100;
        var middleTo = frames * 55 / 100;
        Console.WriteLine($"draw-probe {frames} measured frames: each step's mean in the middle tenth and in the slowest 3 %");
        for (var slot = 0; slot < Slots; slot++)
        {
            if (Names[slot] is not { } name || slot is 20 or 21)
            {
                continue;
            }

            Console.WriteLine($"draw-probe {name,-22} {Mean(order, middleFrom, middleTo, slot),8:0.000} ms {Mean(order, slowFrom, frames, slot),8:0.000} ms");
        }

        Console.WriteLine($"draw-probe {"frame (sim aside)",-22} {Mean(totals, middleFrom, middleTo),8:0.000} ms {Mean(totals, slowFrom, frames),8:0.000} ms");
    }

    private static double Mean(int[] order, int from, int to, int slot)
    {
        var sum = 0.0;
        for (var i = from; i < to; i++)
        {
            sum += FrameSteps![(order[i] * Slots) + slot];
        }

        return sum / Math.Max(1, to - from);
    }

    private static double Mean(double[] totals, int from, int to)
    {
        var sum = 0.0;
        for (var i = from; i < to; i++)
        {
            sum += totals[i];
        }

        return sum / Math.Max(1, to - from);
    }
}
