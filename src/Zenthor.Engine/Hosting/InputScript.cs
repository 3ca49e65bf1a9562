using System.Globalization;

namespace Zenthor.Engine;

/// <summary>
/// A plain-text script of timed input actions, one per line: "&lt;seconds&gt; &lt;action&gt; &lt;argument&gt;".
/// Actions: "press KEY" (held for one frame), "hold KEY", "release KEY", "click /Path/To/Button"
/// or "click \"Label\"" (the clickable button showing that text, topmost canvas first),
/// "wait \"Label\"" (the script's clock stops until a button showing that text can be clicked,
/// so the lines after it keep their spacing from the moment it shows),
/// "button NAME" / "unbutton NAME" (an on-screen button held and let go), "stick X Y" (the
/// on-screen joystick). KEY is a key name such as Space, W, LeftShift or RightArrow, or a
/// gamepad button as "pad:A". Times are real seconds since the start of the run; "#" starts a comment.
/// </summary>
public sealed class InputScript
{
    private InputScript(IReadOnlyList<InputScriptAction> actions) => Actions = actions;

    public IReadOnlyList<InputScriptAction> Actions { get; }

    public static InputScript Parse(string text, string fileName)
    {
        var actions = new List<InputScriptAction>();
        var errors = new List<string>();
        var lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var line = raw;
            var hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                line = line[..hash];
            }

            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
            {
                continue;
            }

            var where = $"{fileName}:{lineNumber}";
            if (parts.Length < 3 || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var at) || at < 0)
            {
                errors.Add($"{where}: expected \"<seconds> <action> <argument>\"");
                continue;
            }

            var verb = parts[1];
            switch (verb)
            {
                case "press" or "hold" or "release":
                    if (parts.Length != 3 || !TryParseInput(parts[2], out var key, out var pad))
                    {
                        errors.Add($"{where}: unknown key \"{parts[2]}\"");
                        continue;
                    }

                    var kind = verb switch
                    {
                        "press" => InputScriptActionKind.Press,
                        "hold" => InputScriptActionKind.Hold,
                        _ => InputScriptActionKind.Release,
                    };
                    actions.Add(new InputScriptAction(at, kind, key, pad, null, default));
                    break;
                case "click":
                    actions.Add(new InputScriptAction(at, InputScriptActionKind.Click, Key.None, GamepadButton.None, string.Join(' ', parts[2..]), default));
                    break;
                case "wait":
                    var target = string.Join(' ', parts[2..]);
                    if (!UiControls.IsLabel(target, out _))
                    {
                        errors.Add($"{where}: expected wait \"Label\", the label in quotes");
                        continue;
                    }

                    actions.Add(new InputScriptAction(at, InputScriptActionKind.WaitForLabel, Key.None, GamepadButton.None, target, default));
                    break;
                case "button" or "unbutton":
                    actions.Add(new InputScriptAction(at, verb == "button" ? InputScriptActionKind.ScreenButtonDown : InputScriptActionKind.ScreenButtonUp,
                        Key.None, GamepadButton.None, parts[2], default));
                    break;
                case "stick":
                    if (parts.Length != 4 || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                        || !float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
                    {
                        errors.Add($"{where}: expected \"stick X Y\"");
                        continue;
                    }

                    actions.Add(new InputScriptAction(at, InputScriptActionKind.Stick, Key.None, GamepadButton.None, null, new System.Numerics.Vector2(x, y)));
                    break;
                default:
                    errors.Add($"{where}: unknown action \"{verb}\" (press, hold, release, click, wait, button, unbutton, stick)");
                    break;
            }
        }

        if (errors.Count > 0)
        {
            throw new FormatException(string.Join('\n', errors));
        }

        actions.Sort(static (a, b) => a.At.CompareTo(b.At));
        return new InputScript(actions);
    }

    public static InputScript Load(string path) => Parse(File.ReadAllText(path), path);

    private static bool TryParseInput(string text, out Key key, out GamepadButton pad)
    {
        key = Key.None;
        pad = GamepadButton.None;
        if (text.StartsWith("pad:", StringComparison.Ordinal))
        {
            return Enum.TryParse(text[4..], ignoreCase: false, out pad) && pad != GamepadButton.None;
        }

        return Enum.TryParse(text, ignoreCase: false, out key) && key != Key.None && Enum.IsDefined(key);
    }
}

public enum InputScriptActionKind
{
    Press,
    Hold,
    Release,
    Click,
    WaitForLabel,
    ScreenButtonDown,
    ScreenButtonUp,
    Stick,
}

public readonly record struct InputScriptAction(
    double At, InputScriptActionKind Kind, Key Key, GamepadButton Pad, string? Argument, System.Numerics.Vector2 Stick);
