using System.Numerics;

namespace Zenthor.Engine;

/// <summary>
/// Routes the pointer, the keyboard, the gamepad and scripted clicks to UI controls: hover,
/// press, click on release over the same control, held on-screen buttons, the on-screen
/// joystick, scroll panels, focus moved by arrow keys or stick and pressed with Enter or A, and
/// the control selected last.
/// </summary>
public sealed partial class UiSystem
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
    private Button? _firstFocus;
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
}
