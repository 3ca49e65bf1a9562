using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game;

namespace Zenthor.Desktop.Tests.Ui;

/// <summary>The UI's per-frame work on the widget gallery allocates nothing once it runs.</summary>
public sealed class UiFrameAllocationTests
{
    [Fact]
    public void Pointing_dragging_scrolling_and_navigating_the_gallery_allocate_nothing_per_frame()
    {
        var game = new ZenthorGame();
        var device = new PointerDevice();
        var options = new HostOptions { AssetsDirectory = RepoPaths.Assets, DataDirectory = Path.GetTempPath(), StartScene = "UiTest" };
        using var session = new GameSession(options, game, new FileSceneSource(RepoPaths.Assets, game.ComponentAssemblies), new Log(), new MemorySavedState(), inputDevice: device);
        session.Start();
        var runtime = session.Runtime;
        runtime.CatchComponentErrors = false;

        // Sweeps the pointer over buttons, the scroll panel (dragging it), the joystick and the
        // on-screen buttons, with the wheel and arrow keys going.
        void Frame(int f)
        {
            // The pointer rests for 30 frames at a time, pressed for the middle 10, so presses
            // and releases land on the same control; every third stop drags while pressed.
            var stop = f / 30;
            device.Position = new Vector2(720 + (stop * 37 % 540), 140 + (stop * 53 % 500)) + (stop % 3 == 0 ? new Vector2(0, -(f % 30)) : Vector2.Zero);
            device.LeftButton = f % 30 is >= 10 and < 20;
            device.Wheel = f % 17 == 0 ? -1 : 0;
            device.Keys.Clear();
            if (f % 40 == 0)
            {
                device.Keys.Add(Key.DownArrow);
            }

            if (f % 40 == 20)
            {
                device.Keys.Add(Key.Return);
            }

            session.Frame(1f / 60f);
        }

        for (var f = 0; f < 240; f++)
        {
            Frame(f);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 240; f < 840; f++)
        {
            Frame(f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The sweep did reach the controls.
        var buttons = new List<Button>();
        runtime.Objects.FindComponents(buttons);
        Assert.True(buttons.Sum(b => b.ClickCount) > 0, "no button was clicked");
        Assert.NotNull(runtime.Ui.Selected);
        var scroll = runtime.Objects.FindByPath("/Canvas/Scroll")!.GetComponent<ScrollPanel>()!;
        Assert.True(scroll.Offset.Y > 0, "the scroll panel never moved");
    }
}
