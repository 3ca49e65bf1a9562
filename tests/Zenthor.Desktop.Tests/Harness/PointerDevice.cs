/*
 * Feeds the engine input that a test sets by hand: each Poll rebuilds the snapshot from the
 * properties, so keys, buttons, stick and pointer hold from frame to frame until the test changes
 * them.
 */
using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Desktop.Tests;

/// <summary>A keyboard, mouse and gamepad that a test moves by hand between frames.</summary>
internal sealed class PointerDevice : IInputDevice
{
    public Vector2 Position { get; set; }
    public bool LeftButton { get; set; }
    public float Wheel { get; set; }
    public Vector2 LeftStick { get; set; }
    public HashSet<Key> Keys { get; } = [];
    public HashSet<GamepadButton> Pad { get; } = [];

    public void Poll(InputSnapshot snapshot, float unscaledDeltaTime)
    {
        Array.Clear(snapshot.Keys);
        foreach (var k in Keys)
        {
            snapshot.Keys[(int)k] = true;
        }

        Array.Clear(snapshot.GamepadButtons);
        foreach (var b in Pad)
        {
            snapshot.GamepadButtons[(int)b] = true;
        }

        snapshot.MousePosition = Position;
        snapshot.MouseButtons[0] = LeftButton;
        snapshot.MouseWheel = Wheel;
        snapshot.LeftStick = LeftStick;
        snapshot.GamepadConnected = true;
        // A wheel turn is a movement, not a state, so one poll spends it and the next reads zero.
        Wheel = 0;
    }
}
