/*
 * Builds a PNG in memory by compressing the filtered rows into one zlib stream, then writing the
 * signature followed by the IHDR, IDAT and IEND chunks in that order. Every chunk goes through the
 * same writer, which frames the data with its length and a checksum. No state is kept between
 * calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Zenthor.Engine;

/// <summary>Writes 8-bit RGBA pixels as a PNG file: for pictures the game's code paints (its icons), not per frame.</summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>A whole PNG of <paramref name="width"/>×<paramref name="height"/> pixels, 4 bytes each, top row first.</summary>
    public static byte[] Encode(int width, int height, byte[] rgba, CompressionLevel level = CompressionLevel.SmallestSize)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        ArgumentOutOfRangeException.ThrowIfNotEqual(rgba.Length, width * height * 4);
        using var packed = new MemoryStream();
        // Disposing the zlib stream writes its last block and checksum, so this scope must close
        // before packed is read; leaveOpen keeps packed usable afterwards. A 2×2 image feeds it 18
        // bytes: two rows of 1 + 8.
        using (var z = new ZLibStream(packed, level, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                // Each row starts with its filter type; 0 is none.
                z.WriteByte(0);
                z.Write(rgba, y * width * 4, width * 4);
            }
        }

        using var file = new MemoryStream();
        file.Write(Signature);
        WriteChunk(file, "IHDR", Header(width, height));
        WriteChunk(file, "IDAT", packed.ToArray());
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>The header chunk's data: size, 8 bits per channel, RGBA.</summary>
    public static byte[] Header(int width, int height)
    {
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;
        // Colour type 6 is RGBA; the three bytes left zero select deflate, the standard filter set
        // and no interlacing.
        ihdr[9] = 6;
        return ihdr;
    }

    /// <summary>
    /// The length counts only the data, while the checksum covers type and data, so an empty chunk
    /// still takes 12 bytes.
    /// </summary>
    public static void WriteChunk(Stream file, string type, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(data);
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        file.Write(typeBytes);
        file.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typeBytes, data));
        file.Write(word);
    }

    public static uint Crc32(byte[] type, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(data);
        var crc = 0xFFFFFFFFu;
        foreach (var part in new[] { type, data })
        {
            foreach (var b in part)
            {
                crc ^= b;
                for (var k = 0; k < 8; k++)
                {
                    // Bits are taken lowest first, hence the right shift and the reflected
                    // polynomial.
                    crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
                }
            }
        }

        return ~crc;
    }
}
