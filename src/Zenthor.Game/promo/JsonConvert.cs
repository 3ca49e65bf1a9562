using System.Collections;
using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Promo;

/// <summary>
/// The cycling promotion button: every 2 seconds the "CPButton" object shows the next listed
/// game's icon; a click opens the link of the game shown.
/// </summary>
public sealed class JsonConvert : Component
{
    /// <summary>Index in the icon lists of the next icon to show.</summary>
    public int count;

    /// <summary>The icon on show, or -1 before the first change; for the state report.</summary>
    [RuntimeOnly]
    public int shown = -1;

    private readonly WaitSeconds _interval = new(2f);

    protected override void Start() => StartRoutine(Cycle());

    private IEnumerator Cycle()
    {
        while (true)
        {
            yield return _interval;
            var icons = parseJSON.icon;
            if (icons is null || count < 0 || count >= icons.Count)
            {
                yield break;
            }

            if (icons[count].Length == 0)
            {
                continue;
            }

            var sprites = parseJSON.IconImages;
            var image = FindWithTag(GameTags.CPButton)?.GetComponent<Image>();
            if (sprites is null || count >= sprites.Count || image is null)
            {
                yield break;
            }

            image.Sprite = sprites[count];
            shown = count;
            count = count == icons.Count - 1 ? 0 : count + 1;
        }
    }

    /// <summary>Opens the link of the icon on show: entry <see cref="count"/> − 1, or entry 0 when <see cref="count"/> is 0.</summary>
    public void CrossPromotionClick()
    {
        var links = parseJSON.link;
        var index = count == 0 ? 0 : count - 1;
        if (links is null || index < 0 || index >= links.Count)
        {
            return;
        }

        PromoLinks.Open(Runtime, links[index]);
    }

    /// <summary>Loads the named scene, for controls that lead elsewhere.</summary>
    public void NAVIG(string scene) => Runtime.Scenes.LoadScene(scene);
}
