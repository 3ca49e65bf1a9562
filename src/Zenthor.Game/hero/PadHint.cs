using System.Numerics;
using Zenthor.Characters;
using Zenthor.Engine;

namespace Zenthor.Game;

/// <summary>
/// A tag at the corner of an ability button naming the gamepad button bound to its action
/// (<see cref="action"/>, a name of <see cref="GameBindings"/>), shown while the player plays with
/// a pad and gone once a key, the mouse or an on-screen control is used. The tag shows the binding
/// as it is now, so a change in the settings shows at once; its text is only rewritten when the
/// bound button changes. It hides with its button, and while the button's image is off.
/// </summary>
public sealed class PadHint : Component
{
    /// <summary>The action whose pad button the tag names.</summary>
    public string action = "";

    private InputBinding? _binding;
    private Image? _buttonImage;
    private SceneObject? _tag;
    private TextLabel? _text;
    private GamepadButton _named = GamepadButton.None;

    /// <summary>The tag's text as shown now; empty while it is hidden.</summary>
    [RuntimeOnly]
    public string Shown => _tag is { ActiveSelf: true } && _text is not null ? _text.Text : "";

    protected override void Awake()
    {
        _buttonImage = GetComponent<Image>();
        _tag = new SceneObject(Runtime, "PadHint") { Layer = SceneObject.Layer };
        _tag.Transform.SetParent(Transform, keepWorld: false);
        var rect = _tag.AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(1f, 0f);
        rect.Position = new Vector2(-6f, 6f);
        rect.Size = new Vector2(66f, 24f);
        var back = _tag.AddComponent<Image>();
        back.Color = new Color(0.05f, 0.05f, 0.08f, 0.85f);
        back.CornerRadius = 12f;
        back.RaycastTarget = false;
        _text = _tag.AddComponent<TextLabel>();
        _text.FontSize = 15f;
        _text.Alignment = TextAlignment.Center;
        _text.Wrap = false;
        _tag.SetActive(false);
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
        if (_binding is null || _tag is null || _text is null)
        {
            return;
        }

        var button = _binding.Button;
        // The fly buttons stay in place with their image off while they are not offered.
        var show = Input.LastSource == InputSource.Gamepad && button != GamepadButton.None && _buttonImage is not { Enabled: false };
        if (show && button != _named)
        {
            _named = button;
            _text.Text = PadButtonNames.Of(button);
        }

        if (_tag.ActiveSelf != show)
        {
            _tag.SetActive(show);
        }
    }
}
