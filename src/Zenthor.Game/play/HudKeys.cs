using Zenthor.Engine;

namespace Zenthor.Game;

/// <summary>
/// Lets the keyboard and the gamepad press the HUD's own controls: Escape or Start presses the
/// pause button, or resume while paused; Enter or A presses the instruction panel's continue
/// control while it shows. A control that is hidden cannot be pressed this way either.
/// </summary>
public sealed class HudKeys : Component
{
    public Button? pauseButton;
    public Button? resumeButton;
    public Button? continueButton;

    protected override void Update()
    {
        var input = Input;
        if (input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.Start))
        {
            if (resumeButton is { IsActiveAndEnabled: true })
            {
                resumeButton.Click();
            }
            else if (pauseButton is { IsActiveAndEnabled: true })
            {
                pauseButton.Click();
            }
        }

        if ((input.GetKeyDown(Key.Return) || input.GetGamepadButtonDown(GamepadButton.A)) && continueButton is { IsActiveAndEnabled: true })
        {
            continueButton.Click();
        }
    }
}
