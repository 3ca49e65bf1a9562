using System.Globalization;
using System.Numerics;
using Zenthor.Characters.Input;
using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Flow;

/// <summary>
/// The settings screen, opened from the main menu and from the pause panel: volumes, the
/// window, the look, and the key and gamepad button of every binding of the game, each row made
/// from a template when the screen opens. A binding's button waits for the next key (or pad
/// button) and takes it; Escape cancels. Every change applies at once and is written to the
/// settings file.
/// </summary>
public sealed class SettingsScreen : Component
{
    public const float RowHeight = 58f;
    public const float CaptureSeconds = 6f;

    /// <summary>A row of a value: children "Label", "Minus", "Value", "Plus".</summary>
    public SceneObject? rowTemplate;

    /// <summary>A row of a binding: children "Label", "Key", "Pad" (buttons with a "Label").</summary>
    public SceneObject? bindingTemplate;

    /// <summary>A heading between groups of rows: a "Label".</summary>
    public SceneObject? headerTemplate;

    /// <summary>Where the rows go: the scroll panel's content.</summary>
    public UiRect? content;

    /// <summary>Says what a binding's button is waiting for.</summary>
    public TextLabel? prompt;

    private readonly List<(TextLabel Value, Func<string> Text)> _values = new();
    private readonly List<(TextLabel Key, TextLabel Pad, InputBindingTable.Entry Entry)> _bindings = new();
    private readonly bool[] _keysBefore = new bool[InputSnapshot.KeyCount];
    private readonly bool[] _padBefore = new bool[InputSnapshot.GamepadButtonCount];
    private bool _built;
    private InputBindingTable.Entry? _capturing;
    private bool _capturingPad;
    private double _captureEnds;
    private int _rows;
    private bool _enableInputNextFrame;

    private GameSettings Settings => GameSettings.Of(Runtime);

    /// <summary>The binding waiting for a key or button, or null.</summary>
    [RuntimeOnly]
    public string? Capturing => _capturing?.Action;

    protected override void Awake() => Build();

    protected override void OnEnable()
    {
        Settings.Screen = this;
        Build();
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_capturing is not null)
        {
            _capturing = null;
            Input.Enabled = true;
        }

