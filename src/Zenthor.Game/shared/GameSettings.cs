using Zenthor.Engine;

namespace Zenthor.Game.Shared;

/// <summary>
/// The player's settings: volumes, the window (full screen, vsync, frame-rate cap, interface
/// scale), the look (mouse sensitivity, inverted Y) and the input bindings that differ from the
/// defaults. One instance lives for each running game; the settings screen changes it, the game
/// applies what is its own (sound, look, bindings) and the window reads the rest every frame.
/// </summary>
public sealed class GameSettings
{
    public const float VolumeStep = 0.1f;
    public static readonly int[] FrameRateCaps = [0, 30, 60, 120, 144];
    public const float MinUiScale = 0.75f;
    public const float MaxUiScale = 1.5f;
    public const float MinSensitivity = 0.2f;
    public const float MaxSensitivity = 3f;

    public float MasterVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 0.8f;
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>The voices' own volume (grunts, shouts, the crowd), apart from the effects.</summary>
    public float VoicesVolume { get; set; } = 1f;

    /// <summary>The city's ambience (traffic, wind, sirens far off), apart from the music.</summary>
    public float AmbienceVolume { get; set; } = 1f;

    /// <summary>The menus' and the HUD's own sounds (focus, confirm, back, the typewriter).</summary>
    public float InterfaceVolume { get; set; } = 1f;
    public bool Fullscreen { get; set; }
    public bool VSync { get; set; } = true;

    /// <summary>Frames a second at most; 0 for no cap.</summary>
    public int FrameRateCap { get; set; } = 60;

    public float UiScale { get; set; } = 1f;
    public float MouseSensitivity { get; set; } = 1f;
    public bool InvertY { get; set; }

    /// <summary>The right stick's look speed, apart from the mouse's.</summary>
    public float PadSensitivity { get; set; } = 1f;

    /// <summary>Look down by pushing the right stick up, apart from the mouse's invert.</summary>
    public bool PadInvertY { get; set; }

    /// <summary>Stick deflections shorter than this read as centred.</summary>
    public float PadDeadZone { get; set; } = InputState.DefaultStickDeadZone;

    /// <summary>The follow camera's vertical field of view, in degrees.</summary>
    public float FieldOfView { get; set; } = DefaultFieldOfView;

    /// <summary>The follow camera's distance from the hero, as a share of the level's own (1 is the level's).</summary>
    public float CameraDistance { get; set; } = 1f;

    /// <summary>Lifts the 3D view's darks for the night levels: 0 leaves it as drawn, 1 lifts the most.</summary>
    public float Brightness { get; set; }

    /// <summary>The HUD's markers (minimap, objective arrow) in a palette told apart without red and green.</summary>
    public bool ColourBlindMarkers { get; set; }

    /// <summary>The phone's on-screen stick and round buttons always, instead of the ability bar while keys, the mouse or a pad are in use.</summary>
    public bool TouchControlsAlways { get; set; }

    /// <summary>The window's size in pixels when it was last closed, not full screen; 0 for the default.</summary>
    public int WindowWidth { get; set; }

    public int WindowHeight { get; set; }

    public const float DefaultFieldOfView = 60f;
    public const float MinFieldOfView = 50f;
    public const float MaxFieldOfView = 90f;
    public const float MinCameraDistance = 0.7f;
    public const float MaxCameraDistance = 1.5f;
    public const float MaxDeadZone = 0.5f;

    /// <summary>The cross-promotion feed's address ("promoFeed"); --promo-feed overrides it. Not on the settings screen.</summary>
    public string? PromoFeed { get; set; }

    /// <summary>The promotion server's base address ("promoServer"); --promo-server overrides it. Not on the settings screen.</summary>
    public string? PromoServer { get; set; }

    /// <summary>The player's "Ads" switch: off, nothing is shown (the ad manager answers every request "not ready").</summary>
    public bool Ads { get; set; } = true;

    /// <summary>How hard the enemies fight ("difficulty": "easy", "normal" or "hard").</summary>
    public Difficulty Difficulty { get; set; } = Difficulty.Normal;

    /// <summary>How strongly heavy blows shake the camera ("cameraShake"), 0 (off) to 1.</summary>
    public float CameraShake { get; set; } = 1f;

    /// <summary>How long heavy blows hold the fighters ("hitStop"), 0 (off) to 1.</summary>
    public float HitStop { get; set; } = 1f;

    /// <summary>Binding overrides ("Jump.key" = "G"), as the binding table gives and takes them.</summary>
    public List<KeyValuePair<string, string>> Bindings { get; set; } = new();

    /// <summary>The settings screen while it shows, so that the keys that go back close it first.</summary>
    public Component? Screen { get; set; }

    /// <summary>Where the settings are written; null keeps them in memory (tests, tools).</summary>
    public SettingsFile? File { get; set; }

