using Zenthor.Engine;

namespace Zenthor.Game.Play.Hud;

/// <summary>The short names the HUD prints for gamepad buttons ("RB", "D-UP"), made once.</summary>
public static class PadButtonNames
{
    private static readonly string[] Names = Build();

    /// <summary>The short name of a button; empty for none.</summary>
    public static string Of(GamepadButton button) => (uint)button < (uint)Names.Length ? Names[(int)button] : "";

    private static string[] Build()
    {
        var names = new string[InputSnapshot.GamepadButtonCount];
        foreach (var button in Enum.GetValues<GamepadButton>())
        {
            names[(int)button] = button switch
            {
                GamepadButton.None => "",
                GamepadButton.LeftBumper => "LB",
                GamepadButton.RightBumper => "RB",
                GamepadButton.Back => "BACK",
                GamepadButton.Start => "START",
                GamepadButton.LeftStick => "L3",
                GamepadButton.RightStick => "R3",
                GamepadButton.DPadUp => "D-UP",
                GamepadButton.DPadDown => "D-DOWN",
                GamepadButton.DPadLeft => "D-LEFT",
                GamepadButton.DPadRight => "D-RIGHT",
                GamepadButton.LeftTrigger => "LT",
                GamepadButton.RightTrigger => "RT",
                _ => button.ToString(),
            };
        }

        return names;
    }
}
