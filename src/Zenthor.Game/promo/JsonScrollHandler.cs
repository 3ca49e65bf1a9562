using System.Collections;
using System.Globalization;
using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Game.Promo;

/// <summary>
/// Fills the scrolling promotion panel once, when first enabled: one button per listed game,
/// named by its index and showing the game's image; a click opens that game's link.
/// </summary>
public sealed class JsonScrollHandler : Component
{
    /// <summary>The panel's content area; the buttons become its children.</summary>
    public SceneObject? ScrollViewContent;

    /// <summary>The template of one game button: a UI object with an image and a button.</summary>
    public SceneObject? Button_instantiate;

    /// <summary>How far each button sits from the one before it, in canvas units.</summary>
    public Vector2 ButtonStep = new(0, 150);

    private bool _loaded;

    protected override void OnEnable()
    {
        if (_loaded)
        {
            return;
        }

        _loaded = true;
        StartRoutine(LoadScrollView());
    }

    private IEnumerator LoadScrollView()
    {
        var images = parseJSON.BackImages;
        var links = parseJSON.BackImageLink;
        if (images is null || links is null)
        {
            yield break;
        }

        for (var i = 0; i < links.Count; i++)
        {
            // A first visit left before all images arrived leaves fewer sprites than links: the panel shows those it has.
            if (ScrollViewContent is null || Button_instantiate is null || i >= images.Count)
            {
                yield break;
            }

            var copy = Instantiate(Button_instantiate, ScrollViewContent.Transform);
            copy.Name = i.ToString(CultureInfo.InvariantCulture);
            Place(copy, i);
            copy.SetActive(true);

            // One button a frame: the stored sprites are shown without downloading them again.
            yield return null;
            if (copy.GetComponent<Image>() is { } image)
            {
                image.Sprite = images[i];
            }

            copy.GetComponent<Button>()?.OnClick.AddListener(ClickOnScrollView);
        }
    }

    /// <summary>
    /// Puts button <paramref name="index"/> one step past the one before it and grows the content
    /// area from its top-left edge so that the panel can scroll to it.
    /// </summary>
    private void Place(SceneObject copy, int index)
    {
        var rect = copy.GetComponent<UiRect>();
        var template = Button_instantiate!.GetComponent<UiRect>();
        if (rect is null || template is null)
        {
            return;
        }

        rect.Position = template.Position + (ButtonStep * index);
        if (ScrollViewContent!.GetComponent<UiRect>() is not { } content)
        {
            return;
        }

        var reach = Vector2.Abs(template.Position) + (template.Size * 0.5f) + (Vector2.Abs(ButtonStep) * index);
        var size = content.Size;
        var position = content.Position;
        if (content.AnchorMin.Y == content.AnchorMax.Y && reach.Y > size.Y)
        {
            size.Y = reach.Y;
            position.Y = reach.Y * 0.5f;
        }

        if (content.AnchorMin.X == content.AnchorMax.X && reach.X > size.X)
        {
            size.X = reach.X;
            position.X = reach.X * 0.5f;
        }

        content.Size = size;
        content.Position = position;
    }

    /// <summary>Opens the link of the game whose button the player has just selected.</summary>
    public void ClickOnScrollView()
    {
        var selected = Runtime.Ui.Selected;
        var links = parseJSON.link;
        if (selected is null || links is null
            || !short.TryParse(selected.Name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            || n < 0 || n >= links.Count)
        {
            return;
        }

        PromoLinks.Open(Runtime, links[n]);
    }
}
