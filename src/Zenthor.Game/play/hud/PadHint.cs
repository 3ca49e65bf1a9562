using Zenthor.Characters.Input;
using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Play.Hud;

/// <summary>
/// A hint at the corner of an ability button naming the gamepad button bound to its action
/// (<see cref="action"/>, a name of <see cref="GameBindings"/>), shown while the player plays with
/// a pad and gone once a key, the mouse or an on-screen control is used. The hint shows the binding
/// as it is now, so a change in the settings shows at once; its text is only rewritten when the
/// bound button changes. It hides with its button, and while the button's image is off.
/// </summary>
public sealed class PadHint : Component
{
    /// <summary>The action whose pad button the hint names.</summary>
    public string action = "";

    /// <summary>The hint itself, a child of the button (prefabs/ui/PadHint.json), hidden until a pad is used.</summary>
    public SceneObject? hint;

    private InputBinding? _binding;
    private Image? _buttonImage;
    private TextLabel? _text;
    private GamepadButton _named = GamepadButton.None;
    private GamepadStyle _namedStyle;

    /// <summary>The hint's text as shown now; empty while it is hidden.</summary>
    [RuntimeOnly]
    public string Shown => hint is { ActiveSelf: true } && _text is not null ? _text.Text : "";

    protected override void Awake()
    {
        _buttonImage = GetComponent<Image>();
        _text = hint?.GetComponent<TextLabel>();
    }

    protected override void Start()
    {
        if (GameBindings.Of(Runtime).TryGet(action, out var entry))
        {
            _binding = entry.Binding;
        }
        else
        {
            Runtime.Log.Warning($"pad hint on {SceneObject.Path}: no input action \"{action}\"");
        }
    }

    protected override void Update()
    {
        if (_binding is null || hint is null || _text is null)
        {
            return;
        }

        var button = _binding.Button;
        // The fly buttons stay in place with their image off while they are not offered.
        var show = Input.LastSource == InputSource.Gamepad && button != GamepadButton.None && _buttonImage is not { Enabled: false };
        // Named as the pad in use labels it (RB, R1 or R), rewritten only when the button or the pad changes.
        var style = Input.Current.GamepadStyle;
        if (show && (button != _named || style != _namedStyle))
        {
            _named = button;
            _namedStyle = style;
            _text.Text = PadButtonNames.Of(button, style);
        }

        if (hint.ActiveSelf != show)
        {
            hint.SetActive(show);
        }
    }
}
