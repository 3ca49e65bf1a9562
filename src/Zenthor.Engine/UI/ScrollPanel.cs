namespace Zenthor.Engine;

/// <summary>A viewport that scrolls its content area by wheel, drag or keys.</summary>
public sealed class ScrollPanel : Component
{
    public UiRect? Content { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;

    /// <summary>Canvas units the content is moved by one wheel notch.</summary>
    public float WheelStep { get; set; } = 60f;

    /// <summary>How far the content is scrolled, in canvas units from its start.</summary>
    [RuntimeOnly]
    public System.Numerics.Vector2 Offset { get; set; }
}
