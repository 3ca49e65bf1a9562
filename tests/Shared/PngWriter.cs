using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Zenthor.Engine;

namespace Zenthor.Testing;

/// <summary>Writes RGBA pixels as a PNG file, and PNG headers that claim any size; for tests and sample pictures.</summary>
public static class PngWriter
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>A whole PNG of <paramref name="width"/>×<paramref name="height"/> pixels, 4 bytes each, top row first.</summary>
    public static byte[] Rgba(int width, int height, byte[] rgba) => PngEncoder.Encode(width, height, rgba, CompressionLevel.Fastest);

    /// <summary>A PNG of one colour.</summary>
    public static byte[] Solid(int width, int height, byte r, byte g, byte b)
    {
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = r;
            rgba[i + 1] = g;
            rgba[i + 2] = b;
            rgba[i + 3] = 255;
        }

        return Rgba(width, height, rgba);
    }

    /// <summary>A whole PNG whose header claims a size its one pixel of data does not have.</summary>
    public static byte[] Claiming(int width, int height)
    {
        var real = Rgba(1, 1, [1, 2, 3, 4]);
        var file = real.ToArray();
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(20), height);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(29), PngEncoder.Crc32(Encoding.ASCII.GetBytes("IHDR"), file[16..29]));
        return file;
    }

    /// <summary>The signature and a header chunk claiming the given size, and nothing else.</summary>
    public static byte[] HeaderOnly(int width, int height)
    {
        using var file = new MemoryStream();
        file.Write(Signature);
        PngEncoder.WriteChunk(file, "IHDR", PngEncoder.Header(width, height));
        return file.ToArray();
    }
}
