using Tempered.Desktop.Rendering;

namespace Tempered.Desktop.Tests;

public class TextLayoutTests
{
    /// <summary>Every letter is half the size wide, a space a quarter; lines are 1.2 sizes apart.</summary>
    private sealed class Mono : IGlyphMetrics
    {
        public float Advance(int codepoint) => codepoint == ' ' ? 0.25f : 0.5f;
        public float lineSpacing => 1.2f;
    }

    private static readonly Mono M = new();

    private static string[] Lines(string text, TextLayout l) => l.lines.Select(x => text.Substring(x.start, x.length)).ToArray();

    [Fact]
    public void Text_that_fits_stays_on_one_line_at_its_size()
    {
        var l = new TextLayout();
        l.Build("LV 12", M, 40, 20, 400, 100, wrap: true, bestFit: true);
        Assert.Equal(new[] { "LV 12" }, Lines("LV 12", l));
        Assert.Equal(40, l.size);
        Assert.Equal(4 * 20 + 10, l.lines[0].width); // four letters and a space
        Assert.True(l.fits);
    }

    [Fact]
    public void Words_wrap_at_the_box_width_and_lose_the_space_at_the_break()
    {
        const string s = "aaaa bbbb cccc";
        var l = new TextLayout();
        // At size 10 a word is 20 wide, a space 2.5: "aaaa bbbb" is 42.5, one more word would be 65.
        l.Build(s, M, 10, 10, 50, 100, wrap: true, bestFit: false);
        Assert.Equal(new[] { "aaaa bbbb", "cccc" }, Lines(s, l));
        Assert.All(l.lines, x => Assert.True(x.width <= 50));
        Assert.Equal(10 + 12, l.height); // first line's size plus one line spacing
    }

    [Fact]
    public void Explicit_line_breaks_are_kept_and_empty_lines_count()
    {
        const string s = "ab\r\n\ncd";
        var l = new TextLayout();
        l.Build(s, M, 10, 10, 500, 500, wrap: true, bestFit: false);
        Assert.Equal(new[] { "ab", "", "cd" }, Lines(s, l));
    }

    [Fact]
    public void A_word_wider_than_the_box_is_broken_between_letters()
    {
        const string s = "abcdefghij";
        var l = new TextLayout();
        l.Build(s, M, 10, 10, 22, 500, wrap: true, bestFit: false); // four letters (20) a line
        Assert.Equal(new[] { "abcd", "efgh", "ij" }, Lines(s, l));
        Assert.All(l.lines, x => Assert.True(x.width <= 22));
        Assert.True(l.fits);
    }

    [Fact]
    public void Without_wrap_a_long_line_overflows_and_says_so()
    {
        const string s = "aaaa bbbb cccc";
        var l = new TextLayout();
        l.Build(s, M, 10, 10, 50, 100, wrap: false, bestFit: false);
        Assert.Single(l.lines);
        Assert.False(l.fits);
    }

    [Theory]
    [InlineData(100f, 40f, 40)] // room enough: the asked size
    [InlineData(75f, 40f, 30)]  // "PRICE" is 2.5 sizes wide: 75 / 2.5
    [InlineData(30f, 40f, 20)]  // would need 12; the minimum wins
    [InlineData(100f, 30f, 30)] // one line, limited by the height
    [InlineData(100f, 10f, 20)] // too low for even the minimum
    public void Best_fit_takes_the_largest_whole_size_that_fits(float width, float height, int expected)
    {
        var l = new TextLayout();
        l.Build("PRICE", M, 40, 20, width, height, wrap: false, bestFit: true);
        Assert.Equal(expected, l.size);
        Assert.Equal(l.widest <= width && l.height <= height, l.fits);
    }

    [Fact]
    public void Best_fit_with_wrap_uses_more_lines_before_shrinking()
    {
        const string s = "FREE FREE FREE FREE";
        var l = new TextLayout();
        // At 40 each word is 80 wide; two fit a 170 line; two lines are 40 + 48 = 88 high.
        l.Build(s, M, 40, 20, 170, 90, wrap: true, bestFit: true);
        Assert.Equal(40, l.size);
        Assert.Equal(2, l.lines.Count);
        // Lower the box: two lines no longer fit at 40, and it shrinks until they do.
        l.Build(s, M, 40, 20, 170, 80, wrap: true, bestFit: true);
        Assert.True(l.size < 40);
        Assert.True(l.fits);
        Assert.True(l.height <= 80 && l.widest <= 170);
    }

