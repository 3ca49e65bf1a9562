/*
 * Checks the tags that show, on each on-screen ability button, the pad button bound to it. A timed
 * input script switches between pad, keyboard and screen buttons, and the local function Tags
 * steps the game to a moment between two inputs and joins all the tags into one string. The
 * expected strings therefore depend on the script's times and on the order of Buttons.
 */
using Zenthor.Game.Play.Hud;
using Zenthor.Engine;
using Zenthor.Game.Hero;
using Zenthor.Game.Shared;
using Zenthor.Game.Tests.Harness;
using Zenthor.Game.Tests.Play;

namespace Zenthor.Game.Tests.Hero;

public class PadHintTests
{
    // Level 2 from an input script: the pad, then a key, the pad again, an on-screen button, then
    // a jump and a take-off on the pad.
    private const string Script = """
        0.3  click /HUD/Instructions/Box/Continue
        1.0  press pad:Y
        2.0  press W
        3.0  press pad:Y
        4.0  button Sprint
        4.1  unbutton Sprint
        5.0  press pad:A
        5.4  press pad:Y
        """;

    /// <summary>
    /// The order here is the order in the expected strings; adding or moving a name means changing
    /// each of them.
    /// </summary>
    private static readonly string[] Buttons =
        ["Shoot", "Fly", "FlyUp", "FlyDown", "Power1", "Power3", "Power4", "PickUp", "CarButton", "HeroButton"];

    [Fact]
    public void A_pad_press_tags_each_shown_ability_button_with_its_bound_pad_button_until_a_key_or_a_touch_and_a_rebinding_shows_at_once()
    {
        LevelRun.ResetProcessValues();
        using var run = new GameRun("MainScene", inputScript: Script, prepare: s => s.SetInt(SavedKeys.CurrentLevel, 2));
        var frames = 0;
        // Steps to an absolute time by running only the frames still missing, so calls must come
        // in rising order of time. Rounding to a whole frame on the total, not on each gap, keeps
        // errors from adding up.
        string Tags(double at)
        {
            var target = (int)Math.Round(at / GameRun.Frame);
            run.Step(target - frames);
            frames = target;
            return string.Join(" ", Buttons.Select(b => $"{b}:{run.Find("/HUD/Controls/" + b).GetComponent<PadHint>()!.Shown}"));
        }

        var before = Tags(0.9);
        var pad = Tags(1.2);
        // No script input falls between 1.2 and 1.3, so the change from D-DOWN to RB can come from
        // the rebinding alone.
        GameBindings.Of(run.Runtime).Rebind(GameBindings.Power3, button: GamepadButton.RightBumper);
        var rebound = Tags(1.3);
        var key = Tags(2.2);
        var padAgain = Tags(3.2);
        var touch = Tags(4.3);
        var flying = Tags(5.7);

        const string none = "Shoot: Fly: FlyUp: FlyDown: Power1: Power3: Power4: PickUp: CarButton: HeroButton:";
        Assert.Equal(none, before);
        // On the ground the fly buttons keep their place with their images off, so no tag either.
        Assert.Equal("Shoot:X Fly: FlyUp: FlyDown: Power1:D-UP Power3:D-DOWN Power4:D-LEFT PickUp: CarButton:BACK HeroButton:", pad);
        Assert.Equal("Shoot:X Fly: FlyUp: FlyDown: Power1:D-UP Power3:RB Power4:D-LEFT PickUp: CarButton:BACK HeroButton:", rebound);
        Assert.Equal(none, key);
        Assert.Equal("Shoot:X Fly: FlyUp: FlyDown: Power1:D-UP Power3:RB Power4:D-LEFT PickUp: CarButton:BACK HeroButton:", padAgain);
        Assert.Equal(none, touch);
        Assert.True(run.Runtime.Objects.FindComponent<HeroController>()!.isFlying, "the pad's Y after the pad's jump took off");
        Assert.Equal("Shoot:X Fly:Y FlyUp:A FlyDown:B Power1:D-UP Power3:RB Power4:D-LEFT PickUp: CarButton:BACK HeroButton:", flying);
    }
}
