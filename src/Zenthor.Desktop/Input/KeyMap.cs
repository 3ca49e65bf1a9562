/*
 * Pairs the engine's key and gamepad button codes with raylib's, in two tables built once when the
 * class is first used. RaylibInputDevice walks both on each poll, asks raylib about the right-hand
 * code and writes the answer at the index given by the left-hand one. A key without a pair here is
 * neither cleared nor set by that poll, so supporting another key means adding a pair.
 */
using Zenthor.Engine;
using RlKey = Raylib_cs.KeyboardKey;
using RlPad = Raylib_cs.GamepadButton;

namespace Zenthor.Desktop;

/// <summary>Which raylib key and gamepad button stands for which of the engine's codes.</summary>
public static class KeyMap
{
    /// <summary>Every mapped pair; several raylib keys may give one engine key (both Enters are Return).</summary>
    public static IReadOnlyList<(Key Key, RlKey Raylib)> Keys { get; } = BuildKeys();

    /// <summary>
    /// Face buttons are paired by position: the bottom one is A, the right one B, the left one X
    /// and the top one Y. On each side raylib's trigger 1 is the bumper and trigger 2 the trigger
    /// below it, read here as a plain button.
    /// </summary>
    public static IReadOnlyList<(GamepadButton Button, RlPad Raylib)> PadButtons { get; } =
    [
        (GamepadButton.A, RlPad.RightFaceDown),
        (GamepadButton.B, RlPad.RightFaceRight),
        (GamepadButton.X, RlPad.RightFaceLeft),
        (GamepadButton.Y, RlPad.RightFaceUp),
        (GamepadButton.LeftBumper, RlPad.LeftTrigger1),
        (GamepadButton.RightBumper, RlPad.RightTrigger1),
        (GamepadButton.LeftTrigger, RlPad.LeftTrigger2),
        (GamepadButton.RightTrigger, RlPad.RightTrigger2),
        (GamepadButton.Back, RlPad.MiddleLeft),
        (GamepadButton.Start, RlPad.MiddleRight),
        (GamepadButton.LeftStick, RlPad.LeftThumb),
        (GamepadButton.RightStick, RlPad.RightThumb),
        (GamepadButton.DPadUp, RlPad.LeftFaceUp),
        (GamepadButton.DPadDown, RlPad.LeftFaceDown),
        (GamepadButton.DPadLeft, RlPad.LeftFaceLeft),
        (GamepadButton.DPadRight, RlPad.LeftFaceRight),
    ];

    private static (Key, RlKey)[] BuildKeys()
    {
        // 128 is only a starting capacity; the steps below add 26 + 10 + 12 + 33 = 81 pairs.
        var list = new List<(Key, RlKey)>(128);
        // Adding the same offset to both enums works only while each numbers its letters
        // consecutively: i = 2 pairs C with C.
        for (var i = 0; i < 26; i++)
        {
            list.Add((Key.A + i, RlKey.A + i));
        }

        // These are the digits of the main row, not the keypad's; i = 9 pairs Alpha9 with Nine.
        for (var i = 0; i < 10; i++)
        {
            list.Add((Key.Alpha0 + i, RlKey.Zero + i));
        }

        // Offsets 0 to 11 cover F1 to F12.
        for (var i = 0; i < 12; i++)
        {
            list.Add((Key.F1 + i, RlKey.F1 + i));
        }

        // The remaining keys follow no shared numbering, so each is paired by hand.
        list.AddRange(
        [
            (Key.Backspace, RlKey.Backspace),
            (Key.Tab, RlKey.Tab),
            (Key.Return, RlKey.Enter),
            (Key.Return, RlKey.KpEnter),
            (Key.Escape, RlKey.Escape),
            (Key.Space, RlKey.Space),
            (Key.Quote, RlKey.Apostrophe),
            (Key.Comma, RlKey.Comma),
            (Key.Minus, RlKey.Minus),
            (Key.Period, RlKey.Period),
            (Key.Slash, RlKey.Slash),
            (Key.Semicolon, RlKey.Semicolon),
            (Key.Equals, RlKey.Equal),
            (Key.LeftBracket, RlKey.LeftBracket),
            (Key.Backslash, RlKey.Backslash),
            (Key.RightBracket, RlKey.RightBracket),
            (Key.BackQuote, RlKey.Grave),
            (Key.Delete, RlKey.Delete),
            (Key.UpArrow, RlKey.Up),
            (Key.DownArrow, RlKey.Down),
            (Key.RightArrow, RlKey.Right),
            (Key.LeftArrow, RlKey.Left),
            (Key.Insert, RlKey.Insert),
            (Key.Home, RlKey.Home),
            (Key.End, RlKey.End),
            (Key.PageUp, RlKey.PageUp),
            (Key.PageDown, RlKey.PageDown),
            (Key.RightShift, RlKey.RightShift),
            (Key.LeftShift, RlKey.LeftShift),
            (Key.RightControl, RlKey.RightControl),
            (Key.LeftControl, RlKey.LeftControl),
            (Key.RightAlt, RlKey.RightAlt),
            (Key.LeftAlt, RlKey.LeftAlt),
        ]);
        return [.. list];
    }
}
