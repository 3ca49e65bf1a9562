using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Game.Content;

/// <summary>
/// The start-up screen's picture, painted in code: a city skyline at dusk under a banded sun,
/// stars in the high sky, lit windows, and the hero's silhouette flying up past the sun on a
/// golden trail. 1280×720, the canvas's reference size.
/// </summary>
public static class SplashArt
{
    public const int Width = 1280;
    public const int Height = 720;
    public const float Horizon = 470f;

    /// <summary>Where the sun sits, and its radius; the window test looks for its colour there.</summary>
    public static readonly Vector2 SunCentre = new(960, 420);
    public const float SunRadius = 115f;

    public static readonly Color SkyTop = new(0.06f, 0.04f, 0.19f);
    public static readonly Color SkyMiddle = new(0.34f, 0.11f, 0.45f);
    public static readonly Color SkyHorizon = new(0.98f, 0.47f, 0.27f);
    public static readonly Color SunColor = new(1f, 0.83f, 0.38f);
    public static readonly Color FarCity = new(0.27f, 0.11f, 0.35f);
    public static readonly Color NearCity = new(0.07f, 0.045f, 0.13f);
    public static readonly Color Window = new(1f, 0.8f, 0.42f);
    public static readonly Color Silhouette = new(0.05f, 0.03f, 0.09f);
    public static readonly Color Trail = new(1f, 0.76f, 0.25f);

    public static Texture2D Paint(string name = "splash_art")
    {
        var canvas = new PixelCanvas(Width, Height);
        canvas.Paint(Backdrop);
        PaintHero(canvas);
        return canvas.ToTexture(name);
    }

    /// <summary>A darker, calmer version for the loading screen: the same city, later in the night.</summary>
    public static Texture2D PaintNight(string name = "loading_art")
    {
        var canvas = new PixelCanvas(Width, Height);
        canvas.Paint((x, y) =>
        {
            var c = Backdrop(x, y);
            var shade = 0.42f + (0.18f * (1f - (y / Height)));
            return new Color(c.R * shade * 0.8f, c.G * shade * 0.85f, MathF.Min(1f, (c.B * shade) + 0.05f));
        });
        return canvas.ToTexture(name);
    }

    private static Color Backdrop(float x, float y)
    {
        var color = Sky(x, y);
        if (FarBuilding(x, out var farTop) && y >= farTop)
        {
            color = Color.Lerp(FarCity, SkyHorizon, 0.18f * Math.Clamp((Horizon - y) / 160f, 0f, 1f));
        }

        if (y >= Horizon)
        {
            color = Color.Lerp(new Color(0.16f, 0.07f, 0.2f), NearCity, (y - Horizon) / (Height - Horizon));
        }

        if (NearBuilding(x, out var nearTop, out var column) && y >= nearTop)
        {
            color = NearCity;
            if (LitWindow(x, y, nearTop, column))
            {
                color = Window;
            }
        }

        return color;
    }

    private static Color Sky(float x, float y)
    {
        var t = Math.Clamp(y / Horizon, 0f, 1f);
        var color = t < 0.6f ? Color.Lerp(SkyTop, SkyMiddle, t / 0.6f) : Color.Lerp(SkyMiddle, SkyHorizon, (t - 0.6f) / 0.4f);
        var dx = x - SunCentre.X;
        var dy = y - SunCentre.Y;
        var d = MathF.Sqrt((dx * dx) + (dy * dy));
        // A wide soft glow, then the disc, banded across its lower half.
        var glow = MathF.Exp(-MathF.Max(0, d - SunRadius) / 140f) * 0.45f;
        color = Color.Lerp(color, SunColor, glow);
        if (d < SunRadius + 1)
        {
            var edge = Math.Clamp(SunRadius + 0.5f - d, 0f, 1f);
            var band = y > SunCentre.Y + 10 && ((int)((y - SunCentre.Y) / 9f) % 3 == 0);
            var disc = Color.Lerp(SunColor, new Color(1f, 0.55f, 0.3f), Math.Clamp((y - (SunCentre.Y - SunRadius)) / (2 * SunRadius), 0f, 1f));
            if (!band)
            {
                color = Color.Lerp(color, disc, edge);
            }
        }

        if (y < Horizon * 0.62f && Hash((int)x, (int)y) > 0.9982f)
        {
            var twinkle = 0.4f + (0.6f * Hash((int)y, (int)x));
            color = Color.Lerp(color, Color.White, twinkle * (1f - (y / (Horizon * 0.62f))));
        }

        return color;
    }

