using System.Numerics;

namespace Zenthor.Engine;

/// <summary>
/// Paints textures in code (splash art, icons, panels) from shapes given as signed distance
/// functions, with smooth edges. Coordinates are pixels, origin top left, Y down. Used at start-up,
/// not per frame.
/// </summary>
public sealed class PixelCanvas
{
    private readonly float[] _rgba;

    public PixelCanvas(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _rgba = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    public Color GetPixel(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return new Color(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    public void Clear(Color color)
    {
        for (var i = 0; i < _rgba.Length; i += 4)
        {
            _rgba[i] = color.R;
            _rgba[i + 1] = color.G;
            _rgba[i + 2] = color.B;
            _rgba[i + 3] = color.A;
        }
    }

    /// <summary>
    /// Paints every pixel with a colour chosen from its centre, laid over what is there. Rows are
    /// painted in parallel, so <paramref name="paint"/> must not keep state between pixels.
    /// </summary>
    public void Paint(Func<float, float, Color> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        Parallel.For(0, Height, y =>
        {
            for (var x = 0; x < Width; x++)
            {
                Blend(x, y, paint(x + 0.5f, y + 0.5f), 1f);
            }
        });
    }

    /// <summary>Fills where the distance function is negative, in one colour.</summary>
    public void Fill(Func<float, float, float> distance, Color color) => Fill(distance, (_, _) => color);

    /// <summary>
    /// Fills where the distance function (in pixels, negative inside) is negative, colouring each
    /// pixel by <paramref name="paint"/>; the edge is smoothed over one pixel.
    /// </summary>
    public void Fill(Func<float, float, float> distance, Func<float, float, Color> paint) => Fill(distance, paint, 0, 0, Width, Height);

    /// <summary>As <see cref="Fill(Func{float, float, float}, Func{float, float, Color})"/>, only within a box of pixels.</summary>
    public void Fill(Func<float, float, float> distance, Func<float, float, Color> paint, int left, int top, int right, int bottom)
    {
        ArgumentNullException.ThrowIfNull(distance);
        ArgumentNullException.ThrowIfNull(paint);
        left = Math.Clamp(left, 0, Width);
        right = Math.Clamp(right, 0, Width);
        top = Math.Clamp(top, 0, Height);
        bottom = Math.Clamp(bottom, 0, Height);
        Parallel.For(top, bottom, y =>
        {
            for (var x = left; x < right; x++)
            {
                var px = x + 0.5f;
                var py = y + 0.5f;
                var coverage = Math.Clamp(0.5f - distance(px, py), 0f, 1f);
                if (coverage > 0)
                {
                    Blend(x, y, paint(px, py), coverage);
                }
            }
        });
    }

    public void FillCircle(float cx, float cy, float radius, Color color) => Fill((x, y) => Sdf.Circle(x, y, cx, cy, radius), color);

    public void FillRoundedRect(float x, float y, float width, float height, float radius, Color color) =>
        Fill((px, py) => Sdf.RoundedBox(px, py, x + (width * 0.5f), y + (height * 0.5f), width * 0.5f, height * 0.5f, radius), color);

    /// <summary>A line with round ends.</summary>
    public void Line(float ax, float ay, float bx, float by, float thickness, Color color) =>
        Fill((x, y) => Sdf.Segment(x, y, ax, ay, bx, by) - (thickness * 0.5f), color);

    public void FillPolygon(Vector2[] points, Color color)
    {
        ArgumentNullException.ThrowIfNull(points);
        Fill((x, y) => Sdf.Polygon(x, y, points), color);
    }

    /// <summary>Source-over compositing with straight alpha.</summary>
    private void Blend(int x, int y, Color c, float coverage)
    {
        var i = ((y * Width) + x) * 4;
        var sa = c.A * coverage;
        if (sa <= 0)
        {
            return;
        }

        var da = _rgba[i + 3];
        var outA = sa + (da * (1 - sa));
        if (outA <= 1e-6f)
        {
            return;
        }

        _rgba[i] = ((c.R * sa) + (_rgba[i] * da * (1 - sa))) / outA;
        _rgba[i + 1] = ((c.G * sa) + (_rgba[i + 1] * da * (1 - sa))) / outA;
        _rgba[i + 2] = ((c.B * sa) + (_rgba[i + 2] * da * (1 - sa))) / outA;
        _rgba[i + 3] = outA;
    }

    public Texture2D ToTexture(string name) => new(name, Width, Height, ToRgba());

    /// <summary>The pixels as 8-bit RGBA, top row first.</summary>
    public byte[] ToRgba()
    {
        var pixels = new byte[Width * Height * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i] = (byte)MathF.Round(Math.Clamp(_rgba[i], 0f, 1f) * 255f);
        }

        return pixels;
    }

    /// <summary>The pixels as a PNG file.</summary>
    public byte[] ToPng() => PngEncoder.Encode(Width, Height, ToRgba());
}

/// <summary>Signed distances (negative inside) of simple shapes, in pixels.</summary>
public static class Sdf
{
    public static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy))) - r;

    /// <summary>A box centred at (cx, cy) with half sizes (hw, hh) and rounded corners of radius r.</summary>
    public static float RoundedBox(float x, float y, float cx, float cy, float hw, float hh, float r)
    {
        r = MathF.Min(r, MathF.Min(hw, hh));
        var qx = MathF.Abs(x - cx) - hw + r;
        var qy = MathF.Abs(y - cy) - hh + r;
        var ox = MathF.Max(qx, 0);
        var oy = MathF.Max(qy, 0);
        return MathF.Sqrt((ox * ox) + (oy * oy)) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    /// <summary>Distance to the segment from (ax, ay) to (bx, by) (never negative).</summary>
    public static float Segment(float x, float y, float ax, float ay, float bx, float by)
    {
        var pax = x - ax;
        var pay = y - ay;
        var bax = bx - ax;
        var bay = by - ay;
        var len = (bax * bax) + (bay * bay);
        var h = len <= 0 ? 0 : Math.Clamp(((pax * bax) + (pay * bay)) / len, 0f, 1f);
        var dx = pax - (bax * h);
        var dy = pay - (bay * h);
        return MathF.Sqrt((dx * dx) + (dy * dy));
    }

    /// <summary>A ring (circle outline) of a given thickness.</summary>
    public static float Ring(float x, float y, float cx, float cy, float r, float thickness) => MathF.Abs(Circle(x, y, cx, cy, r)) - (thickness * 0.5f);

    /// <summary>A closed polygon, any winding.</summary>
    public static float Polygon(float x, float y, Vector2[] points)
    {
        var best = float.MaxValue;
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[j];
            var b = points[i];
            best = MathF.Min(best, Segment(x, y, a.X, a.Y, b.X, b.Y));
            if ((b.Y > y) != (a.Y > y) && x < ((a.X - b.X) * (y - b.Y) / (a.Y - b.Y)) + b.X)
            {
                inside = !inside;
            }
        }

        return inside ? -best : best;
    }
}
