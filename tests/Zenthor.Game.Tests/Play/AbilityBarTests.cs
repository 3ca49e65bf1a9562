/*
 * Checks which controls the HUD shows for the input device in use: the ability bar for keys and
 * gamepad, the touch controls after a mouse press on a slot or when the settings keep them. Each
 * test builds a LevelRun on a PadAndMouse, changes the input, steps a few frames and reads
 * AbilityBar.Mode, the slots' key labels and the touch canvases. The steps build on one another,
 * since the mode follows the last device used.
 */
using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Play.Hud;
using Zenthor.Game.Shared;
using Zenthor.Game.Tests.Camera;

namespace Zenthor.Game.Tests.Play;

/// <summary>The desktop's ability bar in place of the phone's touch controls, and the way back to them.</summary>
public class AbilityBarTests
{
    /// <summary>
    /// Adds one gamepad button to the scripted keys and mouse, so a test can change devices in the
    /// middle of a run.
    /// </summary>
    private sealed class PadAndMouse : IInputDevice
    {
        public readonly ScriptedInput Keys = new();
        public GamepadButton Pad;

        public void Poll(InputSnapshot snapshot, float unscaledDeltaTime)
        {
            Keys.Poll(snapshot, unscaledDeltaTime);
            // The pad's buttons are rewritten after Keys has polled, so Pad alone decides them and
            // a button let go does not linger in the snapshot.
            Array.Clear(snapshot.GamepadButtons);
            if (Pad != GamepadButton.None)
            {
                snapshot.GamepadButtons[(int)Pad] = true;
                snapshot.GamepadConnected = true;
            }
        }
    }

    private static string KeyOf(LevelRun level, string slot) => level.Run.Find("/HUD/AbilityBar/" + slot + "/Key").GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// Both canvases must be enabled, so a false result means at least one of them is off.
    /// </summary>
    private static bool TouchShown(LevelRun level) =>
        level.Run.Find("/HUD/Controls").GetComponent<Canvas>()!.Enabled && level.Run.Find("/HUD/TouchStick").GetComponent<Canvas>()!.Enabled;

    [Fact]
    public void Keys_show_the_bar_with_each_abilitys_key_and_only_what_the_game_offers_and_the_pad_names_its_buttons()
    {
        var input = new PadAndMouse();
        using var level = new LevelRun(level: 2, inputDevice: input);
        level.Continue();
        input.Keys.Hold(Key.W);
        level.Run.Step(10);
        var bar = level.Runtime.Objects.FindComponent<AbilityBar>()!;
        Assert.Equal("bar", bar.Mode);
        Assert.False(TouchShown(level));
        Assert.True(level.Run.Find("/HUD/AbilityBar").ActiveSelf);

        // Level 2 offers the slam (power 1), not the ball; the car's handbrake only in car form.
        var shown = new List<string>();
        bar.ShownSlots(shown);
        Assert.Contains("Power1", shown);
        Assert.DoesNotContain("Power2", shown);
        Assert.DoesNotContain("Handbrake", shown);
        Assert.Equal("1", KeyOf(level, "Power1"));
        using (var report = System.Text.Json.JsonDocument.Parse(level.Runtime.Report.Write(level.Runtime, 0)))
        {
            var hud = report.RootElement.GetProperty("hud");
            Assert.Equal("bar", hud.GetProperty("controls").GetString());
            Assert.Contains("Power1", hud.GetProperty("bar").EnumerateArray().Select(e => e.GetString()));
            Assert.False(hud.GetProperty("held").GetBoolean());
        }

        Assert.Equal("Left Shift", KeyOf(level, "Sprint"));
        Assert.Equal("F", KeyOf(level, "Shoot"));

        // The game takes the slam away: the bar follows.
        level.Run.Find("/HUD/Controls/Power1").SetActive(false);
        level.Run.Step();
        // The list is reused, so it is emptied first; a Power1 left from the earlier call would
        // fail the next assert.
        shown.Clear();
        bar.ShownSlots(shown);
        Assert.DoesNotContain("Power1", shown);

        input.Keys.Release(Key.W);
        // W is released first, then any pad button will do: it makes the pad the device in use,
        // and the labels read below belong to other slots.
        input.Pad = GamepadButton.DPadLeft;
        level.Run.Step(2);
        Assert.Equal("bar", bar.Mode);
        Assert.Equal("D-DOWN", KeyOf(level, "Power3"));
        Assert.Equal("LB", KeyOf(level, "Sprint"));
    }

    [Fact]
    public void A_mouse_press_on_a_slot_brings_the_touch_controls_back_a_key_puts_them_away_and_the_setting_keeps_them()
    {
        var input = new PadAndMouse();
        using var level = new LevelRun(level: 2, inputDevice: input);
        level.Continue();
        // A key press first puts the bar up, as its slot is what the mouse presses next.
        input.Keys.Hold(Key.D);
        level.Run.Step(5);
        input.Keys.Release(Key.D);
        level.Run.Step();
        var bar = level.Runtime.Objects.FindComponent<AbilityBar>()!;
        Assert.Equal("bar", bar.Mode);

        // Pointer and button are set before the same step, so the press begins on the slot's
        // centre.
        input.Keys.Pointer = level.Run.Find("/HUD/AbilityBar/Power4").GetComponent<UiRect>()!.Rect.Center;
        input.Keys.LeftButton = true;
        level.Run.Step();
        input.Keys.LeftButton = false;
        level.Run.Step(2);
        Assert.Equal("touch", bar.Mode);
        Assert.True(TouchShown(level));
        Assert.False(level.Run.Find("/HUD/AbilityBar").ActiveSelf);
        // The slot pressed what its touch button presses: the blast fired.
        Assert.NotEqual("ready", level.Runtime.Objects.FindComponent<Zenthor.Game.Hero.Power_Handler>()!.StateOf(4));

        input.Keys.Hold(Key.W);
        level.Run.Step(2);
        Assert.Equal("bar", bar.Mode);

        // W is still held, so this shows the setting winning over a key that would otherwise keep
        // the bar.
        GameSettings.Of(level.Runtime).TouchControlsAlways = true;
        level.Run.Step(2);
        Assert.Equal("touch", bar.Mode);
        Assert.True(TouchShown(level));
    }
}
