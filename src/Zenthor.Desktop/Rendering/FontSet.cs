using Zenthor.Engine;
using RL = Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;
using RlTextureFilter = Raylib_cs.TextureFilter;

namespace Zenthor.Desktop;

/// <summary>
/// The UI's font: Inter Bold, shipped beside the program (fonts/Inter-Bold.ttf) so every machine
/// draws the same text, rasterised large once and drawn smaller with mipmaps. An installation that
/// lost it falls back to a bold sans-serif among the system's fonts, then to raylib's built-in font.
/// </summary>
public sealed class FontSet : IGlyphMetrics, IDisposable
{
    /// <summary>Pixel size glyphs are rasterised at; text drawn smaller is filtered down.</summary>
    public const int RasterSize = 72;

    /// <summary>The shipped font's path beside the program.</summary>
    public static string ShippedPath { get; } = InstallFolder.Find(Path.Combine("fonts", "Inter-Bold.ttf"));

    private static readonly string[] Candidates =
    [
        ShippedPath,
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    ];

    private readonly float[] _latin = new float[256];
    private readonly Dictionary<int, float> _other = new();
    private readonly float _fallbackAdvance;
    private readonly bool _owned;

    private FontSet(RlFont font, bool owned, string source)
    {
        Font = font;
        _owned = owned;
        Source = source;
        BaseSize = font.BaseSize;
        SpacingFactor = owned ? 0f : 0.1f;
        unsafe
        {
            for (var i = 0; i < font.GlyphCount; i++)
            {
                var glyph = font.Glyphs[i];
                var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;
                if (glyph.Value is >= 0 and < 256)
                {
                    _latin[glyph.Value] = advance;
                }
                else
                {
                    _other[glyph.Value] = advance;
                }
            }
        }

        _fallbackAdvance = _latin['?'] > 0 ? _latin['?'] : BaseSize * 0.5f;
    }

    public RlFont Font { get; }

    /// <summary>The file the font came from, or "built-in".</summary>
    public string Source { get; }

    public float BaseSize { get; }
    public float SpacingFactor { get; }

    public float Advance(int codepoint)
    {
        if (codepoint is >= 0 and < 256)
        {
            var a = _latin[codepoint];
            return a > 0 ? a : _fallbackAdvance;
        }

        return _other.TryGetValue(codepoint, out var other) ? other : _fallbackAdvance;
    }

    /// <summary>Loads the shipped font, else the first system font found, else raylib's own. Needs an open window.</summary>
    public static FontSet Load(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!File.Exists(ShippedPath))
        {
            log.Warning($"ui: the game's font {ShippedPath} is missing; the installation is incomplete, so text is drawn with another font");
        }

        foreach (var path in Candidates)
        {
            if (!File.Exists(path))
            {
                continue;
            }

            var codepoints = Codepoints();
            var font = RL.LoadFontEx(path, RasterSize, codepoints, codepoints.Length);
            if (font.Texture.Id == 0 || font.GlyphCount == 0)
            {
                continue;
            }

            var texture = font.Texture;
            RL.GenTextureMipmaps(ref texture);
            RL.SetTextureFilter(texture, RlTextureFilter.Trilinear);
            font.Texture = texture;
            log.Info($"ui: text is drawn with {path}");
            return new FontSet(font, owned: true, path);
        }

        log.Info("ui: no usable font found; using the built-in font");
        var builtIn = RL.GetFontDefault();
        RL.SetTextureFilter(builtIn.Texture, RlTextureFilter.Point);
        return new FontSet(builtIn, owned: false, "built-in");
    }

    private static int[] Codepoints()
    {
        var list = new List<int>(256);
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x00D7]);
        return [.. list];
    }

    public void Dispose()
    {
        if (_owned)
        {
            RL.UnloadFont(Font);
        }
    }
}
