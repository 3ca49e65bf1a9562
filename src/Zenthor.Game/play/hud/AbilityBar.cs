using System.Numerics;
using Zenthor.Characters.Input;
using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Play.Hud;

/// <summary>
/// The desktop's HUD for abilities. While the player plays with the keyboard, the mouse on the
/// world or a pad, the phone's on-screen stick and round buttons give way to a compact bar along
/// the bottom: one slot per ability with its name, its key (or pad button, in the labels of the
/// pad in use), its cool-down, and dimmed while it is not offered. The touch controls come back
/// when the mouse presses a slot, or always when the settings say so. The slots follow the touch
/// buttons they stand for: a button the game hides is missing from the bar too, and a key press
/// still presses the same button, so the buttons' own rules hold.
/// </summary>
public sealed class AbilityBar : Component
{
    /// <summary>The touch controls' canvases (the round buttons, the stick, the car's), switched off while the bar shows.</summary>
    public List<Canvas> touch = new();

    /// <summary>The bar itself, along the bottom of the screen.</summary>
    public SceneObject? bar;

    /// <summary>A slot to copy for each ability: children "Face" (image), "Name", "Key" (labels) and "Cooldown" (filled image).</summary>
    public SceneObject? slotTemplate;

    /// <summary>The touch buttons the slots stand for, in bar order.</summary>
    public List<SceneObject> sources = new();

    /// <summary>For each source, the action of <see cref="GameBindings"/> whose key the slot names.</summary>
    public List<string> actions = new();

    public float slotWidth = 76f;
    public float gap = 8f;

    private readonly List<Slot> _slots = new(16);
    private InputBindingTable? _bindings;
    private GameSettings? _settings;
    private bool _touchShown = true;
    private bool _wantTouch;
    private ulong _shownMask = ulong.MaxValue;

    /// <summary>"bar" while the ability bar stands in for the touch controls, "touch" otherwise.</summary>
    [RuntimeOnly]
    public string Mode => _touchShown ? "touch" : "bar";

    /// <summary>The slots on show now, by the name of the touch button each stands for.</summary>
    public void ShownSlots(List<string> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        foreach (var slot in _slots)
        {
            if (slot.Root.ActiveSelf)
            {
                into.Add(slot.Source.Name);
            }
        }
    }

    /// <summary>A mouse press on a slot: the touch controls come back.</summary>
    public void ShowTouch() => _wantTouch = true;

    protected override void Start()
    {
        _bindings = GameBindings.Of(Runtime);
        _settings = GameSettings.Of(Runtime);
        if (slotTemplate is null || bar is null)
        {
            return;
        }

        for (var i = 0; i < sources.Count && i < 64; i++)
        {
            var source = sources[i];
            var root = Instantiate(slotTemplate, bar.Transform);
            root.Name = source.Name;
            root.SetActive(true);
            var slot = new Slot(root, source, i < actions.Count ? actions[i] : "");
            slot.Face?.Color = source.GetComponent<Image>()?.Color ?? Color.Gray;
            if (slot.Name is not null && source.Find("Label")?.GetComponent<TextLabel>() is { } label)
            {
                slot.Name.Text = label.Text;
            }

            if (root.GetComponent<Button>() is { } press)
            {
                // A press on a slot does what the touch button does, and brings the touch controls back.
                if (source.GetComponent<Button>() is { } button)
                {
                    press.OnClick.Handlers.AddRange(button.OnClick.Handlers);
                }

                press.OnClick.Handlers.Add(new UiEventHandler { Target = this, Method = nameof(ShowTouch) });
            }

            _slots.Add(slot);
        }

        // The desktop starts with the bar; the settings can keep the touch controls.
        SetTouch(_settings.TouchControlsAlways);
    }

    protected override void Update()
    {
        var input = Input;
        var always = _settings?.TouchControlsAlways ?? false;
        if (always || _wantTouch)
        {
            SetTouch(true);
        }
        else if (input.AnyKeyPressed || (input.AnyMouseButtonPressed && !input.PointerOverUi) || input.LastSource == InputSource.Gamepad)
        {
            SetTouch(false);
        }

        _wantTouch = false;
        if (!_touchShown)
        {
            Refresh(input);
        }
    }

