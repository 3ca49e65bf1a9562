namespace Zenthor.Engine;

/// <summary>
/// Routes the pointer and scripted clicks to UI controls: hover, press, click on release over
/// the same control, and the control selected last.
/// </summary>
public sealed class UiSystem
{
    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new(8);
    private Button? _pressed;
    private Button? _hovered;

    internal UiSystem(Runtime runtime) => _runtime = runtime;

    /// <summary>The UI object clicked or focused last.</summary>
    public SceneObject? Selected { get; set; }

    /// <summary>True while the pointer is over a control; the game then ignores the pointer for the camera.</summary>
    public bool PointerOverControl => _hovered is not null;

    internal void Update()
    {
        var input = _runtime.Input;
        foreach (var path in input.Current.ScriptedClicks)
        {
            ClickPath(path);
        }

        var hit = HitTest(input.MousePosition);
        if (_hovered != hit)
        {
            if (_hovered is not null)
            {
                _hovered.IsHovered = false;
            }

            _hovered = hit;
            if (hit is not null)
            {
                hit.IsHovered = true;
            }
        }

        if (input.GetMouseButtonDown(0))
        {
            _pressed = hit;
            if (hit is not null)
            {
                hit.IsPressed = true;
            }
        }

        if (input.GetMouseButtonUp(0) && _pressed is not null)
        {
            var pressed = _pressed;
            _pressed = null;
            pressed.IsPressed = false;
            if (pressed == hit && !pressed.IsDestroyed)
            {
                pressed.Click();
            }
        }
    }

    /// <summary>Clicks the button on the object at <paramref name="path"/>; logs when there is none to click.</summary>
    public bool ClickPath(string path)
    {
        var obj = _runtime.Objects.FindByPath(path);
        var button = obj?.GetComponent<Button>();
        if (button is null)
        {
            _runtime.Log.Warning($"click: no button at {path}");
            return false;
        }

        if (!button.Click())
        {
            _runtime.Log.Warning($"click: {path} is hidden or not interactable");
            return false;
        }

        return true;
    }

    /// <summary>The topmost interactable button under a point in canvas units, or null.</summary>
    public Button? HitTest(System.Numerics.Vector2 point)
    {
        _canvases.Clear();
        _runtime.Objects.FindComponents(_canvases);
        Button? best = null;
        var bestOrder = int.MinValue;
        foreach (var canvas in _canvases)
        {
            if (canvas.SortOrder < bestOrder)
            {
                continue;
            }

            var found = HitTest(canvas.SceneObject, point, null);
            if (found is not null || canvas.SortOrder > bestOrder)
            {
                if (found is not null)
                {
                    best = found;
                    bestOrder = canvas.SortOrder;
                }
            }
        }

        return best;
    }

    // Later children draw on top, so the last hit in draw order wins; a raycast-target image
    // without a button blocks what lies beneath it.
    private static Button? HitTest(SceneObject obj, System.Numerics.Vector2 point, Button? current)
    {
        if (!obj.ActiveSelf)
        {
            return current;
        }

        var rect = obj.GetComponent<UiRect>();
        if (rect is not null && rect.Rect.Contains(point))
        {
            var button = obj.GetComponent<Button>();
            var image = obj.GetComponent<Image>();
            if (button is { Enabled: true, Interactable: true })
            {
                current = button;
            }
            else if (image is { Enabled: true, RaycastTarget: true } && button is null)
            {
                current = null;
            }
        }

        foreach (var child in obj.Transform.Children)
        {
            current = HitTest(child.SceneObject, point, current);
        }

        return current;
    }
}
