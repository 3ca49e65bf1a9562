namespace Zenthor.Engine;

/// <summary>A clickable control; a click calls its handlers when it is interactable.</summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;
    public UiEvent OnClick { get; set; } = new();

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.92f, 0.92f, 0.92f);
    public Color PressedColor { get; set; } = new(0.75f, 0.75f, 0.75f);
    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.55f);

    [RuntimeOnly]
    public bool IsHovered { get; internal set; }

    [RuntimeOnly]
    public bool IsPressed { get; internal set; }

    /// <summary>Focused by keyboard or gamepad navigation, and the focus is being shown.</summary>
    [RuntimeOnly]
    public bool IsFocused => Runtime.Ui.ShowFocus && Runtime.Ui.Selected == SceneObject;

    /// <summary>The clip a click plays: empty for the interface's confirm sound, "none" for silence.</summary>
    public string Sound { get; set; } = "";

    /// <summary>Number of clicks handled, for tools that check a control was used.</summary>
    [RuntimeOnly]
    public int ClickCount { get; private set; }

    /// <summary>Clicks the button as the player would; nothing happens when it is not interactable or hidden.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return false;
        }

        ClickCount++;
        Runtime.Ui.Selected = SceneObject;
        Runtime.Ui.ClickSound(Sound);
        OnClick.Invoke(Runtime.Log);
        return true;
    }

    /// <summary>The tint the button's image shows now.</summary>
    [RuntimeOnly]
    public Color CurrentTint => !Interactable ? DisabledColor : IsPressed ? PressedColor : IsHovered || IsFocused ? HighlightedColor : NormalColor;

    protected internal override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
    }
}
