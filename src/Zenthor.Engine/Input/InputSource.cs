namespace Zenthor.Engine;

/// <summary>Which kind of device the player used last: the HUD shows pad hints only for a pad.</summary>
public enum InputSource
{
    KeyboardAndMouse,
    Gamepad,

    /// <summary>The on-screen controls (a touch, or a script pressing them).</summary>
    Screen,
}
