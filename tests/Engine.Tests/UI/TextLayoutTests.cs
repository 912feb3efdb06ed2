/*
 * Checks font measuring and the line layout of UiText. The wrapping and alignment tests first call
 * LayoutFor with a width and a font size, then read the result: Lines for widths, DisplayText for
 * the wrapped string with one '\n' between lines, and LineOrigin for the position of a line in its
 * rect.
 */
namespace AirtimeRush.Engine.Tests.UI;

public class TextLayoutTests
{
    [Fact]
    public void Font_metrics_come_from_the_file()
    {
        var font = UiFixture.Font;
        // A monospaced digit set: every digit advances the same; 'W' is wider than 'i'.
        Assert.Equal(font.Advance('0', 48), font.Advance('8', 48), 3);
        Assert.True(font.Advance('W', 48) > 2 * font.Advance('i', 48));
        // Width grows in proportion to size, so the same word at 48 is twice as wide as at 24.
        Assert.Equal(2 * font.Measure("Hello", 24), font.Measure("Hello", 48), 2);
        Assert.True(font.LineHeight(48) >= 48);
    }

    [Fact]
    public void Wrapping_breaks_between_words_within_the_width()
    {
        var text = new UiText { Font = UiFixture.Font, Text = "the quick brown fox jumps over the lazy dog", Wrap = true };
        text.LayoutFor(200, 24);
        Assert.True(text.Lines.Count > 1);
        var shown = text.DisplayText.Split('\n');
        // Joining with single spaces gives the sentence back, so each break replaced exactly one
        // space and no word was split or lost.
        Assert.Equal("the quick brown fox jumps over the lazy dog", string.Join(" ", shown));
        foreach (var line in text.Lines) Assert.True(line.Width <= 200, $"line {line.Width} wider than 200");
        Assert.All(shown, l => Assert.False(l.StartsWith(' ') || l.EndsWith(' ')));
    }

    [Fact]
    public void Right_to_left_text_wraps_in_reading_order()
    {
        // Two words that cannot share a line: the first word read must be on the first line.
        string first = "\u0645\u0631\u062D\u0628\u0627", second = "\u0628\u0628\u0628";
        var text = new UiText { Font = UiFixture.Font, Text = first + " " + second, Wrap = true, RightToLeft = true };
        // The width is that of the first shaped word plus 2, too little for a space and the second
        // word. The text is shaped before measuring because the shaped form is what DisplayText
        // holds.
        text.LayoutFor(UiFixture.Font.Measure(ArabicShaper.Shape(first), 24) + 2, 24);
        var lines = text.DisplayText.Split('\n');
        Assert.Equal(new[] { ArabicShaper.Shape(first), ArabicShaper.Shape(second) }, lines);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    [InlineData(TextAnchor.UpperRight, 1f, 0f)]
    public void Alignment_places_the_line_in_its_rect(TextAnchor anchor, float fx, float fy)
    {
        var text = new UiText { Font = UiFixture.Font, Text = "Score", Alignment = anchor };
        var rect = new Rect(100, 100, 400, 200);
        text.LayoutFor(rect.Width, 30);
        var origin = text.LineOrigin(rect, 0, 30);
        float w = text.Lines[0].Width;
        Assert.Equal(100 + (400 - w) * fx, origin.X, 2);
        // The free height is shared out by the factor: at 0.5 the line starts at 100 + (200 - 30)
        // * 0.5 = 185.
        Assert.Equal(100 + (200 - 30) * fy, origin.Y, 2);
    }
}
