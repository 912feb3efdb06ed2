namespace AirtimeRush.Engine.Tests.UI;

public class ArabicShaperTests
{
    // Expected strings are the visual order, left to right, as the drawer will put them on screen.
    [Theory]
    [InlineData("isolated beh", "\u0628", "\uFE8F")]
    [InlineData("initial + final", "\u0628\u0628", "\uFE90\uFE91")]
    [InlineData("initial, medial, final", "\u0628\u0628\u0628", "\uFE90\uFE92\uFE91")]
    [InlineData("right-joining alef breaks the word (beh alef beh)", "\u0628\u0627\u0628", "\uFE8F\uFE8E\uFE91")]
    [InlineData("marhaba", "\u0645\u0631\u062D\u0628\u0627", "\uFE8E\uFE92\uFEA3\uFEAE\uFEE3")]
    [InlineData("dal after dal stays isolated", "\u062F\u062F", "\uFEA9\uFEA9")]
    [InlineData("hamza never joins", "\u0621\u0628", "\uFE8F\uFE80")]
    [InlineData("lam-alef alone", "\u0644\u0627", "\uFEFB")]
    [InlineData("lam-alef joined to the letter before (salam)", "\u0633\u0644\u0627\u0645", "\uFEE1\uFEFC\uFEB3")]
    [InlineData("lam-alef with hamza above", "\u0644\u0623", "\uFEF7")]
    [InlineData("lam-alef with hamza below, joined", "\u0628\u0644\u0625", "\uFEFA\uFE91")]
    [InlineData("lam-alef madda", "\u0644\u0622", "\uFEF5")]
    [InlineData("fatha is transparent: beh still joins, mark stays after its base", "\u0628\u064E\u0628", "\uFE90\uFE91\u064E")]
    [InlineData("shadda between lam and alef goes after the ligature", "\u0644\u0651\u0627", "\uFEFB\u0651")]
    [InlineData("tatweel causes joining", "\u0628\u0640", "\u0640\uFE91")]
    [InlineData("two words are reversed as a whole", "\u0628\u0628 \u062F", "\uFEA9 \uFE90\uFE91")]
    [InlineData("digits keep their order", "\u0639\u062F\u062F 25", "25 \uFEA9\uFEAA\uFECB")]
    [InlineData("a decimal number stays one run", "\u0628 3.5", "3.5 \uFE8F")]
    [InlineData("Latin words keep their order and the space between them", "\u0628 Hello World", "Hello World \uFE8F")]
    [InlineData("Latin between Arabic words", "\u0628 AB \u062F", "\uFEA9 AB \uFE8F")]
    [InlineData("brackets are mirrored", "(\u0628)", "(\uFE8F)")]
    [InlineData("Persian peh and keheh", "\u067E\u06A9", "\uFB8F\uFB58")]
    [InlineData("alef maksura in the middle takes its medial form", "\u0628\u0649\u0628", "\uFE90\uFBE9\uFE91")]
    [InlineData("plain Latin is untouched", "Speed 60", "Speed 60")]
    public void Shapes_and_orders(string caseName, string logical, string visual)
    {
        // The case name just labels the row in the test output; this assertion puts the parameter
        // to use.
        Assert.False(string.IsNullOrEmpty(caseName));
        Assert.Equal(Hex(visual), Hex(ArabicShaper.Shape(logical)));
    }

