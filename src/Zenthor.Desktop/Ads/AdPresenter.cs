/*
 * Draws one advertisement per call, in immediate mode, with a full-screen ad taking precedence
 * over a banner. Draw keeps the caller's scaler in a field that the other drawing methods read, so
 * it has to run first. Rectangles from AdLayout are in canvas units and pass through Window to
 * become window pixels, while literal sizes are multiplied by the scale. Later calls paint over
 * earlier ones, so the order of drawing is the order of layers. Text goes through one reused byte
 * buffer, and wrapped text keeps its line breaks between frames.
 */
using System.Numerics;
using System.Text;
using Zenthor.Ads;
using Zenthor.Engine;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;
using RlTexture = Raylib_cs.Texture2D;

namespace Zenthor.Desktop;

/// <summary>
/// Draws the house network's ads over whatever the scene shows: the banner as a strip at its
/// edge (the screens have left it free), and a full-screen ad with its art, headline, countdown,
/// close control, call to action, progress and, for a rewarded video, its warning and its reward
/// notice. Everything it shows it reads from the network, which also takes the player's input.
/// Drawing the banner allocates nothing, as it shows during play.
/// </summary>
public sealed class AdPresenter(TextureCache textures, FontSet font)
{
    /// <summary>
    /// Opaque, so a full-screen ad hides the scene entirely. The gradient over the art repeats
    /// these three colour values, which lets the art fade into the same tone.
    /// </summary>
    private static readonly RlColor Backdrop = new(10, 12, 22, 255);
    private static readonly RlColor Ink = new(12, 14, 24, 255);
    private static readonly RlColor Paper = new(255, 247, 236, 255);
    private static readonly RlColor Muted = new(190, 196, 214, 255);
    private static readonly RlColor Warning = new(255, 196, 120, 255);

    /// <summary>
    /// Headline and body each have their own layout because a layout remembers one text. Sharing
    /// one would make the two evict each other and rebuild the line breaks on every frame.
    /// </summary>
    private readonly TextLayout _headline = new();
    private readonly TextLayout _body = new();
    /// <summary>
    /// Scratch space for the zero-terminated UTF-8 that raylib reads. It only grows, and each
    /// DrawString call overwrites it.
    /// </summary>
    private byte[] _utf8 = new byte[256];
    private CanvasScaler _scaler = new();

    public void Draw(Runtime runtime, CanvasScaler scaler)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (HouseAdNetwork.Of(runtime) is not { } network)
        {
            return;
        }