    // Buildings come in blocks of varying width; each block's height is drawn from a hash.
    private static bool FarBuilding(float x, out float top)
    {
        var block = Block(x, 34f, 70f, 17, out _);
        var h = 40f + (Hash(block, 3) * 130f);
        if (MathF.Abs(x - SunCentre.X) < SunRadius * 1.2f)
        {
            h = MathF.Min(h, 80f);
        }

        top = Horizon - h;
        return true;
    }

    private static bool NearBuilding(float x, out float top, out int column)
    {
        var block = Block(x, 60f, 120f, 29, out var start);
        var h = 90f + (Hash(block, 7) * 210f);
        // Leave the middle lower, so the title reads over open sky; flat roofs, so per block.
        var middle = 1f - (0.45f * MathF.Exp(-MathF.Pow((start + 45f - 640f) / 260f, 2)));
        top = Height - (h * middle);
        column = (int)((x - start) / 14f);
        return true;
    }

    private static bool LitWindow(float x, float y, float top, int column)
    {
        var localY = y - top - 14f;
        if (localY < 0)
        {
            return false;
        }

        var cellX = (x % 14f) / 14f;
        var cellY = (localY % 20f) / 20f;
        if (cellX < 0.3f || cellX > 0.8f || cellY < 0.25f || cellY > 0.75f)
        {
            return false;
        }

        return Hash(column + ((int)x / 14 * 131), (int)(localY / 20f)) > 0.68f;
    }

    private static int Block(float x, float minWidth, float maxWidth, int seed, out float start)
    {
        // Walk blocks from the left edge; cheap enough for a picture painted once.
        var edge = -20f;
        var index = 0;
        while (true)
        {
            var width = minWidth + (Hash(index, seed) * (maxWidth - minWidth));
            if (x < edge + width)
            {
                start = edge;
                return index;
            }

            edge += width + (Hash(index, seed + 1) < 0.3f ? 6f : 0f);
            index++;
        }
    }

    private static void PaintHero(PixelCanvas canvas)
    {
        // A golden trail rising from the lower left to the hero.
        canvas.Fill(
            (x, y) => Sdf.Segment(x, y, 700, 640, 985, 205) - TrailWidth(x),
            (x, y) => Trail.WithAlpha(0.15f + (0.65f * Math.Clamp((640 - y) / 435f, 0f, 1f))),
            650, 180, 1010, 700);
        canvas.Fill(
            (x, y) => Sdf.Segment(x, y, 740, 600, 985, 205) - (TrailWidth(x) * 0.35f),
            (x, y) => new Color(1f, 0.95f, 0.75f, 0.7f * Math.Clamp((640 - y) / 435f, 0f, 1f)),
            700, 180, 1010, 660);

        // Body: a tilted capsule, head, a fist thrust ahead, and a cape streaming behind.
        Vector2[] cape = [new(1000, 200), new(1020, 215), new(975, 330), new(935, 300), new(905, 345)];
        canvas.Fill((x, y) => Sdf.Polygon(x, y, cape), (_, _) => new Color(0.55f, 0.06f, 0.12f), 890, 190, 1030, 350);
        canvas.Fill((x, y) => Sdf.Segment(x, y, 985, 215, 1040, 130) - 15f, (_, _) => Silhouette, 960, 100, 1070, 240);
        canvas.Fill((x, y) => Sdf.Circle(x, y, 1052, 108, 15f), (_, _) => Silhouette, 1030, 85, 1075, 130);
        canvas.Fill((x, y) => Sdf.Segment(x, y, 1030, 140, 1075, 70) - 6f, (_, _) => Silhouette, 1015, 55, 1090, 155);
        canvas.Fill((x, y) => Sdf.Circle(x, y, 1077, 66, 9f), (_, _) => Silhouette, 1060, 50, 1095, 85);
        canvas.Fill((x, y) => Sdf.Segment(x, y, 990, 215, 965, 275) - 7f, (_, _) => Silhouette, 950, 200, 1005, 290);
        canvas.Fill((x, y) => Sdf.Segment(x, y, 985, 215, 990, 285) - 7f, (_, _) => Silhouette, 970, 200, 1005, 300);
    }

    private static float TrailWidth(float x) => 3f + (14f * Math.Clamp((x - 700f) / 285f, 0f, 1f));

    /// <summary>A repeatable pseudo-random number in [0, 1) for a pair of integers.</summary>
    public static float Hash(int a, int b)
    {
        var h = unchecked((uint)((a * 374761393) + (b * 668265263)));
        h = unchecked((h ^ (h >> 13)) * 1274126177u);
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
