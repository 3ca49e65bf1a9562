namespace Zenthor.Desktop;

/// <summary>Advance widths of a font's glyphs, at the font's base size.</summary>
public interface IGlyphMetrics
{
    float BaseSize { get; }

    /// <summary>Extra space between letters, as a fraction of the font size.</summary>
    float SpacingFactor { get; }

    float Advance(int codepoint);
}

/// <summary>One line of laid-out text: a range of the string and its width at the laid-out size.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Breaks text into lines that fit a width: at explicit newlines, and with wrapping at spaces
/// (a word longer than the line is broken between letters). The lines refer to ranges of the
/// string, so laying out again allocates nothing once the list has grown.
/// </summary>
public sealed class TextLayout
{
    // Room for a story panel's briefing from the start: text typed onto a label a letter at a
    // time mid-level must not grow the list as its lines come.
    private readonly List<TextLine> _lines = new(32);

    public IReadOnlyList<TextLine> Lines => _lines;
    public string Text { get; private set; } = "";
    public float FontSize { get; private set; }
    public float MaxWidth { get; private set; }
    public bool Wrap { get; private set; }

    /// <summary>The widest line.</summary>
    public float Width { get; private set; }

    /// <summary>True when a layout for these inputs is already held.</summary>
    public bool Matches(string text, float fontSize, float maxWidth, bool wrap) =>
        ReferenceEquals(text, Text) && fontSize == FontSize && maxWidth == MaxWidth && wrap == Wrap;

    public static float LineHeight(float fontSize) => fontSize * 1.18f;

    public void Build(string text, float fontSize, float maxWidth, bool wrap, IGlyphMetrics metrics)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(metrics);
        Text = text;
        FontSize = fontSize;
        MaxWidth = maxWidth;
        Wrap = wrap;
        Width = 0;
        _lines.Clear();
        var scale = fontSize / metrics.BaseSize;
        var spacing = fontSize * metrics.SpacingFactor;
        var lineStart = 0;
        var lineWidth = 0f;
        var lastBreak = -1;
        var widthAtBreak = 0f;
        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch == '\n')
            {
                AddLine(lineStart, i - lineStart, lineWidth);
                i++;
                lineStart = i;
                lineWidth = 0;
                lastBreak = -1;
                continue;
            }

            var units = char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
            var codepoint = units == 2 ? char.ConvertToUtf32(ch, text[i + 1]) : ch;
            var advance = (metrics.Advance(codepoint) * scale) + (i > lineStart ? spacing : 0);
            if (wrap && i > lineStart && lineWidth + advance > maxWidth && ch != ' ')
            {
                if (lastBreak > lineStart)
                {
                    // Break at the last space; the space itself belongs to neither line.
                    AddLine(lineStart, lastBreak - lineStart, widthAtBreak);
                    lineStart = lastBreak + 1;
                    lineWidth = Measure(text, lineStart, i - lineStart, scale, spacing, metrics);
                }
                else
                {
                    AddLine(lineStart, i - lineStart, lineWidth);
                    lineStart = i;
                    lineWidth = 0;
                }

                lastBreak = -1;
                advance = (metrics.Advance(codepoint) * scale) + (i > lineStart ? spacing : 0);
            }

            if (ch == ' ')
            {
                lastBreak = i;
                widthAtBreak = lineWidth;
            }

            lineWidth += advance;
            i += units;
        }

        AddLine(lineStart, text.Length - lineStart, lineWidth);
    }

    private static float Measure(string text, int start, int length, float scale, float spacing, IGlyphMetrics metrics)
    {
        var width = 0f;
        for (var i = start; i < start + length; i++)
        {
            width += (metrics.Advance(text[i]) * scale) + (i > start ? spacing : 0);
        }

        return width;
    }

    private void AddLine(int start, int length, float width)
    {
        _lines.Add(new TextLine(start, length, width));
        Width = MathF.Max(Width, width);
    }
}
