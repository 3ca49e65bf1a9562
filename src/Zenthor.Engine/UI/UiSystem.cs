using System.Numerics;

namespace Zenthor.Engine;

/// <summary>
/// Routes the pointer, the keyboard, the gamepad and scripted clicks to UI controls: hover,
/// press, click on release over the same control, held on-screen buttons, the on-screen
/// joystick, scroll panels, focus moved by arrow keys or stick and pressed with Enter or A, and
/// the control selected last.
/// </summary>
public sealed class UiSystem
{
    /// <summary>Seconds a held direction waits before it repeats, then between repeats.</summary>
    public const float RepeatDelay = 0.45f;

    public const float RepeatInterval = 0.12f;

    /// <summary>Stick deflection that counts as a direction for navigation.</summary>
    public const float StickThreshold = 0.5f;

    /// <summary>Canvas units the pointer may travel on a pressed button inside a scroll panel before it scrolls instead.</summary>
    public const float DragSlop = 12f;

    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new(8);
    private readonly List<Canvas> _shown = new(8);
    private readonly List<Button> _navigable = new(32);
    private Button? _pressed;
    private Button? _hovered;
    private ScreenButton? _heldScreenButton;
    private ScreenJoystick? _draggedStick;
    private ScrollPanel? _draggedPanel;
    private ScrollPanel? _pressedInPanel;
    private Vector2 _pressPoint;
    private Vector2 _lastPointer;
    private Vector2 _heldDirection;
    private float _repeatTimer;
    private long _canvasFrame = -1;

    internal UiSystem(Runtime runtime) => _runtime = runtime;

    /// <summary>The UI object clicked or focused last.</summary>
    public SceneObject? Selected { get; set; }

    /// <summary>True after keyboard or gamepad navigation, until the pointer moves: the focused button is outlined.</summary>
    public bool ShowFocus { get; private set; }

