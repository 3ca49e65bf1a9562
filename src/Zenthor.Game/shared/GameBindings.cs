using Zenthor.Characters.Input;
using Zenthor.Engine;

namespace Zenthor.Game.Shared;

/// <summary>
/// The game's one input binding table: every action the player can bind, with its keyboard key,
/// gamepad button and on-screen button. The hero's input, the car, the powers, the pick-up and
/// the HUD's own keys all read their bindings here; the settings screen edits and saves them
/// (<see cref="InputBindingTable.Overrides"/>, <see cref="InputBindingTable.ApplyOverrides"/>).
/// One table lives for each running game and survives scene loads.
/// </summary>
public static class GameBindings
{
    public const string Jump = "Jump";
    public const string Sprint = "Sprint";
    public const string Attack = "Attack";
    public const string Roll = "Roll";
    public const string Crouch = "Crouch";
    public const string Strafe = "Strafe";
    public const string Fly = "Fly";
    public const string FlyUp = "FlyUp";
    public const string FlyDown = "FlyDown";
    public const string Power1 = "Power1";
    public const string Power2 = "Power2";
    public const string Power3 = "Power3";
    public const string Power4 = "Power4";
    public const string PickUp = "PickUp";
    public const string Transform = "Transform";
    public const string Handbrake = "Handbrake";
    public const string Horn = "Horn";
    public const string Pause = "Pause";
    public const string Continue = "Continue";

    /// <summary>The table of a running game, made with the defaults the first time it is asked for.</summary>
    public static InputBindingTable Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Extensions.Get<InputBindingTable>() is { } table)
        {
            return table;
        }

        table = CreateDefaults();
        foreach (var e in table.Entries)
        {
            e.Binding.Bind(runtime.Input);
        }

        runtime.Extensions.Set(table);
        return table;
    }

    /// <summary>
    /// A fresh table with the game's defaults. Keys that share (Space jumps on the ground and climbs
    /// in the air; Left Shift runs and descends) never clash, because each action needs the ground or the air.
    /// </summary>
    public static InputBindingTable CreateDefaults()
    {
        var t = new InputBindingTable();
        t.Add(Jump, "Jump", Key.Space, GamepadButton.A, "Jump");
        t.Add(Sprint, "Run", Key.LeftShift, GamepadButton.LeftBumper, "Sprint");
        t.Add(Attack, "Punch", Key.F, GamepadButton.X, "Attack", mouseButton: 0);
        t.Add(Roll, "Roll", Key.Q, GamepadButton.B, "Roll");
        t.Add(Crouch, "Crouch", Key.C, GamepadButton.LeftStick, "Crouch");
        t.Add(Strafe, "Strafe", Key.Tab, GamepadButton.RightStick, "Strafe");
        t.Add(Fly, "Fly / land", Key.X, GamepadButton.Y, "Fly");
        t.Add(FlyUp, "Fly up", Key.Space, GamepadButton.A, "FlyUp");
        t.Add(FlyDown, "Fly down", Key.LeftShift, GamepadButton.B, "FlyDown");
        t.Add(Power1, "Power 1: ground slam", Key.Alpha1, GamepadButton.DPadUp);
        t.Add(Power2, "Power 2: energy ball", Key.Alpha2, GamepadButton.DPadRight);
        t.Add(Power3, "Power 3: eye lasers", Key.Alpha3, GamepadButton.DPadDown);
        t.Add(Power4, "Power 4: blast", Key.Alpha4, GamepadButton.DPadLeft);
        t.Add(PickUp, "Lift and throw a car", Key.E, GamepadButton.RightBumper);
        t.Add(Transform, "Turn into the car and back", Key.T, GamepadButton.Back);
        t.Add(Handbrake, "Car: handbrake", Key.Space, GamepadButton.A, "Handbrake");
        t.Add(Horn, "Car: horn", Key.H, GamepadButton.LeftStick);
        t.Add(Pause, "Pause", Key.Escape, GamepadButton.Start);
        t.Add(Continue, "Continue", Key.Return, GamepadButton.A);
        return t;
    }
}
