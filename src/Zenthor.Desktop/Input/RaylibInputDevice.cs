using System.Numerics;
using Zenthor.Engine;
using RL = Raylib_cs.Raylib;
using RlAxis = Raylib_cs.GamepadAxis;
using RlMouse = Raylib_cs.MouseButton;

namespace Zenthor.Desktop;

/// <summary>Keyboard, mouse and the first connected gamepad, read from raylib once per frame.</summary>
public sealed class RaylibInputDevice(CanvasScaler scaler) : IInputDevice
{
    private const int MaxGamepads = 4;

    // The pad whose name was last read: the name is asked for once per pad, not every frame.
    private int _namedPad = -1;
    private GamepadStyle _padStyle;

    public void Poll(InputSnapshot snapshot, float unscaledDeltaTime)
    {
        var keys = snapshot.Keys;
        var map = KeyMap.Keys;
        for (var i = 0; i < map.Count; i++)
        {
            keys[(int)map[i].Key] = false;
        }

        for (var i = 0; i < map.Count; i++)
        {
            if (RL.IsKeyDown(map[i].Raylib))
            {
                keys[(int)map[i].Key] = true;
            }
        }

        // Alt+Enter is the window's full-screen toggle, not the game's Enter.
        if (keys[(int)Key.LeftAlt] || keys[(int)Key.RightAlt])
        {
            keys[(int)Key.Return] = false;
        }

        snapshot.WindowFocused = RL.IsWindowFocused();
        snapshot.MouseButtons[0] = RL.IsMouseButtonDown(RlMouse.Left);
        snapshot.MouseButtons[1] = RL.IsMouseButtonDown(RlMouse.Right);
        snapshot.MouseButtons[2] = RL.IsMouseButtonDown(RlMouse.Middle);
        snapshot.MousePosition = scaler.WindowToCanvas(RL.GetMousePosition());
        snapshot.MouseDelta = RL.GetMouseDelta();
        snapshot.MouseWheel = RL.GetMouseWheelMove();

        var pad = -1;
        for (var i = 0; i < MaxGamepads; i++)
        {
            if (RL.IsGamepadAvailable(i))
            {
                pad = i;
                break;
            }
        }

        snapshot.GamepadConnected = pad >= 0;
        if (pad != _namedPad)
        {
            _namedPad = pad;
            _padStyle = pad >= 0 ? InputNames.StyleOf(RL.GetGamepadName_(pad)) : GamepadStyle.Xbox;
        }

        snapshot.GamepadStyle = _padStyle;
        var buttons = snapshot.GamepadButtons;
        Array.Clear(buttons);
        if (pad < 0)
        {
            snapshot.LeftStick = Vector2.Zero;
            snapshot.RightStick = Vector2.Zero;
            return;
        }

        var pads = KeyMap.PadButtons;
        for (var i = 0; i < pads.Count; i++)
        {
            if (RL.IsGamepadButtonDown(pad, pads[i].Raylib))
            {
                buttons[(int)pads[i].Button] = true;
            }
        }

        // Raylib's stick Y grows downward; the engine's up is +Y. The input state applies the player's dead zone.
        snapshot.LeftStick = new Vector2(RL.GetGamepadAxisMovement(pad, RlAxis.LeftX), -RL.GetGamepadAxisMovement(pad, RlAxis.LeftY));
        snapshot.RightStick = new Vector2(RL.GetGamepadAxisMovement(pad, RlAxis.RightX), -RL.GetGamepadAxisMovement(pad, RlAxis.RightY));
    }
}