        _enableInputNextFrame = false;
        Runtime.Ui.Selected = null;
        if (Settings.Screen == this)
        {
            Settings.Screen = null;
        }
    }

    public void Open() => SceneObject.SetActive(true);

    public void Close() => SceneObject.SetActive(false);

    public void ResetDefaults()
    {
        EndCapture();
        Settings.ResetToDefaults();
        GameBindings.Of(Runtime).ResetToDefaults();
        Changed();
    }

    /// <summary>Waits for the key of a binding, by its action name.</summary>
    public void CaptureKey(string action) => BeginCapture(action, pad: false);

    /// <summary>Waits for the gamepad button of a binding, by its action name.</summary>
    public void CapturePad(string action) => BeginCapture(action, pad: true);

    protected override void Update()
    {
        // Input comes back a frame after a wait ends, so the key that ended it does nothing else.
        if (_enableInputNextFrame)
        {
            _enableInputNextFrame = false;
            Input.Enabled = true;
        }

        if (_capturing is null)
        {
            return;
        }

        // Input reads as idle for everything else while a binding waits, so read the raw keys.
        var now = Input.Current;
        if (Time.UnscaledNow >= _captureEnds || Pressed(now.Keys, _keysBefore, (int)Key.Escape))
        {
            EndCapture();
            Refresh();
            return;
        }

        var pressed = _capturingPad ? FirstPressed(now.GamepadButtons, _padBefore, typeof(GamepadButton)) : FirstPressed(now.Keys, _keysBefore, typeof(Key));
        if (pressed > 0)
        {
            var action = _capturing.Action;
            EndCapture();
            if (_capturingPad)
            {
                GameBindings.Of(Runtime).Rebind(action, button: (GamepadButton)pressed);
            }
            else
            {
                GameBindings.Of(Runtime).Rebind(action, key: (Key)pressed);
            }

            Changed();
            return;
        }

        Array.Copy(now.Keys, _keysBefore, _keysBefore.Length);
        Array.Copy(now.GamepadButtons, _padBefore, _padBefore.Length);
    }

    private static bool Pressed(bool[] now, bool[] before, int i) => now[i] && !before[i];

    // The first key or button (by number, past "none") that went down this frame; 0 when none did.
    private static int FirstPressed(bool[] now, bool[] before, Type names)
    {
        for (var i = 1; i < now.Length; i++)
        {
            if (Pressed(now, before, i) && Enum.IsDefined(names, i))
            {
                return i;
            }
        }

        return 0;
    }

    private void BeginCapture(string action, bool pad)
    {
        if (!GameBindings.Of(Runtime).TryGet(action, out var entry))
        {
            Runtime.Log.Warning($"settings: no binding \"{action}\"");
            return;
        }

        _capturing = entry;
        _capturingPad = pad;
        _captureEnds = Time.UnscaledNow + CaptureSeconds;
        // What is held as the wait begins (the Enter or click that started it) is not the answer.
        Array.Copy(Input.Current.Keys, _keysBefore, _keysBefore.Length);
        Array.Copy(Input.Current.GamepadButtons, _padBefore, _padBefore.Length);
        Input.Enabled = false;
        if (prompt is not null)
        {
            prompt.Text = pad
                ? $"Press a gamepad button for \"{entry.Label}\" (Esc cancels)"
                : $"Press a key for \"{entry.Label}\" (Esc cancels)";
        }
    }

    private void EndCapture()
    {
        if (_capturing is null)
        {
            return;
        }

        _capturing = null;
        _enableInputNextFrame = true;
        if (prompt is not null)
        {
            prompt.Text = "";
        }
    }

    private void Changed()
    {
        Settings.Changed(Runtime);
        Refresh();
    }

    private void Refresh()
    {
        foreach (var (label, text) in _values)
        {
            label.Text = text();
        }

        foreach (var (key, pad, entry) in _bindings)
        {
            key.Text = KeyText(entry.Binding);
            pad.Text = InputNames.Of(entry.Binding.Button, Input.Current.GamepadStyle);
        }

        if (_capturing is null && prompt is not null)
        {
            prompt.Text = SharedKeysNote();
        }
    }

    // A key as players name it; an action with the mouse as well says so ("F / Left click").
    private static string KeyText(InputBinding binding)
    {
        var key = InputNames.Of(binding.Key);
        return binding.MouseButton >= 0 ? (key.Length > 0 ? key + " / " : "") + InputNames.Mouse(binding.MouseButton) : key;
    }

    // Keys that two actions share are fine where one needs the ground and the other the air; say so anyway.
    private string SharedKeysNote()
    {
        foreach (var (_, _, entry) in _bindings)
        {
            if (entry.Binding.Key != entry.Default.Key && GameBindings.Of(Runtime).SharingKey(entry.Action, entry.Binding.Key) is { Count: > 0 } others)
            {
                return $"{InputNames.Of(entry.Binding.Key)} is also the key of {string.Join(", ", others)}";
            }
        }

        return "";
    }

    private void Build()
    {
        if (_built || rowTemplate is null || bindingTemplate is null || content is null)
        {
            return;
        }

        _built = true;
        var s = Settings;
        // Which build this is, for a player who writes to us about it: the first row, seen on opening.
        if (Header($"Zenthor {AppVersion.Display}") is { } version)
        {
            version.Name = "Version";
        }

        Header("Sound");
        Value("Master volume", () => Percent(s.MasterVolume), d => s.MasterVolume = Step(s.MasterVolume, d * GameSettings.VolumeStep, 0f, 1f));
        Value("Music volume", () => Percent(s.MusicVolume), d => s.MusicVolume = Step(s.MusicVolume, d * GameSettings.VolumeStep, 0f, 1f));
        Value("Effects volume", () => Percent(s.EffectsVolume), d => s.EffectsVolume = Step(s.EffectsVolume, d * GameSettings.VolumeStep, 0f, 1f));
        Value("Voices volume", () => Percent(s.VoicesVolume), d => s.VoicesVolume = Step(s.VoicesVolume, d * GameSettings.VolumeStep, 0f, 1f));
        Value("Ambience volume", () => Percent(s.AmbienceVolume), d => s.AmbienceVolume = Step(s.AmbienceVolume, d * GameSettings.VolumeStep, 0f, 1f));
        Value("Interface volume", () => Percent(s.InterfaceVolume), d => s.InterfaceVolume = Step(s.InterfaceVolume, d * GameSettings.VolumeStep, 0f, 1f));
        Header("Screen");
        Value("Full screen", () => OnOff(s.Fullscreen), _ => s.Fullscreen = !s.Fullscreen);
        Value("Vertical sync", () => OnOff(s.VSync), _ => s.VSync = !s.VSync);
        Value("Frame-rate cap", () => s.FrameRateCap == 0 ? "Off" : s.FrameRateCap.ToString(CultureInfo.InvariantCulture), d => s.FrameRateCap = Cycle(GameSettings.FrameRateCaps, s.FrameRateCap, d));
        Value("Interface scale", () => Percent(s.UiScale), d => s.UiScale = Step(s.UiScale, d * 0.05f, GameSettings.MinUiScale, GameSettings.MaxUiScale));
        // The saved state keeps the drawing quality; the window reads it when it opens.
        Value("Drawing quality (from the next start)", () => GraphicsSettings.ReadQuality(Runtime.SavedState).ToString(),
            d => GraphicsSettings.WriteQuality(Runtime.SavedState, CycleQuality(GraphicsSettings.ReadQuality(Runtime.SavedState), d)));
        // The window reads this one every frame: the 3D view's share of the window, or Auto to
        // follow the frame time; the interface keeps the window's own resolution either way.
        Value("3D resolution", () => RenderScaleText(GraphicsSettings.ReadRenderScale(Runtime.SavedState)),
            d => GraphicsSettings.WriteRenderScale(Runtime.SavedState, Cycle(RenderScales, GraphicsSettings.ReadRenderScale(Runtime.SavedState), d)));
        // An ads switch belongs here once the ad network can be turned off by a setting rather than only by --ads.
        Header("Look");
        Value("Mouse sensitivity", () => s.MouseSensitivity.ToString("0.0", CultureInfo.InvariantCulture), d => s.MouseSensitivity = Step(s.MouseSensitivity, d * 0.1f, GameSettings.MinSensitivity, GameSettings.MaxSensitivity));
        Value("Invert look up and down", () => OnOff(s.InvertY), _ => s.InvertY = !s.InvertY);
        Value("Field of view", () => s.FieldOfView.ToString("0", CultureInfo.InvariantCulture) + "°", d => s.FieldOfView = Step(s.FieldOfView, d * 5f, GameSettings.MinFieldOfView, GameSettings.MaxFieldOfView));
        Value("Camera distance", () => Percent(s.CameraDistance), d => s.CameraDistance = Step(s.CameraDistance, d * 0.1f, GameSettings.MinCameraDistance, GameSettings.MaxCameraDistance));
        Value("Brightness (night levels)", () => Percent(s.Brightness), d => s.Brightness = Step(s.Brightness, d * 0.1f, 0f, 1f));
        Value("Colour-blind markers", () => OnOff(s.ColourBlindMarkers), _ => s.ColourBlindMarkers = !s.ColourBlindMarkers);
        Header("Gamepad");
        Value("Pad look speed", () => s.PadSensitivity.ToString("0.0", CultureInfo.InvariantCulture), d => s.PadSensitivity = Step(s.PadSensitivity, d * 0.1f, GameSettings.MinSensitivity, GameSettings.MaxSensitivity));
        Value("Pad invert up and down", () => OnOff(s.PadInvertY), _ => s.PadInvertY = !s.PadInvertY);
        Value("Pad stick dead zone", () => Percent(s.PadDeadZone), d => s.PadDeadZone = Step(s.PadDeadZone, d * 0.02f, 0f, GameSettings.MaxDeadZone));
        Value("On-screen controls", () => s.TouchControlsAlways ? "Always" : "Auto", _ => s.TouchControlsAlways = !s.TouchControlsAlways);
        Header("Ads");
        Value("Ads", () => OnOff(s.Ads), _ => s.Ads = !s.Ads);
        Header("Fights");
        // Takes effect from the next mission started: the enemies of one under way keep theirs.
        Value("Difficulty", () => DifficultyLabel(s.Difficulty), d => s.Difficulty = (Difficulty)(((int)s.Difficulty + d + 3) % 3));
        Value("Camera shake", () => OffOrPercent(s.CameraShake), d => s.CameraShake = Step(s.CameraShake, d * 0.25f, 0f, 1f));
        Value("Hit-stop on heavy blows", () => OffOrPercent(s.HitStop), d => s.HitStop = Step(s.HitStop, d * 0.25f, 0f, 1f));
        Header("Controls: key and gamepad button");
        foreach (var entry in GameBindings.Of(Runtime).Entries)
        {
            Binding(entry);
        }

        var size = content.Size;
        size.Y = (_rows * RowHeight) + 10f;
        content.Size = size;
        content.Position = new Vector2(content.Position.X, size.Y * 0.5f);
    }

    private SceneObject Row(SceneObject template)
    {
        var row = Instantiate(template, content!.Transform);
        row.Name = "Row" + _rows.ToString(CultureInfo.InvariantCulture);
        row.SetActive(true);
        if (row.GetComponent<UiRect>() is { } rect)
        {
            rect.Position = new Vector2(rect.Position.X, (RowHeight * 0.5f) + (_rows * RowHeight));
        }

        _rows++;
        return row;
    }

    private SceneObject? Header(string text)
    {
        if (headerTemplate is null)
        {
            return null;
        }

        var row = Row(headerTemplate);
        SetText(row, "Label", text);
        return row;
    }

    private void Value(string name, Func<string> text, Action<int> change)
    {
        var row = Row(rowTemplate!);
        row.Name = name;
        SetText(row, "Label", name);
        if (row.Find("Value")?.GetComponent<TextLabel>() is { } value)
        {
            _values.Add((value, text));
        }

        Hook(row, "Minus", () =>
        {
            change(-1);
            Changed();
        });
        Hook(row, "Plus", () =>
        {
            change(1);
            Changed();
        });
    }

    private void Binding(InputBindingTable.Entry entry)
    {
        var row = Row(bindingTemplate!);
        row.Name = entry.Action;
        SetText(row, "Label", entry.Label);
        var key = row.Find("Key/Label")?.GetComponent<TextLabel>();
        var pad = row.Find("Pad/Label")?.GetComponent<TextLabel>();
        if (key is not null && pad is not null)
        {
            _bindings.Add((key, pad, entry));
        }

        var action = entry.Action;
        Hook(row, "Key", () => CaptureKey(action));
        Hook(row, "Pad", () => CapturePad(action));
    }

    private static void SetText(SceneObject row, string child, string text)
    {
        if (row.Find(child)?.GetComponent<TextLabel>() is { } label)
        {
            label.Text = text;
        }
    }

    private static void Hook(SceneObject row, string child, Action action) => row.Find(child)?.GetComponent<Button>()?.OnClick.AddListener(action);

    private static string OffOrPercent(float v) => v <= 0f ? "Off" : Percent(v);

    private static string DifficultyLabel(Difficulty d) => d switch
    {
        Difficulty.Easy => "Easy",
        Difficulty.Hard => "Hard",
        _ => "Normal",
    };

    private static string Percent(float v) => MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + " %";

    private static string OnOff(bool v) => v ? "On" : "Off";

    private static float Step(float value, float delta, float min, float max) => Math.Clamp(MathF.Round((value + delta) * 100f) / 100f, min, max);

    /// <summary>The steps of the 3D resolution row: Auto, then fixed shares of the window.</summary>
    public static readonly int[] RenderScales = [GraphicsSettings.DynamicRenderScale, 100, 90, 80, 70, 60, 50];

    private static string RenderScaleText(int percent) =>
        percent == GraphicsSettings.DynamicRenderScale ? "Auto (60 fps)" : percent.ToString(CultureInfo.InvariantCulture) + " %";

    private static GraphicsQuality CycleQuality(GraphicsQuality current, int direction)
    {
        var all = Enum.GetValues<GraphicsQuality>();
        var i = Array.IndexOf(all, current);
        return all[(((i < 0 ? 0 : i + direction) % all.Length) + all.Length) % all.Length];
    }

    private static int Cycle(int[] values, int current, int direction)
    {
        var i = Array.IndexOf(values, current);
        return values[((i < 0 ? 0 : i + direction) % values.Length + values.Length) % values.Length];
    }
}
