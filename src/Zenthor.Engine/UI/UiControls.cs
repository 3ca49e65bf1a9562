namespace Zenthor.Engine;

/// <summary>
/// The clickable controls of the scene as a player sees them: each button's label (the first
/// text shown inside it) and whether it can be clicked now. Scripts click by label, tools list them.
/// Not for the frame path: it walks the scene.
/// </summary>
public static class UiControls
{
    /// <summary>One button of the scene.</summary>
    public readonly record struct Control(string Path, string Label, bool Clickable, Button Button);

    /// <summary>The text shown on a button: its first active text label, itself or below; empty when it has none.</summary>
    public static string LabelOf(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        return FirstText(button.SceneObject) ?? "";
    }

    private static string? FirstText(SceneObject obj)
    {
        if (obj.GetComponent<TextLabel>() is { Enabled: true } label && label.Text.Length > 0)
        {
            return label.Text;
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.ActiveSelf && FirstText(child) is { } text)
            {
                return text;
            }
        }

        return null;
    }

    /// <summary>Every button of the scene in scene order, shown or not.</summary>
    public static List<Control> List(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var buttons = new List<Button>();
        runtime.Objects.FindComponents(buttons, includeInactive: true);
        var result = new List<Control>(buttons.Count);
        foreach (var b in buttons)
        {
            result.Add(new Control(b.SceneObject.Path, LabelOf(b), b.Interactable && b.IsActiveAndEnabled, b));
        }

        return result;
    }

    /// <summary>
    /// The clickable button whose label is <paramref name="label"/> (exact), looking from the
    /// topmost shown canvas down, as a player sees a dialog before what lies under it.
    /// </summary>
    public static Button? FindByLabel(Runtime runtime, string label, out int matches)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        matches = 0;
        Button? found = null;
        var canvases = runtime.Ui.Canvases;
        var all = List(runtime);
        for (var i = canvases.Count - 1; i >= 0 && found is null; i--)
        {
            var canvas = canvases[i];
            foreach (var c in all)
            {
                if (c.Clickable && c.Label == label && c.Button.SceneObject.GetComponentInParent<Canvas>() == canvas)
                {
                    matches++;
                    found ??= c.Button;
                }
            }
        }

        return found;
    }

    /// <summary>A quoted click target ("Play") names a label; anything else is an object path.</summary>
    public static bool IsLabel(string target, out string label)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.Length >= 2 && target[0] == '"' && target[^1] == '"')
        {
            label = target[1..^1];
            return true;
        }

        label = "";
        return false;
    }
}
