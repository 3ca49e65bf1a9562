using Zenthor.Engine;

namespace Zenthor.Game.Play.Hud;

/// <summary>The short names the HUD prints for gamepad buttons ("RB", "D-UP"), in the labels of the pad in use.</summary>
public static class PadButtonNames
{
    /// <summary>The short name of a button; empty for none.</summary>
    public static string Of(GamepadButton button, GamepadStyle style = GamepadStyle.Xbox) => InputNames.Short(button, style);
}
