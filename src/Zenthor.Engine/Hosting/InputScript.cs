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

    /// <summary>Scripts larger than this are refused: a script is typed by hand or written by a tool, never this long.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>Bad lines told one by one before the rest are counted.</summary>
    public const int MaxErrorsTold = 20;

    public static InputScript Parse(string text, string fileName)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var reader = new StringReader(text);
        return Parse(reader, fileName);
    }

    /// <summary>Reads the script line by line; every bad line is told with its number in one <see cref="FormatException"/>.</summary>
    public static InputScript Parse(TextReader reader, string fileName)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var actions = new List<InputScriptAction>();
        var errors = new List<string>();
        var badLines = 0;
        var lineNumber = 0;
        void Bad(string error)
        {
            badLines++;
            if (errors.Count < MaxErrorsTold)
            {
                errors.Add(error);
            }
        }

        while (reader.ReadLine() is { } raw)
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
            if (parts.Length < 3 || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var at) || !double.IsFinite(at) || at < 0)
            {
                Bad($"{where}: expected \"<seconds> <action> <argument>\", the seconds a number from 0 up");
                continue;
            }

            var verb = parts[1];
            switch (verb)
            {
                case "press" or "hold" or "release":
                    if (parts.Length != 3)
                    {
                        Bad($"{where}: expected \"<seconds> {verb} KEY\", one key");
                        continue;
                    }

                    if (!TryParseInput(parts[2], out var key, out var pad))
                    {
                        Bad($"{where}: unknown key \"{parts[2]}\"");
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
                        Bad($"{where}: expected wait \"Label\", the label in quotes");
                        continue;
                    }

                    actions.Add(new InputScriptAction(at, InputScriptActionKind.WaitForLabel, Key.None, GamepadButton.None, target, default));
                    break;
                case "button" or "unbutton":
                    if (parts.Length != 3)
                    {
                        Bad($"{where}: expected \"<seconds> {verb} NAME\", one name");
                        continue;
                    }

                    actions.Add(new InputScriptAction(at, verb == "button" ? InputScriptActionKind.ScreenButtonDown : InputScriptActionKind.ScreenButtonUp,
                        Key.None, GamepadButton.None, parts[2], default));
                    break;
                case "stick":
                    if (parts.Length != 4 || !TryStickValue(parts[2], out var x) || !TryStickValue(parts[3], out var y))
                    {
                        Bad($"{where}: expected \"stick X Y\", each a number from -1 to 1");
                        continue;
                    }

                    actions.Add(new InputScriptAction(at, InputScriptActionKind.Stick, Key.None, GamepadButton.None, null, new System.Numerics.Vector2(x, y)));
                    break;
                default:
                    Bad($"{where}: unknown action \"{verb}\" (press, hold, release, click, wait, button, unbutton, stick)");
                    break;
            }
        }

        if (badLines > 0)
        {
            if (badLines > errors.Count)
            {
                errors.Add($"{fileName}: and {badLines - errors.Count} more bad lines");
            }

            throw new FormatException(string.Join('\n', errors));
        }

        actions.Sort(static (a, b) => a.At.CompareTo(b.At));
        return new InputScript(actions);
    }

    /// <summary>Reads a script file, streamed; one over <see cref="MaxBytes"/> is refused unread.</summary>
    public static InputScript Load(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024, FileOptions.SequentialScan);
        if (stream.Length > MaxBytes)
        {
            throw new FormatException($"{path} is {stream.Length / (1024 * 1024)} MB; an input script may be at most {MaxBytes / (1024 * 1024)} MB");
        }

        using var reader = new StreamReader(stream);
        return Parse(reader, path);
    }

    private static bool TryStickValue(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value is >= -1f and <= 1f;

    private static bool TryParseInput(string text, out Key key, out GamepadButton pad)
    {
        key = Key.None;
        pad = GamepadButton.None;
        // Names only: Enum.TryParse also takes numbers ("pad:999"), which name no button.
        if (text.StartsWith("pad:", StringComparison.Ordinal))
        {
            var name = text[4..];
            return IsName(name) && Enum.TryParse(name, ignoreCase: false, out pad) && pad != GamepadButton.None && Enum.IsDefined(pad);
        }

        return IsName(text) && Enum.TryParse(text, ignoreCase: false, out key) && key != Key.None && Enum.IsDefined(key);
    }

    private static bool IsName(string text)
    {
        if (text.Length == 0 || !char.IsAsciiLetter(text[0]))
        {
            return false;
        }

        foreach (var c in text)
        {
            if (!char.IsAsciiLetterOrDigit(c))
            {
                return false;
            }
        }

        return true;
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