    [Fact]
    public void A_long_german_label_shrinks_on_its_line_before_it_wraps()
    {
        // "WEITER TRAINIEREN": 16 letters and a space, 8.25 sizes wide: 363 at 44, too wide for 300.
        const string s = "WEITER TRAINIEREN";
        var l = new TextLayout();
        // Two lines need 2.2 sizes of height: not at 44 in a box 90 high, so it overflows as asked.
        l.Build(s, M, 44, 28, 300, 90, wrap: true, bestFit: true);
        // Wrapped, it would fit at 40; but a label shrinks on its line first, to 300 / 8.25.
        Assert.Equal(new[] { s }, Lines(s, l));
        Assert.Equal(36, l.size);
        Assert.True(l.fits);
    }

    [Fact]
    public void A_label_too_long_for_one_line_at_the_minimum_wraps_where_the_box_allows()
    {
        // 42 letters and 6 spaces: 22.5 sizes, 630 at the minimum of 28; the box is 300 wide, 200 high.
        const string s = "SCHMIEDE EIN STÄRKERES SCHWERT UND KOMM ZURÜCK";
        var l = new TextLayout();
        l.Build(s, M, 44, 28, 300, 200, wrap: true, bestFit: true);
        Assert.True(l.lines.Count > 1);
        Assert.True(l.fits);
        Assert.True(l.size >= 28);
        Assert.All(l.lines, x => Assert.True(x.width <= 300));
        // Without room to wrap it stays on one line at the minimum and says it does not fit.
        l.Build(s, M, 44, 28, 300, 200, wrap: false, bestFit: true);
        Assert.Single(l.lines);
        Assert.Equal(28, l.size);
        Assert.False(l.fits);
    }

    [Fact]
    public void Wrapping_keeps_words_whole_at_a_smaller_size_rather_than_break_one_between_letters()
    {
        // 10.25 sizes on one line: 287 at the minimum of 28, too wide for 220. The long word alone is 7.5 sizes,
        // whole on its line up to size 29; at any larger size it would be split "WEITERSCHM / IEDEN".
        const string s = "WEITERSCHMIEDEN JETZT";
        var l = new TextLayout();
        l.Build(s, M, 44, 28, 220, 200, wrap: true, bestFit: true);
        Assert.Equal(new[] { "WEITERSCHMIEDEN", "JETZT" }, Lines(s, l));
        Assert.Equal(29, l.size);
        Assert.False(l.brokeWord);
        Assert.True(l.fits);
    }

    [Fact]
    public void A_word_too_long_even_at_the_minimum_is_still_broken_and_says_so()
    {
        const string s = "WEITERSCHMIEDEN";
        var l = new TextLayout();
        l.Build(s, M, 44, 28, 100, 400, wrap: true, bestFit: true);
        Assert.True(l.brokeWord);
        Assert.True(l.lines.Count > 1);
        Assert.All(l.lines, x => Assert.True(x.width <= 100));
        // The same word with room to spare is laid out whole again.
        l.Build(s, M, 44, 28, 400, 400, wrap: true, bestFit: true);
        Assert.False(l.brokeWord);
    }

    [Fact]
    public void Surrogate_pairs_are_one_glyph()
    {
        const string s = "a\U0001F525b"; // a, fire, b
        var l = new TextLayout();
        l.Build(s, M, 10, 10, 1000, 100, wrap: true, bestFit: false);
        Assert.Equal(15f, l.lines[0].width);
        Assert.Equal(s.Length, l.lines[0].length);
    }

    [Fact]
    public void Empty_and_null_texts_lay_out_as_one_empty_line()
    {
        var l = new TextLayout();
        l.Build("", M, 10, 10, 100, 100, wrap: true, bestFit: true);
        Assert.Single(l.lines);
        Assert.Equal(0, l.lines[0].length);
        l.Build(null, M, 10, 10, 100, 100, wrap: true, bestFit: true);
        Assert.Single(l.lines);
    }

    [Fact]
    public void Rebuilding_reuses_the_layout_without_leftover_lines()
    {
        var l = new TextLayout();
        l.Build("a\nb\nc\nd", M, 10, 10, 100, 100, wrap: true, bestFit: false);
        Assert.Equal(4, l.lines.Count);
        l.Build("e", M, 10, 10, 100, 100, wrap: true, bestFit: false);
        Assert.Single(l.lines);
    }
}
