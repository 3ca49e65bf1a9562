namespace Zenthor.Desktop.Tests.Rendering;

/// <summary>Breaking text into lines that fit a width.</summary>
public sealed class TextLayoutTests
{
    // Every glyph 10 wide at size 10, no extra spacing: a line's width is 10 × its letters.
    private sealed class Monospace : IGlyphMetrics
    {
        public float BaseSize => 10;
        public float SpacingFactor => 0;
        public float Advance(int codepoint) => 10;
    }

    /// <summary>
    /// At 10 per letter "hello world" is 110 wide, so at 60 it splits and the space is dropped,
    /// while "one two" is 70 and fits in 80. Empty text still gives one empty line.
    /// </summary>
    public static TheoryData<string, float, bool, string[]> Cases => new()
    {
        { "hello world", 1000, true, ["hello world"] },
        { "hello world", 60, true, ["hello", "world"] },
        { "one two three", 80, true, ["one two", "three"] },
        { "abcdefghij", 40, true, ["abcd", "efgh", "ij"] },
        { "first\nsecond", 1000, true, ["first", "second"] },
        { "hello world", 60, false, ["hello world"] },
        { "", 100, true, [""] },
        { "a\n\nb", 100, true, ["a", "", "b"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lines_break_at_newlines_and_at_spaces_when_wrapping_and_long_words_break_between_letters(string text, float width, bool wrap, string[] expected)
    {
        var layout = new TextLayout();
        layout.Build(text, 10, width, wrap, new Monospace());

        var lines = layout.Lines.Select(l => text.Substring(l.Start, l.Length)).ToArray();
        Assert.Equal(expected, lines);
        foreach (var line in layout.Lines)
        {
            Assert.Equal(line.Length * 10f, line.Width, 3);
            if (wrap)
            {
                Assert.True(line.Width <= width + 0.01f, $"line of {line.Width} in {width}");
            }
        }
    }

    [Fact]
    public void A_layout_is_reused_until_text_size_or_width_change()
    {
        var layout = new TextLayout();
        var text = "some text";
        layout.Build(text, 20, 300, true, new Monospace());

        Assert.True(layout.Matches(text, 20, 300, true));
        Assert.False(layout.Matches(text, 21, 300, true));
        Assert.False(layout.Matches(text, 20, 200, true));
        // A new string with the same letters does not match: the reference is compared, not the
        // content.
        Assert.False(layout.Matches(new string(text.AsSpan()), 20, 300, true));
        // Nine letters × 10 × (20 / 10) = 180.
        Assert.Equal(180f, layout.Width, 3);
    }

    [Fact]
    public void A_story_typed_line_by_line_onto_a_new_label_lays_out_without_allocating()
    {
        // A briefing of twelve lines, typed a letter at a time as a story panel does mid-level.
        var story = string.Join('\n', Enumerable.Range(1, 12).Select(i => $"line {i} of the briefing"));
        var typed = Enumerable.Range(1, story.Length).Select(n => story[..n]).ToArray();
        var metrics = new Monospace();
        var warm = new TextLayout();
        foreach (var text in typed)
        {
            warm.Build(text, 10, 1000, true, metrics);
        }

        // A loaded machine now and then counts a one-off against the thread in the middle of a
        // run (2,288 bytes seen once, never twice running); what the layout allocates itself comes
        // back in every run of a new label, so one of a few runs must allocate exactly nothing.
        var seen = new List<long>();
        for (var run = 0; run < 5; run++)
        {
            var layout = new TextLayout();
            var before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var text in typed)
            {
                layout.Build(text, 10, 1000, true, metrics);
            }

            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(12, layout.Lines.Count);
            if (allocated == 0)
            {
                return;
            }

            seen.Add(allocated);
        }

        Assert.Fail($"every run of a new label allocated: {string.Join(", ", seen)} bytes");
    }
}
