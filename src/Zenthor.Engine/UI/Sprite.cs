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

    /// <summary>The whole texture, pivot in the centre.</summary>
    public static Sprite FromTexture(Texture2D texture) =>
        new(texture.Name, texture, 0, 0, texture.Width, texture.Height, new Vector2(0.5f, 0.5f));
}
