using System.Numerics;

namespace Zenthor.Engine;

/// <summary>Finding the control under the pointer: the topmost hit in draw order, inside the clips of scroll panels.</summary>
public sealed partial class UiSystem
{
    /// <summary>The topmost interactable button under a point in canvas units, or null.</summary>
    public Button? HitTest(Vector2 point) => HitTestTarget(point, out _) as Button;

    /// <summary>
    /// The topmost control under a point: an interactable button, an on-screen button or an
    /// on-screen joystick; null when there is none or an image that catches the pointer covers it.
    /// </summary>
    public Component? HitTestTarget(Vector2 point, out ScrollPanel? panel)
    {
        var canvases = Canvases;
        panel = null;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var blocked = false;
            ScrollPanel? innermost = null;
            var found = HitTest(canvases[i].SceneObject, point, null, ref blocked, ref innermost, null);
            if (found is not null || blocked)
            {
                panel = innermost;
                return found;
            }

            panel ??= innermost;
        }

        return null;
    }

    // Later children draw on top, so the last hit in draw order wins; an image that catches the
    // pointer without being a control blocks what lies beneath it; a scroll panel clips its content.
    private static Component? HitTest(SceneObject obj, Vector2 point, Component? current, ref bool blocked, ref ScrollPanel? panel, UiRectangle? clip)
    {
        if (!obj.ActiveSelf)
        {
            return current;
        }

        var rect = obj.GetComponent<UiRect>();
        if (rect is not null)
        {
            var r = rect.Rect;
            var inside = r.Contains(point) && (clip is not { } c || c.Contains(point));
            if (inside)
            {
                var target = TargetOn(obj);
                if (target is not null)
                {
                    current = target;
                    blocked = false;
                }
                else if (obj.GetComponent<Image>() is { Enabled: true, RaycastTarget: true } && obj.GetComponent<Button>() is null)
                {
                    current = null;
                    blocked = true;
                }
            }

            if (obj.GetComponent<ScrollPanel>() is { Enabled: true } scroll)
            {
                if (!inside)
                {
                    return current;
                }

                panel = scroll;
                clip = clip is { } outer ? Intersect(outer, r) : r;
            }
        }

        var children = obj.Transform;
        for (var i = 0; i < children.ChildCount; i++)
        {
            var child = children.GetChild(i).SceneObject;
            if (child.GetComponent<Canvas>() is null)
            {
                current = HitTest(child, point, current, ref blocked, ref panel, clip);
            }
        }

        return current;
    }

    private static Component? TargetOn(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Button { Enabled: true, Interactable: true } b:
                    return b;
                case ScreenButton { Enabled: true } s:
                    return s;
                case ScreenJoystick { Enabled: true } j:
                    return j;
            }
        }

        return null;
    }

    private static UiRectangle Intersect(UiRectangle a, UiRectangle b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.X + a.Width, b.X + b.Width);
        var y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new UiRectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
