using System.Numerics;
using Zenthor.Characters.Humanoid;
using Zenthor.Engine;

namespace Zenthor.Desktop;

/// <summary>
/// The paint of every figure in one texture made by code: the faces (eyes with whites and iris,
/// brows, mouth) in four expressions along the top row, and below them each emblem that a look
/// asks for, on its plate. Painted on the CPU with soft edges; the renderer uploads it when it
/// has changed. Every cell keeps a clear border, so nothing bleeds from one into the next.
/// </summary>
internal sealed class FigurePaintAtlas
{
    public const int Size = 512;
    public const int CellSize = 128;
    private const int PerRow = Size / CellSize;

    private readonly Dictionary<(EmblemDesign, Color, Color), Cell> _emblems = [];
    private int _nextCell = PerRow;

    public FigurePaintAtlas()
    {
        for (var e = 0; e < FigureExpressions.Count; e++)
        {
            PaintFace(CellAt(e), (FigureExpression)e);
        }

        Version = 1;
    }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels { get; } = new byte[Size * Size * 4];

    /// <summary>Changes whenever something new is painted.</summary>
    public int Version { get; private set; }

    /// <summary>The neutral face; the other expressions sit one cell to the right each.</summary>
    public Cell Face => CellAt(0);

    /// <summary>How far along u one expression's face is from the neutral one.</summary>
    public static float ExpressionStep => CellSize / (float)Size;

    /// <summary>The cell of an emblem on a chest of colour <paramref name="chest"/>, painted the first time it is asked for.</summary>
    public Cell Emblem(EmblemDesign design, Color color, Color chest)
    {
        if (design == EmblemDesign.None)
        {
            return CellAt(PerRow - 1);
        }

        if (_emblems.TryGetValue((design, color, chest), out var cell))
        {
            return cell;
        }

        if (_nextCell >= PerRow * PerRow)
        {
            // Full: the last cell painted serves again.
            return CellAt(_nextCell - 1);
        }

        cell = CellAt(_nextCell++);
        PaintEmblem(cell, design, color, chest);
        _emblems[(design, color, chest)] = cell;
        Version++;
        return cell;
    }

    private static Cell CellAt(int index) => new(index % PerRow * CellSize, index / PerRow * CellSize);

    /// <summary>A square of the atlas, in pixels; <see cref="At"/> turns a place in it into texture coordinates.</summary>
    public readonly record struct Cell(int X, int Y)
    {
        private const float Border = 3f;

        public Vector2 At(float u, float v) => new(
            (X + Border + (u * (CellSize - (2 * Border)))) / Size,
            (Y + Border + (v * (CellSize - (2 * Border)))) / Size);
    }

    // Soft-edged shapes: coverage from a signed distance in pixels.
    private void Blend(Cell cell, Func<float, float, float> distance, Color color)
    {
        for (var y = 3; y < CellSize - 3; y++)
        {
            for (var x = 3; x < CellSize - 3; x++)
            {
                var u = (x + 0.5f - 3f) / (CellSize - 6f);
                var v = (y + 0.5f - 3f) / (CellSize - 6f);
                var d = distance(u, v) * (CellSize - 6f);
                var coverage = Math.Clamp(0.5f - d, 0f, 1f) * color.A;
                if (coverage <= 0f)
                {
                    continue;
                }

                var i = (((cell.Y + y) * Size) + cell.X + x) * 4;
                var a0 = Pixels[i + 3] / 255f;
                var a = coverage + (a0 * (1f - coverage));
                Mix(i, color.R, coverage, a0, a);
                Mix(i + 1, color.G, coverage, a0, a);
                Mix(i + 2, color.B, coverage, a0, a);
                Pixels[i + 3] = (byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255);
            }
        }
    }

    private void Mix(int i, float value, float coverage, float a0, float a)
    {
        var before = Pixels[i] / 255f;
        var mixed = a <= 0f ? 0f : ((value * coverage) + (before * a0 * (1f - coverage))) / a;
        Pixels[i] = (byte)Math.Clamp((int)MathF.Round(mixed * 255f), 0, 255);
    }

