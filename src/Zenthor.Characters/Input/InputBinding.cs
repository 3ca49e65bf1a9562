using Zenthor.Engine;

namespace Zenthor.Characters.Input;

/// <summary>
/// One action of the player: a keyboard key, a gamepad button, an on-screen button name and,
/// optionally, a mouse button. It reads as held when any of them is held. The input component
/// binds it to the running game's input before its first frame.
/// </summary>
public sealed class InputBinding
{
    private InputState? _input;

    public InputBinding()
    {
    }

    public InputBinding(Key key, GamepadButton button, string screenButton, int mouseButton = -1)
    {
        Key = key;
        Button = button;
        ScreenButton = screenButton;
        MouseButton = mouseButton;
    }

    public Key Key { get; set; }
    public GamepadButton Button { get; set; }

    /// <summary>Name of the on-screen button; empty for none.</summary>
    public string ScreenButton { get; set; } = "";

    /// <summary>Mouse button 0..2, or −1 for none.</summary>
    public int MouseButton { get; set; } = -1;

    /// <summary>Whether the binding has been given an input to read.</summary>
    public bool IsBound => _input is not null;

    /// <summary>Reads <paramref name="input"/> from now on.</summary>
    public void Bind(InputState input) => _input = input;

    /// <summary>Pressed in this frame on any of its sources.</summary>
    public bool GetDown() => GetDown(Bound());

    /// <summary>Held in this frame on any of its sources.</summary>
    public bool Get() => Get(Bound());

    /// <summary>Let go in this frame on any of its sources.</summary>
    public bool GetUp() => GetUp(Bound());

    public bool GetDown(InputState input) =>
        (Key != Key.None && input.GetKeyDown(Key))
        || (Button != GamepadButton.None && input.GetGamepadButtonDown(Button))
        || (ScreenButton.Length > 0 && input.GetScreenButtonDown(ScreenButton))
        || (MouseButton >= 0 && !input.PointerOverUi && input.GetMouseButtonDown(MouseButton));

    public bool Get(InputState input) =>
        (Key != Key.None && input.GetKey(Key))
        || (Button != GamepadButton.None && input.GetGamepadButton(Button))
        || (ScreenButton.Length > 0 && input.GetScreenButton(ScreenButton))
        || (MouseButton >= 0 && !input.PointerOverUi && input.GetMouseButton(MouseButton));

    /// <summary>
    /// Let go in this frame: one source was released and none is still held, so switching from the
    /// key to the on-screen button mid-press does not read as a release.
    /// </summary>
    public bool GetUp(InputState input)
    {
        if (Get(input))
        {
            return false;
        }

        return (Key != Key.None && input.GetKeyUp(Key))
            || (Button != GamepadButton.None && input.GetGamepadButtonUp(Button))
            || (ScreenButton.Length > 0 && input.GetScreenButtonUp(ScreenButton))
            || (MouseButton >= 0 && input.GetMouseButtonUp(MouseButton));
    }

    public override string ToString() => $"{Key}/{Button}/{(ScreenButton.Length > 0 ? ScreenButton : "-")}";

    private InputState Bound() =>
        _input ?? throw new InvalidOperationException($"input binding {this} is not bound to an input; call Bind first");
}
