/*
 * Checks that copying a button also redirects its click handlers to the copy's own components. Two
 * handlers on the template name a ClickCounter on the same object; the template is clicked,
 * copied, and the copy is then clicked twice by its path. The counts on the two counters show
 * which object was called.
 */
using Zenthor.Engine;

namespace Zenthor.Desktop.Tests.Ui;

/// <summary>Click handlers bound to methods, on copies of templates too.</summary>
public sealed class ClickHandlerTests
{
    [Fact]
    public void A_copied_button_calls_the_copy_of_its_target_not_the_template()
    {
        SceneObject template = null!;
        using var world = new UiWorld((w, roots) =>
        {
            var canvas = w.Canvas(roots);
            var button = w.Button(canvas, "Template", 300, 300);
            var counter = button.SceneObject.AddComponent<ClickCounter>();
            button.OnClick.Handlers.Add(new UiEventHandler { Target = counter, Method = nameof(ClickCounter.Hit) });
            button.OnClick.Handlers.Add(new UiEventHandler { Target = counter, Method = nameof(ClickCounter.HitWith), Argument = "MainMenu" });
            template = button.SceneObject;
        });

        // The template's handler is bound before it is copied.
        Assert.True(world.Runtime.Ui.ClickPath("/Canvas/Template"));
        var copy = world.Runtime.Instantiate(template, template.Transform.Parent);
        // The copy is a sibling of the template, so it needs a name of its own for the path to
        // find it.
        copy.Name = "Copy";
        Assert.True(world.Runtime.Ui.ClickPath("/Canvas/Copy"));
        Assert.True(world.Runtime.Ui.ClickPath("/Canvas/Copy"));

        // One click through two handlers gives 2, and two clicks on the copy give 4. Handlers
        // still bound to the template would give 6 and 0.
        Assert.Equal(2, template.GetComponent<ClickCounter>()!.Count);
        Assert.Equal(4, copy.GetComponent<ClickCounter>()!.Count);
        Assert.Equal("MainMenu", copy.GetComponent<ClickCounter>()!.LastArgument);
    }
}
