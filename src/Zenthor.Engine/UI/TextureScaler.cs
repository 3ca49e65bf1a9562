namespace Zenthor.Engine;

/// <summary>Shrinks textures by averaging square blocks of pixels; used off the main thread for downloaded pictures.</summary>
public static class TextureScaler
{
    /// <summary>
    /// The texture itself when its longest side is at most <paramref name="maxSide"/>; otherwise a
    /// copy shrunk by the smallest whole factor that fits, each pixel the mean of its block.
    /// </summary>
    public static Texture2D Shrink(Texture2D texture, int maxSide)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxSide, 1);
        var longest = Math.Max(texture.Width, texture.Height);
        if (longest <= maxSide)
        {
            return texture;
        }

        var factor = (longest + maxSide - 1) / maxSide;
        var width = Math.Max(1, texture.Width / factor);
        var height = Math.Max(1, texture.Height / factor);
        var source = texture.Pixels;
        var pixels = new byte[width * height * 4];
        Span<int> sum = stackalloc int[4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                sum.Clear();
                var count = 0;
                for (var by = y * factor; by < Math.Min((y + 1) * factor, texture.Height); by++)
                {
                    var row = by * texture.Width;
                    for (var bx = x * factor; bx < Math.Min((x + 1) * factor, texture.Width); bx++)
                    {
                        var i = (row + bx) * 4;
                        sum[0] += source[i];
                        sum[1] += source[i + 1];
                        sum[2] += source[i + 2];
                        sum[3] += source[i + 3];
                        count++;
                    }
                }

                var o = ((y * width) + x) * 4;
                for (var c = 0; c < 4; c++)
                {
                    pixels[o + c] = (byte)(sum[c] / count);
                }
            }
        }

        return new Texture2D(texture.Name, width, height, pixels) { Streamed = texture.Streamed };
    }
}
