using System.Numerics;

namespace Zenthor.Engine;

/// <summary>Draws one primitive shape in a colour, sized in the object's local space.</summary>
public sealed class PrimitiveRenderer : Component
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;
    public Color Color { get; set; } = Color.White;

    /// <summary>Full extents of the shape before the object's scale.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Centre of the shape in local space.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Glowing surfaces (lasers, windows at night) ignore the light.</summary>
    public bool Unlit { get; set; }

    /// <summary>
    /// Light that adds to what is behind it (beams, flashes, shock rings): drawn unlit after the
    /// world, brightening it by its colour times its alpha, hiding nothing and never faded.
    /// </summary>
    public bool Glow { get; set; }
}
