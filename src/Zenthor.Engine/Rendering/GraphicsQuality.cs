namespace Zenthor.Engine;

/// <summary>How finely the world is drawn: the player's setting, or the level it resolved to.</summary>
public enum GraphicsQuality
{
    /// <summary>Let the game choose from what the machine draws with.</summary>
    Auto = 0,

    /// <summary>For software renderers and weak machines: no multisampling, light per vertex, shorter view.</summary>
    Low = 1,

    /// <summary>For real graphics hardware: 4× multisampling, light per pixel.</summary>
    High = 2,
}
