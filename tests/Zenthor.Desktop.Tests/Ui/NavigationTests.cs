/*
 * Checks how the UI system moves focus between buttons and turns Enter or the A button into
 * clicks. Each test builds its canvases in a UiWorld, feeds its device with keys, pad buttons,
 * stick or mouse, and steps it frame by frame; the result is read from Ui.Focused, IsFocused and
 * ClickCount. Focus starts empty, so the first press in a test only places it and does not move
 * it. Expected moves therefore lag one press behind the number of taps.
 */
using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Desktop.Tests.Ui;

/// <summary>Menus worked with arrow keys, the gamepad's pad and stick, Enter and A.</summary>
public sealed class NavigationTests
{
    // A menu of a column of three buttons and one to the right of the middle one.
    private static UiWorld Menu(out Button top, out Button middle, out Button bottom, out Button side)
    {
        // A lambda cannot capture out parameters, so the buttons go through locals. They are
        // copied after the constructor returns, which works because it has run the callback by
        // then.
        Button t = null!, m = null!, b = null!, s = null!;
        var world = new UiWorld((w, roots) =>
        {
            var canvas = w.Canvas(roots);
            t = w.Button(canvas, "Top", 640, 200);
            m = w.Button(canvas, "Middle", 640, 300);
            b = w.Button(canvas, "Bottom", 640, 400);
            // Set 10 lower than the middle button, so a move to the right must also find a button
            // that is not exactly level.
            s = w.Button(canvas, "Side", 1000, 310);
        });
        (top, middle, bottom, side) = (t, m, b, s);
        return world;
    }

    [Fact]
    public void The_first_press_focuses_the_top_button_then_arrows_move_focus_and_Enter_clicks()
    {
        using var world = Menu(out var top, out var middle, out _, out var side);

        world.Tap(Key.DownArrow);
        Assert.Same(top, world.Runtime.Ui.Focused);
        Assert.True(top.IsFocused);
        world.Tap(Key.DownArrow);
        Assert.Same(middle, world.Runtime.Ui.Focused);
        world.Tap(Key.RightArrow);
        Assert.Same(side, world.Runtime.Ui.Focused);
        world.Tap(Key.Return);

        Assert.Equal(1, side.ClickCount);
        Assert.Equal(0, middle.ClickCount);
    }

    [Fact]
    public void Focus_stops_at_the_edge_and_skips_buttons_that_cannot_be_pressed()
    {
        using var world = Menu(out var top, out var middle, out var bottom, out _);
        // With the middle button out of play, Down from the top has to pass over it and land on
        // the bottom one.
        middle.Interactable = false;

        world.Tap(Key.UpArrow);
        // The first Up placed the focus on the top button; this one has nowhere to go and must
        // neither wrap round to the bottom nor clear the focus.
        world.Tap(Key.UpArrow);
        Assert.Same(top, world.Runtime.Ui.Focused);
        world.Tap(Key.DownArrow);
        Assert.Same(bottom, world.Runtime.Ui.Focused);
        world.Tap(Key.DownArrow);
        Assert.Same(bottom, world.Runtime.Ui.Focused);
    }

    [Fact]
    public void The_gamepad_pad_stick_and_A_button_work_the_menu_and_a_held_direction_repeats()
    {
        using var world = Menu(out var top, out var middle, out var bottom, out _);

        // Pressed for one step and let go for the next, so that it counts as one press and does
        // not start to repeat.
        world.Device.Pad.Add(GamepadButton.DPadDown);
        world.Step();
        world.Device.Pad.Clear();
        world.Step();
        Assert.Same(top, world.Runtime.Ui.Focused);

        // Held down: one move at once, none during the repeat delay, then repeats.
        world.Device.LeftStick = new Vector2(0, -1);
        world.Step();
        Assert.Same(middle, world.Runtime.Ui.Focused);
        // Stops about two frames short of the repeat delay, counting the step that made the first
        // move. The six steps after it carry on past the delay, and further repeats in them do no
        // harm because the bottom button is the last.
        world.Step((int)(UiSystem.RepeatDelay * 60) - 3);
        Assert.Same(middle, world.Runtime.Ui.Focused);
        world.Step(6);
        Assert.Same(bottom, world.Runtime.Ui.Focused);
        world.Device.LeftStick = Vector2.Zero;

        world.Device.Pad.Add(GamepadButton.A);
        world.Step();
        world.Device.Pad.Clear();
        world.Step();
        // The click is read after a step with A released, so the test holds whether a click comes
        // on the press or on the release.
        Assert.Equal(1, bottom.ClickCount);
    }

