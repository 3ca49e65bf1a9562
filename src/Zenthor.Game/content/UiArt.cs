/*
 * Draws the interface sprites at start-up from geometric shapes. Each sprite method makes its own
 * PixelCanvas, lays shapes on it from back to front, turns it into a texture and wraps that in a
 * Sprite whose name becomes its key in GameContent. Shapes are mostly distance functions, negative
 * inside and positive outside, in pixels with y growing downward: subtracting from a distance
 * grows the shape, adding shrinks it, and the minimum of two joins them. Icon picks its drawing by
 * name and leans on the private shape helpers and on Punch for holes. GameContent calls the makers
 * in parallel, so drawing state must stay local to each call.
 */
using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Game.Content;

/// <summary>
/// The UI's sprites, painted in code: panels and buttons (nine-slice, white so that an image's
/// colour tints them), bars, the logo emblem, a soft glow and the icons. Icons are white on
/// transparent, 128×128, drawn inside a 16-pixel margin.
/// </summary>
public static class UiArt
{
    /// <summary>
    /// Sizes the canvas only. The coordinates in Icon, Heart and Gear are written out for 128
    /// pixels, so a change here would not scale the drawings.
    /// </summary>
    public const int IconSize = 128;

    /// <summary>The icons by name; each is registered as "icon_" + name.</summary>
    public static IReadOnlyList<string> IconNames { get; } =
    [
        "play", "pause", "home", "restart", "back", "next", "close", "check", "star", "lock", "coin",
        "heart", "sound_on", "sound_off", "share", "info", "gear", "trophy", "punch", "fly", "car",
        "laser", "shield", "jump", "menu",
    ];

    /// <summary>A rounded panel: a faint top-lit gradient and a light rim; border 40.</summary>
    public static Sprite Panel()
    {
        var c = new PixelCanvas(128, 128);
        // Half-sizes of 62 around the centre leave 2 pixels free on each side. With the corner
        // radius of 34 the curve ends 36 pixels in, inside the border of 40, so stretching the
        // middle does not distort the corners.
        c.Fill((x, y) => Sdf.RoundedBox(x, y, 64, 64, 62, 62, 34),
            (x, y) => new Color(1f, 1f, 1f, 0.96f));
        c.Fill((x, y) => MathF.Abs(Sdf.RoundedBox(x, y, 64, 64, 60, 60, 32)) - 1.2f,
            (x, y) => new Color(1f, 1f, 1f, 0.35f + (0.4f * (1 - (y / 128f)))));
        return Sprite.Sliced(Shade(c, 0.88f, 1f).ToTexture("panel"), "panel", 40);
    }

    /// <summary>A button face: rounded, lighter at the top, a darker lip at the bottom; border 36.</summary>
    public static Sprite Button()
    {
        var c = new PixelCanvas(128, 128);
        // The grey lip goes first, covering y 6 to 126. The face painted over it covers 2 to 120,
        // so 6 pixels of lip stay visible at the bottom. Painted in the other order, the lip would
        // hide most of the face.
        c.Fill((x, y) => Sdf.RoundedBox(x, y, 64, 66, 62, 60, 30), (_, _) => new Color(0.62f, 0.62f, 0.66f));
        c.Fill((x, y) => Sdf.RoundedBox(x, y, 64, 61, 62, 59, 30),
            (x, y) => Color.Lerp(Color.White, new Color(0.86f, 0.86f, 0.88f), y / 128f));
        c.Fill((x, y) => Sdf.RoundedBox(x, y, 64, 34, 52, 22, 20), (_, _) => new Color(1f, 1f, 1f, 0.35f));
        return Sprite.Sliced(c.ToTexture("button"), "button", 36);
    }

    /// <summary>A round button face for icon buttons.</summary>
    public static Sprite RoundButton()
    {
        var c = new PixelCanvas(128, 128);
        // Same layering as Button: this disc reaches down to y 128 and the face above it to 122,
        // leaving a 6-pixel lip.
        c.FillCircle(64, 67, 61, new Color(0.62f, 0.62f, 0.66f));
        c.Fill((x, y) => Sdf.Circle(x, y, 64, 62, 60), (x, y) => Color.Lerp(Color.White, new Color(0.85f, 0.85f, 0.88f), y / 128f));
        // Adding 8 shrinks the circle from radius 36 to 28, which puts the gloss between y 12 and
        // 68, in the upper part of the face.
        c.Fill((x, y) => Sdf.Circle(x, y, 64, 40, 36) + 8, (_, _) => new Color(1f, 1f, 1f, 0.3f));
        return Sprite.FromTexture(c.ToTexture("button_round"), "button_round", new Vector2(0.5f, 0.5f));
    }

