/*
 * Checks input scripts from text to key states. The parsing tests call InputScript.Parse alone and
 * look at the action or the error it gives, while the playback test runs a parsed script through a
 * ScriptedInputDevice and an InputState, sampling keys once per frame.
 */
using Zenthor.Engine;

namespace Zenthor.Engine.Tests.Hosting;

public class InputScriptTests
{
    [Theory]
    [InlineData("1 click /Canvas/Play", "/Canvas/Play")]
    [InlineData("1 click \"Play\"", "\"Play\"")]
    [InlineData("1 click \"Reset save\"   # a label with a space", "\"Reset save\"")]
    public void Click_takes_an_object_path_or_a_quoted_label(string line, string target)
    {
        var action = Assert.Single(InputScript.Parse(line, "t.txt").Actions);
        Assert.Equal(InputScriptActionKind.Click, action.Kind);
        Assert.Equal(target, action.Argument);
        // The argument keeps its quotes, and they alone tell a label from a path; IsLabel strips
        // them and yields an empty label for a path.
        Assert.Equal(target.StartsWith('"'), UiControls.IsLabel(target, out var label));
        Assert.Equal(target.StartsWith('"') ? target.Trim('"') : "", label);
    }

    [Theory]
    [InlineData("1 press NoSuchKey", "t.txt:1: unknown key")]
    [InlineData("x press Space", "t.txt:1: expected")]
    [InlineData("\n2 wave hello", "t.txt:2: unknown action \"wave\"")]
    public void A_bad_line_names_the_file_and_line(string text, string error)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text, "t.txt"));
        Assert.Contains(error, e.Message, StringComparison.Ordinal);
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
        // Frame i ends at (i + 1) / 60 s, so 0.05 s is reached at i = 2 and 0.2 s at i = 11, the
        // first frame with W up again.
        Assert.Equal(Enumerable.Range(0, 16).Select(i => i >= 2 && i < 11).ToArray(), w.ToArray());
    }
}
