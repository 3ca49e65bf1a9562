/*
 * Checks that a ScreenButton and a ScreenJoystick, worked with the mouse, reach the runtime's
 * input as a held button and a stick value. Each test places one control in a UiWorld, presses at
 * its centre, steps, and reads both the control and the input. Release, sliding off and hiding
 * must each return the input to rest, or the player would go on jumping, firing or walking.
 */
using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Desktop.Tests.Ui;

/// <summary>The on-screen buttons and joystick of the touch-style HUD, worked with the mouse.</summary>
public sealed class ScreenControlTests
{
    [Fact]
    public void An_on_screen_button_reads_held_while_pressed_and_lets_go_on_release_or_when_the_pointer_slides_off()
    {
        ScreenButton jump = null!;
        using var world = new UiWorld((w, roots) =>
        {
            var obj = w.Rect(w.Canvas(roots), "Jump", 1100, 600, 100, 100);
            obj.AddComponent<Image>();
            jump = obj.AddComponent<ScreenButton>();
            jump.ButtonName = "Jump";
        });
        var input = world.Runtime.Input;

        world.Device.Position = new Vector2(1100, 600);
        world.Device.LeftButton = true;
        world.Step();
        Assert.True(jump.IsHeld);
        // The control knows it is held after one step; the input is read after another, and the
        // later checks step twice for the same reason.
        world.Step();
        Assert.True(input.GetScreenButton("Jump"));
        Assert.True(world.Runtime.Ui.PointerOverControl);

        world.Device.LeftButton = false;
        world.Step(2);
        Assert.False(input.GetScreenButton("Jump"));

        world.Device.LeftButton = true;
        world.Step(2);
        Assert.True(input.GetScreenButton("Jump"));
        // The button covers x 1050 to 1150, so 700 is well off it. The mouse button stays down:
        // sliding off alone must let go.
        world.Device.Position = new Vector2(700, 600);
        world.Step(2);
        Assert.False(input.GetScreenButton("Jump"));
        Assert.False(jump.IsHeld);
    }

    [Fact]
    public void Hiding_a_held_on_screen_button_lets_go_of_it()
    {
        ScreenButton fire = null!;
        using var world = new UiWorld((w, roots) =>
        {
            var obj = w.Rect(w.Canvas(roots), "Fire", 1100, 600, 100, 100);
            fire = obj.AddComponent<ScreenButton>();
            fire.ButtonName = "Fire1";
        });
        world.Device.Position = new Vector2(1100, 600);
        world.Device.LeftButton = true;
        world.Step(2);
        Assert.True(world.Runtime.Input.GetScreenButton("Fire1"));

        // The mouse button is still down and the pointer has not moved, so hiding the control is
        // the one thing that can end the hold.
        fire.SceneObject.SetActive(false);
        world.Step(2);
        Assert.False(world.Runtime.Input.GetScreenButton("Fire1"));
    }

    /// <summary>
    /// The full deflection is at 60, half the area's width: −30 gives −0.5, and 300 is cut to a
    /// length of 1. An offset of 2 is about 0.03 and counts as rest.
    /// </summary>
    public static TheoryData<float, float, float, float> Drags => new()
    {
        // Pointer offset from the centre (canvas units, +Y down) → stick value (+Y up).
        { 60, 0, 1, 0 },
        { 0, -60, 0, 1 },
        { -30, 0, -0.5f, 0 },
        { 0, 300, 0, -1 },
        { 2, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void Dragging_the_joystick_deflects_the_screen_stick_and_letting_go_centres_it(float dx, float dy, float x, float y)
    {
        ScreenJoystick stick = null!;
        UiRect knob = null!;
        using var world = new UiWorld((w, roots) =>
        {
            var area = w.Rect(w.Canvas(roots), "Stick", 200, 550, 120, 120);
            stick = area.AddComponent<ScreenJoystick>();
            // The knob sits at (60, 60) in an area of 120 by 120, its centre, so its rest position
            // matches a stick value of zero.
            knob = w.Rect(area, "Knob", 60, 60, 50, 50).GetComponent<UiRect>()!;
            stick.Knob = knob;
        });
        var home = knob.Rect.Center;

        // The press starts at the centre and the move follows in a later step, so the joystick
        // already has the pointer when a drag of 300 leaves the area.
        world.Device.Position = new Vector2(200, 550);
        world.Device.LeftButton = true;
        world.Step();
        world.Device.Position = new Vector2(200 + dx, 550 + dy);
        world.Step();

        Assert.Equal(x, world.Runtime.Input.ScreenStick.X, 3);
        Assert.Equal(y, world.Runtime.Input.ScreenStick.Y, 3);
        // The screen stick must also arrive through the general axis that reads movement.
        Assert.Equal(x, world.Runtime.Input.GetAxis(InputState.Horizontal), 3);
        var moved = knob.Rect.Center - home;
        // The knob stops at 60 from its rest position even when the pointer is 300 away.
        Assert.True(moved.Length() <= 60.01f, $"knob moved {moved}");

        world.Device.LeftButton = false;
        world.Step();
        Assert.Equal(Vector2.Zero, world.Runtime.Input.ScreenStick);
        Assert.Equal(home, knob.Rect.Center);
    }
}
