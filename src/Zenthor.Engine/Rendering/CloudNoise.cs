namespace Zenthor.Engine;

/// <summary>
/// A square of soft noise that tiles on every side, painted by code for the sky's clouds: one
/// byte a pixel, summed from octaves of value noise on lattices that wrap at the square's edge.
/// The same seed paints the same pixels.
/// </summary>
public static class CloudNoise
{
    public const int Size = 256;

    public static byte[] Build(int seed)
    {
        var pixels = new byte[Size * Size];
        var sum = new float[Size * Size];
        var amplitude = 1f;
        for (var cells = 4; cells <= 64; cells *= 2)
        {
            for (var y = 0; y < Size; y++)
            {
                for (var x = 0; x < Size; x++)
                {
                    sum[(y * Size) + x] += amplitude * Value(seed + cells, x * cells / (float)Size, y * cells / (float)Size, cells);
                }
            }

            amplitude *= 0.5f;
        }

        // Summed octaves crowd round the middle: stretched to the whole range, so a cover of a
        // half leaves half the sky clear.
        var low = float.MaxValue;
        var high = float.MinValue;
        foreach (var v in sum)
        {
            low = MathF.Min(low, v);
            high = MathF.Max(high, v);
        }

        var range = MathF.Max(high - low, 1e-6f);
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i] = (byte)Math.Clamp((int)MathF.Round((sum[i] - low) / range * 255f), 0, 255);
        }

        return pixels;
    }

    // Smoothly interpolated lattice values, the lattice wrapping every `period` cells.
    private static float Value(int seed, float x, float y, int period)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = Smooth(x - x0);
        var fy = Smooth(y - y0);
        float At(int i, int j) => Lattice(seed, ((i % period) + period) % period, ((j % period) + period) % period);
        var top = At(x0, y0) + ((At(x0 + 1, y0) - At(x0, y0)) * fx);
        var bottom = At(x0, y0 + 1) + ((At(x0 + 1, y0 + 1) - At(x0, y0 + 1)) * fx);
        return top + ((bottom - top) * fy);
    }

    private static float Smooth(float t) => t * t * (3f - (2f * t));

    private static float Lattice(int seed, int i, int j)
    {
        var h = PaintHash.Mix((uint)seed, (uint)i, (uint)j);
        return (h & 0xFFFF) / 65535f;
    }
}