    [Fact]
    public void A_pop_up_canvas_keeps_focus_to_itself_and_a_canvas_without_navigation_is_left_alone()
    {
        // The canvases are ordered 0, 10 and 20. The HUD is on top but has navigation off, so the
        // pop-up is the highest one that takes focus.
        Button menu = null!, popup = null!, hud = null!;
        using var world = new UiWorld((w, roots) =>
        {
            menu = w.Button(w.Canvas(roots, "Menu", 0), "Play", 640, 300);
            popup = w.Button(w.Canvas(roots, "Popup", 10), "Ok", 640, 500);
            hud = w.Button(w.Canvas(roots, "Hud", 20, navigation: false), "Fire", 100, 600);
        });

        world.Tap(Key.UpArrow);
        // Play lies above Ok on the screen, so this press would reach it if focus could leave the
        // pop-up.
        world.Tap(Key.UpArrow);
        world.Tap(Key.Return);
        Assert.Equal((0, 1, 0), (menu.ClickCount, popup.ClickCount, hud.ClickCount));

        // The button's parent is the canvas, so this closes the whole pop-up and the menu below
        // takes over with the next press.
        popup.SceneObject.Parent!.SetActive(false);
        world.Tap(Key.DownArrow);
        Assert.Same(menu, world.Runtime.Ui.Focused);
    }

    [Fact]
    public void Moving_the_mouse_hides_the_focus_so_Enter_first_shows_it_again_before_it_clicks()
    {
        using var world = Menu(out var top, out _, out _, out _);
        world.Tap(Key.DownArrow);
        // The point (50, 50) is away from the buttons, so it is the movement and not hovering that
        // hides the focus.
        world.Device.Position = new Vector2(50, 50);
        world.Step();
        Assert.False(top.IsFocused);

        world.Tap(Key.Return);
        Assert.True(top.IsFocused);
        Assert.Equal(0, top.ClickCount);
        world.Tap(Key.Return);
        Assert.Equal(1, top.ClickCount);
    }

    [Fact]
    public void Focusing_a_button_inside_a_scroll_panel_scrolls_it_into_view()
    {
        ScrollPanel panel = null!;
        var rows = new List<Button>();
        using var world = new UiWorld((w, roots) =>
        {
            // Centred at y 300 and 200 high, so the visible window runs from 200 to 400. The
            // content is 600 high and starts level with its top.
            var view = w.Rect(w.Canvas(roots), "View", 640, 300, 300, 200);
            panel = view.AddComponent<ScrollPanel>();
            var content = w.Rect(view, "Content", 150, 300, 300, 600);
            panel.Content = content.GetComponent<UiRect>();
            for (var i = 0; i < 6; i++)
            {
                rows.Add(w.Button(content, "Row" + i, 150, 50 + (i * 100), 280, 80));
            }
        });

        // The first press focuses row 0 and the other four move down, which ends on row 4.
        for (var i = 0; i < 5; i++)
        {
            world.Tap(Key.DownArrow);
        }

        Assert.Same(rows[4], world.Runtime.Ui.Focused);
        // Row 4 is centred at 450 in the content, so unscrolled it would span 610 to 690 on
        // screen; the panel has to scroll by at least 290 to bring its lower edge to 400.
        var rect = rows[4].GetComponent<UiRect>()!.Rect;
        Assert.InRange(rect.Y, 200f - 0.01f, 400f);
        Assert.InRange(rect.Y + rect.Height, 200f, 400f + 0.01f);
        Assert.True(panel.Offset.Y > 0);
    }

    [Fact]
    public void A_menu_starts_on_its_first_focus_and_a_strip_of_extras_above_it_shares_its_navigation()
    {
        Button sound = null!, play = null!, rate = null!, promo = null!;
        using var world = new UiWorld((w, roots) =>
        {
            var menu = w.Canvas(roots, "Menu", 0);
            sound = w.Button(menu, "Sound", 110, 50);
            play = w.Button(menu, "Play", 1030, 320);
            rate = w.Button(menu, "Rate", 1030, 420);
            // Sound is higher up and would be the usual first choice, so landing on Play shows
            // that FirstFocus wins over position.
            menu.GetComponent<Canvas>()!.FirstFocus = play;
            var strip = w.Canvas(roots, "Promo", 5);
            // The strip is ordered above the menu and would otherwise keep the focus to itself
            // like a pop-up. Joined, its button and the menu's form one set to move through.
            strip.GetComponent<Canvas>()!.JoinsBelow = true;
            promo = w.Button(strip, "Game", 72, 650);
        });

        world.Tap(Key.DownArrow);
        Assert.Same(play, world.Runtime.Ui.Focused);
        world.Tap(Key.DownArrow);
        Assert.Same(rate, world.Runtime.Ui.Focused);
        world.Tap(Key.UpArrow);
        world.Tap(Key.UpArrow);
        Assert.Same(sound, world.Runtime.Ui.Focused);
        world.Tap(Key.DownArrow);
        world.Tap(Key.DownArrow);
        // Promo is the lowest button of both canvases, so Down ends there, and the focus has
        // crossed from the menu to the strip.
        Assert.Same(promo, world.Runtime.Ui.Focused);
    }
}
