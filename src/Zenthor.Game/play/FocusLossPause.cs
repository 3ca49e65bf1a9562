using Zenthor.Engine;

namespace Zenthor.Game.Play;

/// <summary>
/// Pauses the level when the window loses the keyboard (the player switched away), by pressing
/// the HUD's pause button as the player would; a hidden pause button (briefing, result panels,
/// already paused) means there is nothing to pause.
/// </summary>
public sealed class FocusLossPause : Component
{
    public Button? pauseButton;

    private bool _hadFocus = true;

    protected override void Update()
    {
        var focused = Input.Current.WindowFocused;
        if (_hadFocus && !focused && pauseButton is { Interactable: true, IsActiveAndEnabled: true })
        {
            pauseButton.Click();
        }

        _hadFocus = focused;
    }
}