    /// <summary>A pill for bars and their fills; border 16 at each end.</summary>
    public static Sprite Bar(string name, bool shine)
    {
        var c = new PixelCanvas(64, 32);
        c.Fill((x, y) => Sdf.RoundedBox(x, y, 32, 16, 31, 15, 15), (_, _) => Color.White);
        if (shine)
        {
            c.Fill((x, y) => Sdf.RoundedBox(x, y, 32, 10, 26, 4, 4), (_, _) => new Color(1f, 1f, 1f, 0.45f));
        }

        // The caps have radius 15 and start 1 pixel in, so a 16-pixel border at left and right
        // holds them whole. The 15 at top and bottom leaves two middle rows to stretch.
        return new Sprite(name, c.ToTexture(name), 0, 0, 64, 32, new Vector2(0.5f, 0.5f)) { Border = new Vector4(16, 15, 16, 15) };
    }

    /// <summary>A thick ring, for radial progress and cooldowns.</summary>
    public static Sprite Ring()
    {
        var c = new PixelCanvas(128, 128);
        // The band is centred on radius 54, so it runs from 46 to 62 and stays within the 64
        // pixels from centre to edge.
        c.Fill((x, y) => Sdf.Ring(x, y, 64, 64, 54, 16), Color.White);
        return Sprite.FromTexture(c.ToTexture("ring"), "ring", new Vector2(0.5f, 0.5f));
    }

    /// <summary>A soft round glow, bright in the middle and fading to nothing.</summary>
    public static Sprite Glow()
    {
        var c = new PixelCanvas(128, 128);
        c.Paint((x, y) =>
        {
            // Distance is scaled so that 1 falls at the middle of each side. The corners lie
            // beyond 1 and the clamp keeps them fully clear. Halfway out, alpha is 0.5 to the
            // power 2.2, about 0.22.
            var d = Vector2.Distance(new Vector2(x, y), new Vector2(64, 64)) / 64f;
            var a = MathF.Pow(Math.Clamp(1f - d, 0f, 1f), 2.2f);
            return new Color(1, 1, 1, a);
        });
        return Sprite.FromTexture(c.ToTexture("glow"), "glow", new Vector2(0.5f, 0.5f));
    }

    /// <summary>Screen edges: clear in the middle, thickening toward every side; sliced, so it stretches to any screen.</summary>
    public static Sprite Vignette()
    {
        var c = new PixelCanvas(128, 128);
        c.Paint((x, y) =>
        {
            // Distance to the nearest side, as a share of 60 pixels. At the side alpha is 1, 30
            // pixels in it is 0.25, and from 60 pixels on it is 0.
            var edge = MathF.Min(MathF.Min(x, 127 - x), MathF.Min(y, 127 - y)) / 60f;
            var a = MathF.Pow(Math.Clamp(1f - edge, 0f, 1f), 2f);
            return new Color(1, 1, 1, a);
        });
        // The border of 62 is wider than the 60-pixel fade, so the whole fade sits in the border
        // slices and the stretched centre is clear. Widening the fade means checking this border
        // too.
        return Sprite.Sliced(c.ToTexture("vignette"), "vignette", 62);
    }

    /// <summary>The game's emblem: a gold-rimmed red shield struck by a white lightning bolt.</summary>
    public static Sprite Logo() => Sprite.FromTexture(Emblem(256).ToTexture("logo"), "logo", new Vector2(0.5f, 0.5f));

