using System.Buffers.Binary;
using System.Text;
using Zenthor.Engine;
using Zenthor.Icons;

namespace Zenthor.Desktop.Tests.Content;

/// <summary>The icon files the release ships, painted from the emblem: every size decodes at its size and shows the emblem.</summary>
public sealed class IconTests : IDisposable
{
    private readonly TempFolder _out = new();

    public void Dispose() => _out.Dispose();

    [Fact]
    public void Each_system_gets_every_size_it_wants_and_each_shows_the_shield_and_bolt()
    {
        IconSet.Write(_out.Path);

        foreach (var size in IconSet.PngSizes)
        {
            LooksLikeTheEmblem(File.ReadAllBytes(Path.Combine(_out.Path, $"zenthor-{size}.png")), size, $"zenthor-{size}.png");
        }

        // The .ico: a directory of entries (a size byte, 0 meaning 256; the length and offset of the image).
        var ico = File.ReadAllBytes(Path.Combine(_out.Path, "zenthor.ico"));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var icoSizes = new List<int>();
        for (var i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + (16 * i));
            var size = entry[0] == 0 ? 256 : entry[0];
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            LooksLikeTheEmblem(ico.AsSpan(offset, length).ToArray(), size, $"zenthor.ico's {size}");
            icoSizes.Add(size);
        }

        Assert.Equal(IconSet.IcoSizes, icoSizes);

        // The .icns: its whole length, then entries of a type, a length counting its own header, and the PNG.
        var icns = File.ReadAllBytes(Path.Combine(_out.Path, "zenthor.icns"));
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new List<string>();
        for (var at = 8; at < icns.Length;)
        {
            var type = Encoding.ASCII.GetString(icns, at, 4);
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            var wanted = IconSet.IcnsEntries.Single(e => e.Type == type).Size;
            LooksLikeTheEmblem(icns.AsSpan(at + 8, length - 8).ToArray(), wanted, $"zenthor.icns's {type}");
            types.Add(type);
            at += length;
        }

        Assert.Equal(IconSet.IcnsEntries.Select(e => e.Type), types);
    }

    /// <summary>Clear corners, the gold rim near the top, the red field beside the bolt and the white bolt in the middle.</summary>
    private static void LooksLikeTheEmblem(byte[] png, int size, string what)
    {
        var picture = ImageDecoder.Decode(what, png, 1024);
        Assert.True((picture.Width, picture.Height) == (size, size), $"{what} is {picture.Width}×{picture.Height}");
        (byte R, byte G, byte B, byte A) At(float fx, float fy)
        {
            var i = (((int)(fy * size) * size) + (int)(fx * size)) * 4;
            return (picture.Pixels[i], picture.Pixels[i + 1], picture.Pixels[i + 2], picture.Pixels[i + 3]);
        }

        Assert.True(At(0.02f, 0.02f).A == 0 && At(0.97f, 0.97f).A == 0, $"{what}: the corners are not clear");
        var rim = At(0.5f, 0.09f);
        Assert.True(rim.R > 200 && rim.G > 150 && rim.B < 130 && rim.A > 200, $"{what}: no gold rim at the top: {rim}");
        var field = At(0.3f, 0.35f);
        Assert.True(field.R > 130 && field.G < 80 && field.A > 200, $"{what}: no red field: {field}");
        var bolt = At(0.5f, 0.52f);
        Assert.True(bolt.R > 220 && bolt.G > 200 && bolt.B > 150, $"{what}: no bolt in the middle: {bolt}");
    }
}
