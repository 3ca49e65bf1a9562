using Zenthor.Characters.Input;
using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Hero;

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

    private HeroController? Hero => Controller as HeroController;

    private PlayHold? _hold;

    protected override void Start()
    {
        _hold = PlayHold.Of(Runtime);
        base.Start();
    }

    /// <summary>While a panel holds play the hero stands: nothing is read, the run and the climb let go.</summary>
    protected override void LateUpdate()
    {
        var held = _hold?.IsHeld ?? false;
        if (held && !LockInput && Controller is { IsDestroyed: false } cc)
        {
            cc.Sprint(false);
            Hero?.ChangeFlyDirection(0);
        }

        LockInput = held;
        base.LateUpdate();
    }

    /// <summary>Reads the three flight bindings: the toggle, then climb (which wins) or descend.</summary>
    public void FlyInput()
    {
        if (Hero is not { } hero)
        {
            return;
        }

        if (flyInput.GetDown())
        {
            hero.Fly();
        }

        hero.ChangeFlyDirection(flyUpInput.Get() ? 1 : flyDownInput.Get() ? -1 : 0);
    }

    protected override void OnAfterJumpInput() => FlyInput();

    /// <summary>The package's air steering for jumps does nothing while flying.</summary>
    protected override void JumpAirControl()
    {
        if (Hero is not { isFlying: true })
        {
            base.JumpAirControl();
        }
    }

    protected override void OnAfterAirControl() => Hero?.FlyAirControl();
}
