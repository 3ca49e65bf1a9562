using System.Globalization;
using Zenthor.Engine;

namespace Zenthor.Characters.Input;

/// <summary>
/// Every input binding of a game in one table: named actions, each with a label for a settings
/// screen, its live binding (keyboard key, gamepad button, on-screen button, mouse button) and
/// its defaults. Input components read the live bindings, so a change here takes effect at once.
/// Overrides are text pairs (<c>"Fly.key" = "X"</c>, <c>"Fly.pad" = "Y"</c>, <c>"Fly.screen" = "Fly"</c>)
/// that a settings file can keep.
/// </summary>
public sealed class InputBindingTable
{
    /// <summary>Suffixes of the override keys.</summary>
    public const string KeySuffix = ".key";
    public const string PadSuffix = ".pad";
    public const string ScreenSuffix = ".screen";

    private readonly List<Entry> _entries = new();
    private readonly Dictionary<string, Entry> _byName = new(StringComparer.Ordinal);

    /// <summary>One action: its name, its label and its live and default bindings.</summary>
    public sealed class Entry
    {
        internal Entry(string action, string label, InputBinding defaults)
        {
            Action = action;
            Label = label;
            Default = defaults;
            Binding = new InputBinding(defaults.Key, defaults.Button, defaults.ScreenButton, defaults.MouseButton);
        }

        public string Action { get; }
        public string Label { get; }

        /// <summary>The binding input components read.</summary>
        public InputBinding Binding { get; }

        /// <summary>What <see cref="InputBindingTable.ResetToDefaults"/> returns to; never changed.</summary>
        public InputBinding Default { get; }

        public bool IsDefault =>
            Binding.Key == Default.Key && Binding.Button == Default.Button && Binding.ScreenButton == Default.ScreenButton;
    }

    public IReadOnlyList<Entry> Entries => _entries;

    /// <summary>Adds an action with its defaults; an action name is used once.</summary>
    public InputBinding Add(string action, string label, Key key, GamepadButton button, string screenButton = "", int mouseButton = -1)
    {
        if (_byName.ContainsKey(action))
        {
            throw new ArgumentException($"input action \"{action}\" is in the table already", nameof(action));
        }

        var entry = new Entry(action, label, new InputBinding(key, button, screenButton, mouseButton));
        _entries.Add(entry);
        _byName[action] = entry;
        return entry.Binding;
    }

    /// <summary>The live binding of an action.</summary>
    public InputBinding this[string action] =>
        _byName.TryGetValue(action, out var e) ? e.Binding : throw new KeyNotFoundException($"no input action \"{action}\"");

    public bool TryGet(string action, out Entry entry) => _byName.TryGetValue(action, out entry!);

    /// <summary>Gives an action new sources; a null argument keeps that source as it is.</summary>
    public void Rebind(string action, Key? key = null, GamepadButton? button = null, string? screenButton = null)
    {
        var b = this[action];
        if (key is { } k)
        {
            b.Key = k;
        }

        if (button is { } p)
        {
            b.Button = p;
        }

        if (screenButton is not null)
        {
            b.ScreenButton = screenButton;
        }
    }

    public void ResetToDefaults()
    {
        foreach (var e in _entries)
        {
            e.Binding.Key = e.Default.Key;
            e.Binding.Button = e.Default.Button;
            e.Binding.ScreenButton = e.Default.ScreenButton;
            e.Binding.MouseButton = e.Default.MouseButton;
        }
    }

    /// <summary>The sources that differ from the defaults, as override pairs, in table order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Overrides()
    {
        var list = new List<KeyValuePair<string, string>>();
        foreach (var e in _entries)
        {
            if (e.Binding.Key != e.Default.Key)
            {
                list.Add(new(e.Action + KeySuffix, e.Binding.Key.ToString()));
            }

            if (e.Binding.Button != e.Default.Button)
            {
                list.Add(new(e.Action + PadSuffix, e.Binding.Button.ToString()));
            }

            if (e.Binding.ScreenButton != e.Default.ScreenButton)
            {
                list.Add(new(e.Action + ScreenSuffix, e.Binding.ScreenButton));
            }
        }

        return list;
    }

    /// <summary>
    /// Applies override pairs on top of the present bindings. A pair with an unknown action, an
    /// unknown suffix or a value that names no key or button is skipped and described in the
    /// returned list; the others still apply.
    /// </summary>
    public IReadOnlyList<string> ApplyOverrides(IEnumerable<KeyValuePair<string, string>> overrides)
    {
        ArgumentNullException.ThrowIfNull(overrides);
        var problems = new List<string>();
        foreach (var (name, value) in overrides)
        {
            var dot = name.LastIndexOf('.');
            var action = dot > 0 ? name[..dot] : name;
            var suffix = dot > 0 ? name[dot..] : "";
            if (!_byName.TryGetValue(action, out var entry))
            {
                problems.Add($"input binding \"{name}\": no action \"{action}\"");
                continue;
            }

            switch (suffix)
            {
                case KeySuffix when TryParse<Key>(value, out var key):
                    entry.Binding.Key = key;
                    break;
                case PadSuffix when TryParse<GamepadButton>(value, out var button):
                    entry.Binding.Button = button;
                    break;
                case ScreenSuffix:
                    entry.Binding.ScreenButton = value;
                    break;
                case KeySuffix or PadSuffix:
                    problems.Add($"input binding \"{name}\": \"{value}\" names no {(suffix == KeySuffix ? "key" : "gamepad button")}");
                    break;
                default:
                    problems.Add($"input binding \"{name}\": expected {action}{KeySuffix}, {action}{PadSuffix} or {action}{ScreenSuffix}");
                    break;
            }
        }

        return problems;
    }

    /// <summary>The actions (other than <paramref name="action"/>) that use this key too; a settings screen can warn with it.</summary>
    public IReadOnlyList<string> SharingKey(string action, Key key)
    {
        var list = new List<string>();
        foreach (var e in _entries)
        {
            if (e.Action != action && key != Key.None && e.Binding.Key == key)
            {
                list.Add(e.Action);
            }
        }

        return list;
    }

    private static bool TryParse<T>(string text, out T value) where T : struct, Enum =>
        Enum.TryParse(text, ignoreCase: true, out value) && !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)
        && Enum.IsDefined(value);
}