    /// <summary>
    /// The emblem painted at <paramref name="size"/>×<paramref name="size"/> pixels, its shapes
    /// scaled rather than its pixels, so it stays sharp from a 16-pixel icon to a 1024-pixel one.
    /// </summary>
    public static PixelCanvas Emblem(int size)
    {
        // The points below are laid out on a 256-pixel square: size 512 gives k = 2, size 16 gives
        // 0.0625. Offsets added to distances must be multiplied by k as well, or the rim and bolt
        // would change weight with size.
        var k = size / 256f;
        Vector2[] Scaled(Vector2[] points)
        {
            // Works in place and returns the same array, so each array may go through here only
            // once; a second pass would scale it again.
            for (var i = 0; i < points.Length; i++)
            {
                points[i] *= k;
            }

            return points;
        }

        var c = new PixelCanvas(size, size);
        var shield = Scaled([new(128, 14), new(232, 48), new(222, 150), new(128, 244), new(34, 150), new(24, 48)]);
        var inner = Scaled([new(128, 34), new(212, 62), new(204, 146), new(128, 222), new(52, 146), new(44, 62)]);
        // The gold shape is grown by 4 units and the red one is painted over its middle, so the
        // rim is whatever gold the red leaves showing.
        c.Fill((x, y) => Sdf.Polygon(x, y, shield) - (4 * k), (x, y) => Color.Lerp(new Color(1f, 0.86f, 0.4f), new Color(0.85f, 0.52f, 0.1f), y / size));
        c.Fill((x, y) => Sdf.Polygon(x, y, inner), (x, y) => Color.Lerp(new Color(0.86f, 0.16f, 0.2f), new Color(0.45f, 0.05f, 0.14f), y / size));
        var bolt = Scaled([new(146, 44), new(84, 138), new(122, 138), new(104, 214), new(174, 110), new(134, 110), new(158, 44)]);
        c.Fill((x, y) => Sdf.Polygon(x, y, bolt) - k, (x, y) => Color.Lerp(Color.White, new Color(1f, 0.93f, 0.7f), y / size));
        // Shrinking the inner shield by 60 units leaves a small patch around its middle, lightened
        // by 6% white over both the red and the bolt.
        c.Fill((x, y) => Sdf.Polygon(x, y, inner) + (60 * k), (_, _) => new Color(1f, 1f, 1f, 0.06f));
        return c;
    }

