/*
 * Pins the words shown to players for keys, pad buttons and mouse buttons. Tables of examples fix
 * particular names, and a sweep over the Key enum catches members that have no readable name. Pad
 * labels depend on a GamepadStyle, which StyleOf works out from the device's name.
 */
namespace Zenthor.Engine.Tests.Input;

public class InputNamesTests
{
    public static TheoryData<Key, string> Keys => new()
    {
        { Key.Alpha1, "1" },
        { Key.Alpha0, "0" },
        { Key.LeftShift, "Left Shift" },
        { Key.Return, "Enter" },
        { Key.Escape, "Esc" },
        { Key.E, "E" },
        { Key.UpArrow, "Up arrow" },
        { Key.RightControl, "Right Ctrl" },
        { Key.F11, "F11" },
        { Key.None, "" },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Keys_read_as_players_name_them(Key key, string name) => Assert.Equal(name, InputNames.Of(key));

    [Fact]
    public void No_key_of_the_engine_reads_as_a_code_name()
    {
        foreach (var key in Enum.GetValues<Key>())
        {
            var name = InputNames.Of(key);
            // The comparison is case-sensitive, so "Up arrow" passes while a raw "UpArrow" fails.
            // Key.None alone may read as empty.
            Assert.DoesNotContain("Alpha", name, StringComparison.Ordinal);
            Assert.DoesNotContain("Arrow", name, StringComparison.Ordinal);
            Assert.True(key == Key.None || name.Length > 0, key.ToString());
        }
    }

    /// <summary>
    /// Columns are button, style, full name and short label. The same button reads differently by
    /// style: A is "Cross", shortened to "X", on PlayStation and "B" on Nintendo.
    /// </summary>
    public static TheoryData<GamepadButton, GamepadStyle, string, string> Pad => new()
    {
        { GamepadButton.DPadUp, GamepadStyle.Xbox, "D-pad up", "D-UP" },
        { GamepadButton.LeftBumper, GamepadStyle.Xbox, "LB", "LB" },
        { GamepadButton.A, GamepadStyle.Xbox, "A", "A" },
        { GamepadButton.A, GamepadStyle.PlayStation, "Cross", "X" },
        { GamepadButton.RightBumper, GamepadStyle.PlayStation, "R1", "R1" },
        { GamepadButton.A, GamepadStyle.Nintendo, "B", "B" },
        { GamepadButton.RightTrigger, GamepadStyle.Nintendo, "ZR", "ZR" },
        { GamepadButton.Back, GamepadStyle.Xbox, "Back", "BACK" },
    };

    [Theory]
    [MemberData(nameof(Pad))]
    public void Pad_buttons_carry_the_labels_of_the_pad_in_use(GamepadButton button, GamepadStyle style, string name, string brief)
    {
        Assert.Equal(name, InputNames.Of(button, style));
        Assert.Equal(brief, InputNames.Short(button, style));
    }

    /// <summary>
    /// A name that matches no known family, including an empty one, falls back to Xbox labels.
    /// </summary>
    [Theory]
    [InlineData("Xbox 360 Controller", GamepadStyle.Xbox)]
    [InlineData("PS4 Controller", GamepadStyle.PlayStation)]
    [InlineData("Sony Interactive Entertainment DualSense Wireless Controller", GamepadStyle.PlayStation)]
    [InlineData("Nintendo Switch Pro Controller", GamepadStyle.Nintendo)]
    [InlineData("Generic USB Joystick", GamepadStyle.Xbox)]
    [InlineData("", GamepadStyle.Xbox)]
    public void A_pads_name_tells_its_labels(string name, GamepadStyle style) => Assert.Equal(style, InputNames.StyleOf(name));

    /// <summary>
    /// Index 3 lies past the three named buttons and yields an empty string rather than an
    /// exception.
    /// </summary>
    [Fact]
    public void Mouse_buttons_read_as_clicks() => Assert.Equal(["Left click", "Right click", "Middle click", ""], [InputNames.Mouse(0), InputNames.Mouse(1), InputNames.Mouse(2), InputNames.Mouse(3)]);
}
