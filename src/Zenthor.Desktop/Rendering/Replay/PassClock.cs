using System.Diagnostics;

namespace Zenthor.Desktop;

/// <summary>
/// With the draw probe on (ZENTHOR_DRAW_PROBE), the bench's time of each part of a frame
/// (<see cref="RenderPass"/>, from its mark to the next; the interface's part ends after the
/// swap) in the game's measured frames and in their replay, side by side when the window closes:
/// where the game's frame costs more than its own drawing.
/// </summary>
internal static class PassClock
{
    public const int Game = 0;
    public const int Replay = 1;

    private static readonly bool On = DrawProbe.On;
    private static readonly long[,] Ticks = new long[2, RenderPasses.Count];
    private static readonly long[] Frames = new long[2];
    private static int Side;
    private static int Current = -1;
    private static long Since;

    /// <summary>Starts timing a frame of the game's or of the replay; it starts in the city's part.</summary>
    public static void Begin(int side)
    {
        if (!On)
        {
            return;
        }

        Side = side;
        Current = (int)RenderPass.City;
        Since = Stopwatch.GetTimestamp();
    }

    public static void Mark(RenderPass pass)
    {
        if (!On || Current < 0)
        {
            return;
        }

        var now = Stopwatch.GetTimestamp();
        Ticks[Side, Current] += now - Since;
        Current = (int)pass;
        Since = now;
    }

    public static void End()
    {
        if (!On || Current < 0)
        {
            return;
        }

        Mark(RenderPass.City);
        Current = -1;
        Frames[Side]++;
    }

    public static void Print()
    {
        if (!On || Frames[Game] == 0 || Frames[Replay] == 0)
        {
            return;
        }

        for (var pass = 0; pass < RenderPasses.Count; pass++)
        {
            Console.WriteLine($"pass-clock {RenderPasses.Names[pass],-12} game {Mean(Game, pass),8:0.000} ms  replay {Mean(Replay, pass),8:0.000} ms");
        }
    }

    private static double Mean(int side, int pass) => Ticks[side, pass] * 1000.0 / Stopwatch.Frequency / Frames[side];
}
