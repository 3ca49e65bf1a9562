namespace Zenthor.Engine;

/// <summary>
/// How the renderer shades a part beyond its colour. A facade wall gets the windows of its kind
/// from the facade atlas, some lit after dark; a lamp glows once the street lights are on.
/// </summary>
public enum SurfaceMaterial : byte
{
    Plain = 0,
    GlassTower = 1,
    BrickWalkUp = 2,
    Office = 3,
    Apartment = 4,

    /// <summary>A street lamp's head or a lit sign: its own colour, unlit, while the lamps are on.</summary>
    Lamp = 8,

    /// <summary>A shop's window: the sky's colour by day, warm light from inside once the lamps are on.</summary>
    ShopWindow = 9,

    /// <summary>A sign's face: row 0 of the sign atlas; row n is <c>Sign + n</c>, up to <see cref="SignAtlas.Rows"/> rows.</summary>
    Sign = 32,
}