    // The order of the runs of a right-to-left line: the first word read is the rightmost, numbers
    // and Latin keep their own order inside, punctuation sits where an Arabic reader expects it.
    // Words: beh-beh (FE90 FE91 as drawn), dal (FEA9), beh (FE8F).
    [Theory]
    [InlineData("one word", "بب", "ﺐﺑ")]
    [InlineData("three words, last read leftmost", "بب د ب", "ﺏ ﺩ ﺐﺑ")]
    [InlineData("two spaces between words are kept", "بب  د", "ﺩ  ﺐﺑ")]
    [InlineData("a label, a colon and a number", "بب: 500", "500 :ﺐﺑ")]
    [InlineData("a number between words", "ب 12 د", "ﺩ 12 ﺏ")]
    [InlineData("a signed number first: the sign is read first", "+100 د", "ﺩ 100+")]
    [InlineData("a Latin word first", "Esc ب", "ﺏ Esc")]
    [InlineData("a Latin word and a number between words stay one run", "ب Esc 2 د", "ﺩ Esc 2 ﺏ")]
    [InlineData("two Latin words between words, each kept in place", "ب Delete د Esc بب", "ﺐﺑ Esc ﺩ Delete ﺏ")]
    [InlineData("the full stop ends the line on the left", "بب د.", ".ﺩ ﺐﺑ")]
    [InlineData("Arabic comma and question mark", "ب، د؟", "؟ﺩ ،ﺏ")]
    [InlineData("a slash between words", "ب/د", "ﺩ/ﺏ")]
    [InlineData("a word in brackets after another", "بب (د)", "(ﺩ) ﺐﺑ")]
    [InlineData("a number in brackets", "ب (3)", "(3) ﺏ")]
    [InlineData("a Latin word in brackets", "ب (Hi)", "(Hi) ﺏ")]
    [InlineData("an exclamation mark after a Latin word at the end", "ب OK!", "!OK ﺏ")]
    public void Orders_the_runs_of_a_right_to_left_line(string caseName, string logical, string visual)
    {
        Assert.False(string.IsNullOrEmpty(caseName));
        Assert.Equal(Hex(visual), Hex(ArabicShaper.Shape(logical)));
    }

    [Fact]
    public void Lines_are_ordered_each_on_their_own()
    {
        // The newline keeps its place while the text on either side is reversed separately: the
        // joined pair stays first, and in the second line the number moves to the left of the beh
        // with its digits in order. Reversing the string as a whole would swap the two lines.
        Assert.Equal(Hex("\uFE90\uFE91\n12 \uFE8F"), Hex(ArabicShaper.Shape("\u0628\u0628\n\u0628 12")));
    }

    [Fact]
    public void Every_form_the_shaper_makes_is_in_the_shipped_font()
    {
        var font = UiFixture.Font;
        var missing = new List<string>();
        // Every letter in every context: alone, after a joining letter, before one, between two.
        for (char c = '\u0621'; c <= '\u06FF'; c++)
        {
            // Beh joins on both sides, so putting it before, after or around the letter asks for
            // the final, initial and medial forms, while the bare letter gives the isolated one.
            // Letters that join on one side simply repeat a form, and the Contains check keeps
            // such repeats out of the list.
            foreach (var word in new[] { c.ToString(), "\u0628" + c, c + "\u0628", "\u0628" + c + "\u0628" })
                foreach (char g in ArabicShaper.Shape(word))
                    if (!font.HasGlyph(g) && !missing.Contains(((int)g).ToString("X4"))) missing.Add(((int)g).ToString("X4"));
        }
        // Characters the font lacks entirely are not the shaper's doing; only presentation forms count.
        missing.RemoveAll(h => int.Parse(h, System.Globalization.NumberStyles.HexNumber) < 0xFB50);
        // Collecting the gaps first lets one failure list them all, where an assertion inside the
        // loop would stop at the first.
        Assert.True(missing.Count == 0, "missing: " + string.Join(", ", missing));
        // These three samples cover a lam-alef ligature, the plain letter lam and a Latin capital,
        // and they look in Codepoints because HasGlyph alone does not show that a character was
        // kept there.
        Assert.Contains(0xFEFB, font.Codepoints);
        Assert.Contains(0x0644, font.Codepoints);
        Assert.Contains((int)'Z', font.Codepoints);
    }

    [Fact]
    public void Only_glyphs_taller_than_the_line_stay_out_of_the_atlas()
    {
        // The rasteriser warns about, and cannot fit, a glyph whose bitmap is taller than the atlas size.
        var font = UiFixture.Font;
        var left = UiFont.DefaultCodepoints().Where(c => font.HasGlyph(c) && !font.Codepoints.Contains(c)).ToList();
        // Assert.All passes on an empty list, so without this check the range test below could
        // succeed without looking at anything.
        Assert.NotEmpty(left);
        Assert.All(left, c => Assert.InRange(c, 0x0680, 0x06FF));
        // Every letter of standard Arabic and every Latin-1 letter is kept.
        for (int c = 0x0621; c <= 0x064A; c++) if (font.HasGlyph(c)) Assert.Contains(c, font.Codepoints);
        // Unlike the Arabic loop above, this one has no HasGlyph guard, so a Latin-1 character
        // missing from the font fails the test too.
        for (int c = 0xC0; c <= 0xFF; c++) Assert.Contains(c, font.Codepoints);
    }

    private static string Hex(string s) => string.Join(" ", s.Select(c => c < 128 ? c.ToString() : ((int)c).ToString("X4")));
}
