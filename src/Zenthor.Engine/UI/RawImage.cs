namespace Zenthor.Engine;

/// <summary>A whole texture in a UI rectangle, such as a downloaded icon.</summary>
public sealed class RawImage : Component
{
    public Texture2D? Texture { get; set; }
    public Color Color { get; set; } = Color.White;
}
