/*
 * Turns key, mouse button and gamepad button values into display text by indexing string tables
 * that static initializers fill when the class is first used. BuildKeys and BuildPad do all the
 * formatting at that point, so the lookup methods only check a range and read an array, giving an
 * empty string for a value outside it. Pad text depends on a style as well: StyleOf guesses one
 * from the name a pad reports, and the caller passes it back in to choose the table. The tables
 * are sized by the counts in InputSnapshot, so the enums and those counts have to change together.
 */
namespace Zenthor.Engine;

/// <summary>
/// Keys, mouse buttons and gamepad buttons as players name them ("1", "Left Shift", "Enter",
/// "D-pad up", "LB", "Left click"), made once so showing them allocates nothing.
/// </summary>
public static class InputNames
{
    /// <summary>
    /// Indexed by the numeric value of Key. An exception while any of these tables is built would
    /// surface as a TypeInitializationException on every use of the class, not just on the entry at
    /// fault.
    /// </summary>
    private static readonly string[] KeyNames = BuildKeys();
    /// <summary>
    /// The outer index is the numeric value of GamepadStyle, so the order here must stay Xbox 0,
    /// PlayStation 1, Nintendo 2; swapping two entries would show one pad's labels for another.
    /// </summary>
    private static readonly string[][] PadNames = [BuildPad(GamepadStyle.Xbox, false), BuildPad(GamepadStyle.PlayStation, false), BuildPad(GamepadStyle.Nintendo, false)];
    /// <summary>
    /// Same outer order as PadNames, since both are indexed through StyleIndex.
    /// </summary>
    private static readonly string[][] PadShortNames = [BuildPad(GamepadStyle.Xbox, true), BuildPad(GamepadStyle.PlayStation, true), BuildPad(GamepadStyle.Nintendo, true)];
    /// <summary>
    /// Position is the mouse button index, so index 1 gives "Right click" and index 3 falls outside
    /// and reads as empty.
    /// </summary>
    private static readonly string[] MouseNames = ["Left click", "Right click", "Middle click"];

    /// <summary>A key's name; empty for none.</summary>
    public static string Of(Key key) => (uint)key < (uint)KeyNames.Length ? KeyNames[(int)key] : "";

    /// <summary>A gamepad button's name on a pad of this style ("D-pad up", "LB", "Cross").</summary>
    public static string Of(GamepadButton button, GamepadStyle style = GamepadStyle.Xbox) =>
        (uint)button < InputSnapshot.GamepadButtonCount ? PadNames[StyleIndex(style)][(int)button] : "";

    /// <summary>The short form for a tag on a HUD button ("RB", "D-UP", "R1").</summary>
    public static string Short(GamepadButton button, GamepadStyle style = GamepadStyle.Xbox) =>
        (uint)button < InputSnapshot.GamepadButtonCount ? PadShortNames[StyleIndex(style)][(int)button] : "";

    /// <summary>A mouse button's name by its index (0 left, 1 right, 2 middle).</summary>
    public static string Mouse(int button) => (uint)button < (uint)MouseNames.Length ? MouseNames[button] : "";

    /// <summary>The style a pad's reported name points to; unknown names read as the common labels.</summary>
    public static GamepadStyle StyleOf(string? padName)
    {
        // A missing name takes the same default as an unrecognised one, and the Contains calls
        // below need a non-null string.
        if (string.IsNullOrEmpty(padName))
        {
            return GamepadStyle.Xbox;
        }

        // These are fragments looked for anywhere in the name, ignoring case, so "Sony DualSense"
        // and "ps4 pad" both match.
        string[] sony = ["PS3", "PS4", "PS5", "PlayStation", "DualShock", "DualSense", "Sony"];
        string[] nintendo = ["Nintendo", "Switch", "Joy-Con", "Pro Controller"];
        // This list is tried first, so a name holding words from both lists counts as PlayStation.
        foreach (var word in sony)
        {
            if (padName.Contains(word, StringComparison.OrdinalIgnoreCase))
            {
                return GamepadStyle.PlayStation;
            }
        }

        foreach (var word in nintendo)
        {
            if (padName.Contains(word, StringComparison.OrdinalIgnoreCase))
            {
                return GamepadStyle.Nintendo;
            }
        }

        // A name such as "Wireless Controller" contains none of the words and ends up here.
        return GamepadStyle.Xbox;
    }

    /// <summary>
    /// Keeps an undefined style from running past the outer arrays: 3 gives 0, and a negative value
    /// becomes a huge unsigned number and gives 0 too. The limit of 3 must grow along with PadNames
    /// and PadShortNames when a style is added, or the new style will read as Xbox.
    /// </summary>
    private static int StyleIndex(GamepadStyle style) => (uint)style < 3u ? (int)style : 0;

