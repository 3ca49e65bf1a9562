/*
 * Turns each frame's UI tree into raylib calls. Draw opens the frame and hands each canvas root to
 * DrawObject, which recurses through the scene objects, converts their rectangles from canvas to
 * window units and sends each enabled component to its drawing method. Pictures come from the
 * shared TextureCache, which may refuse one for a frame; text goes through a TextLayout kept per
 * label, then through one reused UTF-8 buffer. The scaler, clip stack and last texture are fields
 * set or kept up during Draw, so the helpers only make sense inside it. Prepare and Forget look
 * after the layouts outside drawing.
 */
using System.Numerics;
using System.Text;
using Zenthor.Engine;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;
using RlTexture = Raylib_cs.Texture2D;
using Rlgl = Raylib_cs.Rlgl;

namespace Zenthor.Desktop;

/// <summary>
/// Draws the canvases over the world, in sort order, each depth-first in scene order: images
/// (colour, sprite, nine-slice, horizontal, vertical and radial fill), raw images, text labels,
/// scroll panels clipped to their viewport, and the outline of the focused button. Layouts of
/// text are kept per label and rebuilt only when the text, size or width changes.
/// </summary>
public sealed class UiRenderer(TextureCache textures, FontSet font)
{
    /// <summary>
    /// Each key keeps its label reachable, so an entry for a destroyed label stays until Forget
    /// removes it.
    /// </summary>
    private readonly Dictionary<TextLabel, TextLayout> _layouts = new(64);
    private readonly List<TextLabel> _labels = new(64);
    /// <summary>
    /// Clips in force, in window pixels. Each entry is already cut to the one beneath it, so the
    /// top alone is the visible area. Pushes and pops must pair up, or a clip leaks into whatever
    /// is drawn next.
    /// </summary>
    private readonly Stack<RlRectangle> _clips = new(4);
    /// <summary>
    /// Scratch for one line of text at a time, overwritten by each Encode and replaced by a larger
    /// array when a line needs it.
    /// </summary>
    private byte[] _utf8 = new byte[256];
    private CanvasScaler _scaler = new();
    /// <summary>
    /// uint.MaxValue stands for no texture yet, so the first UseTexture of a frame is counted.
    /// </summary>
    private uint _lastTexture = uint.MaxValue;

    /// <summary>Texture or clip changes this frame: each one ends a batch of raylib's, so each is a draw call.</summary>
    public int Batches { get; private set; }

    public static Color FocusColor { get; } = new(1f, 0.84f, 0.25f);

