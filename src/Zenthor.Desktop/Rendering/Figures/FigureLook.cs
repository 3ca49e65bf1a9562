using Zenthor.Characters.Humanoid;
using Zenthor.Engine;

namespace Zenthor.Desktop;

/// <summary>
/// Everything that decides a figure's mesh: its build, its clothes, hair and colours. Two figures
/// with equal looks share their meshes.
/// </summary>
internal readonly record struct FigureLook(
    BodyShape Body,
    Outfit Outfit,
    HairStyle Hair,
    Color Skin,
    Color Top,
    Color Bottom,
    Color Accent,
    Color HairColor,
    Color EyeColor)
{
    public bool Cape { get; init; }
    public Color CapeColor { get; init; }
    public bool Mask { get; init; }
    public Color MaskColor { get; init; }
    public bool Belt { get; init; }
    public Color BeltColor { get; init; }
    public bool Helmet { get; init; }
    public Color HelmetColor { get; init; }
    public EmblemDesign Emblem { get; init; }
    public Color EmblemColor { get; init; }

    /// <summary>A hood hanging at the back of the neck, or worn up with a helmet.</summary>
    public bool Hood { get; init; }

    /// <summary>Gloves and boots in the accent colour; without them bare hands and shoes.</summary>
    public bool Gloves { get; init; } = true;

    public static FigureLook Default => new(
        BodyShape.Standard, Outfit.Suit, HairStyle.Short,
        new Color(0.93f, 0.74f, 0.6f), new Color(0.2f, 0.4f, 0.3f), new Color(0.15f, 0.15f, 0.2f),
        new Color(0.3f, 0.3f, 0.3f), new Color(0.2f, 0.12f, 0.06f), new Color(0.25f, 0.15f, 0.08f));
}