    private void SetTouch(bool shown)
    {
        if (shown == _touchShown)
        {
            return;
        }

        _touchShown = shown;
        for (var i = 0; i < touch.Count; i++)
        {
            touch[i].Enabled = shown;
        }

        bar?.SetActive(!shown);
        _shownMask = ulong.MaxValue;
    }

    private void Refresh(InputState input)
    {
        var pad = input.LastSource == InputSource.Gamepad;
        var style = input.Current.GamepadStyle;
        ulong mask = 0;
        for (var i = 0; i < _slots.Count; i++)
        {
            var slot = _slots[i];
            // Hidden with its touch button; dimmed while the button is there but not offered.
            var shown = slot.Source.ActiveInHierarchy;
            if (shown)
            {
                mask |= 1UL << i;
            }

            if (slot.Root.ActiveSelf != shown)
            {
                slot.Root.SetActive(shown);
            }

            if (!shown)
            {
                continue;
            }

            var offered = slot.SourceImage is not { Enabled: false } && slot.SourceButton is not { Interactable: false };
            if (slot.Face is not null)
            {
                var c = slot.Face.Color;
                slot.Face.Color = c.WithAlpha(offered ? 1f : 0.35f);
            }

            if (slot.Key is not null && _bindings is not null && _bindings.TryGet(slot.Action, out var entry))
            {
                var text = pad ? InputNames.Short(entry.Binding.Button, style) : KeyName(entry.Binding);
                if (!ReferenceEquals(slot.Key.Text, text))
                {
                    slot.Key.Text = text;
                }
            }

            if (slot.Cooldown is not null)
            {
                var fill = slot.SourceCooldown is { } source && source.SceneObject.ActiveInHierarchy ? source.FillAmount : 0f;
                slot.Cooldown.FillAmount = fill;
            }
        }

        if (mask != _shownMask)
        {
            _shownMask = mask;
            Layout(mask);
        }
    }

    // The slots on show side by side, centred along the bottom.
    private void Layout(ulong mask)
    {
        var count = System.Numerics.BitOperations.PopCount(mask);
        var x = -((count * slotWidth) + ((count - 1) * gap)) * 0.5f + (slotWidth * 0.5f);
        for (var i = 0; i < _slots.Count; i++)
        {
            if ((mask & (1UL << i)) == 0 || _slots[i].Rect is not { } rect)
            {
                continue;
            }

            rect.Position = new Vector2(x, rect.Position.Y);
            x += slotWidth + gap;
        }
    }

    private static string KeyName(InputBinding binding) =>
        binding.Key != Key.None ? InputNames.Of(binding.Key) : binding.MouseButton >= 0 ? InputNames.Mouse(binding.MouseButton) : "";

    private sealed class Slot
    {
        public Slot(SceneObject root, SceneObject source, string action)
        {
            Root = root;
            Source = source;
            Action = action;
            Rect = root.GetComponent<UiRect>();
            Face = root.Find("Face")?.GetComponent<Image>();
            Name = root.Find("Name")?.GetComponent<TextLabel>();
            Key = root.Find("Key")?.GetComponent<TextLabel>();
            Cooldown = root.Find("Cooldown")?.GetComponent<Image>();
            SourceImage = source.GetComponent<Image>();
            SourceButton = source.GetComponent<Button>();
            SourceCooldown = source.Find("Cooldown")?.GetComponent<Image>();
        }

        public SceneObject Root { get; }
        public SceneObject Source { get; }
        public string Action { get; }
        public UiRect? Rect { get; }
        public Image? Face { get; }
        public TextLabel? Name { get; }
        public TextLabel? Key { get; }
        public Image? Cooldown { get; }
        public Image? SourceImage { get; }
        public Button? SourceButton { get; }
        public Image? SourceCooldown { get; }
    }
}
