/*
 * Runs ImageDecoder on images built in memory: valid PNGs, headers that claim too much, and bytes
 * that are no image. PngWriter supplies the PNGs, including ones whose header and data disagree,
 * which lets the tests tell a refusal by size from a failure while decoding.
 */
using Zenthor.Engine;
using Zenthor.Testing;

namespace Zenthor.Desktop.Tests.Content;

/// <summary>PNG and JPEG bytes into textures, refusing what is too large before decoding it.</summary>
public sealed class ImageDecoderTests
{
    [Fact]
    public void A_png_becomes_a_texture_with_its_pixels_top_row_first()
    {
        // Six pixels of four bytes, with alphas from 0 to 255. A decoder that multiplied colours
        // by alpha would turn 10, 20, 30, 0 into zeros and fail the comparison.
        byte[] pixels = [255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 255, 10, 20, 30, 0, 1, 2, 3, 4, 200, 100, 50, 25];
        var texture = ImageDecoder.Decode("icon", PngWriter.Rgba(3, 2, pixels));

        Assert.Equal((3, 2, "icon"), (texture.Width, texture.Height, texture.Name));
        Assert.Equal(pixels, texture.Pixels);
        var sprite = Sprite.FromTexture(texture);
        Assert.Equal((0f, 0f, 3f, 2f), (sprite.X, sprite.Y, sprite.Width, sprite.Height));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.Pivot);
    }

    [Fact]
    public void An_image_whose_header_is_too_large_is_refused_by_its_header_alone()
    {
        // The data holds one pixel: decoding would fail differently, so the message proves the
        // header was checked first.
        var e = Assert.Throws<ImageDecodeException>(() => ImageDecoder.Decode("huge", PngWriter.Claiming(30000, 20000)));
        Assert.Equal("image huge is too large: 30000×20000 pixels, the most allowed is 4096×4096", e.Message);

        // The limit holds for each side, not for the area: 5000×10 is few pixels but too wide.
        Assert.Throws<ImageDecodeException>(() => ImageDecoder.Decode("wide", PngWriter.Claiming(5000, 10)));

        // A JPEG's size is in its start-of-frame segment, after any other segments.
        byte[] jpeg = [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x06, 0x4A, 0x46, 0x49, 0x46, 0xFF, 0xC0, 0x00, 0x11, 0x08, 0x23, 0x28, 0x1F, 0x40, 0x03, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        // The first segment's length, 0x0006, includes its own two bytes, so the reader skips four
        // more to reach the frame segment at FF C0. There the height comes before the width:
        // 0x2328 is 9000 and 0x1F40 is 8000.
        Assert.True(ImageDecoder.TryReadSize(jpeg, out var w, out var h));
        Assert.Equal((8000, 9000), (w, h));
        var tooTall = Assert.Throws<ImageDecodeException>(() => ImageDecoder.Decode("photo", jpeg));
        Assert.Contains("8000×9000", tooTall.Message, StringComparison.Ordinal);
        // This image is well formed, so only the caller's lower limit can refuse it: 3 is more
        // than 2.
        Assert.Throws<ImageDecodeException>(() => ImageDecoder.Decode("small limit", PngWriter.Rgba(3, 2, new byte[24]), maxSide: 2));
    }

    public static TheoryData<string, byte[], string> Broken => new()
    {
        { "empty", [], "image empty: no data" },
        { "text", "<html>not found</html>"u8.ToArray(), "image text: not a PNG or JPEG image" },
        { "lying", PngWriter.Claiming(64, 64), "image lying: the data" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Bytes_that_are_no_usable_image_give_a_clear_error(string name, byte[] bytes, string message)
    {
        var e = Assert.Throws<ImageDecodeException>(() => ImageDecoder.Decode(name, bytes));
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }
}
