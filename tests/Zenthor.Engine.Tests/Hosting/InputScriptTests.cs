/*
 * Checks the text format of input scripts and how a parsed script plays back as input. Most tests
 * hand text to InputScript.Parse with the made-up file name "t.txt" and look at the actions or at
 * the FormatException message. The size test goes through InputScript.Load, since the cap concerns
 * a file on disk. The last test feeds a script to an InputState through ScriptedInputDevice and
 * records key states frame by frame.
 */
using Zenthor.Engine;

namespace Zenthor.Engine.Tests.Hosting;

public class InputScriptTests
{
    /// <summary>
    /// The parsed argument keeps its quotes, since they are what tells a label from an object path
    /// later on. A trailing # comment is dropped, while the space inside the quotes survives.
    /// </summary>
    [Theory]
    [InlineData("1 click /Canvas/Play", "/Canvas/Play")]
    [InlineData("1 click \"Play\"", "\"Play\"")]
    [InlineData("1 click \"Reset save\"   # a label with a space", "\"Reset save\"")]
    public void Click_takes_an_object_path_or_a_quoted_label(string line, string target)
    {
        var action = Assert.Single(InputScript.Parse(line, "t.txt").Actions);
        Assert.Equal(InputScriptActionKind.Click, action.Kind);
        Assert.Equal(target, action.Argument);
        // IsLabel strips the quotes into its out value and gives an empty string for a path:
        // "\"Play\"" yields Play, /Canvas/Play yields "".
        Assert.Equal(target.StartsWith('"'), UiControls.IsLabel(target, out var label));
        Assert.Equal(target.StartsWith('"') ? target.Trim('"') : "", label);
    }

    /// <summary>
    /// Line numbers count from 1 and include blank and comment lines, so a bad second line is
    /// reported as t.txt:2. Several cases would slip past plain .NET parsing: enum parsing accepts
    /// "65" and "None", and number parsing accepts NaN and Infinity and turns 1e400 into infinity.
    /// </summary>
    [Theory]
    [InlineData("1 press NoSuchKey", "t.txt:1: unknown key")]
    [InlineData("x press Space", "t.txt:1: expected")]
    [InlineData("\n2 wave hello", "t.txt:2: unknown action \"wave\"")]
    [InlineData("# pads\n1 press pad:999", "t.txt:2: unknown key \"pad:999\"")]
    [InlineData("1 hold pad:-1", "t.txt:1: unknown key")]
    [InlineData("1 press pad:None", "t.txt:1: unknown key")]
    [InlineData("1 press 65", "t.txt:1: unknown key \"65\"")]
    [InlineData("1 release 0x20", "t.txt:1: unknown key")]
    [InlineData("NaN press Space", "t.txt:1: expected")]
    [InlineData("Infinity press Space", "t.txt:1: expected")]
    [InlineData("-Infinity hold W", "t.txt:1: expected")]
    [InlineData("1e400 press Space", "t.txt:1: expected")]
    [InlineData("-0.5 press Space", "t.txt:1: expected")]
    [InlineData("1 stick NaN 0", "t.txt:1: expected \"stick X Y\"")]
    [InlineData("1 stick 0 Infinity", "t.txt:1: expected \"stick X Y\"")]
    [InlineData("1 stick 5 0", "t.txt:1: expected \"stick X Y\"")]
    [InlineData("1 press Space W", "t.txt:1: expected \"<seconds> press KEY\"")]
    [InlineData("1 button Fly Land", "t.txt:1: expected \"<seconds> button NAME\"")]
    [InlineData("1 wait Play", "t.txt:1: expected wait \"Label\"")]
    public void A_bad_line_names_the_file_and_line(string text, string error)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text, "t.txt"));
        Assert.Contains(error, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_pad_button_and_key_is_taken_by_its_name()
    {
        // None is left out of both enums because a script cannot name it, which is why the
        // expected count subtracts one for each enum.
        var lines = Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.None).Select(b => $"1 press pad:{b}")
            .Concat(Enum.GetValues<Key>().Where(k => k != Key.None).Select(k => $"1 hold {k}"));
        var script = InputScript.Parse(string.Join('\n', lines), "t.txt");
        Assert.Equal(Enum.GetValues<GamepadButton>().Length - 1 + Enum.GetValues<Key>().Length - 1, script.Actions.Count);
    }

    [Fact]
    public void A_script_of_many_bad_lines_tells_the_first_ones_and_counts_the_rest()
    {
        var text = string.Concat(Enumerable.Range(0, 500).Select(i => "1 wave\n"));
        var lines = Assert.Throws<FormatException>(() => InputScript.Parse(text, "t.txt")).Message.Split('\n');
        Assert.Equal(InputScript.MaxErrorsTold + 1, lines.Length);
        Assert.StartsWith("t.txt:20: ", lines[^2], StringComparison.Ordinal);
        Assert.Equal("t.txt: and 480 more bad lines", lines[^1]);
    }

    [Fact]
    public void A_script_over_the_size_cap_is_refused_unread()
    {
        var path = Path.Combine(Path.GetTempPath(), $"zenthor-script-{Guid.NewGuid():N}.txt");
        try
        {
            // SetLength makes the file one byte too long without writing any content. The block
            // must close the stream before Load runs, because File.Create opens the file without
            // sharing.
            using (var file = File.Create(path))
            {
                file.SetLength(InputScript.MaxBytes + 1);
            }

            var e = Assert.Throws<FormatException>(() => InputScript.Load(path));
            Assert.Equal($"{path} is 4 MB; an input script may be at most 4 MB", e.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_pressed_key_is_down_for_one_frame_and_a_held_one_until_released_with_no_device_beneath()
    {
        var script = InputScript.Parse("0.05 press Escape\n0.05 hold W\n0.2 release W\n", "t.txt");
        var state = new InputState(new ScriptedInputDevice(script));
        var escape = new List<bool>();
        var w = new List<bool>();
        for (var i = 0; i < 16; i++)
        {
            state.BeginFrame(1f / 60f);
            escape.Add(state.GetKey(Key.Escape));
            w.Add(state.GetKey(Key.W));
        }

        Assert.Equal(1, escape.Count(down => down));
        Assert.True(escape[2]);
        // Frame i ends at (i + 1)/60 s, so 0.05 s is reached at index 2 and 0.2 s at index 11. W
        // is therefore down for indexes 2 to 10, and up on the frame that releases it.
        Assert.Equal(Enumerable.Range(0, 16).Select(i => i >= 2 && i < 11).ToArray(), w.ToArray());
    }
}