    /// <summary>
    /// Call once a frame: BeginFrame resets the cache's budget of streamed uploads, so a second
    /// call would allow further uploads in the same frame.
    /// </summary>
    public void Draw(Runtime runtime, CanvasScaler scaler)
    {
        _scaler = scaler;
        textures.BeginFrame();
        Batches = 0;
        _lastTexture = uint.MaxValue;
        var canvases = runtime.Ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            DrawObject(canvases[i].SceneObject);
        }
    }

    /// <summary>
    /// Makes the text layouts of every label of the scene, hidden panels' too, so that a panel
    /// shown in play (a result, the pause menu) draws its first frame without allocating.
    /// </summary>
    public void Prepare(Runtime runtime)
    {
        // Only empty TextLayout objects are made here, each with its line list already sized. The
        // lines themselves are measured by the first DrawText, where the label's width in the
        // window is known.
        var roots = runtime.Objects.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            _labels.Clear();
            roots[i].GetComponentsInChildren(_labels, includeInactive: true);
            foreach (var label in _labels)
            {
                if (!_layouts.ContainsKey(label))
                {
                    _layouts[label] = new TextLayout();
                }
            }
        }

        // Emptied so that the scratch list does not keep the last root's labels alive.
        _labels.Clear();
    }

    /// <summary>Drops text layouts of labels that are gone; call between scenes.</summary>
    public void Forget()
    {
        // The list is created at the first destroyed label, so a call that finds none allocates no
        // list.
        List<TextLabel>? gone = null;
        foreach (var label in _layouts.Keys)
        {
            if (label.IsDestroyed)
            {
                (gone ??= new List<TextLabel>()).Add(label);
            }
        }

        if (gone is not null)
        {
            foreach (var label in gone)
            {
                _layouts.Remove(label);
            }
        }
    }

    /// <summary>
    /// An inactive or destroyed object hides its whole subtree. One without a UiRect draws nothing
    /// itself, but its children are still visited.
    /// </summary>
    private void DrawObject(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        var rect = obj.GetComponent<UiRect>();
        var pushedClip = false;
        if (rect is not null)
        {
            var r = _scaler.CanvasToWindow(rect.Rect);
            var components = obj.Components;
            // Component order is paint order: a label listed after an image on the same object
            // lies over it.
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case Image { Enabled: true } image:
                        DrawImage(obj, image, r);
                        break;
                    case RawImage { Enabled: true } raw:
                        DrawRawImage(raw, r);
                        break;
                    case TextLabel { Enabled: true } label:
                        DrawText(label, r);
                        break;
                }
            }

            // The clip starts after the panel's own components and before its children, so the
            // panel's background is not cut by its own viewport, only the content is.
            if (obj.GetComponent<ScrollPanel>() is { Enabled: true })
            {
                PushClip(r);
                pushedClip = true;
            }
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            // A child with its own Canvas is left out of this walk; it is drawn only when Draw
            // reaches it through the runtime's canvas list.
            if (child.GetComponent<Canvas>() is null)
            {
                DrawObject(child);
            }
        }

        if (pushedClip)
        {
            PopClip();
        }

        // Drawn after the children, so the ring lies over them, and after the object's own clip is
        // popped, since the ring reaches outside the rectangle. Clips of enclosing panels still
        // apply.
        if (rect is not null && obj.GetComponent<Button>() is { IsFocused: true, Interactable: true })
        {
            var r = _scaler.CanvasToWindow(rect.Rect);
            var pad = 4f * _scaler.Scale;
            // At scale 2 the pad is 8, so a 100 by 40 button gets a 116 by 56 ring. Adding the pad
            // to the corner radius too keeps the gap even round the corners.
            var ring = new RlRectangle(r.X - pad, r.Y - pad, r.Width + (2 * pad), r.Height + (2 * pad));
            var radius = obj.GetComponent<Image>()?.CornerRadius ?? 0f;
            UseTexture(Rlgl.GetTextureIdDefault());
            RL.DrawRectangleRoundedLinesEx(ring, Roundness(ring, (radius * _scaler.Scale) + pad), 8, 3f * _scaler.Scale, ToRl(FocusColor));
        }
    }

    private void DrawImage(SceneObject obj, Image image, UiRectangle r)
    {
        var color = image.Color;
        if (obj.GetComponent<Button>() is { } button)
        {
            color *= button.CurrentTint;
        }

        if (obj.GetComponent<ScreenButton>() is { IsHeld: true } held)
        {
            color *= held.PressedColor;
        }

        // Tested after the tints are multiplied in, so a button tint that fades the image out also
        // skips the draw, and no texture upload is asked for.
        if (color.A <= 0.002f || r.Width <= 0 || r.Height <= 0)
        {
            return;
        }

        var fill = image.FillMethod;
        // FillAmount counts only when there is a fill method; without one the image is whole even
        // if its amount is 0.
        var amount = fill == FillMethod.None ? 1f : image.FillAmount;
        if (amount <= 0)
        {
            return;
        }

        var sprite = image.Sprite;
        if (sprite is null)
        {
            DrawPlain(image, r, color, fill, amount);
            return;
        }

        // A streamed texture still waiting for its upload leaves the image out of this frame; the
        // next Draw asks again.
        if (!textures.TryGet(sprite.Texture, out var texture))
        {
            return;
        }

        var source = new RlRectangle(sprite.X, sprite.Y, sprite.Width, sprite.Height);
        var dest = image.PreserveAspect ? Fit(r, sprite.Width, sprite.Height) : r;
        UseTexture(texture.Id);
        if (amount >= 1f || fill == FillMethod.None)
        {
            // Slicing fills the rectangle by stretching the middle, which would defeat
            // PreserveAspect, so such a sprite is drawn in one piece instead.
            if (sprite.IsSliced && !image.PreserveAspect)
            {
                DrawSliced(texture, sprite, dest, color);
            }
            else
            {
                RL.DrawTexturePro(texture, source, ToRl(dest), Vector2.Zero, 0, ToRl(color));
            }

            return;
        }

        if (sprite.IsSliced && fill is FillMethod.Horizontal or FillMethod.Vertical && !image.PreserveAspect)
        {
            // A sliced bar keeps its rounded ends: draw it whole, clipped to the filled part.
            var part = dest;
            // The helper narrows a source and a destination together. Only the destination is
            // wanted here, as the clip, so the source goes in as a throwaway copy.
            var unused = source;
            if (fill == FillMethod.Horizontal)
            {
                PartialHorizontal(ref unused, ref part, amount, image.FillReversed);
            }
            else
            {
                PartialVertical(ref unused, ref part, amount, image.FillReversed);
            }

            PushClip(part);
            DrawSliced(texture, sprite, dest, color);
            PopClip();
            return;
        }

        // Source and destination shrink by the same share, so a partly filled picture is cropped,
        // not squeezed. Sliced sprites come here too when the fill is radial or the aspect is
        // preserved.
        switch (fill)
        {
            case FillMethod.Horizontal:
                PartialHorizontal(ref source, ref dest, amount, image.FillReversed);
                RL.DrawTexturePro(texture, source, ToRl(dest), Vector2.Zero, 0, ToRl(color));
                break;
            case FillMethod.Vertical:
                PartialVertical(ref source, ref dest, amount, image.FillReversed);
                RL.DrawTexturePro(texture, source, ToRl(dest), Vector2.Zero, 0, ToRl(color));
                break;
            case FillMethod.Radial360:
                RadialFill.Draw(texture.Id, texture.Width, texture.Height, source, dest, amount, image.FillReversed, color);
                break;
        }
    }

    private void DrawPlain(Image image, UiRectangle r, Color color, FillMethod fill, float amount)
    {
        var radius = image.CornerRadius * _scaler.Scale;
        UseTexture(Rlgl.GetTextureIdDefault());
        if (fill == FillMethod.Radial360 && amount < 1f)
        {
            // A round button's cool-down sweeps round its circle, not round the square it sits in.
            var round = 2f * radius >= MathF.Min(r.Width, r.Height) - 1f;
            // Counts as round when twice the radius reaches the shorter side less one pixel: an 80
            // by 80 box needs a radius of at least 39.5.
            RadialFill.Draw(Rlgl.GetTextureIdDefault(), 1, 1, new RlRectangle(0, 0, 1, 1), r, amount, image.FillReversed, color, round);
            return;
        }

        if (amount >= 1f || fill == FillMethod.None)
        {
            DrawBox(r, radius, color);
            return;
        }

        // There is no picture to crop; this source only satisfies the helpers' signature.
        var source = new RlRectangle(0, 0, 1, 1);
        var part = r;
        if (fill == FillMethod.Horizontal)
        {
            PartialHorizontal(ref source, ref part, amount, image.FillReversed);
        }
        else
        {
            PartialVertical(ref source, ref part, amount, image.FillReversed);
        }

        if (radius <= 0)
        {
            RL.DrawRectangleRec(ToRl(part), ToRl(color));
            return;
        }

        // A rounded bar keeps its rounded ends: draw it whole, clipped to the filled part.
        PushClip(part);
        // The box takes the full rectangle, not the part: rounding the part would give the moving
        // edge round corners and change their shape as the bar fills.
        DrawBox(r, radius, color);
        PopClip();
    }

    private static void DrawBox(UiRectangle r, float radius, Color color)
    {
        if (radius <= 0.5f)
        {
            RL.DrawRectangleRec(ToRl(r), ToRl(color));
        }
        else
        {
            var rl = ToRl(r);
            RL.DrawRectangleRounded(rl, Roundness(rl, radius), 8, ToRl(color));
        }
    }

    /// <summary>
    /// raylib takes roundness from 0 to 1, as a share of half the shorter side. For a 100 by 40
    /// box, radius 10 gives 20 / 40 = 0.5, and radius 30 gives 1.5, clamped to 1. The floor of 1
    /// under the side avoids dividing by zero.
    /// </summary>
    private static float Roundness(RlRectangle r, float radius) => Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);

    /// <summary>
    /// With amount 0.25, a source 64 wide and a destination 200 wide become 16 and 50. From the
    /// right, their left edges also move by 48 and 150, so the right ends stay put.
    /// </summary>
    private static void PartialHorizontal(ref RlRectangle source, ref UiRectangle dest, float amount, bool fromRight)
    {
        var sw = source.Width * amount;
        var dw = dest.Width * amount;
        if (fromRight)
        {
            source.X += source.Width - sw;
            dest = dest with { X = dest.X + dest.Width - dw };
        }

        source.Width = sw;
        dest = dest with { Width = dw };
    }

    /// <summary>
    /// Y grows downwards, so the default keeps the bottom part and the bar rises: height 40 at 0.25
    /// leaves 10, starting 30 lower. Reversed, the top edge stays fixed.
    /// </summary>
    private static void PartialVertical(ref RlRectangle source, ref UiRectangle dest, float amount, bool fromTop)
    {
        var sh = source.Height * amount;
        var dh = dest.Height * amount;
        if (!fromTop)
        {
            source.Y += source.Height - sh;
            dest = dest with { Y = dest.Y + dest.Height - dh };
        }

        source.Height = sh;
        dest = dest with { Height = dh };
    }

    // Nine pieces: corners keep their size, edges stretch one way, the centre both ways.
    private void DrawSliced(RlTexture texture, Sprite sprite, UiRectangle dest, Color color)
    {
        // Border holds left, top, right and bottom in X, Y, Z and W, in the texture's pixels. Only
        // the destination's borders are scaled to the window; the source cuts below use them as
        // they are.
        var b = sprite.Border;
        var scale = _scaler.Scale;
        var left = b.X * scale;
        var top = b.Y * scale;
        var right = b.Z * scale;
        var bottom = b.W * scale;
        // A rectangle smaller than its borders shrinks them in proportion.
        var fitX = MathF.Min(1f, dest.Width / MathF.Max(1e-3f, left + right));
        // Borders of 16 and 16 in a 20-pixel side give 20 / 32 = 0.625, so each becomes 10 and the
        // centre vanishes. The small floor covers a sprite with no border on that axis.
        var fitY = MathF.Min(1f, dest.Height / MathF.Max(1e-3f, top + bottom));
        left *= fitX;
        right *= fitX;
        top *= fitY;
        bottom *= fitY;
        Span<float> sx = [sprite.X, sprite.X + b.X, sprite.X + sprite.Width - b.Z, sprite.X + sprite.Width];
        Span<float> sy = [sprite.Y, sprite.Y + b.Y, sprite.Y + sprite.Height - b.W, sprite.Y + sprite.Height];
        Span<float> dx = [dest.X, dest.X + left, dest.X + dest.Width - right, dest.X + dest.Width];
        Span<float> dy = [dest.Y, dest.Y + top, dest.Y + dest.Height - bottom, dest.Y + dest.Height];
        var tint = ToRl(color);
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var dw = dx[col + 1] - dx[col];
                var dh = dy[row + 1] - dy[row];
                // Zero borders or a vanished centre leave empty pieces, which are passed over.
                if (dw <= 0 || dh <= 0)
                {
                    continue;
                }

                var src = new RlRectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                RL.DrawTexturePro(texture, src, new RlRectangle(dx[col], dy[row], dw, dh), Vector2.Zero, 0, tint);
            }
        }
    }

    // A pie from the top, clockwise (anticlockwise when reversed), reaching the rectangle's edges.
    private void DrawRawImage(RawImage raw, UiRectangle r)
    {
        if (raw.Texture is null || raw.Color.A <= 0.002f)
        {
            return;
        }

        if (!textures.TryGet(raw.Texture, out var texture))
        {
            return;
        }

        UseTexture(texture.Id);
        // The whole texture is stretched over the rectangle, whatever its proportions.
        RL.DrawTexturePro(texture, new RlRectangle(0, 0, texture.Width, texture.Height), ToRl(r), Vector2.Zero, 0, ToRl(raw.Color));
    }

    private unsafe void DrawText(TextLabel label, UiRectangle r)
    {
        var text = label.Text;
        if (string.IsNullOrEmpty(text) || label.Color.A <= 0.002f)
        {
            return;
        }

        var size = label.FontSize * _scaler.Scale;
        if (!_layouts.TryGetValue(label, out var layout))
        {
            layout = new TextLayout();
            _layouts[label] = layout;
        }

        // Text is compared by reference, so a new string with equal letters is laid out again. The
        // size includes the scaler's scale, so resizing the window can force a rebuild too.
        if (!layout.Matches(text, size, r.Width, label.Wrap))
        {
            layout.Build(text, size, r.Width, label.Wrap, font);
        }

        var lines = layout.Lines;
        var lineHeight = TextLayout.LineHeight(size);
        // The last line counts without its extra leading: three lines at size 20 take 3 × 23.6 −
        // 3.6 = 67.2. Otherwise centred and bottom text would sit too high.
        var blockHeight = (lines.Count * lineHeight) - (lineHeight - size);
        var vertical = label.Alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => 0f,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => 1f,
            _ => 0.5f,
        };
        var horizontal = label.Alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => 0f,
            TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => 1f,
            _ => 0.5f,
        };
        var y = r.Y + ((r.Height - blockHeight) * vertical);
        // Must be the same product that TextLayout.Build uses, or the drawn lines would not match
        // the widths they were wrapped and aligned by.
        var spacing = size * font.SpacingFactor;
        var color = ToRl(label.Color);
        // The outline's alpha follows the label's, so both fade together.
        var shadow = new RlColor((byte)12, (byte)14, (byte)22, (byte)(color.A * 0.85f));
        var outline = MathF.Max(1f, size / 18f);
        UseTexture(font.Font.Texture.Id);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var x = r.X + ((r.Width - line.Width) * horizontal);
            // Rounded to whole pixels, so the glyphs do not start between two.
            var position = new Vector2(MathF.Round(x), MathF.Round(y));
            var byteCount = Encode(text, line.Start, line.Length);
            // Pinned only after Encode, which may have replaced the array.
            fixed (byte* p = _utf8)
            {
                // A blank line draws nothing but still moves y down below.
                if (byteCount > 0)
                {
                    if (label.Outline)
                    {
                        // Four dark copies, shifted along the diagonals, go first so that the
                        // coloured text covers their middle.
                        RL.DrawTextEx(font.Font, (sbyte*)p, position + new Vector2(-outline, -outline), size, spacing, shadow);
                        RL.DrawTextEx(font.Font, (sbyte*)p, position + new Vector2(outline, -outline), size, spacing, shadow);
                        RL.DrawTextEx(font.Font, (sbyte*)p, position + new Vector2(-outline, outline), size, spacing, shadow);
                        RL.DrawTextEx(font.Font, (sbyte*)p, position + new Vector2(outline, outline), size, spacing, shadow);
                    }

                    RL.DrawTextEx(font.Font, (sbyte*)p, position, size, spacing, color);
                }
            }

            y += lineHeight;
        }
    }

    private int Encode(string text, int start, int length)
    {
        // Worst-case size plus one byte for the terminator: 10 chars can ask for 34 bytes. At
        // least doubling the array keeps regrowth rare.
        var needed = Encoding.UTF8.GetMaxByteCount(length) + 1;
        if (_utf8.Length < needed)
        {
            _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        }

        var count = Encoding.UTF8.GetBytes(text.AsSpan(start, length), _utf8);
        // raylib reads up to the zero byte; without it, the tail of a longer earlier line would be
        // drawn as well.
        _utf8[count] = 0;
        return count;
    }

    private static UiRectangle Fit(UiRectangle r, float width, float height)
    {
        if (width <= 0 || height <= 0)
        {
            return r;
        }

        // The smaller ratio makes both sides fit: a 50 by 50 sprite in 200 by 100 scales by 2 to
        // 100 by 100 and is centred, 50 in from the left.
        var scale = MathF.Min(r.Width / width, r.Height / height);
        var w = width * scale;
        var h = height * scale;
        return new UiRectangle(r.X + ((r.Width - w) * 0.5f), r.Y + ((r.Height - h) * 0.5f), w, h);
    }

    private void PushClip(UiRectangle r)
    {
        var clip = ToRl(r);
        // A new scissor replaces the old one instead of nesting, so the overlap is worked out
        // here: 0 to 100 with 80 to 150 leaves 80 to 100. Clips that do not meet become
        // zero-sized, never negative.
        if (_clips.Count > 0)
        {
            var outer = _clips.Peek();
            var x0 = MathF.Max(outer.X, clip.X);
            var y0 = MathF.Max(outer.Y, clip.Y);
            var x1 = MathF.Min(outer.X + outer.Width, clip.X + clip.Width);
            var y1 = MathF.Min(outer.Y + outer.Height, clip.Y + clip.Height);
            clip = new RlRectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }

        _clips.Push(clip);
        Scissor(clip);
    }

    private void PopClip()
    {
        _clips.Pop();
        // Puts the enclosing clip back; ending scissor mode here would let the rest of an outer
        // panel's content spill out.
        if (_clips.Count > 0)
        {
            Scissor(_clips.Peek());
        }
        else
        {
            RL.EndScissorMode();
            Batches++;
        }
    }

    private void Scissor(RlRectangle clip)
    {
        RL.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
        Batches++;
    }

    /// <summary>
    /// Binds nothing; it only keeps the Batches figure, so call it before drawing with a texture
    /// that may differ from the last.
    /// </summary>
    private void UseTexture(uint id)
    {
        if (id != _lastTexture)
        {
            _lastTexture = id;
            Batches++;
        }
    }

    private static RlRectangle ToRl(UiRectangle r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Clamped first because tints are multiplied in and a channel outside 0 to 1 would not fit a
    /// byte. 0.5 becomes 127.5, rounded to 128.
    /// </summary>
    public static RlColor ToRl(Color c) => new(
        (byte)MathF.Round(Math.Clamp(c.R, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.G, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.B, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.A, 0f, 1f) * 255f));
}
