namespace Zenthor.Engine;

/// <summary>
/// Packs sprites into one texture, so that a screen of icons, panels and buttons draws from a
/// single texture in few batches. Each sprite keeps its name, pivot and nine-slice border; its
/// edge pixels are repeated into the gap around it, so filtering at small sizes does not bleed
/// a neighbour in.
/// </summary>
public static class SpriteAtlas
{
    /// <summary>Packs whole-texture sprites onto shelves of a texture <paramref name="width"/> wide.</summary>
    public static IReadOnlyList<Sprite> Pack(string name, IReadOnlyList<Sprite> sprites, int width = 1024, int padding = 8)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        // Tallest first fills the shelves best.
        var order = new int[sprites.Count];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }

        Array.Sort(order, (a, b) => sprites[b].Height.CompareTo(sprites[a].Height));
        var places = new (int X, int Y)[sprites.Count];
        int x = padding, y = padding, shelf = 0;
        foreach (var i in order)
        {
            var w = (int)sprites[i].Width;
            var h = (int)sprites[i].Height;
            if (w + (2 * padding) > width)
            {
                throw new ArgumentException($"sprite {sprites[i].Name} ({w} wide) does not fit an atlas {width} wide");
            }

            if (x + w + padding > width)
            {
                x = padding;
                y += shelf + padding;
                shelf = 0;
            }

            places[i] = (x, y);
            x += w + padding;
            shelf = Math.Max(shelf, h);
        }

        var height = y + shelf + padding;
        var pixels = new byte[width * height * 4];
        var atlas = new Texture2D(name, width, height, pixels);
        var result = new Sprite[sprites.Count];
        for (var i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            var (px, py) = places[i];
            Blit(s, pixels, width, height, px, py, padding / 2);
            result[i] = new Sprite(s.Name, atlas, px, py, s.Width, s.Height, s.Pivot) { Border = s.Border };
        }

        return result;
    }

    // Copies the sprite's rectangle, then repeats its outermost pixels `extrude` pixels outward.
    private static void Blit(Sprite s, byte[] atlas, int atlasWidth, int atlasHeight, int px, int py, int extrude)
    {
        var source = s.Texture;
        var sx0 = (int)s.X;
        var sy0 = (int)s.Y;
        var w = (int)s.Width;
        var h = (int)s.Height;
        for (var y = -extrude; y < h + extrude; y++)
        {
            var ty = py + y;
            if (ty < 0 || ty >= atlasHeight)
            {
                continue;
            }

            var sy = sy0 + Math.Clamp(y, 0, h - 1);
            for (var x = -extrude; x < w + extrude; x++)
            {
                var tx = px + x;
                if (tx < 0 || tx >= atlasWidth)
                {
                    continue;
                }

                var sx = sx0 + Math.Clamp(x, 0, w - 1);
                Array.Copy(source.Pixels, ((sy * source.Width) + sx) * 4, atlas, ((ty * atlasWidth) + tx) * 4, 4);
            }
        }
    }
}
