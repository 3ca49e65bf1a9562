using System.Numerics;

namespace Zenthor.Engine;

/// <summary>The raw state of the devices at the start of a frame, filled by an input device.</summary>
public sealed class InputSnapshot
{
    public const int KeyCount = 512;
    public const int GamepadButtonCount = 17;

    public bool[] Keys { get; } = new bool[KeyCount];
    public bool[] MouseButtons { get; } = new bool[3];
    public bool[] GamepadButtons { get; } = new bool[GamepadButtonCount];

    /// <summary>Pointer position in canvas units (1280×720 reference space).</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Pointer movement since the last frame, in window pixels.</summary>
    public Vector2 MouseDelta { get; set; }

    public float MouseWheel { get; set; }
    public Vector2 LeftStick { get; set; }
    public Vector2 RightStick { get; set; }
    public bool GamepadConnected { get; set; }

    /// <summary>Whose button labels the connected pad carries, told from its name.</summary>
    public GamepadStyle GamepadStyle { get; set; }

    /// <summary>The game's window has the keyboard; false once the player switched to another window.</summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>UI objects (by path) clicked this frame by a script, as if with the pointer.</summary>
    public List<string> ScriptedClicks { get; } = new(2);

    public void CopyTo(InputSnapshot other)
    {
        Array.Copy(Keys, other.Keys, KeyCount);
        Array.Copy(MouseButtons, other.MouseButtons, MouseButtons.Length);
        Array.Copy(GamepadButtons, other.GamepadButtons, GamepadButtonCount);
        other.MousePosition = MousePosition;
        other.MouseDelta = MouseDelta;
        other.MouseWheel = MouseWheel;
        other.LeftStick = LeftStick;
        other.RightStick = RightStick;
        other.GamepadConnected = GamepadConnected;
        other.GamepadStyle = GamepadStyle;
        other.WindowFocused = WindowFocused;
    }
}
