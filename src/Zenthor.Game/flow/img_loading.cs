using Zenthor.Engine;

namespace Zenthor.Game.Flow;

/// <summary>A loading bar that hides itself and its background once it is exactly full.</summary>
public sealed class img_loading : Component
{
    /// <summary>The bar's background.</summary>
    public SceneObject? b_g_img;

    /// <summary>The bar; its image's fill amount runs from 0 to 1, raised by something else in the scene.</summary>
    public SceneObject? loading_img;

    private Image? _bar;

    protected override void Start()
    {
        _bar = loading_img?.GetComponent<Image>();
        if (_bar is not null)
        {
            _bar.FillAmount = 0f;
        }
    }

    protected override void Update()
    {
        if (_bar is null || _bar.FillAmount != 1f)
        {
            return;
        }

        b_g_img?.SetActive(false);
        loading_img?.SetActive(false);
    }
}
