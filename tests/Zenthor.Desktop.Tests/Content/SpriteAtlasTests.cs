/*
 * Packs fourteen sprites of differing sizes into one atlas and compares each packed sprite with
 * its original. Solid makes the originals and Pixel reads one colour from either texture, so the
 * comparison works in the sprite's own coordinates, shifted by its place in the atlas. Results are
 * matched to originals by index, so Pack has to keep the input order.
 */
using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Desktop.Tests.Content;

/// <summary>Sprites packed into one texture keep their pixels, names, pivots and borders.</summary>
public sealed class SpriteAtlasTests
{
    private static Sprite Solid(string name, int w, int h, byte shade)
    {
        var pixels = new byte[w * h * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = shade;
            // Green counts the pixels and wraps after 250, so pixel 251 is 0 again. A copy shifted
            // by a pixel or a row would therefore not match.
            pixels[i + 1] = (byte)(i / 4 % 251);
            pixels[i + 2] = (byte)(255 - shade);
            pixels[i + 3] = 255;
        }

        // Pivot and border have unequal components, so swapped axes or sides would show.
        return new Sprite(name, new Texture2D(name, w, h, pixels), 0, 0, w, h, new Vector2(0.25f, 0.75f)) { Border = new Vector4(1, 2, 3, 4) };
    }

    [Fact]
    public void Packed_sprites_do_not_overlap_and_show_their_own_pixels_with_edges_repeated_around_them()
    {
        var originals = new List<Sprite>();
        for (var i = 0; i < 14; i++)
        {
            // The widths add up to 757, far more than the atlas width of 200, so the packer has to
            // use several rows. The largest shade is 13 × 17 = 221, which still fits a byte.
            originals.Add(Solid("s" + i, 30 + (i * 7 % 50), 20 + (i * 13 % 60), (byte)(i * 17)));
        }

        var packed = SpriteAtlas.Pack("atlas", originals, width: 200, padding: 4);

        Assert.Equal(originals.Count, packed.Count);
        var atlas = packed[0].Texture;
        for (var i = 0; i < packed.Count; i++)
        {
            var p = packed[i];
            var o = originals[i];
            Assert.Same(atlas, p.Texture);
            Assert.Equal((o.Name, o.Width, o.Height, o.Pivot, o.Border), (p.Name, p.Width, p.Height, p.Pivot, p.Border));
            Assert.True(p.X >= 4 && p.Y >= 4 && p.X + p.Width <= atlas.Width - 4 && p.Y + p.Height <= atlas.Height - 4);
            for (var j = 0; j < i; j++)
            {
                var q = packed[j];
                // Two rectangles are apart if a gap of at least 4 lies between them in one of the
                // four directions. Looking only at earlier sprites tests each pair once.
                var apart = p.X + p.Width + 4 <= q.X || q.X + q.Width + 4 <= p.X || p.Y + p.Height + 4 <= q.Y || q.Y + q.Height + 4 <= p.Y;
                Assert.True(apart, $"{p.Name} and {q.Name} are closer than the padding");
            }

            for (var y = 0; y < (int)o.Height; y++)
            {
                for (var x = 0; x < (int)o.Width; x++)
                {
                    Assert.Equal(Pixel(o.Texture, x, y), Pixel(atlas, (int)p.X + x, (int)p.Y + y));
                }
            }

            // The pixel just outside the top-left corner repeats the corner.
            Assert.Equal(Pixel(o.Texture, 0, 0), Pixel(atlas, (int)p.X - 1, (int)p.Y - 1));
        }
    }

    private static (byte, byte, byte, byte) Pixel(Texture2D t, int x, int y)
    {
        var i = ((y * t.Width) + x) * 4;
        return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]);
    }
}