        // Set before any drawing, since Window and every scaled size below depend on it.
        _scaler = scaler;
        var area = runtime.Ui.CanvasArea;
        if (network.Showing is { } ad)
        {
            DrawFullScreen(runtime, network, ad, area);
        }
        else if (network.Banner is { } banner)
        {
            DrawBanner(runtime, banner, AdLayout.Banner(area, network.BannerPosition, network.Settings.BannerHeight), network.BannerPosition);
        }
    }

    private void DrawBanner(Runtime runtime, HouseAdCreative ad, UiRectangle canvasRect, BannerPosition edge)
    {
        var r = Window(canvasRect);
        var s = _scaler.Scale;
        var accent = Accent(ad);
        RL.DrawRectangleRec(r, new RlColor(16, 19, 32, 245));
        // The accent line lies on the side facing the scene: the lower edge of a top banner, the
        // upper edge of any other.
        var lineY = edge == BannerPosition.Top ? r.Y + r.Height - (2 * s) : r.Y;
        RL.DrawRectangleRec(new RlRectangle(r.X, lineY, r.Width, 2 * s), accent);

        // The art, the words, the "Ad" mark, the call to action at the right.
        var pad = 8 * s;
        // The art gets a square as high as the strip less its padding; a strip 90 units high
        // leaves 74.
        var icon = r.Height - (2 * pad);
        var x = r.X + (16 * s);
        DrawArt(runtime, ad, new RlRectangle(x, r.Y + pad, icon, icon), accent, fit: true);
        x += icon + (14 * s);
        DrawBadge("AD", x, r.Y + (r.Height * 0.5f) - (10 * s), accent);
        x += 44 * s;
        var headlineSize = 22 * s;
        // The two text lines sit around the strip's middle: the headline ends 1 unit above it and
        // the body starts 2 units below.
        DrawString(ad.Headline, x, r.Y + (r.Height * 0.5f) - headlineSize - (1 * s), headlineSize, Paper);
        DrawString(ad.Body, x, r.Y + (r.Height * 0.5f) + (2 * s), 16 * s, Muted);
        if (ad.Action.Length > 0)
        {
            var size = 18 * s;
            // The pill is measured from its text, with 18 units of padding on each side making up
            // the 36. It is then placed back from the right edge, so a longer action grows to the
            // left.
            var width = Measure(ad.Action, size) + (36 * s);
            var pill = new RlRectangle(r.X + r.Width - width - (18 * s), r.Y + pad + (2 * s), width, r.Height - (2 * pad) - (4 * s));
            RL.DrawRectangleRounded(pill, 1f, 8, accent);
            DrawString(ad.Action, pill.X + (18 * s), pill.Y + ((pill.Height - size) * 0.5f), size, Ink);
        }
    }

    private void DrawFullScreen(Runtime runtime, HouseAdNetwork network, AdPresentation ad, UiRectangle area)
    {
        var s = _scaler.Scale;
        var screen = Window(area);
        var accent = Accent(ad.Creative);
        RL.DrawRectangleRec(screen, Backdrop);

        // The art: a picture fills the screen and drifts closer as the video runs; an icon glows large at the right.
        var picture = FindSprite(runtime, ad.Creative.Art) is { } sprite && sprite.Width >= 640;
        if (picture)
        {
            var zoom = 1f + (0.08f * ad.Progress);
            var w = screen.Width * zoom;
            var h = screen.Height * zoom;
            // The extra width is split evenly and 60% of the extra height goes above the screen.
            // At Progress 1 on 1280 by 720 the art is 1382.4 by 777.6 and starts at -51.2, -34.56,
            // so no edge shows. The tint's alpha of 150 lets the backdrop darken the picture.
            DrawArt(runtime, ad.Creative, new RlRectangle(screen.X - ((w - screen.Width) * 0.5f), screen.Y - ((h - screen.Height) * 0.6f), w, h), new RlColor(255, 255, 255, 150), fit: false);
        }
        else
        {
            // The sine swings the size by 4% either way, from 288 to 312 units around 300. Circles
            // and art all derive from that size and therefore pulse together.
            var pulse = 1f + (0.04f * MathF.Sin((float)ad.Elapsed * 3f));
            var size = 300 * s * pulse;
            var centre = new Vector2(screen.X + (screen.Width * 0.74f), screen.Y + (screen.Height * 0.42f));
            RL.DrawCircleV(centre, size * 0.62f, Fade(accent, 0.18f));
            RL.DrawCircleV(centre, size * 0.48f, Fade(accent, 0.22f));
            DrawArt(runtime, ad.Creative, new RlRectangle(centre.X - (size * 0.35f), centre.Y - (size * 0.35f), size * 0.7f, size * 0.7f), accent, fit: true);
        }

        // Drawn after the art and before the words, to keep the text readable on a bright picture.
        // The coordinates are cut to whole pixels, and the extra 1 covers a row that the cut could
        // leave bare at the bottom.
        RL.DrawRectangleGradientV((int)screen.X, (int)(screen.Y + (screen.Height * 0.35f)), (int)screen.Width, (int)(screen.Height * 0.65f) + 1, new RlColor(10, 12, 22, 0), new RlColor(10, 12, 22, 235));

        // The words of the ad.
        var left = screen.X + (80 * s);
        var y = screen.Y + (screen.Height * 0.46f);
        // The offer stands above the headline only until the reward is earned; from then on the
        // reward notice takes its place.
        if (ad.Kind == AdKind.RewardedVideo && !ad.RewardEarned)
        {
            DrawString(ad.RewardOffer, left, y - (40 * s), 24 * s, accent);
        }

        // Text keeps to the left part of the screen. At scale 1 a width of 1280 gives 704, while
        // 1920 would give 1056 and is held to 760.
        var maxWidth = MathF.Min(screen.Width * 0.55f, 760 * s);
        // DrawWrapped returns the position below its last line, so a headline that wraps pushes
        // the body down instead of running into it.
        y = DrawWrapped(_headline, ad.Creative.Headline, left, y, 56 * s, maxWidth, Paper) + (12 * s);
        DrawWrapped(_body, ad.Creative.Body, left, y, 26 * s, maxWidth, Muted);

        if (ad.Creative.Action.Length > 0)
        {
            var action = Window(AdLayout.Action(area));
            RL.DrawRectangleRounded(action, 0.5f, 8, accent);
            var size = 26 * s;
            DrawString(ad.Creative.Action, action.X + ((action.Width - Measure(ad.Creative.Action, size)) * 0.5f), action.Y + ((action.Height - size) * 0.5f), size, Ink);
        }

        // The video's progress along the bottom edge.
        if (ad.Kind != AdKind.Interstitial)
        {
            var bar = 6 * s;
            RL.DrawRectangleRec(new RlRectangle(screen.X, screen.Y + screen.Height - bar, screen.Width, bar), new RlColor(255, 255, 255, 40));
            RL.DrawRectangleRec(new RlRectangle(screen.X, screen.Y + screen.Height - bar, screen.Width * ad.Progress, bar), accent);
        }

        // Placed between the ad's content and the top controls: the notice dims the whole screen,
        // and the countdown and close control drawn afterwards stay at full brightness.
        if (ad.RewardEarned)
        {
            DrawRewardNotice(runtime, network, ad, screen, accent);
        }

        // Top left: what this is and how long it runs.
        var margin = AdLayout.Margin * s;
        DrawBadge("AD", screen.X + margin, screen.Y + margin + (4 * s), accent);
        DrawString(KindLine(ad.Kind), screen.X + margin + (52 * s), screen.Y + margin + (2 * s), 22 * s, Paper);
        var ringCentre = new Vector2(screen.X + margin + (36 * s), screen.Y + margin + (88 * s));
        RL.DrawCircleV(ringCentre, 34 * s, new RlColor(0, 0, 0, 150));
        // Angles start at -90, the top of the circle, and run clockwise; a Progress of 0.25 fills
        // the quarter from -90 to 0.
        RL.DrawRing(ringCentre, 28 * s, 34 * s, -90, -90 + (360 * ad.Progress), 48, accent);
        var count = ad.CountdownText;
        var countSize = 30 * s;
        DrawString(count, ringCentre.X - (Measure(count, countSize) * 0.5f), ringCentre.Y - (countSize * 0.55f), countSize, Paper);

        // Top right: the close control, and beneath it what closing now means.
        var close = Window(AdLayout.Close(area));
        // The control is drawn even while closing is not allowed, only fainter, so that its text
        // can still be read.
        RL.DrawRectangleRounded(close, 0.5f, 8, ad.CanClose ? new RlColor(255, 255, 255, 235) : new RlColor(255, 255, 255, 60));
        var closeText = ad.CloseText;
        var closeSize = 22 * s;
        DrawString(closeText, close.X + ((close.Width - Measure(closeText, closeSize)) * 0.5f), close.Y + ((close.Height - closeSize) * 0.5f), closeSize, ad.CanClose ? Ink : Muted);
        var status = ad.StatusText;
        if (status.Length > 0)
        {
            var size = 20 * s;
            // Aligned to the close control's right edge, so a longer status extends to the left
            // and not off the screen.
            DrawString(status, close.X + close.Width - Measure(status, size), close.Y + close.Height + (10 * s), size, ad.Kind == AdKind.RewardedVideo ? Warning : Paper);
        }
    }

    private void DrawRewardNotice(Runtime runtime, HouseAdNetwork network, AdPresentation ad, RlRectangle screen, RlColor accent)
    {
        var s = _scaler.Scale;
        // Centred on the screen: at 1280 by 720 and scale 1 the panel starts at 300, 255. The
        // offsets below are measured from its corner.
        var panel = new RlRectangle(screen.X + ((screen.Width - (680 * s)) * 0.5f), screen.Y + ((screen.Height - (210 * s)) * 0.5f), 680 * s, 210 * s);
        RL.DrawRectangleRec(screen, new RlColor(0, 0, 0, 120));
        RL.DrawRectangleRounded(panel, 0.2f, 8, new RlColor(20, 24, 40, 250));
        RL.DrawRectangleRoundedLinesEx(panel, 0.2f, 8, 3 * s, accent);
        // The coin is optional; without the sprite or its texture the notice still appears with
        // its words in the same place. The 55-unit offset centres the 100-unit icon in the
        // 210-unit panel.
        if (FindSprite(runtime, "icon_coin") is { } coin && textures.TryGet(coin.Texture, out var texture))
        {
            RL.DrawTexturePro(texture, new RlRectangle(coin.X, coin.Y, coin.Width, coin.Height), new RlRectangle(panel.X + (36 * s), panel.Y + (55 * s), 100 * s, 100 * s), Vector2.Zero, 0, new RlColor(255, 255, 255, 255));
        }

        var size = 38 * s;
        DrawString(ad.RewardNotice, panel.X + (160 * s), panel.Y + (58 * s), size, Paper);
        DrawString(network.AutoClose ? "Added to your score." : "Added to your score. Close when ready.", panel.X + (160 * s), panel.Y + (118 * s), 22 * s, Muted);
    }

    private static string KindLine(AdKind kind) => kind switch
    {
        AdKind.Video => "Video",
        AdKind.RewardedVideo => "Rewarded video",
        _ => "Advertisement",
    };

    private void DrawBadge(string text, float x, float y, RlColor accent)
    {
        var s = _scaler.Scale;
        var size = 16 * s;
        var box = new RlRectangle(x, y, Measure(text, size) + (16 * s), 22 * s);
        RL.DrawRectangleRounded(box, 0.4f, 6, accent);
        DrawString(text, box.X + (8 * s), box.Y + ((box.Height - size) * 0.5f), size, Ink);
    }

    /// <summary>
    /// Draws nothing when the art's name is empty, unknown or has no texture available, so an ad
    /// without art still shows its words. With fit the proportions are kept inside dest; without it
    /// the art is stretched to dest exactly.
    /// </summary>
    private void DrawArt(Runtime runtime, HouseAdCreative ad, RlRectangle dest, RlColor tint, bool fit)
    {
        if (FindSprite(runtime, ad.Art) is not { } sprite || !textures.TryGet(sprite.Texture, out RlTexture texture))
        {
            return;
        }

        if (fit)
        {
            // The smaller ratio wins so that both sides fit. A 200 by 100 sprite in a 74 by 74 box
            // scales by 0.37 to 74 by 37 and is moved down 18.5 to the centre.
            var scale = MathF.Min(dest.Width / sprite.Width, dest.Height / sprite.Height);
            var w = sprite.Width * scale;
            var h = sprite.Height * scale;
            dest = new RlRectangle(dest.X + ((dest.Width - w) * 0.5f), dest.Y + ((dest.Height - h) * 0.5f), w, h);
        }

        RL.DrawTexturePro(texture, new RlRectangle(sprite.X, sprite.Y, sprite.Width, sprite.Height), dest, Vector2.Zero, 0, tint);
    }

    /// <summary>A packed sprite of the game's by name, or the picture of that name whole.</summary>
    private static Sprite? FindSprite(Runtime runtime, string name)
    {
        if (name.Length == 0)
        {
            return null;
        }

        // A sprite takes precedence over a texture of the same name.
        return runtime.Assets.Find<Sprite>(name) ?? (runtime.Assets.Find<Texture2D>(name) is { } picture ? PictureSprite(picture) : null);
    }

    /// <summary>
    /// Shared by all presenters. The art is looked up on every drawn frame, so the wrapping sprite
    /// is kept here rather than made anew each time. Access goes through the lock in PictureSprite.
    /// </summary>
    private static readonly Dictionary<Texture2D, Sprite> Pictures = new();

    private static Sprite PictureSprite(Texture2D picture)
    {
        lock (Pictures)
        {
            if (!Pictures.TryGetValue(picture, out var sprite))
            {
                sprite = Sprite.FromTexture(picture);
                Pictures[picture] = sprite;
            }

            return sprite;
        }
    }

    /// <summary>
    /// Returns the y below the last line, or the given y unchanged for empty text, so callers can
    /// stack blocks.
    /// </summary>
    private float DrawWrapped(TextLayout layout, string text, float x, float y, float size, float maxWidth, RlColor color)
    {
        if (text.Length == 0)
        {
            return y;
        }

        // Matches and Build must be given the same text, size, width and flag; if they differed,
        // the layout would be rebuilt every frame or show outdated breaks.
        if (!layout.Matches(text, size, maxWidth, true))
        {
            layout.Build(text, size, maxWidth, true, font);
        }

        var lineHeight = TextLayout.LineHeight(size);
        var lines = layout.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            // Each line is a range of the original string, which avoids creating a substring per
            // line.
            DrawString(text, lines[i].Start, lines[i].Length, x, y, size, color);
            y += lineHeight;
        }

        return y;
    }

    private void DrawString(string text, float x, float y, float size, RlColor color) => DrawString(text, 0, text.Length, x, y, size, color);

    private unsafe void DrawString(string text, int start, int length, float x, float y, float size, RlColor color)
    {
        if (length <= 0)
        {
            return;
        }

        // Reserves the worst case for UTF-8 plus the terminator. For 100 characters that is 303 +
        // 1 = 304 bytes, so the 256-byte buffer grows to 512.
        var needed = Encoding.UTF8.GetMaxByteCount(length) + 1;
        if (_utf8.Length < needed)
        {
            _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        }

        var count = Encoding.UTF8.GetBytes(text.AsSpan(start, length), _utf8);
        // raylib reads up to the zero; without it, bytes left from an earlier, longer text would
        // be drawn too.
        _utf8[count] = 0;
        fixed (byte* p = _utf8)
        {
            // Whole pixel positions keep the glyphs from blurring. The spacing has to agree with
            // the one in Measure, or centred and right-aligned text would shift.
            RL.DrawTextEx(font.Font, (sbyte*)p, new Vector2(MathF.Round(x), MathF.Round(y)), size, size * font.SpacingFactor, color);
        }
    }

    /// <summary>
    /// Scales each character's advance from the font's base size and adds the spacing after it, the
    /// last one included. With an advance of 16, a base of 32, a size of 24 and a factor of 0.05, a
    /// character takes 12 + 1.2 = 13.2.
    /// </summary>
    private float Measure(string text, float size)
    {
        var width = 0f;
        foreach (var ch in text)
        {
            width += (font.Advance(ch) * size / font.BaseSize) + (size * font.SpacingFactor);
        }

        return width;
    }

    private RlRectangle Window(UiRectangle canvas)
    {
        var r = _scaler.CanvasToWindow(canvas);
        return new RlRectangle(r.X, r.Y, r.Width, r.Height);
    }

    /// <summary>
    /// Turns colour components from 0 to 1 into bytes, dropping the fraction: 0.5 becomes 127. The
    /// result is always opaque.
    /// </summary>
    private static RlColor Accent(HouseAdCreative ad)
    {
        var c = ad.AccentColor;
        return new RlColor((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255);
    }

    /// <summary>
    /// Replaces the alpha rather than multiplying it; 0.18 gives 45.
    /// </summary>
    private static RlColor Fade(RlColor c, float alpha) => new(c.R, c.G, c.B, (byte)(255 * alpha));
}
