/*
 * Builds PNG files byte by byte: Compress turns pixels into the packed image data, Build puts the
 * signature and the header, data and end chunks in order, and Chunk frames each with its length
 * and checksum. Because Build takes the size and the data separately, a caller can pair a header
 * with data of another size.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Zenthor.Desktop.Tests;

/// <summary>Writes small RGBA PNG files for the decoder's tests, with any header the test wants.</summary>
internal static class PngWriter
{
    public static byte[] Rgba(int width, int height, byte[] pixels) => Build(width, height, Compress(width, height, pixels));

    /// <summary>A PNG whose header claims a size its data does not have.</summary>
    public static byte[] Claiming(int width, int height) => Build(width, height, Compress(1, 1, [1, 2, 3, 4]));

    private static byte[] Compress(int width, int height, byte[] pixels)
    {
        using var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            // Each row starts with its filter type; 0 means the bytes are stored unfiltered. A 3×2
            // image gives 2 × (1 + 12) = 26 bytes.
            raw.WriteByte(0);
            raw.Write(pixels, y * width * 4, width * 4);
        }

        using var packed = new MemoryStream();
        // The inner block closes the compressor before the result is read, because closing writes
        // the last block and the checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            raw.Position = 0;
            raw.CopyTo(z);
        }

        return packed.ToArray();
    }

    private static byte[] Build(int width, int height, byte[] idat)
    {
        using var file = new MemoryStream();
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per channel and colour type 6, which is RGBA. The three bytes left at zero
        // select the standard compression and filtering, without interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", idat);
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var length = new byte[4];
        // The length counts the data only, while the checksum covers the type and the data.
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        s.Write(length);
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        s.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typed));
        s.Write(crc);
    }

    /// <summary>
    /// The CRC-32 that PNG requires, computed bit by bit from the lowest bit: it starts with all
    /// bits set and is inverted at the end.
    /// </summary>
    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return ~crc;
    }
}
