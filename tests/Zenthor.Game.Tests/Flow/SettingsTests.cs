/*
 * Drives the settings screen by clicking rows in a headless run, then checks the same change in
 * the live runtime, in the label on the row and in the JSON settings file. Most tests start
 * through Menu, which points the game at this instance's temporary config folder, and read the
 * file back through Saved. Tests that need a particular starting state write the file before
 * creating the run, because it is loaded as the game starts. Tests of persistence dispose one run
 * and start a second on the same folder.
 */
using System.Text.Json;
using Zenthor.Engine;
using Zenthor.Game.Flow;
using Zenthor.Game.Play;
using Zenthor.Game.Shared;
using Zenthor.Game.Tests.Harness;

namespace Zenthor.Game.Tests.Flow;

/// <summary>The settings screen in the menu and the pause panel, and the settings file in a config folder.</summary>
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// Path prefix of the scrolled rows. A row's object name is its caption or its action name, so
    /// a changed caption breaks these paths.
    /// </summary>
    private const string Rows = "/Settings/Box/Scroll/Content/";
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share a config folder.
    /// </summary>
    private readonly string _config = Directory.CreateTempSubdirectory("zenthor-config-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when its using declarations have already disposed
    /// the game that wrote here.
    /// </summary>
    public void Dispose() => Directory.Delete(_config, recursive: true);

    private string FilePath => Path.Combine(_config, SettingsFile.FileName);

    /// <summary>
    /// Returns with the screen open and three frames run: two steps plus the one inside Click.
    /// Input script times count from the start of the run, so a press at 1.0 s still lies well
    /// ahead of the caller.
    /// </summary>
    private GameRun Menu(string? inputScript = null)
    {
        var run = new GameRun(SceneNames.MainMenu, inputScript: inputScript, gameOptions: new Dictionary<string, string> { [GameOptionNames.ConfigDir] = _config });
        run.Step(2);
        run.Click("/Canvas/Settings");
        return run;
    }

    /// <summary>
    /// Parses the file afresh on each call, so an assertion sees the latest write; it throws if
    /// nothing has been saved yet. Disposing the document here would invalidate the element handed
    /// back.
    /// </summary>
    private JsonElement Saved() => JsonDocument.Parse(File.ReadAllText(FilePath)).RootElement;

    [Fact]
    public void A_volume_step_applies_to_the_sound_at_once_and_is_written_to_the_settings_file()
    {
        using var run = Menu();
        Assert.True(run.Find("/Settings").ActiveSelf);
        // Opening the screen alone writes nothing; the file first appears with a change.
        Assert.False(File.Exists(FilePath));
        run.Click(Rows + "Master volume/Minus");
        run.Click(Rows + "Music volume/Plus");
        run.Click(Rows + "Invert look up and down/Plus");
        // Master volume goes from 1 down one step of 0.1. Music also ends at 0.9 but by a step up,
        // so the two rows cannot be mistaken for each other.
        Assert.Equal(0.9f, run.Runtime.Audio.MasterVolume, 3);
        Assert.Equal(0.9f, run.Runtime.Audio.MusicVolume, 3);
        Assert.True(run.Runtime.Input.InvertLookY);
        Assert.Equal("90 %", run.Find(Rows + "Master volume/Value").GetComponent<TextLabel>()!.Text);
        Assert.Equal(0.9, Saved().GetProperty("masterVolume").GetDouble(), 3);
        Assert.True(Saved().GetProperty("invertY").GetBoolean());
        // Saving must not leave a temporary file beside the settings.
        Assert.Empty(Directory.GetFiles(_config, "*.tmp"));

        // The drawing quality is kept in the saved state for the window's next start.
        run.Click(Rows + "Drawing quality (from the next start)/Plus");
        // Read from the saved state rather than the settings file, since this choice is stored
        // there.
        Assert.Equal(GraphicsQuality.Low, GraphicsSettings.ReadQuality(run.SavedState));
        Assert.Equal("Low", run.Find(Rows + "Drawing quality (from the next start)/Value").GetComponent<TextLabel>()!.Text);

        // The 3D resolution starts on Auto and steps down through fixed shares, then round to Auto.
        string Resolution() => run.Find(Rows + "3D resolution/Value").GetComponent<TextLabel>()!.Text;
        Assert.Equal("Auto (60 fps)", Resolution());
        run.Click(Rows + "3D resolution/Plus");
        run.Click(Rows + "3D resolution/Plus");
        Assert.Equal(90, GraphicsSettings.ReadRenderScale(run.SavedState));
        Assert.Equal("90 %", Resolution());
        // Three steps back from 90 go through the share above it, then Auto, then wrap to 50, the
        // lowest share. The single Plus that follows wraps the other way, from 50 to Auto.
        run.Click(Rows + "3D resolution/Minus");
        run.Click(Rows + "3D resolution/Minus");
        run.Click(Rows + "3D resolution/Minus");
        Assert.Equal(50, GraphicsSettings.ReadRenderScale(run.SavedState));
        run.Click(Rows + "3D resolution/Plus");
        Assert.Equal(GraphicsSettings.DynamicRenderScale, GraphicsSettings.ReadRenderScale(run.SavedState));

        run.Click("/Settings/Box/Done");
        Assert.False(run.Find("/Settings").ActiveSelf);
    }

    [Fact]
    public void A_binding_takes_the_next_key_pressed_and_the_next_run_reads_it_back_until_reset()
    {
        // The click below ends frame 4, about 0.07 s, and the following second runs to frame 64,
        // so the press at 1.0 s arrives while the binding is waiting.
        using (var run = Menu("1.0 press G\n"))
        {
            run.Click(Rows + "Jump/Key");
            // Capturing holds the action that waits for a key, and is null when none does.
            Assert.Equal(GameBindings.Jump, run.Find("/Settings").GetComponent<SettingsScreen>()!.Capturing);
            run.StepSeconds(1);
            Assert.Null(run.Find("/Settings").GetComponent<SettingsScreen>()!.Capturing);
            Assert.Equal(Key.G, GameBindings.Of(run.Runtime)[GameBindings.Jump].Key);
            Assert.Equal("G", run.Find(Rows + "Jump/Key/Label").GetComponent<TextLabel>()!.Text);
            Assert.Equal("G", Saved().GetProperty("bindings").GetProperty("Jump.key").GetString());
        }

        // A new run on the same config folder, with its own data folder, so the G binding can only
        // have come from the settings file.
        using (var run = Menu())
        {
            Assert.Equal(Key.G, GameBindings.Of(run.Runtime)[GameBindings.Jump].Key);
            run.Click("/Settings/Box/Defaults");
            Assert.Equal(Key.Space, GameBindings.Of(run.Runtime)[GameBindings.Jump].Key);
            // The file lists only bindings that differ from the defaults, so a reset leaves an
            // empty object.
            Assert.Empty(Saved().GetProperty("bindings").EnumerateObject());
        }
    }

    /// <summary>
    /// The action constant doubles as the row's name in the path, so each case checks the key label
    /// and the pad label of one row.
    /// </summary>
    [Theory]
    [InlineData(GameBindings.Power1, "1", "D-pad up")]
    [InlineData(GameBindings.Sprint, "Left Shift", "LB")]
    [InlineData(GameBindings.Continue, "Enter", "A")]
    [InlineData(GameBindings.Attack, "F / Left click", "X")]
    [InlineData(GameBindings.Pause, "Esc", "Start")]
    public void Keys_and_pad_buttons_read_as_players_name_them(string action, string key, string pad)
    {
        using var run = Menu();
        Assert.Equal(key, run.Find(Rows + action + "/Key/Label").GetComponent<TextLabel>()!.Text);
        Assert.Equal(pad, run.Find(Rows + action + "/Pad/Label").GetComponent<TextLabel>()!.Text);
        var labels = new List<TextLabel>();
        run.Find("/Settings").GetComponentsInChildren(labels);
        string[] codeNames = ["Alpha", "DPad", "LeftShift", "Bumper", "Return", "Escape"];
        // The match is case-sensitive and exact about spacing: "Left Shift" and "D-pad up" pass,
        // while "LeftShift" or "DPad" in a label under the screen would fail.
        Assert.DoesNotContain(labels, l => codeNames.Any(c => l.Text.Contains(c, StringComparison.Ordinal)));
    }

    [Fact]
    public void The_pc_settings_are_read_back_and_put_into_play_the_camera_the_pad_and_the_touch_controls()
    {
        // The values differ from one another in kind and size, and padInvertY is true while
        // invertY is false, so a setting wired to the wrong target shows up.
        File.WriteAllText(FilePath, "{ \"fieldOfView\": 75, \"cameraDistance\": 1.2, \"padSensitivity\": 2, \"padInvertY\": true, \"padDeadZone\": 0.3, " +
            "\"brightness\": 0.4, \"colourBlindMarkers\": true, \"onScreenControlsAlways\": true, \"windowWidth\": 1600, \"windowHeight\": 900, \"invertY\": false }");
        Tests.Play.LevelRun.ResetProcessValues();
        // Starts straight in the gameplay scene, so the file has to take effect without the
        // settings screen being opened.
        using var run = new GameRun(SceneNames.Gameplay, gameOptions: new Dictionary<string, string> { [GameOptionNames.ConfigDir] = _config });
        run.Step(3);
        var input = run.Runtime.Input;
        Assert.Equal(2f, input.PadLookSensitivity);
        Assert.True(input.InvertPadLookY);
        Assert.False(input.InvertLookY);
        Assert.Equal(0.3f, input.StickDeadZone, 3);
        var camera = run.Runtime.Objects.FindComponent<Zenthor.Game.Cameras.CameraSettings>()!.SceneObject;
        Assert.Equal(75f, camera.GetComponent<Engine.Camera>()!.FieldOfView);
        // The file's cameraDistance is a factor on the base distance of 5.5: 5.5 × 1.2 = 6.6.
        Assert.Equal(5.5f * 1.2f, camera.GetComponent<Zenthor.Game.Cameras.SmoothCameraAdvanced>()!.distance.current, 2);
        Assert.Equal("touch", run.Runtime.Objects.FindComponent<Zenthor.Game.Play.Hud.AbilityBar>()!.Mode);
        var settings = GameSettings.Of(run.Runtime);
        Assert.Equal((1600, 900, 0.4f), (settings.WindowWidth, settings.WindowHeight, settings.Brightness));

        // Out-of-range values are brought into range and written back as such.
        settings.FieldOfView = 200f;
        // Changed is what applies and saves an edit made in code; the frame after it lets the
        // camera take the new value before it is read.
        settings.Changed(run.Runtime);
        run.Step();
        Assert.Equal(GameSettings.MaxFieldOfView, camera.GetComponent<Engine.Camera>()!.FieldOfView);
        Assert.Equal(GameSettings.MaxFieldOfView, Saved().GetProperty("fieldOfView").GetDouble(), 1);
        // A marker setting that was not edited must survive the rewrite of the file.
        Assert.True(Saved().GetProperty("colourBlindMarkers").GetBoolean());
    }

    [Fact]
    public void Escape_cancels_a_waiting_binding_without_closing_the_screen_and_then_closes_it()
    {
        // The two presses are half a second apart so that each can be checked alone: the first
        // second of stepping ends at frame 64 (1.07 s), the next half second at frame 94 (1.57 s).
        using var run = Menu("1.0 press Escape\n1.5 press Escape\n");
        run.Click(Rows + "Attack/Pad");
        run.StepSeconds(1);
        var screen = run.Find("/Settings").GetComponent<SettingsScreen>()!;
        Assert.Null(screen.Capturing);
        Assert.True(run.Find("/Settings").ActiveSelf);
        // The cancelled capture leaves the old button in place, and Escape itself is not taken as
        // a binding.
        Assert.Equal(GamepadButton.X, GameBindings.Of(run.Runtime)[GameBindings.Attack].Button);
        Assert.True(run.Runtime.Input.Enabled);
        run.StepSeconds(0.5);
        Assert.False(run.Find("/Settings").ActiveSelf);
        // The press that closes the screen must not also act on the menu beneath and bring up its
        // rate dialog.
        Assert.False(run.Find("/Canvas/RateDialog").ActiveSelf);
    }

    /// <summary>
    /// The first text does not parse at all; the second is valid JSON whose root is an array
    /// instead of an object. Both count as broken.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void A_broken_settings_file_is_kept_aside_and_the_defaults_are_used(string text)
    {
        File.WriteAllText(FilePath, text);
        using var run = Menu();
        Assert.Equal(1f, run.Runtime.Audio.MasterVolume);
        // Exactly one copy is set aside, and its text is unchanged, so a player's hand-edited file
        // can be recovered.
        var aside = Assert.Single(Directory.GetFiles(_config, SettingsFile.FileName + ".broken-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Contains(run.Problems, l => l.Contains("kept it as", StringComparison.Ordinal));
    }

    [Fact]
    public void The_voices_ambience_and_interface_have_volumes_of_their_own_apart_from_effects_and_music()
    {
        // Five different values tell the buses apart; 1.7 is beyond the range and comes out as 1.
        File.WriteAllText(FilePath, "{ \"effectsVolume\": 0.8, \"musicVolume\": 0.7, \"voicesVolume\": 0.4, \"ambienceVolume\": 0.5, \"interfaceVolume\": 1.7 }");
        using var run = Menu();
        var audio = run.Runtime.Audio;
        Assert.Equal(0.8f, audio.BusSetting(AudioBus.Effects), 3);
        Assert.Equal(0.7f, audio.BusSetting(AudioBus.Music), 3);
        Assert.Equal(0.4f, audio.BusSetting(AudioBus.Voices), 3);
        Assert.Equal(0.5f, audio.BusSetting(AudioBus.Ambience), 3);
        Assert.Equal(1f, audio.BusSetting(AudioBus.Interface), 3);

        // A step of the effects leaves the voices where the player put them; a step of the voices is saved.
        run.Click(Rows + "Effects volume/Minus");
        run.Click(Rows + "Voices volume/Plus");
        // Each step moves its own bus by 0.1: effects 0.8 to 0.7, voices 0.4 to 0.5.
        Assert.Equal(0.7f, audio.BusSetting(AudioBus.Effects), 3);
        Assert.Equal(0.5f, audio.BusSetting(AudioBus.Voices), 3);
        Assert.Equal("50 %", run.Find(Rows + "Voices volume/Value").GetComponent<TextLabel>()!.Text);
        Assert.Equal(0.5, Saved().GetProperty("voicesVolume").GetDouble(), 3);
        Assert.Equal(0.5, Saved().GetProperty("ambienceVolume").GetDouble(), 3);
        // The save also writes the settings that were not stepped, and the interface volume goes
        // back as the limited 1, not the 1.7 that was read.
        Assert.Equal(1.0, Saved().GetProperty("interfaceVolume").GetDouble(), 3);
    }

    [Fact]
    public void A_value_of_the_wrong_kind_keeps_its_default_and_the_others_still_apply()
    {
        // Mixes a wrong type, a number out of range and an unknown key name with good values, to
        // show that each entry is judged by itself.
        File.WriteAllText(FilePath, "{ \"masterVolume\": \"loud\", \"effectsVolume\": 0.3, \"uiScale\": 9, \"bindings\": { \"Jump.key\": \"NoSuchKey\", \"Roll.key\": \"R\" } }");
        using var run = Menu();
        var settings = GameSettings.Of(run.Runtime);
        Assert.Equal(1f, settings.MasterVolume);
        Assert.Equal(0.3f, run.Runtime.Audio.EffectsVolume, 3);
        Assert.Equal(GameSettings.MaxUiScale, settings.UiScale);
        Assert.Equal(Key.Space, GameBindings.Of(run.Runtime)[GameBindings.Jump].Key);
        Assert.Equal(Key.R, GameBindings.Of(run.Runtime)[GameBindings.Roll].Key);
        Assert.Contains(run.Problems, l => l.Contains("masterVolume", StringComparison.Ordinal));
        Assert.Contains(run.Problems, l => l.Contains("NoSuchKey", StringComparison.Ordinal));
        // A bad value is only reported; the file stays in place, unlike one that cannot be read as
        // a JSON object.
        Assert.True(File.Exists(FilePath));
    }

    [Fact]
    public void The_fight_settings_step_on_the_screen_are_written_and_a_bad_difficulty_stays_normal()
    {
        using (var run = Menu())
        {
            run.Click(Rows + "Difficulty/Plus");
            run.Click(Rows + "Camera shake/Minus");
            // Four steps are enough to bring hit-stop down to 0, which the row shows as "Off".
            for (var i = 0; i < 4; i++)
            {
                run.Click(Rows + "Hit-stop on heavy blows/Minus");
            }

            Assert.Equal("Hard", run.Find(Rows + "Difficulty/Value").GetComponent<TextLabel>()!.Text);
            Assert.Equal("Off", run.Find(Rows + "Hit-stop on heavy blows/Value").GetComponent<TextLabel>()!.Text);
            // The file holds the difficulty in lower case, while the row shows it capitalised.
            Assert.Equal("hard", Saved().GetProperty("difficulty").GetString());
            Assert.Equal(0.75, Saved().GetProperty("cameraShake").GetDouble(), 3);
            Assert.Equal(0.0, Saved().GetProperty("hitStop").GetDouble(), 3);
        }

        using (var run = Menu())
        {
            var settings = GameSettings.Of(run.Runtime);
            Assert.Equal((Difficulty.Hard, 0.75f, 0f), (settings.Difficulty, settings.CameraShake, settings.HitStop));
        }

        // Replaces the file between runs. An unknown difficulty falls back to Normal with a logged
        // problem, while a shake of 7 is limited to 1.
        File.WriteAllText(FilePath, "{ \"difficulty\": \"brutal\", \"cameraShake\": 7 }");
        using (var run = Menu())
        {
            var settings = GameSettings.Of(run.Runtime);
            Assert.Equal((Difficulty.Normal, 1f), (settings.Difficulty, settings.CameraShake));
            Assert.Contains(run.Problems, l => l.Contains("brutal", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_first_row_names_the_version_of_the_game()
    {
        using var run = Menu();

        Assert.Equal($"Zenthor {AppVersion.Display}", run.Find(Rows + "Version/Label").GetComponent<TextLabel>()!.Text);
        // The first check would pass with any version text, so this one requires three dotted
        // numbers; a suffix after them is allowed.
        Assert.Matches(@"^Zenthor \d+\.\d+\.\d+", run.Find(Rows + "Version/Label").GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void The_pause_panel_opens_the_settings_and_escape_closes_them_before_the_pause()
    {
        // One Escape only, at 3.0 s: four frames pass before the wait below, which runs to about
        // 3.07 s. It must close the settings and leave the pause panel open, since the same press
        // reaching both would resume play.
        using var run = new GameRun(SceneNames.Gameplay, inputScript: "3.0 press Escape\n");
        run.Step(2);
        run.Runtime.Objects.FindComponent<GameController>()!.pause();
        run.Step();
        run.Click("/HUD/Pause/Box/Settings");
        Assert.True(run.Find("/Settings").ActiveSelf);
        run.StepSeconds(3);
        Assert.False(run.Find("/Settings").ActiveSelf);
        Assert.True(run.Find("/HUD/Pause").ActiveSelf);
    }
}