    private static string[] BuildKeys()
    {
        var names = new string[InputSnapshot.KeyCount];
        // KeyCount leaves room for indices that no Key member uses; without this fill they would
        // hold null, and Of would return null for them.
        Array.Fill(names, "");
        foreach (var key in Enum.GetValues<Key>())
        {
            // Each Key value must lie below KeyCount, or this write throws. The digit and letter
            // arms work by offset and so rely on those members being consecutive: Key.D is 3 past
            // Key.A, and 'A' + 3 is 'D'.
            names[(int)key] = key switch
            {
                Key.None => "",
                >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (key - Key.Alpha0))).ToString(),
                >= Key.A and <= Key.Z => ((char)('A' + (key - Key.A))).ToString(),
                Key.Return => "Enter",
                Key.Escape => "Esc",
                Key.Backspace => "Backspace",
                Key.Tab => "Tab",
                Key.Space => "Space",
                Key.Quote => "'",
                Key.Comma => ",",
                Key.Minus => "-",
                Key.Period => ".",
                Key.Slash => "/",
                Key.Semicolon => ";",
                Key.Equals => "=",
                Key.LeftBracket => "[",
                Key.Backslash => "\\",
                Key.RightBracket => "]",
                Key.BackQuote => "`",
                Key.Delete => "Delete",
                Key.UpArrow => "Up arrow",
                Key.DownArrow => "Down arrow",
                Key.RightArrow => "Right arrow",
                Key.LeftArrow => "Left arrow",
                Key.PageUp => "Page Up",
                Key.PageDown => "Page Down",
                Key.RightShift => "Right Shift",
                Key.LeftShift => "Left Shift",
                Key.RightControl => "Right Ctrl",
                Key.LeftControl => "Left Ctrl",
                Key.RightAlt => "Right Alt",
                Key.LeftAlt => "Left Alt",
                // Insert, Home, End and F1..F12 read as they are named.
                _ => key.ToString(),
            };
        }

        return names;
    }

    /// <summary>
    /// Builds one style's table, in long or brief form; buttons whose arm ignores the flag, such as
    /// "LB", read the same in both.
    /// </summary>
    private static string[] BuildPad(GamepadStyle style, bool brief)
    {
        // No fill is needed here, because the members of GamepadButton run from 0 to 16 without a
        // gap and cover all 17 slots. A new button needs a higher GamepadButtonCount, or the write
        // below goes out of range.
        var names = new string[InputSnapshot.GamepadButtonCount];
        foreach (var button in Enum.GetValues<GamepadButton>())
        {
            // The first matching arm wins, so arms for a particular style stand ahead of the
            // wildcard arm for the same button: LeftBumper gives "L1" or "L" for the two named
            // styles and only then "LB". The Xbox face buttons match no arm of their own and take
            // their enum names, "A" to "Y", from the last one.
            names[(int)button] = (button, style) switch
            {
                (GamepadButton.None, _) => "",
                (GamepadButton.A, GamepadStyle.PlayStation) => brief ? "X" : "Cross",
                (GamepadButton.B, GamepadStyle.PlayStation) => brief ? "O" : "Circle",
                (GamepadButton.X, GamepadStyle.PlayStation) => brief ? "SQ" : "Square",
                (GamepadButton.Y, GamepadStyle.PlayStation) => brief ? "TRI" : "Triangle",
                // The bottom button of a Nintendo pad is B, the right one A, and so on round.
                (GamepadButton.A, GamepadStyle.Nintendo) => "B",
                (GamepadButton.B, GamepadStyle.Nintendo) => "A",
                (GamepadButton.X, GamepadStyle.Nintendo) => "Y",
                (GamepadButton.Y, GamepadStyle.Nintendo) => "X",
                (GamepadButton.LeftBumper, GamepadStyle.PlayStation) => "L1",
                (GamepadButton.RightBumper, GamepadStyle.PlayStation) => "R1",
                (GamepadButton.LeftTrigger, GamepadStyle.PlayStation) => "L2",
                (GamepadButton.RightTrigger, GamepadStyle.PlayStation) => "R2",
                (GamepadButton.Back, GamepadStyle.PlayStation) => brief ? "SHARE" : "Share",
                (GamepadButton.Start, GamepadStyle.PlayStation) => brief ? "OPT" : "Options",
                (GamepadButton.LeftBumper, GamepadStyle.Nintendo) => "L",
                (GamepadButton.RightBumper, GamepadStyle.Nintendo) => "R",
                (GamepadButton.LeftTrigger, GamepadStyle.Nintendo) => "ZL",
                (GamepadButton.RightTrigger, GamepadStyle.Nintendo) => "ZR",
                (GamepadButton.Back, GamepadStyle.Nintendo) => "-",
                (GamepadButton.Start, GamepadStyle.Nintendo) => "+",
                (GamepadButton.LeftBumper, _) => "LB",
                (GamepadButton.RightBumper, _) => "RB",
                (GamepadButton.LeftTrigger, _) => "LT",
                (GamepadButton.RightTrigger, _) => "RT",
                (GamepadButton.Back, _) => brief ? "BACK" : "Back",
                (GamepadButton.Start, _) => brief ? "START" : "Start",
                (GamepadButton.LeftStick, GamepadStyle.PlayStation) => brief ? "L3" : "L3 (left stick press)",
                (GamepadButton.RightStick, GamepadStyle.PlayStation) => brief ? "R3" : "R3 (right stick press)",
                (GamepadButton.LeftStick, _) => brief ? "LS" : "Left stick press",
                (GamepadButton.RightStick, _) => brief ? "RS" : "Right stick press",
                (GamepadButton.DPadUp, _) => brief ? "D-UP" : "D-pad up",
                (GamepadButton.DPadDown, _) => brief ? "D-DOWN" : "D-pad down",
                (GamepadButton.DPadLeft, _) => brief ? "D-LEFT" : "D-pad left",
                (GamepadButton.DPadRight, _) => brief ? "D-RIGHT" : "D-pad right",
                _ => button.ToString(),
            };
        }

        return names;
    }
}
