using Zenthor.Engine;
using Zenthor.Game.Flow;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Play.Hud;

/// <summary>
/// Lets the keyboard and the gamepad press the HUD's own controls: the pause binding (Escape or
/// Start) presses the pause button, or resume while paused; the continue binding (Enter or A)
/// presses the instruction panel's continue control while it shows, and the story panel's
/// continue control while that shows. A control that is hidden cannot be pressed this way either.
/// </summary>
public sealed class HudKeys : Component
{
    public Button? pauseButton;
    public Button? resumeButton;
    public Button? continueButton;
    public Button? storyContinueButton;

    /// <summary>The how-to-play card, which the pause binding closes first.</summary>
    public HowToPlayCard? howToPlay;

    protected override void Update()
    {
        var bindings = GameBindings.Of(Runtime);
        if (bindings[GameBindings.Pause].GetDown())
        {
            // The settings screen opened from the pause panel closes first.
            if (howToPlay is { IsActiveAndEnabled: true } card)
            {
                card.Close();
            }
            else if (GameSettings.Of(Runtime).Screen is SettingsScreen { IsActiveAndEnabled: true } settings)
            {
                settings.Close();
            }
            else if (resumeButton is { IsActiveAndEnabled: true })
            {
                resumeButton.Click();
            }
            else if (pauseButton is { IsActiveAndEnabled: true })
            {
                pauseButton.Click();
            }
        }

        if (bindings[GameBindings.Continue].GetDown())
        {
            if (continueButton is { IsActiveAndEnabled: true })
            {
                continueButton.Click();
            }
            else if (storyContinueButton is { IsActiveAndEnabled: true })
            {
                storyContinueButton.Click();
            }
        }
    }
}
