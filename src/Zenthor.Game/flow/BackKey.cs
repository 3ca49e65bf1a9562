using Zenthor.Engine;

namespace Zenthor.Game.Flow;

/// <summary>
/// Escape, or B on the gamepad, goes back as the screen's own controls do: it presses the first
/// of <see cref="buttons"/> that can be pressed now (list a dialog's close control before the
/// screen's back control), or runs <see cref="OnBack"/> when none can.
/// </summary>
public sealed class BackKey : Component
{
    public List<Button> buttons = new();

    /// <summary>What going back does when no listed control shows (the menu asks to leave).</summary>
    public UiEvent OnBack = new();

    protected override void Start()
    {
        // Its buttons go back, and sound like it (unless one names its own sound).
        foreach (var b in buttons)
        {
            if (b is { Sound.Length: 0 })
            {
                b.Sound = "ui_back";
            }
        }
    }

    protected override void Update()
    {
        var input = Input;
        if (!input.GetKeyDown(Key.Escape) && !input.GetGamepadButtonDown(GamepadButton.B))
        {
            return;
        }

        for (var i = 0; i < buttons.Count; i++)
        {
            if (buttons[i] is { Interactable: true, IsActiveAndEnabled: true } b)
            {
                b.Click();
                return;
            }
        }

        OnBack.Invoke(Runtime.Log);
    }
}
