using System.Numerics;
using Zenthor.Engine;
using RlDrawMode = Raylib_cs.DrawMode;
using RlRectangle = Raylib_cs.Rectangle;
using Rlgl = Raylib_cs.Rlgl;

namespace Zenthor.Desktop;

/// <summary>
/// A rectangle's picture shown as a wedge that sweeps round its centre clockwise from the top:
/// cool-downs and loading rings. A round one sweeps round the ellipse inside the rectangle.
/// </summary>
internal static class RadialFill
{
    private const int RadialSteps = 48;

    public static void Draw(uint textureId, int textureWidth, int textureHeight, RlRectangle source, UiRectangle dest, float amount, bool reversed, Color color, bool round = false)
    {
        Span<float> angles = stackalloc float[RadialSteps + 6];
        var sweep = amount * MathF.Tau;
        var count = 0;
        for (var i = 0; i <= RadialSteps; i++)
        {
            var a = sweep * i / RadialSteps;
            angles[count++] = a;
        }

        // The corners must be vertices, or the chords would cut them off.
        var hw = dest.Width * 0.5f;
        var hh = dest.Height * 0.5f;
        var corner = MathF.Atan2(hw, hh);
        Span<float> corners = [corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner];
        foreach (var c in corners)
        {
            if (c < sweep && !round)
            {
                angles[count++] = c;
            }
        }

        angles[..count].Sort();
        var cx = dest.X + hw;
        var cy = dest.Y + hh;
        var rgba = UiRenderer.ToRl(color);
        // Quads, each a triangle with its last corner doubled, as raylib's own textured shapes
        // are: a change of drawing mode would make raylib drop the texture of what follows.
        Rlgl.CheckRenderBatchLimit(count * 4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(RlDrawMode.Quads);
        Rlgl.Color4ub(rgba.R, rgba.G, rgba.B, rgba.A);
        for (var i = 0; i + 1 < count; i++)
        {
            var a0 = reversed ? -angles[i] : angles[i];
            var a1 = reversed ? -angles[i + 1] : angles[i + 1];
            // raylib draws shapes wound anticlockwise on screen.
            var first = round ? Rim(reversed ? a0 : a1, hw, hh) : Edge(reversed ? a0 : a1, hw, hh);
            var second = round ? Rim(reversed ? a1 : a0, hw, hh) : Edge(reversed ? a1 : a0, hw, hh);
            RadialVertex(cx, cy, 0, 0, dest, source, textureWidth, textureHeight);
            RadialVertex(cx, cy, first.X, first.Y, dest, source, textureWidth, textureHeight);
            RadialVertex(cx, cy, second.X, second.Y, dest, source, textureWidth, textureHeight);
            RadialVertex(cx, cy, second.X, second.Y, dest, source, textureWidth, textureHeight);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // The point at an angle (clockwise from the top) on the ellipse inside the rectangle.
    private static Vector2 Rim(float angle, float hw, float hh) => new(MathF.Sin(angle) * hw, -MathF.Cos(angle) * hh);

    private static Vector2 Edge(float angle, float hw, float hh)
    {
        var dx = MathF.Sin(angle);
        var dy = -MathF.Cos(angle);
        var tx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue;
        var ty = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue;
        var t = MathF.Min(tx, ty);
        return new Vector2(dx * t, dy * t);
    }

    private static void RadialVertex(float cx, float cy, float ox, float oy, UiRectangle dest, RlRectangle source, int tw, int th)
    {
        var x = cx + ox;
        var y = cy + oy;
        var u = (source.X + ((x - dest.X) / dest.Width * source.Width)) / tw;
        var v = (source.Y + ((y - dest.Y) / dest.Height * source.Height)) / th;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x, y);
    }
}
