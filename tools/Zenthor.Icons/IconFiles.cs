using System.Buffers.Binary;
using System.Text;

namespace Zenthor.Icons;

/// <summary>The Windows and macOS icon containers, each holding PNG images as both systems accept.</summary>
public static class IconFiles
{
    /// <summary>A Windows .ico: a directory of the images, then each PNG whole.</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        ArgumentNullException.ThrowIfNull(images);
        using var file = new MemoryStream();
        using var w = new BinaryWriter(file);
        w.Write((ushort)0);
        w.Write((ushort)1); // an icon, not a cursor
        w.Write((ushort)images.Count);
        var offset = 6 + (16 * images.Count);
        foreach (var (size, png) in images)
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThan(size, 256);
            // 256 is written as 0: the entry's size fields are one byte.
            w.Write((byte)(size % 256));
            w.Write((byte)(size % 256));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // colour planes
            w.Write((ushort)32); // bits per pixel
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }

        foreach (var (_, png) in images)
        {
            w.Write(png);
        }

        w.Flush();
        return file.ToArray();
    }

    /// <summary>A macOS .icns: "icns" and the file's length, then each entry's type, length and PNG, lengths big-endian.</summary>
    public static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        using var file = new MemoryStream();
        Span<byte> word = stackalloc byte[4];
        file.Write(Encoding.ASCII.GetBytes("icns"));
        file.Write(word); // the whole length, filled in below
        foreach (var (type, png) in entries)
        {
            if (type.Length != 4)
            {
                throw new ArgumentException($"an icns entry type has four letters, not \"{type}\"", nameof(entries));
            }

            file.Write(Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(word, 8 + png.Length);
            file.Write(word);
            file.Write(png);
        }

        var bytes = file.ToArray();
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), bytes.Length);
        return bytes;
    }
}
