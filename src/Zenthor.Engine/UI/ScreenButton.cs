namespace Zenthor.Engine;

/// <summary>
/// An on-screen control that is held rather than clicked (jump, fire, fly): while the pointer
/// holds it down, <see cref="InputState.GetScreenButton"/> reads true for its name.
/// </summary>
public sealed class ScreenButton : Component
{
    /// <summary>The name game code reads it by.</summary>
    public string ButtonName { get; set; } = "";

    /// <summary>Tint of the control's image while held.</summary>
    public Color PressedColor { get; set; } = new(0.7f, 0.7f, 0.7f);

    [RuntimeOnly]
    public bool IsHeld { get; private set; }

    internal void SetHeld(bool held)
    {
        if (IsHeld == held)
        {
            return;
        }

        IsHeld = held;
        if (ButtonName.Length > 0)
        {
            Input.SetScreenButton(ButtonName, held);
        }
    }

    // Known by name from the start, so the first press in play costs nothing.
    protected internal override void Awake()
    {
        if (ButtonName.Length > 0)
        {
            Input.SetScreenButton(ButtonName, false);
        }
    }

    // A control hidden under the player's finger must not stay held.
    protected internal override void OnDisable() => SetHeld(false);
}