    /// <summary>Grows each time the settings are applied; the window reapplies its part when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>The settings of a running game; defaults until <see cref="Load"/> reads a file.</summary>
    public static GameSettings Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Extensions.Get<GameSettings>() is { } settings)
        {
            return settings;
        }

        settings = new GameSettings();
        runtime.Extensions.Set(settings);
        return settings;
    }

    /// <summary>Reads the settings file in <paramref name="folder"/> (when given) and applies it.</summary>
    public static GameSettings Load(Runtime runtime, string? folder)
    {
        var settings = Of(runtime);
        if (folder is not null)
        {
            settings.File = new SettingsFile(folder);
            settings.File.Read(settings, runtime.Log);
        }

        settings.Apply(runtime);
        foreach (var shared in SharedKeys(GameBindings.Of(runtime)))
        {
            runtime.Log.Warning($"settings: {settings.File?.Path ?? "the settings"}: {shared}");
        }

        return settings;
    }

    /// <summary>
    /// Each key that a changed binding shares with another action, as the settings screen warns of
    /// it: "F is the key of Roll and Punch". The defaults' own shared keys (Space jumps on the
    /// ground and climbs in the air) are no mistake and are not told.
    /// </summary>
    public static IReadOnlyList<string> SharedKeys(Zenthor.Characters.Input.InputBindingTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var lines = new List<string>();
        var told = new HashSet<Key>();
        foreach (var entry in table.Entries)
        {
            var key = entry.Binding.Key;
            if (key == Key.None || key == entry.Default.Key || told.Contains(key) || table.SharingKey(entry.Action, key) is not { Count: > 0 } others)
            {
                continue;
            }

            told.Add(key);
            var labels = others.Select(action => table.TryGet(action, out var other) ? other.Label : action);
            lines.Add($"{InputNames.Of(key)} is the key of {entry.Label} and {string.Join(", ", labels)}");
        }

        return lines;
    }

    /// <summary>Puts the values into play: the sound volumes, the look and the binding table.</summary>
    public void Apply(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Clamp();
        runtime.Audio.SetVolumes(MasterVolume, MusicVolume, EffectsVolume);
        runtime.Audio.SetBusVolume(AudioBus.Voices, VoicesVolume);
        runtime.Audio.SetBusVolume(AudioBus.Ambience, AmbienceVolume);
        runtime.Audio.SetBusVolume(AudioBus.Interface, InterfaceVolume);
        runtime.Input.LookSensitivity = MouseSensitivity;
        runtime.Input.InvertLookY = InvertY;
        runtime.Input.PadLookSensitivity = PadSensitivity;
        runtime.Input.InvertPadLookY = PadInvertY;
        runtime.Input.StickDeadZone = PadDeadZone;
        var table = GameBindings.Of(runtime);
        table.ResetToDefaults();
        foreach (var problem in table.ApplyOverrides(Bindings))
        {
            runtime.Log.Warning("settings: " + problem);
        }

        Version++;
        Applied?.Invoke(this);
    }

    /// <summary>Raised after the values were put into play, for the parts that follow a setting (the ads switch).</summary>
    public event Action<GameSettings>? Applied;

    /// <summary>Takes the binding table's present overrides, applies everything and writes the file.</summary>
    public void Changed(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Bindings = new List<KeyValuePair<string, string>>(GameBindings.Of(runtime).Overrides());
        Apply(runtime);
        File?.Write(this, runtime.Log);
    }

    /// <summary>Every value back to its default, the bindings too.</summary>
    public void ResetToDefaults()
    {
        var d = new GameSettings();
        MasterVolume = d.MasterVolume;
        MusicVolume = d.MusicVolume;
        EffectsVolume = d.EffectsVolume;
        VoicesVolume = d.VoicesVolume;
        AmbienceVolume = d.AmbienceVolume;
        InterfaceVolume = d.InterfaceVolume;
        Fullscreen = d.Fullscreen;
        VSync = d.VSync;
        FrameRateCap = d.FrameRateCap;
        UiScale = d.UiScale;
        MouseSensitivity = d.MouseSensitivity;
        InvertY = d.InvertY;
        Ads = d.Ads;
        Difficulty = d.Difficulty;
        CameraShake = d.CameraShake;
        HitStop = d.HitStop;
        Bindings = new();
    }

    private void Clamp()
    {
        MasterVolume = Math.Clamp(MasterVolume, 0f, 1f);
        MusicVolume = Math.Clamp(MusicVolume, 0f, 1f);
        EffectsVolume = Math.Clamp(EffectsVolume, 0f, 1f);
        VoicesVolume = Math.Clamp(VoicesVolume, 0f, 1f);
        AmbienceVolume = Math.Clamp(AmbienceVolume, 0f, 1f);
        InterfaceVolume = Math.Clamp(InterfaceVolume, 0f, 1f);
        UiScale = Math.Clamp(UiScale, MinUiScale, MaxUiScale);
        MouseSensitivity = Math.Clamp(MouseSensitivity, MinSensitivity, MaxSensitivity);
        PadSensitivity = Math.Clamp(PadSensitivity, MinSensitivity, MaxSensitivity);
        PadDeadZone = Math.Clamp(PadDeadZone, 0f, MaxDeadZone);
        FieldOfView = Math.Clamp(FieldOfView, MinFieldOfView, MaxFieldOfView);
        CameraDistance = Math.Clamp(CameraDistance, MinCameraDistance, MaxCameraDistance);
        Brightness = Math.Clamp(Brightness, 0f, 1f);
        WindowWidth = WindowWidth is >= 640 and <= 16384 ? WindowWidth : 0;
        WindowHeight = WindowWidth > 0 && WindowHeight is >= 360 and <= 16384 ? WindowHeight : 0;
        WindowWidth = WindowHeight > 0 ? WindowWidth : 0;
        CameraShake = Math.Clamp(CameraShake, 0f, 1f);
        HitStop = Math.Clamp(HitStop, 0f, 1f);
        Difficulty = Enum.IsDefined(Difficulty) ? Difficulty : Difficulty.Normal;
        if (Array.IndexOf(FrameRateCaps, FrameRateCap) < 0)
        {
            FrameRateCap = 60;
        }
    }
}