    /// <summary>
    /// Draws one icon from its name without the "icon_" prefix. Each entry of IconNames needs a
    /// case here, since GameContent calls this for all of them. Within a case order matters: Punch
    /// cuts through everything painted so far, while shapes filled after it stay whole.
    /// </summary>
    public static Sprite Icon(string name)
    {
        var c = new PixelCanvas(IconSize, IconSize);
        var w = Color.White;
        switch (name)
        {
            case "play":
                c.FillPolygon([new(44, 28), new(102, 64), new(44, 100)], w);
                break;
            case "pause":
                c.FillRoundedRect(34, 28, 22, 72, 5, w);
                c.FillRoundedRect(72, 28, 22, 72, 5, w);
                break;
            case "home":
                c.FillPolygon([new(64, 20), new(110, 60), new(98, 60), new(98, 106), new(74, 106), new(74, 78), new(54, 78), new(54, 106), new(30, 106), new(30, 60), new(18, 60)], w);
                break;
            case "restart":
                // The sweep from 0.9 to 5.9 radians is about 52° to 338° clockwise, leaving a gap
                // across the top. The triangle on the next line is the arrowhead near the 52° end.
                c.Fill((x, y) => Arc(x, y, 64, 66, 34, 11, 0.9f, 5.9f), w);
                c.FillPolygon([new(78, 14), new(106, 36), new(74, 50)], w);
                break;
            case "back":
                c.FillPolygon([new(20, 64), new(62, 24), new(62, 48), new(108, 48), new(108, 80), new(62, 80), new(62, 104)], w);
                break;
            case "next":
                // The mirror image of "back": each x is 128 minus its counterpart there, such as
                // 108 for 20. Reshape both together to keep them a pair.
                c.FillPolygon([new(108, 64), new(66, 24), new(66, 48), new(20, 48), new(20, 80), new(66, 80), new(66, 104)], w);
                break;
            case "close":
                c.Line(34, 34, 94, 94, 18, w);
                c.Line(94, 34, 34, 94, 18, w);
                break;
            case "check":
                c.Fill((x, y) => MathF.Min(Sdf.Segment(x, y, 26, 66, 52, 92), Sdf.Segment(x, y, 52, 92, 104, 36)) - 9, w);
                break;
            case "star":
                // The centre is 4 pixels below the middle because a five-pointed star reaches
                // further up than down: with radius 50 it spans y 18 to about 108.
                c.FillPolygon(Star(64, 68, 50, 21, 5), w);
                break;
            case "lock":
                // The shackle runs from left over the top to right. The end is 2.5π rather than
                // 0.5π because Arc needs its end angle above its start.
                c.Fill((x, y) => Arc(x, y, 64, 56, 24, 10, MathF.PI * 1.5f, MathF.PI * 2.5f), w);
                // Straight legs continue the arc from its ends at x 40 and 88, with the same
                // thickness of 10, down into the body that starts at y 58.
                c.Fill((x, y) => MathF.Min(Sdf.Segment(x, y, 40, 56, 40, 62), Sdf.Segment(x, y, 88, 56, 88, 62)) - 5, w);
                c.FillRoundedRect(28, 58, 72, 54, 10, w);
                // The keyhole is cut after the body is filled; cut earlier, it would be painted
                // over.
                Punch(c, (x, y) => Sdf.Circle(x, y, 64, 80, 8));
                Punch(c, (x, y) => Sdf.Segment(x, y, 64, 80, 64, 98) - 4);
                break;
            case "coin":
                // Unlike the white icons, this one carries its own gold, so an image's tint would
                // mix with it.
                c.FillCircle(64, 64, 50, new Color(0.98f, 0.76f, 0.2f));
                c.Fill((x, y) => Sdf.Ring(x, y, 64, 64, 40, 5), new Color(1f, 0.93f, 0.55f));
                c.FillPolygon(Star(64, 66, 24, 10, 5), new Color(1f, 0.93f, 0.55f));
                break;
            case "heart":
                c.Fill((x, y) => Heart(x, y), w);
                break;
            case "sound_on":
            case "sound_off":
                c.FillPolygon([new(18, 50), new(40, 50), new(66, 24), new(66, 104), new(40, 78), new(18, 78)], w);
                if (name == "sound_on")
                {
                    // Both waves sweep about 43° to 138°, centred on the right. The outer one ends
                    // at 66 + 42 + 4 = 112, just at the 16-pixel margin.
                    c.Fill((x, y) => Arc(x, y, 66, 64, 22, 8, 0.75f, 2.4f), w);
                    c.Fill((x, y) => Arc(x, y, 66, 64, 42, 8, 0.75f, 2.4f), w);
                }
                else
                {
                    c.Line(80, 46, 112, 82, 10, w);
                    c.Line(112, 46, 80, 82, 10, w);
                }

                break;
            case "share":
                c.Line(38, 64, 90, 34, 9, w);
                c.Line(38, 64, 90, 94, 9, w);
                c.FillCircle(36, 64, 17, w);
                c.FillCircle(92, 32, 17, w);
                c.FillCircle(92, 96, 17, w);
                break;
            case "info":
                c.Fill((x, y) => Sdf.Ring(x, y, 64, 64, 46, 10), w);
                c.FillCircle(64, 40, 8, w);
                c.FillRoundedRect(56, 56, 16, 42, 4, w);
                break;
            case "gear":
                c.Fill((x, y) => Gear(x, y), w);
                Punch(c, (x, y) => Sdf.Circle(x, y, 64, 64, 15));
                break;
            case "trophy":
                c.Fill((x, y) => Sdf.RoundedBox(x, y, 64, 46, 30, 26, 6), w);
                c.Fill((x, y) => Sdf.Circle(x, y, 64, 62, 30), w);
                c.Fill((x, y) => MathF.Min(Sdf.Ring(x, y, 30, 46, 14, 7), Sdf.Ring(x, y, 98, 46, 14, 7)), w);
                c.FillRoundedRect(56, 86, 16, 14, 2, w);
                c.FillRoundedRect(38, 98, 52, 14, 4, w);
                break;
            case "punch":
                c.FillRoundedRect(30, 38, 62, 56, 18, w);
                c.FillRoundedRect(82, 52, 24, 34, 10, w);
                // Three slits part the fingers. With a half-width of 2.5 they begin at y 37.5,
                // above the fist's top edge at 38, so they open through it.
                Punch(c, (x, y) => MathF.Min(MathF.Min(Sdf.Segment(x, y, 46, 40, 46, 58), Sdf.Segment(x, y, 62, 40, 62, 58)), Sdf.Segment(x, y, 78, 40, 78, 58)) - 2.5f);
                c.FillPolygon([new(14, 30), new(26, 40), new(10, 48)], w);
                c.FillPolygon([new(12, 66), new(26, 66), new(14, 78)], w);
                c.FillPolygon([new(16, 92), new(28, 86), new(26, 102)], w);
                break;
            case "fly":
                c.FillPolygon([new(64, 14), new(96, 58), new(74, 58), new(74, 110), new(54, 110), new(54, 58), new(32, 58)], w);
                // This arc and the next mirror each other about the vertical: 2π minus 1.62π and
                // 1.85π gives 0.38π and 0.15π.
                c.Fill((x, y) => Arc(x, y, 64, 110, 44, 7, MathF.PI * 1.62f, MathF.PI * 1.85f), w);
                c.Fill((x, y) => Arc(x, y, 64, 110, 44, 7, MathF.PI * 0.15f, MathF.PI * 0.38f), w);
                break;
            case "car":
                c.FillPolygon([new(14, 80), new(18, 62), new(38, 58), new(50, 38), new(88, 38), new(102, 58), new(114, 64), new(114, 84), new(14, 84)], w);
                Punch(c, (x, y) => Sdf.Polygon(x, y, [new(54, 44), new(66, 44), new(66, 58), new(46, 58)]));
                Punch(c, (x, y) => Sdf.Polygon(x, y, [new(72, 44), new(86, 44), new(94, 58), new(72, 58)]));
                // The wheels are filled after the windows are cut and before their hubs are, so
                // that the hub holes go through wheel and body alike.
                c.FillCircle(38, 88, 14, w);
                c.FillCircle(92, 88, 14, w);
                Punch(c, (x, y) => MathF.Min(Sdf.Circle(x, y, 38, 88, 5), Sdf.Circle(x, y, 92, 88, 5)));
                break;
            case "laser":
                c.FillPolygon([new(78, 12), new(30, 72), new(58, 72), new(46, 116), new(98, 50), new(68, 50)], w);
                break;
            case "shield":
                c.FillPolygon([new(64, 14), new(106, 30), new(102, 70), new(64, 114), new(26, 70), new(22, 30)], w);
                break;
            case "jump":
                c.FillPolygon([new(64, 16), new(100, 56), new(76, 56), new(76, 86), new(52, 86), new(52, 56), new(28, 56)], w);
                c.FillRoundedRect(24, 96, 80, 14, 7, w);
                break;
            case "menu":
                c.FillRoundedRect(24, 30, 80, 14, 7, w);
                c.FillRoundedRect(24, 57, 80, 14, 7, w);
                c.FillRoundedRect(24, 84, 80, 14, 7, w);
                break;
            default:
                // Reached by a name without a case, including one added to IconNames alone; the
                // sprite build then fails instead of giving an empty icon.
                throw new ArgumentException($"no icon named {name}", nameof(name));
        }

        var sprite = "icon_" + name;
        return Sprite.FromTexture(c.ToTexture(sprite), sprite, new Vector2(0.5f, 0.5f));
    }

