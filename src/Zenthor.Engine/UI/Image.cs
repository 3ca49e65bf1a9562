namespace Zenthor.Engine;

public enum FillMethod
{
    /// <summary>Drawn whole; the fill amount is kept but not shown.</summary>
    None,
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>A sprite (or a plain colour) in a UI rectangle, optionally filled partly.</summary>
public sealed class Image : Component
{
    private float _fillAmount = 1f;

    public Color Color { get; set; } = Color.White;
    public Sprite? Sprite { get; set; }
    public FillMethod FillMethod { get; set; }

    /// <summary>0..1; how much of the image a filled image shows.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = MathUtil.Clamp01(value);
    }

    /// <summary>
    /// Horizontal fills grow from the left, vertical ones from the bottom, radial ones clockwise
    /// from the top; reversed, they grow from the right, from the top, or anticlockwise.
    /// </summary>
    public bool FillReversed { get; set; }

    public bool PreserveAspect { get; set; }

    /// <summary>Corner rounding in canvas units, for plain-colour panels and buttons.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Whether the pointer can hit this image (a panel behind buttons blocks clicks only when set).</summary>
    public bool RaycastTarget { get; set; } = true;
}
