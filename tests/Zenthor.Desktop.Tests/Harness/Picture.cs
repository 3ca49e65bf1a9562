using StbImageSharp;

namespace Zenthor.Desktop.Tests;

/// <summary>A decoded screenshot and questions about the colours of its regions.</summary>
internal sealed class Picture
{
    private readonly ImageResult _image;

    private Picture(ImageResult image) => _image = image;

    public int Width => _image.Width;
    public int Height => _image.Height;

    public static Picture Load(string path) => new(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue));

    public (int R, int G, int B) At(int x, int y)
    {
        var i = ((y * Width) + x) * 3;
        return (_image.Data[i], _image.Data[i + 1], _image.Data[i + 2]);
    }

    /// <summary>The share of the pixels in [x0, x1) × [y0, y1) whose colour differs from <paramref name="other"/>'s by more than <paramref name="tolerance"/> (summed over the channels).</summary>
    public double ShareDiffering(Picture other, int x0, int y0, int x1, int y1, int tolerance)
    {
        var differing = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b) = At(x, y);
                var (or, og, ob) = other.At(x, y);
                if (Math.Abs(r - or) + Math.Abs(g - og) + Math.Abs(b - ob) > tolerance)
                {
                    differing++;
                }
            }
        }

        return differing / (double)((x1 - x0) * (y1 - y0));
    }

    /// <summary>The mean colour of the pixels in [x0, x1) × [y0, y1).</summary>
    public (double R, double G, double B) Mean(int x0, int y0, int x1, int y1)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (pr, pg, pb) = At(x, y);
                r += pr;
                g += pg;
                b += pb;
                n++;
            }
        }

        return (r / n, g / n, b / n);
    }

    /// <summary>The share of pixels in the region within <paramref name="tolerance"/> of a colour on every channel.</summary>
    public double ShareNear(int x0, int y0, int x1, int y1, (int R, int G, int B) color, int tolerance)
    {
        var hits = 0;
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b) = At(x, y);
                if (Math.Abs(r - color.R) <= tolerance && Math.Abs(g - color.G) <= tolerance && Math.Abs(b - color.B) <= tolerance)
                {
                    hits++;
                }

                n++;
            }
        }

        return hits / (double)n;
    }
}
