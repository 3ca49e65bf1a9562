using System.Numerics;

namespace Zenthor.Engine;

/// <summary>A rectangle of a texture with a pivot, as images draw it.</summary>
public sealed class Sprite(string name, Texture2D texture, float x, float y, float width, float height, Vector2 pivot) : IAsset
{
    public string Name { get; } = name;
    public Texture2D Texture { get; } = texture;
    public float X { get; } = x;
    public float Y { get; } = y;
    public float Width { get; } = width;
    public float Height { get; } = height;

    /// <summary>0..1 within the rectangle; (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; } = pivot;

    /// <summary>
    /// Texture pixels at the left, top, right and bottom edges that keep their size when the
    /// sprite is stretched (nine-slice); zero draws the sprite stretched whole.
    /// </summary>
    public Vector4 Border { get; init; }

    public bool IsSliced => Border != Vector4.Zero;

    /// <summary>The whole texture, pivot in the centre.</summary>
    public static Sprite FromTexture(Texture2D texture) => FromTexture(texture, texture.Name, new Vector2(0.5f, 0.5f));

    /// <summary>The whole texture under a name, with a pivot.</summary>
    public static Sprite FromTexture(Texture2D texture, string name, Vector2 pivot)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(name, texture, 0, 0, texture.Width, texture.Height, pivot);
    }

    /// <summary>The whole texture as a nine-slice sprite with the same border on every edge.</summary>
    public static Sprite Sliced(Texture2D texture, string name, float border)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(name, texture, 0, 0, texture.Width, texture.Height, new Vector2(0.5f, 0.5f))
        {
            Border = new Vector4(border),
        };
    }
}