    private static float Ellipse(float u, float v, float cx, float cy, float rx, float ry)
    {
        var dx = (u - cx) / rx;
        var dy = (v - cy) / ry;
        return (MathF.Sqrt((dx * dx) + (dy * dy)) - 1f) * MathF.Min(rx, ry);
    }

    private static float Segment(float u, float v, Vector2 a, Vector2 b, float half)
    {
        var p = new Vector2(u, v);
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t)) - half;
    }

    private static readonly Color White = new(0.96f, 0.95f, 0.92f);
    private static readonly Color Iris = new(0.3f, 0.2f, 0.12f);
    private static readonly Color Pupil = new(0.04f, 0.03f, 0.03f);
    private static readonly Color Brow = new(0.16f, 0.1f, 0.07f, 0.9f);
    private static readonly Color Lips = new(0.55f, 0.25f, 0.22f, 0.85f);
    private static readonly Color Shade = new(0.25f, 0.12f, 0.1f, 0.35f);

    /// <summary>
    /// A face for the head's flat projection: u across the head (0.5 the middle), v down from the
    /// brow's top; eyes at v 0.4, mouth at v 0.72.
    /// </summary>
    private void PaintFace(Cell cell, FigureExpression expression)
    {
        var squint = expression switch { FigureExpression.Angry => 0.65f, FigureExpression.Hurt => 0.35f, FigureExpression.Cheer => 0.8f, _ => 1f };
        for (var side = -1; side <= 1; side += 2)
        {
            var cx = 0.5f + (side * 0.168f);
            const float cy = 0.405f;
            Blend(cell, (u, v) => Ellipse(u, v, cx, cy, 0.07f, 0.032f * squint), White);
            Blend(cell, (u, v) => MathF.Max(Ellipse(u, v, cx - (side * 0.008f), cy, 0.032f, 0.032f), Ellipse(u, v, cx, cy, 0.07f, 0.032f * squint)), Iris);
            Blend(cell, (u, v) => MathF.Max(Ellipse(u, v, cx - (side * 0.008f), cy, 0.014f, 0.016f), Ellipse(u, v, cx, cy, 0.07f, 0.032f * squint)), Pupil);
            // Brows: level, drawn down to the nose in anger, up in the middle when hurt.
            var inner = expression switch { FigureExpression.Angry => 0.05f, FigureExpression.Hurt => -0.045f, FigureExpression.Cheer => -0.02f, _ => 0f };
            var a = new Vector2(cx - (side * 0.075f), 0.325f + inner);
            var b = new Vector2(cx + (side * 0.07f), 0.315f - (inner * 0.3f));
            Blend(cell, (u, v) => Segment(u, v, a, b, 0.014f), Brow);
        }

        // Under the nose, a touch of shade; then the mouth.
        Blend(cell, (u, v) => Ellipse(u, v, 0.5f, 0.6f, 0.05f, 0.012f), Shade);
        switch (expression)
        {
            case FigureExpression.Angry:
                Blend(cell, (u, v) => Segment(u, v, new Vector2(0.42f, 0.735f), new Vector2(0.58f, 0.735f), 0.011f), Lips);
                Blend(cell, (u, v) => Segment(u, v, new Vector2(0.4f, 0.75f), new Vector2(0.43f, 0.735f), 0.009f), Lips);
                Blend(cell, (u, v) => Segment(u, v, new Vector2(0.6f, 0.75f), new Vector2(0.57f, 0.735f), 0.009f), Lips);
                break;
            case FigureExpression.Hurt:
                Blend(cell, (u, v) => Ellipse(u, v, 0.5f, 0.735f, 0.05f, 0.03f), new Color(0.25f, 0.08f, 0.08f));
                break;
            case FigureExpression.Cheer:
                Blend(cell, (u, v) => MathF.Max(Ellipse(u, v, 0.5f, 0.71f, 0.09f, 0.06f), 0.71f - v), new Color(0.3f, 0.08f, 0.08f));
                break;
            default:
                Blend(cell, (u, v) => Segment(u, v, new Vector2(0.43f, 0.728f), new Vector2(0.57f, 0.728f), 0.01f), Lips);
                Blend(cell, (u, v) => Segment(u, v, new Vector2(0.57f, 0.728f), new Vector2(0.6f, 0.718f), 0.008f), Lips);
                Blend(cell, (u, v) => Segment(u, v, new Vector2(0.43f, 0.728f), new Vector2(0.4f, 0.718f), 0.008f), Lips);
                break;
        }
    }

    private void PaintEmblem(Cell cell, EmblemDesign design, Color color, Color chest)
    {
        var plate = Color.Lerp(chest, Color.Black, 0.35f);
        Blend(cell, (u, v) => Ellipse(u, v, 0.5f, 0.5f, 0.46f, 0.46f), Color.Lerp(color, Color.Black, 0.2f));
        Blend(cell, (u, v) => Ellipse(u, v, 0.5f, 0.5f, 0.4f, 0.4f), plate);
        var c = new Vector2(0.5f, 0.5f);
        switch (design)
        {
            case EmblemDesign.Orbit:
                Blend(cell, (u, v) => MathF.Abs(Ellipse(u, v, 0.5f, 0.5f, 0.28f, 0.13f)) - 0.025f, color);
                Blend(cell, (u, v) => Ellipse(u, v, 0.5f, 0.5f, 0.1f, 0.1f), color);
                break;
            case EmblemDesign.Star:
                Blend(cell, (u, v) =>
                {
                    var d = new Vector2(u, v) - c;
                    var angle = MathF.Atan2(d.Y, d.X);
                    var reach = 0.17f + (0.14f * MathF.Pow(MathF.Abs(MathF.Cos(3f * angle)), 3f));
                    return d.Length() - reach;
                }, color);
                break;
            case EmblemDesign.Spark:
                Blend(cell, (u, v) => MathF.Min(
                    MathF.Min(Segment(u, v, new Vector2(0.58f, 0.16f), new Vector2(0.38f, 0.52f), 0.04f), Segment(u, v, new Vector2(0.38f, 0.52f), new Vector2(0.62f, 0.48f), 0.04f)),
                    Segment(u, v, new Vector2(0.62f, 0.48f), new Vector2(0.42f, 0.85f), 0.04f)), color);
                break;
            case EmblemDesign.Flame:
                Blend(cell, (u, v) => MathF.Min(Ellipse(u, v, 0.5f, 0.6f, 0.17f, 0.2f), Segment(u, v, new Vector2(0.5f, 0.2f), new Vector2(0.5f, 0.55f), 0.06f + (0.12f * v))), color);
                Blend(cell, (u, v) => Ellipse(u, v, 0.5f, 0.64f, 0.07f, 0.1f), plate);
                break;
            case EmblemDesign.Chevrons:
                for (var i = 0; i < 3; i++)
                {
                    var y = 0.34f + (0.15f * i);
                    Blend(cell, (u, v) => MathF.Min(Segment(u, v, new Vector2(0.28f, y + 0.1f), new Vector2(0.5f, y), 0.035f), Segment(u, v, new Vector2(0.5f, y), new Vector2(0.72f, y + 0.1f), 0.035f)), color);
                }

                break;
            case EmblemDesign.Crown:
                Blend(cell, (u, v) =>
                {
                    var band = MathF.Max(MathF.Abs(v - 0.62f) - 0.06f, MathF.Abs(u - 0.5f) - 0.24f);
                    var spikes = MathF.Min(MathF.Min(Segment(u, v, new Vector2(0.28f, 0.58f), new Vector2(0.3f, 0.32f), 0.03f), Segment(u, v, new Vector2(0.5f, 0.58f), new Vector2(0.5f, 0.26f), 0.03f)),
                        Segment(u, v, new Vector2(0.72f, 0.58f), new Vector2(0.7f, 0.32f), 0.03f));
                    return MathF.Min(band, spikes);
                }, color);
                break;
        }
    }
}

/// <summary>The faces a figure can pull.</summary>
internal enum FigureExpression
{
    Neutral,
    Angry,
    Hurt,
    Cheer,
}

internal static class FigureExpressions
{
    public const int Count = 4;
}
