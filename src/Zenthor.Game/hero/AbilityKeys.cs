using Zenthor.Characters.Input;
using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Hero;

/// <summary>
/// Lets the keyboard and the gamepad press the HUD's ability buttons through the game's bindings
/// (1 to 4 for the powers, E to lift a car, T to turn into the car and back): a press of the
/// binding clicks the button, so a button that is hidden or not interactable cannot be pressed
/// this way either, and the buttons' own rules (once per level, cool-down) hold for every input.
/// </summary>
public sealed class AbilityKeys : Component
{
    public Button? power1;
    public Button? power2;
    public Button? power3;
    public Button? power4;
    public Button? pick;
    public Button? toCar;
    public Button? toHero;

    private InputBindingTable? _table;

    private PlayHold? _hold;

    protected override void Start()
    {
        _table = GameBindings.Of(Runtime);
        _hold = PlayHold.Of(Runtime);
    }

    protected override void Update()
    {
        if (_table is not { } t || (_hold?.IsHeld ?? false))
        {
            return;
        }

        Press(t[GameBindings.Power1], power1);
        Press(t[GameBindings.Power2], power2);
        Press(t[GameBindings.Power3], power3);
        Press(t[GameBindings.Power4], power4);
        Press(t[GameBindings.PickUp], pick);
        if (t[GameBindings.Transform].GetDown())
        {
            // One key both ways: whichever of the two buttons shows.
            if (toHero is { IsActiveAndEnabled: true })
            {
                toHero.Click();
            }
            else
            {
                toCar?.Click();
            }
        }
    }

    private static void Press(InputBinding binding, Button? button)
    {
        if (button is not null && binding.GetDown())
        {
            button.Click();
        }
    }
}
