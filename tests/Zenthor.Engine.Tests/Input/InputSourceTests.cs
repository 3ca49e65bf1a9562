/*
 * Checks which input source InputState reports as the last one used. A hand-set device first
 * brings the state to a known source over three frames, then one stimulus is applied for a fourth
 * frame and LastSource is read again. On-screen controls bypass the device and are set on
 * InputState directly.
 */
using System.Numerics;

namespace Zenthor.Engine.Tests.Input;

public class InputSourceTests
{
    /// <summary>A device the test sets by hand: what it holds is what each frame reads.</summary>
    private sealed class HandDevice : IInputDevice
    {
        public Action<InputSnapshot>? Set;

        /// <summary>
        /// Clearing first means a control is down only in frames where Set puts it down; without
        /// it, a button from an earlier frame would stay held.
        /// </summary>
        public void Poll(InputSnapshot snapshot, float unscaledDeltaTime)
        {
            Array.Clear(snapshot.Keys);
            Array.Clear(snapshot.GamepadButtons);
            Array.Clear(snapshot.MouseButtons);
            snapshot.LeftStick = snapshot.RightStick = snapshot.MouseDelta = Vector2.Zero;
            snapshot.MouseWheel = 0;
            Set?.Invoke(snapshot);
        }
    }

    /// <summary>
    /// Columns are the stimulus, the source before it and the source expected after it. The
    /// stimulus text also selects the branch in the test, so the two must match exactly.
    /// </summary>
    public static TheoryData<string, InputSource, InputSource> Cases() => new()
    {
        { "pad button", InputSource.KeyboardAndMouse, InputSource.Gamepad },
        { "stick drifting at rest", InputSource.KeyboardAndMouse, InputSource.KeyboardAndMouse },
        { "right stick pushed", InputSource.KeyboardAndMouse, InputSource.Gamepad },
        { "key", InputSource.Gamepad, InputSource.KeyboardAndMouse },
        { "key held since before", InputSource.Gamepad, InputSource.Gamepad },
        { "pointer nudged a pixel", InputSource.Gamepad, InputSource.Gamepad },
        { "pointer moved", InputSource.Gamepad, InputSource.KeyboardAndMouse },
        { "mouse button", InputSource.Gamepad, InputSource.KeyboardAndMouse },
        { "wheel", InputSource.Gamepad, InputSource.KeyboardAndMouse },
        { "on-screen stick", InputSource.Gamepad, InputSource.Screen },
        { "on-screen button", InputSource.Gamepad, InputSource.Screen },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_last_source_follows_what_was_pressed_or_moved_and_not_what_rests_or_stays_held(string what, InputSource from, InputSource expected)
    {
        var device = new HandDevice();
        var input = new InputState(device);
        var keyHeld = what == "key held since before";
        // In the held-key case W goes down here, before the pad button makes the pad the last
        // source. W then stays down throughout, so the final frame holds no new press and the pad
        // must remain.
        device.Set = s => s.Keys[(int)Key.W] = keyHeld;
        input.BeginFrame(1f / 60f);
        // Start from the wanted source.
        device.Set = from == InputSource.Gamepad
            ? s => { s.GamepadButtons[(int)GamepadButton.Y] = true; s.Keys[(int)Key.W] = keyHeld; }
        : s => s.Keys[(int)Key.E] = true;
        input.BeginFrame(1f / 60f);
        // A frame with the starting button released, so that the stimulus is the only new input in
        // the frame that follows.
        device.Set = s => s.Keys[(int)Key.W] = keyHeld;
        input.BeginFrame(1f / 60f);
        var start = input.LastSource;

        // Small movements sit beside large ones to bracket the thresholds: a stick at (0.3, 0.2)
        // is ignored but 0.8 counts, and a 1 pixel nudge is ignored but (6, 2) counts. The
        // on-screen cases get null, leaving the device at rest.
        device.Set = what switch
        {
            "pad button" => s => s.GamepadButtons[(int)GamepadButton.A] = true,
            "stick drifting at rest" => s => s.LeftStick = new Vector2(0.3f, 0.2f),
            "right stick pushed" => s => s.RightStick = new Vector2(0f, 0.8f),
            "key" => s => s.Keys[(int)Key.Space] = true,
            "key held since before" => s => s.Keys[(int)Key.W] = true,
            "pointer nudged a pixel" => s => s.MouseDelta = new Vector2(1f, 0f),
            "pointer moved" => s => s.MouseDelta = new Vector2(6f, 2f),
            "mouse button" => s => s.MouseButtons[0] = true,
            "wheel" => s => s.MouseWheel = 1f,
            _ => null,
        };
        if (what == "on-screen stick")
        {
            input.ScreenStick = new Vector2(0f, 1f);
        }
        else if (what == "on-screen button")
        {
            input.SetScreenButton("Fly", true);
        }

        input.BeginFrame(1f / 60f);

        // Confirms that the setup reached the wanted source; otherwise a case expecting no change
        // could pass or fail for the wrong reason.
        Assert.Equal(from, start);
        Assert.Equal(expected, input.LastSource);
    }
}
