/*
 * Checks how text is measured, wrapped, shrunk and aligned by driving UiText and its font
 * directly, with no window and no frames run. The layout tests give a UiText the shared test font,
 * run LayoutFor or FitSize, and only then read Lines, DisplayText or LineOrigin, which describe
 * the latest layout. Limits such as wrap widths are mostly built from the font's own measurements
 * or stated as inequalities, so few expectations depend on exact glyph widths.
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
        // Widths are compared within a tolerance of decimal places, because advances are scaled
        // floats. The factor of two separates a proportional font from one that gives each letter
        // the same advance.
        Assert.True(font.Advance('W', 48) > 2 * font.Advance('i', 48));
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
        // Joining the lines with one space must give back the input, so a break replaces exactly
        // one space and no word is split, dropped or reordered.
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
        // The limit is the shaped first word plus 2 pixels, so that word fits but a space and the
        // second word do not. The shaped form is measured because that is what DisplayText holds.
        text.LayoutFor(UiFixture.Font.Measure(ArabicShaper.Shape(first), 24) + 2, 24);
        var lines = text.DisplayText.Split('\n');
        Assert.Equal(new[] { ArabicShaper.Shape(first), ArabicShaper.Shape(second) }, lines);
    }

    [Fact]
    public void Wrapped_right_to_left_lines_each_read_right_to_left_with_their_numbers_in_place()
    {
        // "beh-beh dal | beh 25": the first line holds the first two words read, the number goes to the second.
        var font = UiFixture.Font;
        var text = new UiText { Font = font, Text = "\u0628\u0628 \u062F \u0628 25", Wrap = true, RightToLeft = true };
        // The limit is the wider of the two expected lines plus 1 pixel, so both fit. The next
        // assertion proves the third word cannot join the first line, without which the expected
        // break would not be forced.
        float width = MathF.Max(font.Measure(ArabicShaper.Shape("\u0628\u0628 \u062F"), 24), font.Measure(ArabicShaper.Shape("\u0628 25"), 24)) + 1;
        Assert.True(font.Measure(ArabicShaper.Shape("\u0628\u0628 \u062F \u0628"), 24) > width, "three words do not share a line");
        text.LayoutFor(width, 24);
        // Strings are in drawing order, left to right: the word read first stands rightmost, its
        // joined letters are reversed too, and the digits stay "25" rather than "52".
        Assert.Equal(new[] { "\uFEA9 \uFE90\uFE91", "25 \uFE8F" }, text.DisplayText.Split('\n'));
    }

    public static TheoryData<string, string, bool, float, float, float> Fits => new()
    {
        // case, text, wrap, rect width, rect height, expected size (0: smaller than asked, above the floor)
        { "fits: drawn as asked", "PLAY", false, 400, 60, 30 },
        { "too wide: shrinks to the width", "A TRANSLATION FAR TOO LONG", false, 300, 60, 0 },
        { "far too wide: stops at the smallest size", "A TRANSLATION FAR FAR FAR FAR TOO LONG FOR ANY BUTTON", false, 100, 60, 18 },
        { "wrapped and too tall: shrinks until the lines fit", "the quick brown fox jumps over the lazy dog twice", true, 260, 70, 0 },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void A_text_with_a_smallest_size_shrinks_to_fit_its_rect(string caseName, string s, bool wrap, float width, float height, float expected)
    {
        var text = new UiText { Font = UiFixture.Font, Text = s, Wrap = wrap };
        var rect = new Rect(0, 0, width, height);
        float size = text.FitSize(rect, 30, 18);
        float widest = text.Lines.Max(l => l.Width);
        // The last line counts as its font size and only the lines above it as full line heights:
        // two lines at size 20 take LineHeight(20) + 20.
        float block = (text.Lines.Count - 1) * UiFixture.Font.LineHeight(size) + size;
        if (expected > 0) Assert.Equal(expected, size, 2);
        else
        {
            Assert.InRange(size, 18.01f, 29.99f);
            Assert.True(widest <= width && block <= height, caseName + ": " + widest + " x " + block);
            // Not smaller than it needs to be: a tenth larger would not fit.
            text.FitSize(rect, size * 1.1f, size * 1.1f);
            // The call above passes one size as both wish and floor, so it cannot shrink and Lines
            // hold the layout at 1.1 times the result. Overflow in either direction is enough.
            Assert.True(text.Lines.Max(l => l.Width) > width || (text.Lines.Count - 1) * UiFixture.Font.LineHeight(size * 1.1f) + size * 1.1f > height, caseName);
        }
        if (expected == 18) Assert.True(widest > width, "the floor is kept even though the text is still too wide");
        // Asked again for the same rect it answers the same (the cached size).
        Assert.Equal(size, text.FitSize(rect, 30, 18));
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
        // The factors are shares of the free space: a centred line starts at Y = 100 + 170 * 0.5 =
        // 185, a lower one at 270. A single line's height is its size, 30.
        Assert.Equal(100 + (400 - w) * fx, origin.X, 2);
        Assert.Equal(100 + (200 - 30) * fy, origin.Y, 2);
    }
}
