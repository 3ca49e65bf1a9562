namespace Zenthor.Engine;

/// <summary>What a download is turned into on its background thread before the game sees it.</summary>
public enum WebBody
{
    /// <summary>UTF-8 text; a body that is not valid UTF-8 fails the request.</summary>
    Text,

    /// <summary>A PNG or JPEG decoded to a texture; a failure yields the placeholder texture.</summary>
    Texture,
}
