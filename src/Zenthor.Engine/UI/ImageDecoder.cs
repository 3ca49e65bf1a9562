using System.Buffers.Binary;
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

    /// <summary>
    /// Reads the width and height from a PNG's or JPEG's header without decoding anything;
    /// false when the bytes are neither.
    /// </summary>
    public static bool TryReadSize(byte[] bytes, out int width, out int height)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return TryReadSize(bytes.AsSpan(), out width, out height);
    }

    /// <summary>The same, for the first bytes of a download still arriving.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> b, out int width, out int height)
    {
        width = height = 0;
        ReadOnlySpan<byte> png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (b.Length >= 24 && b[..8].SequenceEqual(png) && b.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            width = BinaryPrimitives.ReadInt32BigEndian(b[16..]);
            height = BinaryPrimitives.ReadInt32BigEndian(b[20..]);
            return true;
        }

        if (b.Length < 4 || b[0] != 0xFF || b[1] != 0xD8)
        {
            return false;
        }

        // JPEG: walk the marker segments to the first start-of-frame, which holds the size.
        var i = 2;
        while (i + 9 < b.Length)
        {
            if (b[i] != 0xFF)
            {
                return false;
            }

            var marker = b[i + 1];
            if (marker == 0xFF)
            {
                i++;
                continue;
            }

            var length = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 2)..]);
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                height = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 5)..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 7)..]);
                return true;
            }

            if (length < 2)
            {
                return false;
            }

            i += 2 + length;
        }

        return false;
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
        catch (Exception e) when (e is InvalidOperationException or IOException or ArgumentException or IndexOutOfRangeException or NullReferenceException or OverflowException or NotSupportedException or EndOfStreamException)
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