    /// <summary>The base and knob of the on-screen joystick.</summary>
    public static Sprite JoystickBase()
    {
        // At 256 pixels this is the largest size GameContent still packs into the atlas; anything
        // bigger keeps a texture of its own.
        var c = new PixelCanvas(256, 256);
        c.FillCircle(128, 128, 124, new Color(1f, 1f, 1f, 0.22f));
        c.Fill((x, y) => Sdf.Ring(x, y, 128, 128, 118, 6), new Color(1f, 1f, 1f, 0.65f));
        foreach (var angle in new[] { 0f, MathF.PI / 2, MathF.PI, MathF.PI * 1.5f })
        {
            // Angles run clockwise from the top, so 0 gives the direction (0, -1), which is up on
            // the canvas.
            var dx = MathF.Sin(angle);
            var dy = -MathF.Cos(angle);
            var tip = new Vector2(128 + (dx * 100), 128 + (dy * 100));
            // The direction turned by a quarter, giving the arrow's half-width. For the upward
            // arrow the tip is (128, 28) and the base corners are (142, 48) and (114, 48).
            var side = new Vector2(-dy, dx) * 14;
            var back = new Vector2(128 + (dx * 80), 128 + (dy * 80));
            c.FillPolygon([tip, back + side, back - side], new Color(1f, 1f, 1f, 0.7f));
        }

        return Sprite.FromTexture(c.ToTexture("joystick_base"), "joystick_base", new Vector2(0.5f, 0.5f));
    }

    public static Sprite JoystickKnob()
    {
        var c = new PixelCanvas(128, 128);
        c.Fill((x, y) => Sdf.Circle(x, y, 64, 64, 60), (x, y) => Color.Lerp(Color.White, new Color(0.8f, 0.8f, 0.85f), y / 128f).WithAlpha(0.92f));
        // The rim covers radii 55.5 to 58.5, just inside the disc's edge at 60.
        c.Fill((x, y) => Sdf.Ring(x, y, 64, 64, 57, 3), new Color(1f, 1f, 1f, 0.9f));
        return Sprite.FromTexture(c.ToTexture("joystick_knob"), "joystick_knob", new Vector2(0.5f, 0.5f));
    }