    /// <summary>
    /// The canvas units the window shows: the 1280×720 reference space, widened on one axis to
    /// the window's shape and centred on it. The window sets it every frame.
    /// </summary>
    public UiRectangle CanvasArea { get; set; } = new(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    /// <summary>Canvas units kept free at the top and bottom edges (a banner's strip); screens lay out in what is left.</summary>
    public float ReservedTop { get; set; }

    public float ReservedBottom { get; set; }

    /// <summary>The canvas area less the reserved edges: where canvases lay out their controls.</summary>
    public UiRectangle LayoutArea
    {
        get
        {
            var a = CanvasArea;
            var top = Math.Clamp(ReservedTop, 0f, a.Height * 0.25f);
            var bottom = Math.Clamp(ReservedBottom, 0f, a.Height * 0.25f);
            return new UiRectangle(a.X, a.Y + top, a.Width, a.Height - top - bottom);
        }
    }

    /// <summary>True while the pointer is over a control or drags one; the game then ignores the pointer for the camera.</summary>
    public bool PointerOverControl => _hovered is not null || _heldScreenButton is not null || _draggedStick is not null || _draggedPanel is not null || _pointerOverTarget;

    private bool _pointerOverTarget;

    /// <summary>The active canvases in draw order (ascending sort order, then scene order); refreshed once per frame.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            if (_canvasFrame != _runtime.Time.FrameCount)
            {
                RefreshCanvases();
            }

            return _canvases;
        }
    }

    internal void Update()
    {
        var input = _runtime.Input;
        var clicks = input.Current.ScriptedClicks;
        for (var i = 0; i < clicks.Count; i++)
        {
            ClickPath(clicks[i]);
        }

        RefreshCanvases();
        DropStale();
        var point = input.MousePosition;
        if ((point - _lastPointer).LengthSquared() > 4f)
        {
            ShowFocus = false;
        }

        var hit = HitTestTarget(point, out var panelUnderPointer);
        _pointerOverTarget = hit is not null;
        var hitButton = hit as Button;
        SetHovered(hitButton);

        if (input.GetMouseButtonDown(0))
        {
            PointerDown(hit, panelUnderPointer, point);
        }

        if (input.GetMouseButton(0))
        {
            PointerHeld(point);
        }

        if (input.GetMouseButtonUp(0))
        {
            PointerUp(hitButton, point);
        }

        var wheel = input.Current.MouseWheel;
        if (wheel != 0 && panelUnderPointer is not null)
        {
            var step = -wheel * panelUnderPointer.WheelStep;
            panelUnderPointer.ScrollBy(panelUnderPointer.Vertical ? new Vector2(0, step) : new Vector2(step, 0));
        }

        _lastPointer = point;
        Navigate();
        input.PointerOverUi = PointerOverControl;
    }

    /// <summary>
    /// Clicks the button on the object at <paramref name="path"/>, or the one showing a quoted
    /// label ("Play"); logs when there is none to click.
    /// </summary>
    public bool ClickPath(string path)
    {
        if (UiControls.IsLabel(path, out var label))
        {
            return ClickLabel(label);
        }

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

    private bool ClickLabel(string label)
    {
        var button = UiControls.FindByLabel(_runtime, label, out var matches);
        if (button is null)
        {
            _runtime.Log.Warning($"click: no clickable button shows \"{label}\"");
            return false;
        }

        if (matches > 1)
        {
            _runtime.Log.Warning($"click: {matches} buttons show \"{label}\"; clicking {button.SceneObject.Path}");
        }

        return button.Click();
    }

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

    private void SetHovered(Button? hit)
    {
        if (_hovered == hit)
        {
            return;
        }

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

    private void PointerDown(Component? hit, ScrollPanel? panel, Vector2 point)
    {
        _pressPoint = point;
        _pressedInPanel = panel;
        switch (hit)
        {
            case Button b:
                _pressed = b;
                b.IsPressed = true;
                break;
            case ScreenButton s:
                _heldScreenButton = s;
                s.SetHeld(true);
                break;
            case ScreenJoystick j:
                _draggedStick = j;
                j.Drag(point);
                break;
            default:
                _draggedPanel = panel;
                break;
        }
    }

    private void PointerHeld(Vector2 point)
    {
        if (_draggedStick is not null)
        {
            _draggedStick.Drag(point);
        }

        if (_heldScreenButton is not null)
        {
            // Sliding off a held control lets go of it, as a thumb would.
            var rect = _heldScreenButton.GetComponent<UiRect>();
            _heldScreenButton.SetHeld(rect is not null && rect.Rect.Contains(point));
        }

        if (_pressed is not null && _pressedInPanel is not null && (point - _pressPoint).Length() > DragSlop)
        {
            // A press that travels inside a scroll panel becomes a scroll.
            _pressed.IsPressed = false;
            _pressed = null;
            _draggedPanel = _pressedInPanel;
        }

        if (_draggedPanel is not null)
        {
            var delta = point - _lastPointer;
            _draggedPanel.ScrollBy(-delta);
        }
    }

    private void PointerUp(Button? hit, Vector2 point)
    {
        if (_pressed is not null)
        {
            var pressed = _pressed;
            _pressed = null;
            pressed.IsPressed = false;
            if (pressed == hit && !pressed.IsDestroyed)
            {
                pressed.Click();
            }
        }

        if (_heldScreenButton is not null)
        {
            _heldScreenButton.SetHeld(false);
            _heldScreenButton = null;
        }

        if (_draggedStick is not null)
        {
            _draggedStick.Release();
            _draggedStick = null;
        }

        _draggedPanel = null;
        _pressedInPanel = null;
        _lastPointer = point;
    }

    // Controls that vanished (destroyed or hidden) drop out of the pointer's hands.
    private void DropStale()
    {
        if (_pressed is not null && !_pressed.IsActiveAndEnabled)
        {
            _pressed.IsPressed = false;
            _pressed = null;
        }

        if (_hovered is not null && !_hovered.IsActiveAndEnabled)
        {
            _hovered.IsHovered = false;
            _hovered = null;
        }

        if (_heldScreenButton is not null && !_heldScreenButton.IsActiveAndEnabled)
        {
            _heldScreenButton = null;
        }

        if (_draggedStick is not null && !_draggedStick.IsActiveAndEnabled)
        {
            _draggedStick = null;
        }

        if (_draggedPanel is not null && !_draggedPanel.IsActiveAndEnabled)
        {
            _draggedPanel = null;
        }
    }

    internal void Register(Canvas canvas)
    {
        if (!_shown.ContainsReference(canvas))
        {
            _shown.Add(canvas);
        }

        _canvasFrame = -1;
    }

    internal void Unregister(Canvas canvas)
    {
        _shown.RemoveReference(canvas);
        _canvasFrame = -1;
    }

    private void RefreshCanvases()
    {
        _canvasFrame = _runtime.Time.FrameCount;
        _canvases.Clear();
        for (var i = 0; i < _shown.Count; i++)
        {
            _canvases.Add(_shown[i]);
        }

        // Insertion sort keeps the order in which they were shown among equal sort orders and allocates nothing.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }
    }

    private void Navigate()
    {
        var input = _runtime.Input;
        var direction = Vector2.Zero;
        if (input.GetKey(Key.UpArrow) || input.GetGamepadButton(GamepadButton.DPadUp))
        {
            direction.Y -= 1;
        }

        if (input.GetKey(Key.DownArrow) || input.GetGamepadButton(GamepadButton.DPadDown))
        {
            direction.Y += 1;
        }

        if (input.GetKey(Key.LeftArrow) || input.GetGamepadButton(GamepadButton.DPadLeft))
        {
            direction.X -= 1;
        }

        if (input.GetKey(Key.RightArrow) || input.GetGamepadButton(GamepadButton.DPadRight))
        {
            direction.X += 1;
        }

        if (direction == Vector2.Zero && input.Enabled)
        {
            var stick = input.Current.LeftStick;
            if (MathF.Abs(stick.X) >= StickThreshold || MathF.Abs(stick.Y) >= StickThreshold)
            {
                // The stick's up is +Y; the canvas's down is +Y. The stronger axis wins.
                direction = MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, -MathF.Sign(stick.Y));
            }
        }

        // Only one axis at a time, so a diagonal press is not ambiguous.
        if (direction.X != 0 && direction.Y != 0)
        {
            direction.X = 0;
        }

        var submit = input.GetKeyDown(Key.Return) || input.GetGamepadButtonDown(GamepadButton.A);
        if (direction == Vector2.Zero)
        {
            _heldDirection = Vector2.Zero;
            if (submit)
            {
                Submit();
            }

            return;
        }

        var move = false;
        if (direction != _heldDirection)
        {
            _heldDirection = direction;
            _repeatTimer = RepeatDelay;
            move = true;
        }
        else
        {
            _repeatTimer -= _runtime.Time.UnscaledDeltaTime;
            if (_repeatTimer <= 0)
            {
                _repeatTimer += RepeatInterval;
                move = true;
            }
        }

        if (move)
        {
            MoveFocus(direction);
        }
    }

    /// <summary>The focused button, if it can still be navigated to.</summary>
    public Button? Focused
    {
        get
        {
            var button = Selected is { IsDestroyed: false } obj ? obj.GetComponent<Button>() : null;
            return button is { Interactable: true, IsActiveAndEnabled: true } && InNavigableCanvas(button) ? button : null;
        }
    }

    /// <summary>Moves focus to the nearest navigable button in a direction (canvas axes, +Y down).</summary>
    public void MoveFocus(Vector2 direction)
    {
        CollectNavigable();
        if (_navigable.Count == 0)
        {
            return;
        }

        ShowFocus = true;
        var current = Focused;
        if (current is null || !_navigable.Contains(current))
        {
            Focus(FirstInReadingOrder());
            return;
        }

        var from = current.GetComponent<UiRect>()!.Rect.Center;
        Button? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < _navigable.Count; i++)
        {
            var b = _navigable[i];
            if (b == current)
            {
                continue;
            }

            var d = b.GetComponent<UiRect>()!.Rect.Center - from;
            var along = Vector2.Dot(d, direction);
            if (along <= 1f)
            {
                continue;
            }

            var across = MathF.Abs((d.X * direction.Y) - (d.Y * direction.X));
            // Prefer what lies straight ahead over what is nearer but off to the side.
            var score = along + (across * 2f);
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }

        if (best is not null)
        {
            Focus(best);
        }
    }

    /// <summary>Presses the focused button, or focuses the first one when none is focused.</summary>
    public void Submit()
    {
        var focused = Focused;
        if (focused is not null && ShowFocus)
        {
            focused.Click();
            return;
        }

        CollectNavigable();
        if (_navigable.Count > 0)
        {
            ShowFocus = true;
            Focus(focused ?? FirstInReadingOrder());
        }
    }

    private void Focus(Button button)
    {
        Selected = button.SceneObject;
        var panel = button.SceneObject.Parent?.GetComponentInParent<ScrollPanel>();
        if (panel is not null && button.GetComponent<UiRect>() is { } rect)
        {
            panel.ScrollIntoView(rect.Rect);
        }
    }

    private Button FirstInReadingOrder()
    {
        var best = _navigable[0];
        var bestCenter = best.GetComponent<UiRect>()!.Rect.Center;
        for (var i = 1; i < _navigable.Count; i++)
        {
            var c = _navigable[i].GetComponent<UiRect>()!.Rect.Center;
            if (c.Y < bestCenter.Y - 1f || (MathF.Abs(c.Y - bestCenter.Y) <= 1f && c.X < bestCenter.X))
            {
                best = _navigable[i];
                bestCenter = c;
            }
        }

        return best;
    }

    // The buttons of the topmost navigable canvas that has any: a pop-up canvas keeps focus to itself.
    private void CollectNavigable()
    {
        _navigable.Clear();
        var canvases = Canvases;
        for (var i = canvases.Count - 1; i >= 0 && _navigable.Count == 0; i--)
        {
            if (canvases[i].Navigation)
            {
                CollectButtons(canvases[i].SceneObject);
            }
        }
    }

    private void CollectButtons(SceneObject obj)
    {
        if (!obj.ActiveSelf)
        {
            return;
        }

        if (obj.GetComponent<Button>() is { Enabled: true, Interactable: true } b && obj.GetComponent<UiRect>() is not null)
        {
            _navigable.Add(b);
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.GetComponent<Canvas>() is null)
            {
                CollectButtons(child);
            }
        }
    }

    private static bool InNavigableCanvas(Button button)
    {
        var canvas = button.SceneObject.GetComponentInParent<Canvas>();
        return canvas is { Navigation: true, IsActiveAndEnabled: true };
    }
}
