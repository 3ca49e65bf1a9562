/*
 * Checks canvas scaling, anchored layout, key mapping and stick input through plain calls, with no
 * window opened. The two canvas tests start from a CanvasScaler that must be given the window's
 * size through Update before its Scale, Area or conversions are read. The layout test then hands
 * that Area to a Runtime's UI, so a control's rectangle can be followed from anchor to window
 * pixels. Expected values are rounded to a few decimals, since the scaling rarely divides evenly.
 */
using System.Numerics;
using Zenthor.Engine;
using RlKey = Raylib_cs.KeyboardKey;

namespace Zenthor.Desktop.Tests.Window;

/// <summary>The window's pieces that need no window: canvas scaling, keys, sticks, sound files.</summary>
public sealed class DesktopPieceTests
{
    /// <summary>
    /// The rows follow scale = min(w / 1280, h / 720), with the surplus split evenly on both sides
    /// of the 1280 by 720 space. For 2560 by 1080 the scale is min(2, 1.5) = 1.5, the width 2560 /
    /// 1.5 = 1706.667 and x = (1280 - 1706.667) / 2 = -213.333. A negative x or y therefore means
    /// canvas beyond the reference space.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float, float> Windows => new()
    {
        // window size → scale, and the canvas area (x, y, width, height)
        { 1280, 720, 1f, 0, 0, 1280, 720 },
        { 1920, 1080, 1.5f, 0, 0, 1280, 720 },
        { 1280, 1024, 1f, 0, -152, 1280, 1024 },
        { 2560, 1080, 1.5f, -213.333f, 0, 1706.667f, 720 },
        { 640, 360, 0.5f, 0, 0, 1280, 720 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_canvas_fills_any_window_keeping_the_reference_space_centred(int w, int h, float scale, float x, float y, float width, float height)
    {
        var scaler = new CanvasScaler();
        scaler.Update(w, h);

        Assert.Equal(scale, scaler.Scale, 3);
        Assert.Equal(x, scaler.Area.X, 2);
        Assert.Equal(y, scaler.Area.Y, 2);
        Assert.Equal(width, scaler.Area.Width, 2);
        Assert.Equal(height, scaler.Area.Height, 2);
        // The window's corners are the area's corners; the reference centre is the window's centre.
        Assert.Equal(new Vector2(scaler.Area.X, scaler.Area.Y), scaler.WindowToCanvas(Vector2.Zero));
        var centre = scaler.CanvasToWindow(new Vector2(640, 360));
        Assert.Equal(w / 2f, centre.X, 2);
        Assert.Equal(h / 2f, centre.Y, 2);
        // An arbitrary point off every axis of symmetry: the two conversions must undo each other,
        // offset included.
        var p = new Vector2(123, 456);
        var back = scaler.WindowToCanvas(scaler.CanvasToWindow(p));
        Assert.True(Vector2.Distance(p, back) < 1e-3f);
    }

    [Fact]
    public void A_control_anchored_to_a_corner_sits_in_the_window_corner_however_wide()
    {
        using var runtime = new Runtime(new RuntimeServices { Log = new Log(), Scenes = new CodeSceneSource() });
        var scaler = new CanvasScaler();
        scaler.Update(2560, 1080);
        runtime.Ui.CanvasArea = scaler.Area;
        var canvas = runtime.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var pause = runtime.CreateObject("Pause", canvas.Transform);
        var rect = pause.AddComponent<UiRect>();
        // Both anchors at (1, 0) pin the rectangle to the top right of the canvas area, here x =
        // -213.333 + 1706.667 = 1493.333. Moved 50 in and 50 down at 100 units square, it touches
        // both edges, and (1493.333 + 213.333) * 1.5 gives back 2560.
        rect.AnchorMin = rect.AnchorMax = new Vector2(1, 0);
        rect.Position = new Vector2(-50, 50);
        rect.Size = new Vector2(100, 100);

        var onWindow = scaler.CanvasToWindow(rect.Rect);
        Assert.Equal(2560f, onWindow.X + onWindow.Width, 1);
        Assert.Equal(0f, onWindow.Y, 1);
    }

    [Fact]
    public void Every_engine_key_has_a_raylib_key_and_the_arrows_keep_their_codes()
    {
        var mapped = KeyMap.Keys.Select(k => k.Key).ToHashSet();
        foreach (var key in Enum.GetValues<Key>())
        {
            Assert.True(key == Key.None || mapped.Contains(key), $"{key} has no raylib key");
        }

        // Pairs are compared whole, and the numeric codes of the two arrows are pinned so that
        // reordering the enum cannot shift them.
        Assert.Contains((Key.RightArrow, RlKey.Right), KeyMap.Keys);
        Assert.Contains((Key.LeftArrow, RlKey.Left), KeyMap.Keys);
        Assert.Equal(275, (int)Key.RightArrow);
        Assert.Equal(276, (int)Key.LeftArrow);
        Assert.Contains((Key.Return, RlKey.KpEnter), KeyMap.Keys);
        // Equal counts mean that no pad button is listed twice.
        Assert.Equal(KeyMap.PadButtons.Count, KeyMap.PadButtons.Select(p => p.Button).Distinct().Count());
    }

    /// <summary>
    /// The zone works on the stick's length, not on each axis: (0.1, 0.1) is 0.14 long and gives
    /// zero, while (0.6, 0.8) is 1 long and stays as it is. The third row fits a zone near 0.18, as
    /// (0.59 - 0.18) / (1 - 0.18) = 0.5.
    /// </summary>
    public static TheoryData<float, float, float, float> Sticks => new()
    {
        { 0.1f, 0.1f, 0, 0 },
        { 1, 0, 1, 0 },
        { 0, -0.59f, 0, -0.5f },
        { 0.6f, 0.8f, 0.6f, 0.8f },
    };

    [Theory]
    [MemberData(nameof(Sticks))]
    public void Stick_dead_zone_ignores_small_deflections_and_rescales_the_rest(float x, float y, float ex, float ey)
    {
        var v = InputState.DeadZone(new Vector2(x, y), InputState.DefaultStickDeadZone);
        Assert.Equal(ex, v.X, 2);
        Assert.Equal(ey, v.Y, 2);
    }
}
