/*
 * Checks which button a mouse click reaches, and when a press does not become a click. The tests
 * lay out canvases, covering images and scroll panels in a UiWorld, then either use Click or move
 * the pointer, hold the button and step frame by frame. Scroll tests also read the panel's offset,
 * since it decides where the rows lie and which of them can be hit.
 */
using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Desktop.Tests.Ui;

/// <summary>Mouse clicks on buttons: what is on top wins, what is covered or clipped does not click.</summary>
public sealed class PointerTests
{
    [Fact]
    public void A_click_runs_the_button_on_top_and_a_covering_image_or_a_lower_canvas_gets_nothing()
    {
        Button lower = null!, upper = null!, covered = null!;
        using var world = new UiWorld((w, roots) =>
        {
            var back = w.Canvas(roots, "Back", sortOrder: 0);
            lower = w.Button(back, "Lower", 300, 300);
            covered = w.Button(back, "Covered", 900, 300);
            var front = w.Canvas(roots, "Front", sortOrder: 5);
            upper = w.Button(front, "Upper", 300, 300);
            // A plain image with no button: it covers the lower canvas and must take the click
            // without passing it on.
            w.Rect(front, "Sheet", 900, 300, 300, 200).AddComponent<Image>();
        });

        world.Click(new Vector2(300, 300));
        world.Click(new Vector2(900, 300));

        Assert.Equal((1, 0, 0), (upper.ClickCount, lower.ClickCount, covered.ClickCount));
        // The click on the sheet came last and hit no button, yet the selection stays on Upper.
        Assert.Same(upper.SceneObject, world.Runtime.Ui.Selected);
    }

    [Fact]
    public void A_press_released_off_the_button_or_on_a_disabled_one_does_not_click()
    {
        Button button = null!, disabled = null!;
        using var world = new UiWorld((w, roots) =>
        {
            var canvas = w.Canvas(roots);
            button = w.Button(canvas, "Button", 300, 300);
            disabled = w.Button(canvas, "Disabled", 700, 300);
            disabled.Interactable = false;
        });

        world.Device.Position = new Vector2(300, 300);
        world.Step();
        world.Device.LeftButton = true;
        world.Step();
        Assert.True(button.IsPressed);
        // The pointer leaves with the mouse button still down, so the release happens over empty
        // canvas and must end the press without a click.
        world.Device.Position = new Vector2(600, 600);
        world.Step();
        world.Device.LeftButton = false;
        world.Step();
        // This whole click lands on the button that is not interactable.
        world.Click(new Vector2(700, 300));

        Assert.Equal((0, 0), (button.ClickCount, disabled.ClickCount));
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Buttons_scrolled_out_of_a_scroll_panel_cannot_be_clicked_and_the_wheel_scrolls_them_in()
    {
        ScrollPanel panel = null!;
        var rows = new List<Button>();
        using var world = new UiWorld((w, roots) =>
        {
            var canvas = w.Canvas(roots);
            var view = w.Rect(canvas, "View", 640, 300, 300, 200);
            view.AddComponent<Image>();
            panel = view.AddComponent<ScrollPanel>();
            var content = w.Rect(view, "Content", 150, 300, 300, 600);
            panel.Content = content.GetComponent<UiRect>();
            for (var i = 0; i < 6; i++)
            {
                // Row i has its centre at 50 + 100 × i in the content, and the content's top
                // starts at the viewport's top.
                rows.Add(w.Button(content, "Row" + i, 150, 50 + (i * 100), 280, 80));
            }
        });

        // Row 3 lies at y = 200 + 350 = 550 on the canvas, below the viewport (200..400).
        world.Click(new Vector2(640, 550));
        Assert.Equal(0, rows[3].ClickCount);

        world.Device.Position = new Vector2(640, 300);
        // A negative wheel scrolls down, by 60 units a notch: 4 × 60 = 240.
        world.Device.Wheel = -4;
        world.Step();
        Assert.Equal(240f, panel.Offset.Y, 3);

        // Now row 3 is at 550 − 240 = 310, inside the viewport.
        world.Click(new Vector2(640, 310));
        Assert.Equal(1, rows[3].ClickCount);

        // The content cannot be scrolled past its end: 600 − 200 = 400 at most.
        world.Device.Wheel = -100;
        world.Step();
        Assert.Equal(400f, panel.Offset.Y, 3);
        // Scrolling back as far must stop at 0 and not go negative.
        world.Device.Wheel = 100;
        world.Step();
        Assert.Equal(0f, panel.Offset.Y, 3);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_in_a_scroll_panel_scrolls_instead_of_clicking()
    {
        ScrollPanel panel = null!;
        Button first = null!;
        using var world = new UiWorld((w, roots) =>
        {
            var canvas = w.Canvas(roots);
            var view = w.Rect(canvas, "View", 640, 300, 300, 200);
            panel = view.AddComponent<ScrollPanel>();
            var content = w.Rect(view, "Content", 150, 300, 300, 600);
            panel.Content = content.GetComponent<UiRect>();
            first = w.Button(content, "Row0", 150, 50, 280, 80);
        });

        // Row0's centre: 200 for the top of the viewport plus 50.
        world.Device.Position = new Vector2(640, 250);
        world.Step();
        world.Device.LeftButton = true;
        world.Step();
        for (var i = 0; i < 10; i++)
        {
            // Ten steps of 10 take the pointer from y 250 to 150. Moving it in small steps makes
            // this a drag, and pulling the content up raises the offset.
            world.Device.Position -= new Vector2(0, 10);
            world.Step();
        }

        world.Device.LeftButton = false;
        world.Step();

        Assert.Equal(0, first.ClickCount);
        // The drag covers 100 units; asking for more than 50 leaves room for the distance it takes
        // before a press counts as a drag.
        Assert.True(panel.Offset.Y > 50f, $"offset {panel.Offset}");
    }
}
