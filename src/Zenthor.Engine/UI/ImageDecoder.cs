using StbImageSharp;

namespace Zenthor.Engine;

/// <summary>
/// Turns PNG and JPEG bytes into textures. The header's size is read and checked before any pixel
/// is decoded, so a hostile or broken file cannot make the game allocate gigabytes.
/// </summary>
public static class ImageDecoder
{
    /// <summary>The longest side an image may have by default.</summary>
    public const int DefaultMaxSide = 4096;

    /// <summary>Reads the width and height from the header without decoding; false when the bytes are no known image.</summary>
    public static bool TryReadSize(byte[] bytes, out int width, out int height)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        width = height = 0;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            var info = ImageInfo.FromStream(stream);
            if (info is not { } i)
            {
                return false;
            }

            width = i.Width;
            height = i.Height;
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or ArgumentException or IndexOutOfRangeException)
        {
            return false;
        }
    }

    /// <summary>Decodes to 8-bit RGBA; throws <see cref="ImageDecodeException"/> with a reason when it cannot.</summary>
    public static Texture2D Decode(string name, byte[] bytes, int maxSide = DefaultMaxSide)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length == 0)
        {
            throw new ImageDecodeException($"image {name}: no data");
        }

        if (!TryReadSize(bytes, out var width, out var height))
        {
            throw new ImageDecodeException($"image {name}: not a PNG or JPEG image");
        }

        if (width <= 0 || height <= 0)
        {
            throw new ImageDecodeException($"image {name}: its header gives an empty size {width}×{height}");
        }

        if (width > maxSide || height > maxSide)
        {
            throw new ImageDecodeException($"image {name} is too large: {width}×{height} pixels, the most allowed is {maxSide}×{maxSide}");
        }

        ImageResult result;
        try
        {
            result = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            throw new ImageDecodeException($"image {name}: the data is damaged ({e.Message})");
        }

        if (result.Width != width || result.Height != height || result.Data.Length != width * height * 4)
        {
            throw new ImageDecodeException($"image {name}: the data does not match its header");
        }

        return new Texture2D(name, width, height, result.Data);
    }
}

/// <summary>Image bytes that cannot become a texture; the message says why.</summary>
public sealed class ImageDecodeException(string message) : Exception(message);
