namespace Zenthor.Engine;

/// <summary>An image in memory as 8-bit RGBA rows, top row first. The desktop uploads it to the GPU.</summary>
public sealed class Texture2D(string name, int width, int height, byte[] pixels) : IAsset
{
    public string Name { get; } = name;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Pixels { get; } = pixels;

    /// <summary>Bumped when <see cref="Pixels"/> change, so the GPU copy is refreshed.</summary>
    public int Version { get; set; }

    /// <summary>
    /// Came from outside while a scene runs (a download): the renderer uploads such textures a
    /// few at a time, so a burst of arrivals never makes one long frame.
    /// </summary>
    public bool Streamed { get; init; }

    /// <summary>The back end's handle of the uploaded copy.</summary>
    public object? DeviceData { get; set; }
}
