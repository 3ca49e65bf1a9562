using System.Numerics;

namespace Zenthor.Engine.Tests.Input;

/// <summary>The pad's own look settings: its dead zone, its speed and its invert, apart from the mouse's.</summary>
public class PadLookTests
{
    private sealed class Sticks : IInputDevice
    {
        public Vector2 Left;
        public Vector2 Right;
        public Vector2 Mouse;

        public void Poll(InputSnapshot snapshot, float unscaledDeltaTime)
        {
            snapshot.LeftStick = Left;
            snapshot.RightStick = Right;
            snapshot.MouseDelta = Mouse;
        }
    }

    [Theory]
    [InlineData(0.18f, 0.15f, 0f)]
    [InlineData(0.1f, 0.15f, 0.0556f)]
    [InlineData(0.18f, 1f, 1f)]
    [InlineData(0f, 0.05f, 0.05f)]
    public void The_players_dead_zone_centres_small_deflections_and_rescales_the_rest_every_frame_alike(float zone, float push, float reads)
    {
        var device = new Sticks { Left = new Vector2(0, push) };
        var input = new InputState(device) { StickDeadZone = zone };
        for (var frame = 0; frame < 3; frame++)
        {
            input.BeginFrame(1f / 60f);
            Assert.Equal(reads, input.GetAxis(InputState.Vertical), 3);
        }

        // Menus still see the stick as the pad gave it.
        Assert.Equal(push, input.Current.LeftStick.Y, 5);
    }

    [Fact]
    public void The_pads_look_speed_and_invert_leave_the_mouse_alone()
    {
        var device = new Sticks { Right = new Vector2(0, 1), Mouse = new Vector2(0, -10) };
        var input = new InputState(device) { StickDeadZone = 0f, PadLookSensitivity = 2f, InvertPadLookY = true };
        input.BeginFrame(1f / 60f);
        // Mouse up 10 px: +1 (0.1 a pixel); the stick pushed up, inverted and doubled: -1.
        Assert.Equal(1f - 1f, input.GetAxis(InputState.MouseY), 4);

        device.Right = Vector2.Zero;
        input.BeginFrame(1f / 60f);
        Assert.Equal(1f, input.GetAxis(InputState.MouseY), 4);

        device.Mouse = Vector2.Zero;
        device.Right = new Vector2(1, 0);
        input.BeginFrame(1f / 60f);
        Assert.Equal(1f, input.GetAxis(InputState.MouseX), 4);
    }
}
