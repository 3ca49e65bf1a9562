/*
 * Drives the on-screen stick and buttons through a ScriptedInput passed to the level as its input
 * device. Each test turns the touch controls on, presses Continue and lets 30 frames pass before
 * it looks up the hero and moves the pointer. Input is read while stepping, so a change to Pointer
 * or LeftButton has no effect until the next Step.
 */
using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Hero;
using Zenthor.Game.Shared;
using Zenthor.Game.Tests.Camera;

namespace Zenthor.Game.Tests.Play;

/// <summary>The touch-style controls of the gameplay HUD, worked with the mouse as a desktop player would.</summary>
public class HudControlTests
{
    // The desktop shows the ability bar until the settings keep the phone's controls.
    private static void TouchControls(LevelRun level)
    {
        // The step afterwards lets the HUD take up the new setting before the test goes on.
        GameSettings.Of(level.Runtime).TouchControlsAlways = true;
        level.Run.Step();
    }

    [Fact]
    public void Dragging_the_hud_stick_up_walks_the_hero_forward()
    {
        var input = new ScriptedInput();
        using var level = new LevelRun(level: 2, inputDevice: input);
        TouchControls(level);
        level.Continue();
        level.Run.Step(30);
        var hero = level.Controller.currentPlayer!;
        var start = hero.Transform.Position;

        var stick = level.Run.Find("/HUD/TouchStick/JoystickBase").GetComponent<UiRect>()!.Rect;
        input.Pointer = stick.Center;
        input.LeftButton = true;
        // The press needs a frame of its own at the centre, so that the move after it counts as a
        // drag of the stick.
        level.Run.Step();
        // Screen Y grows downwards, so subtracting moves the pointer up. A full height from the
        // centre is past the edge, which must read as 1 and no more.
        input.Pointer = stick.Center - new Vector2(0, stick.Height);
        level.Run.Step(60);

        Assert.Equal(1f, level.Runtime.Input.ScreenStick.Y, 2);
        Assert.True(Vector3.Distance(start, hero.Transform.Position) > 1.5f, $"the hero moved {Vector3.Distance(start, hero.Transform.Position):0.00} m");
        // The stick is held with the same button that punches on the Shoot control, so dragging
        // must not start a swing.
        Assert.Equal(0, hero.GetComponent<HeroController>()!.Melee!.SwingCount);

        input.LeftButton = false;
        level.Run.Step(2);
        Assert.Equal(Vector2.Zero, level.Runtime.Input.ScreenStick);
    }

    [Theory]
    [InlineData("/HUD/Controls/Shoot", true)]
    [InlineData("/HUD/Controls/Sprint", false)]
    [InlineData("/HUD/Controls/Fly", false)]
    public void Holding_a_hud_control_with_the_mouse_punches_only_on_the_punch_control(string control, bool punches)
    {
        var input = new ScriptedInput();
        using var level = new LevelRun(level: 2, inputDevice: input);
        TouchControls(level);
        level.Continue();
        level.Run.Step(30);
        var melee = level.Controller.currentPlayer!.GetComponent<HeroController>()!.Melee!;

        input.Pointer = level.Run.Find(control).GetComponent<UiRect>()!.Rect.Center;
        input.LeftButton = true;
        level.Run.Step(20);

        // Twenty frames of holding must give at least one swing on Shoot and none on the other
        // two.
        Assert.Equal(punches, melee.SwingCount > 0);
    }
}
