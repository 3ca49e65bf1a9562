using Zenthor.Characters;
using Zenthor.Engine;

namespace Zenthor.Game;

/// <summary>
/// The hero's input component: the package's third-person input with the hero's flight bindings.
/// Every binding is taken from the game's binding table (<see cref="GameBindings"/>) when the hero
/// is created, so the settings screen's changes reach the hero.
/// </summary>
public class HeroInput : ThirdPersonInput
{
    public InputBinding flyInput = new(Key.X, GamepadButton.X, "X");
    public InputBinding flyUpInput = new(Key.Space, GamepadButton.X, "X");
    public InputBinding flyDownInput = new(Key.LeftShift, GamepadButton.X, "X");

    protected override void Awake()
    {
        var table = GameBindings.Of(Runtime);
        JumpInput = table[GameBindings.Jump];
        SprintInput = table[GameBindings.Sprint];
        AttackInput = table[GameBindings.Attack];
        RollInput = table[GameBindings.Roll];
        CrouchInput = table[GameBindings.Crouch];
        StrafeInput = table[GameBindings.Strafe];
        flyInput = table[GameBindings.Fly];
        flyUpInput = table[GameBindings.FlyUp];
        flyDownInput = table[GameBindings.FlyDown];
        base.Awake();
    }
}