    // Darkens toward the bottom so a tinted panel reads as lit from above.
    private static PixelCanvas Shade(PixelCanvas c, float bottom, float top)
    {
        // Paints into a new canvas and leaves the one passed in unchanged, so callers must use the
        // result.
        var shaded = new PixelCanvas(c.Width, c.Height);
        shaded.Paint((x, y) =>
        {
            var p = c.GetPixel((int)x, (int)y);
            // The factor moves evenly from top at y 0 to bottom at full height: for the panel 1,
            // then 0.94 halfway, then 0.88. Alpha is kept, so the shape's edge does not change.
            var f = top + ((bottom - top) * (y / c.Height));
            return new Color(p.R * f, p.G * f, p.B * f, p.A);
        });
        return shaded;
    }

    // Clears the pixels inside a shape (a hole through an icon).
    private static void Punch(PixelCanvas c, Func<float, float, float> distance)
    {
        // The result is built in a second canvas because c is both the source and the target; it
        // has to be complete before c is cleared.
        var copy = new PixelCanvas(c.Width, c.Height);
        copy.Paint((x, y) =>
        {
            var p = c.GetPixel((int)x, (int)y);
            // Alpha drops to 0 half a pixel inside the shape, is halved on its edge and is
            // untouched from half a pixel outside, which gives the hole a soft edge one pixel
            // wide.
            var keep = Math.Clamp(distance(x, y) + 0.5f, 0f, 1f);
            return p.WithAlpha(p.A * keep);
        });
        c.Clear(Color.Clear);
        c.Paint((x, y) => copy.GetPixel((int)x, (int)y));
    }

    // A thick arc between two angles (radians, clockwise from the top).
    private static float Arc(float x, float y, float cx, float cy, float r, float thickness, float from, float to)
    {
        // Swapping the usual arguments and negating y puts 0 at the top and π/2 at the right. The
        // result lies between -π and π.
        var angle = MathF.Atan2(x - cx, -(y - cy));
        // Only one turn is added, so a sweep may cross the top but its end must not pass 3π. For
        // the lock, a point to the right at 0.5π becomes 2.5π and falls within 1.5π to 2.5π.
        if (angle < from)
        {
            angle += MathF.Tau;
        }

        if (angle >= from && angle <= to)
        {
            return Sdf.Ring(x, y, cx, cy, r, thickness);
        }

        // Outside the sweep the nearest point is one of the two ends, so measuring to them and
        // taking off half the thickness rounds the ends off.
        var a = new Vector2(cx + (MathF.Sin(from) * r), cy - (MathF.Cos(from) * r));
        var b = new Vector2(cx + (MathF.Sin(to) * r), cy - (MathF.Cos(to) * r));
        var p = new Vector2(x, y);
        return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - (thickness * 0.5f);
    }

    /// <summary>
    /// Corners alternate between the outer and inner radius, starting with a tip at the top and
    /// going clockwise. Five points give ten corners, 36° apart.
    /// </summary>
    private static Vector2[] Star(float cx, float cy, float outer, float inner, int points)
    {
        var result = new Vector2[points * 2];
        for (var i = 0; i < result.Length; i++)
        {
            var angle = MathF.PI * i / points;
            var r = i % 2 == 0 ? outer : inner;
            result[i] = new Vector2(cx + (MathF.Sin(angle) * r), cy - (MathF.Cos(angle) * r));
        }

        return result;
    }

    /// <summary>
    /// Joins two circles, which overlap between x 58 and 70, with a triangle down to (64, 106). The
    /// circles meet at about y 31 on the centre line, which forms the notch.
    /// </summary>
    private static float Heart(float x, float y)
    {
        var lobes = MathF.Min(Sdf.Circle(x, y, 44, 48, 26), Sdf.Circle(x, y, 84, 48, 26));
        var point = Sdf.Polygon(x, y, [new(20, 56), new(108, 56), new(64, 106)]);
        return MathF.Min(lobes, point);
    }

    private static float Gear(float x, float y)
    {
        var dx = x - 64;
        var dy = y - 64;
        var r = MathF.Sqrt((dx * dx) + (dy * dy));
        var angle = MathF.Atan2(dy, dx);
        // The cosine peaks eight times per turn, giving eight teeth of radius 48 with gaps at 38.
        // The 0.2 threshold sets their width, about 20° of each 45°; raising it narrows them.
        var tooth = MathF.Cos(angle * 8) > 0.2f ? 48f : 38f;
        return r - tooth;
    }
}
