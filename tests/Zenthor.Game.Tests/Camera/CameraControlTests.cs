/*
 * Checks how a camera control turns one frame of wheel, pointer and key input into a signed
 * change. The scripted device is set first, then a runtime frame polls it and sets the delta time,
 * and only then is the control asked for its value. The table covers single frames, and the last
 * test adds up a whole second at several frame rates.
 */
using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Cameras;

namespace Zenthor.Game.Tests.Camera;

public class CameraControlTests
{
    /// <summary>
    /// Key rows are step size times frame time, so 2 * 0.02 gives 0.04. When wheel and key are both
    /// active the wheel row still expects exactly -0.4, which shows the key's share is not added on
    /// top.
    /// </summary>
    public static TheoryData<string, CameraControl, float, float, float, Key, float> Cases => new()
    {
        // name, control, wheel (0.1 axis per step), pointer dx, pointer dy, held key, expected change at 0.02 s
        { "scroll forward lowers", new CameraControl(TargetEnum.Distance, MouseCodeEnum.ScrollWheel, 2f), 1f, 0f, 0f, Key.None, -0.4f },
        { "scroll back raises", new CameraControl(TargetEnum.Distance, MouseCodeEnum.ScrollWheel, 2f), -1f, 0f, 0f, Key.None, 0.4f },
        { "pointer x", new CameraControl(TargetEnum.PanX, MouseCodeEnum.X, 1f), 0f, 10f, 0f, Key.None, 2f },
        { "pointer y, up is positive", new CameraControl(TargetEnum.PanY, MouseCodeEnum.Y, 1f), 0f, 0f, 10f, Key.None, -2f },
        { "nothing bound", new CameraControl(), 1f, 10f, 10f, Key.RightArrow, 0f },
        { "key held", new CameraControl(TargetEnum.PanX, Key.LeftArrow, -1f), 0f, 0f, 0f, Key.LeftArrow, -0.02f },
        { "other key held", new CameraControl(TargetEnum.PanX, Key.LeftArrow, -1f), 0f, 0f, 0f, Key.RightArrow, 0f },
        { "axis wins over key", new CameraControl(TargetEnum.Height, Key.RightArrow, MouseCodeEnum.ScrollWheel, 2f), 1f, 0f, 0f, Key.RightArrow, -0.4f },
        { "key when axis is still", new CameraControl(TargetEnum.Height, Key.RightArrow, MouseCodeEnum.ScrollWheel, 2f), 0f, 0f, 0f, Key.RightArrow, 0.04f },
        { "wrong axis moved", new CameraControl(TargetEnum.PanX, MouseCodeEnum.X, 1f), 1f, 0f, 10f, Key.None, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Value_turns_this_frames_input_into_a_change(string name, CameraControl control, float wheel, float dx, float dy, Key held, float expected)
    {
        _ = name;
        using var world = new CameraWorld();
        world.Input.Wheel = wheel;
        world.Input.MouseDelta = new Vector2(dx, dy);
        if (held != Key.None)
        {
            world.Input.Hold(held);
        }

        // Input set on the device reaches the runtime's snapshot only when a frame runs, so this
        // must come before reading the value.
        world.Runtime.Frame(0.02f);

        Assert.Equal(0.02f, world.Runtime.Time.DeltaTime, 6);
        Assert.Equal(expected, control.Value(world.Runtime.Input, world.Runtime.Time.DeltaTime), 5);
        // The key counts as pressed even in the row where the axis decides the value.
        Assert.Equal(held != Key.None && held == control.KeyCode, control.IsPressed(world.Runtime.Input));
    }

    [Fact]
    public void A_held_key_changes_by_its_step_per_second_at_any_frame_rate()
    {
        using var world = new CameraWorld();
        world.Input.Hold(Key.RightArrow);
        var control = new CameraControl(TargetEnum.PanX, Key.RightArrow, 1.5f);

        foreach (var frames in new[] { 30, 60, 144 })
        {
            var total = 0f;
            for (var i = 0; i < frames; i++)
            {
                // Each pass runs one second in total: at 30 frames a step of 1.5 adds 0.05 per
                // frame and sums to 1.5, as it must at 144. The tolerance leaves room for rounding
                // in the sum.
                world.Runtime.Frame(1f / frames);
                total += control.Value(world.Runtime.Input, world.Runtime.Time.DeltaTime);
            }

            Assert.Equal(1.5f, total, 3);
        }
    }
}
