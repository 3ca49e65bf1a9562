using System.Numerics;

namespace Zenthor.Engine;

/// <summary>
/// What the player is doing this frame: keys held and pressed, named axes, the pointer, gamepad
/// buttons, and the on-screen controls (buttons by name and a virtual joystick).
/// </summary>
public sealed class InputState
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";
    public const string MouseScrollWheel = "Mouse ScrollWheel";

    /// <summary>Axis units per pixel of pointer movement.</summary>
    public const float PointerSensitivity = 0.1f;

    private readonly IInputDevice _device;
    private readonly Dictionary<string, ScreenButtonState> _screenButtons = new(StringComparer.Ordinal);
    private InputSnapshot _current = new();
    private InputSnapshot _previous = new();
    private Vector2 _screenStick;

    public InputState(IInputDevice device) => _device = device;

    public InputSnapshot Current => _current;

    /// <summary>
    /// The kind of device the player pressed or moved last (a key, a mouse button or a push of the
    /// pointer; a pad button or a stick pushed well past its rest; an on-screen control). It stays
    /// until another kind is used, so a pad resting in the hand keeps its hints up.
    /// </summary>
    public InputSource LastSource { get; private set; }

    /// <summary>The player's look speed: the pointer and right-stick axes are scaled by it.</summary>
    public float LookSensitivity { get; set; } = 1f;

    /// <summary>The player's choice to look down by pushing the mouse up.</summary>
    public bool InvertLookY { get; set; }

    /// <summary>The player's look speed on the right stick, apart from the mouse's.</summary>
    public float PadLookSensitivity { get; set; } = 1f;

    /// <summary>The player's choice to look down by pushing the right stick up, apart from the mouse's.</summary>
    public bool InvertPadLookY { get; set; }

    public const float DefaultStickDeadZone = 0.18f;

    /// <summary>Stick deflections shorter than this read as centred; the rest is rescaled to start from 0.</summary>
    public float StickDeadZone { get; set; } = DefaultStickDeadZone;

    /// <summary>The pad's left stick this frame, past the dead zone (up is +Y).</summary>
    public Vector2 LeftStick { get; private set; }

    /// <summary>The pad's right stick this frame, past the dead zone (up is +Y).</summary>
    public Vector2 RightStick { get; private set; }

    /// <summary>When false (a text field has focus, a modal is up) game input reads as idle.</summary>
    public bool Enabled { get; set; } = true;

    internal void BeginFrame(float unscaledDeltaTime)
    {
        (_previous, _current) = (_current, _previous);
        _current.ScriptedClicks.Clear();
        _previous.CopyTo(_current);
        _current.MouseDelta = Vector2.Zero;
        _current.MouseWheel = 0;
        _device.Poll(_current, unscaledDeltaTime);
        // The snapshot keeps the sticks as the device gave them; play reads them past the dead zone.
        LeftStick = DeadZone(_current.LeftStick, StickDeadZone);
        RightStick = DeadZone(_current.RightStick, StickDeadZone);
        foreach (var state in _screenButtons.Values)
        {
            state.WasHeld = state.Held;
            state.Held = state.HeldNext || state.PressLatch;
            state.PressLatch = false;
            if (state.Held && !state.WasHeld)
            {
                LastSource = InputSource.Screen;
            }
        }

        NoteSource();
    }

    // A stick must be pushed this far to count as the pad in use: a worn stick drifts at rest.
    private const float StickInUse = 0.5f;

    // Pixels of pointer travel in one frame that count as the mouse in use.
    private const float PointerInUse = 2f;

    /// <summary>A key went down this frame.</summary>
    public bool AnyKeyPressed { get; private set; }

    /// <summary>A mouse button went down this frame.</summary>
    public bool AnyMouseButtonPressed { get; private set; }

    private void NoteSource()
    {
        AnyKeyPressed = AnyNewlyHeld(_current.Keys, _previous.Keys);
        AnyMouseButtonPressed = AnyNewlyHeld(_current.MouseButtons, _previous.MouseButtons);
        if (AnyNewlyHeld(_current.GamepadButtons, _previous.GamepadButtons)
            || _current.LeftStick.LengthSquared() > StickInUse * StickInUse
            || _current.RightStick.LengthSquared() > StickInUse * StickInUse)
        {
            LastSource = InputSource.Gamepad;
        }
        else if (AnyKeyPressed || AnyMouseButtonPressed
            || _current.MouseDelta.LengthSquared() > PointerInUse * PointerInUse || _current.MouseWheel != 0)
        {
            LastSource = InputSource.KeyboardAndMouse;
        }
    }

    private static bool AnyNewlyHeld(bool[] now, bool[] before)
    {
        for (var i = 0; i < now.Length; i++)
        {
            if (now[i] && !before[i])
            {
                return true;
            }
        }

        return false;
    }

    public bool GetKey(Key key) => Enabled && Read(_current.Keys, (int)key);
    public bool GetKeyDown(Key key) => Enabled && Read(_current.Keys, (int)key) && !Read(_previous.Keys, (int)key);
    public bool GetKeyUp(Key key) => Enabled && !Read(_current.Keys, (int)key) && Read(_previous.Keys, (int)key);

    /// <summary>
    /// The pointer is on an on-screen control (or holds one) this frame: its buttons belong to the
    /// interface, so game actions bound to mouse buttons leave them alone.
    /// </summary>
    public bool PointerOverUi { get; internal set; }

    public bool GetMouseButton(int button) => Enabled && Read(_current.MouseButtons, button);
    public bool GetMouseButtonDown(int button) => Enabled && Read(_current.MouseButtons, button) && !Read(_previous.MouseButtons, button);
    public bool GetMouseButtonUp(int button) => Enabled && !Read(_current.MouseButtons, button) && Read(_previous.MouseButtons, button);

    public bool GetGamepadButton(GamepadButton button) => Enabled && Read(_current.GamepadButtons, (int)button);
    public bool GetGamepadButtonDown(GamepadButton button) =>
        Enabled && Read(_current.GamepadButtons, (int)button) && !Read(_previous.GamepadButtons, (int)button);

    public bool GetGamepadButtonUp(GamepadButton button) =>
        Enabled && !Read(_current.GamepadButtons, (int)button) && Read(_previous.GamepadButtons, (int)button);

    /// <summary>Pointer position in canvas units (1280×720 reference space, origin top left).</summary>
    public Vector2 MousePosition => _current.MousePosition;

    public bool GamepadConnected => _current.GamepadConnected;

    /// <summary>
    /// A named axis in −1..1 (pointer axes are unbounded): the strongest of keyboard, gamepad and
    /// the on-screen joystick.
    /// </summary>
    public float GetAxis(string name)
    {
        if (!Enabled)
        {
            return 0;
        }

        switch (name)
        {
            case Horizontal:
                return Strongest(KeyAxis(Key.D, Key.RightArrow, Key.A, Key.LeftArrow), LeftStick.X, _screenStick.X);
            case Vertical:
                return Strongest(KeyAxis(Key.W, Key.UpArrow, Key.S, Key.DownArrow), LeftStick.Y, _screenStick.Y);
            case MouseX:
                return (_current.MouseDelta.X * PointerSensitivity * LookSensitivity) + (RightStick.X * 0.5f * PadLookSensitivity);
            case MouseY:
                return (-_current.MouseDelta.Y * PointerSensitivity * LookSensitivity * (InvertLookY ? -1f : 1f))
                    + (RightStick.Y * 0.5f * PadLookSensitivity * (InvertPadLookY ? -1f : 1f));
            case MouseScrollWheel:
                return _current.MouseWheel * PointerSensitivity;
            default:
                return 0;
        }
    }

    /// <summary>Held state of an on-screen button by its name.</summary>
    public bool GetScreenButton(string name) => Enabled && _screenButtons.TryGetValue(name, out var s) && s.Held;

    public bool GetScreenButtonDown(string name) => Enabled && _screenButtons.TryGetValue(name, out var s) && s.Held && !s.WasHeld;

    public bool GetScreenButtonUp(string name) => Enabled && _screenButtons.TryGetValue(name, out var s) && !s.Held && s.WasHeld;

    /// <summary>True once a control or the game has named this on-screen button.</summary>
    public bool HasScreenButton(string name) => _screenButtons.ContainsKey(name);

    /// <summary>The names of the on-screen buttons known so far, for messages.</summary>
    public IReadOnlyCollection<string> ScreenButtonNames => _screenButtons.Keys;

    /// <summary>Set by on-screen controls; the change is seen from the next frame's input on.</summary>
    public void SetScreenButton(string name, bool held)
    {
        if (!_screenButtons.TryGetValue(name, out var state))
        {
            state = new ScreenButtonState();
            _screenButtons[name] = state;
        }

        state.HeldNext = held;
        // A press and release between two frames still counts as a press for one frame.
        state.PressLatch |= held;
    }

    /// <summary>The on-screen joystick's deflection, −1..1 on each axis (up is +Y).</summary>
    public Vector2 ScreenStick
    {
        get => _screenStick;
        set
        {
            _screenStick = Vector2.Clamp(value, -Vector2.One, Vector2.One);
            if (_screenStick != Vector2.Zero)
            {
                LastSource = InputSource.Screen;
            }
        }
    }

    /// <summary>A radial dead zone of <paramref name="size"/>, rescaled so that deflection still starts from 0 past it.</summary>
    public static Vector2 DeadZone(Vector2 stick, float size)
    {
        var length = stick.Length();
        if (length <= 0f || length < size)
        {
            return Vector2.Zero;
        }

        if (size <= 0f)
        {
            return stick;
        }

        var scaled = MathF.Min(1f, (length - size) / (1f - size));
        return stick / length * scaled;
    }

    private float KeyAxis(Key positive, Key positive2, Key negative, Key negative2)
    {
        var v = 0f;
        if (GetKey(positive) || GetKey(positive2))
        {
            v += 1;
        }

        if (GetKey(negative) || GetKey(negative2))
        {
            v -= 1;
        }

        return v;
    }

    private static float Strongest(float a, float b, float c)
    {
        var best = a;
        if (MathF.Abs(b) > MathF.Abs(best))
        {
            best = b;
        }

        if (MathF.Abs(c) > MathF.Abs(best))
        {
            best = c;
        }

        return Math.Clamp(best, -1f, 1f);
    }

    private static bool Read(bool[] states, int index) => (uint)index < (uint)states.Length && states[index];

    private sealed class ScreenButtonState
    {
        public bool Held;
        public bool WasHeld;
        public bool HeldNext;
        public bool PressLatch;
    }
}
