/*
 * Follows the game's translations from file text to drawn text. Language XML goes through
 * LanguageFile.Parse, which gives null and a logged error for a file it cannot use. The shipped
 * files are then held against the English keys and the characters of the font, and Arabic against
 * what ArabicShaper returns. The language manager runs in a small world with its own table of
 * files. The chosen language passes through Prefs, so a test stores language_selected before the
 * step that applies it.
 */
using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.FrontEnd;

public class LanguageFileTests
{
    private const string Good = "<Language ID=\"2\" LANG=\"Français\"><Text key=\"PLAY\">JOUER</Text><Text key=\"BACK\">RETOUR</Text></Language>";

    /// <summary>
    /// The first string names the case and is also the source name given to Parse, so the logged
    /// error can be matched to the file that caused it.
    /// </summary>
    public static TheoryData<string, string> Unusable => new()
    {
        { "not xml", "PLAY = JOUER" },
        { "cut short", "<Language ID=\"2\" LANG=\"x\"><Text key=\"PLAY\">JOU" },
        { "wrong root", "<Lang ID=\"2\"><Text key=\"PLAY\">JOUER</Text></Lang>" },
        { "no id", "<Language LANG=\"x\"><Text key=\"PLAY\">JOUER</Text></Language>" },
        { "id not a number", "<Language ID=\"two\" LANG=\"x\"/>" },
        { "empty", "" },
        // Entity expansion and outside files need a document type declaration, which is refused.
        { "entity bomb", "<!DOCTYPE l [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\"><!ENTITY c \"&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;\">]><Language ID=\"2\" LANG=\"x\"><Text key=\"PLAY\">&c;</Text></Language>" },
        { "outside file", "<!DOCTYPE l [<!ENTITY e SYSTEM \"file:///etc/passwd\">]><Language ID=\"2\" LANG=\"x\"><Text key=\"PLAY\">&e;</Text></Language>" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_file_that_cannot_be_used_is_refused_with_a_logged_reason_and_never_throws(string what, string xml)
    {
        var log = Log.Capture();
        Assert.Null(LanguageFile.Parse(xml, what));
        Assert.Contains(log.Errors, e => e.Contains(what));
    }

    /// <summary>
    /// Five entries go in and three come out. The second PLAY and the entry with no key are
    /// dropped, each with its own logged error, while Wort counts like Text because the key
    /// attribute alone decides. Markup inside an entry is flattened: "ZE" and "IT" join to "ZEIT".
    /// </summary>
    [Fact]
    public void Entries_are_read_whatever_their_element_name_and_a_repeated_key_keeps_its_first_text()
    {
        var log = Log.Capture();
        var f = LanguageFile.Parse("<Language ID=\"3\" LANG=\"Deutsch\"><Text key=\"PLAY\">SPIELEN</Text><Wort key=\"BACK\">ZURÜCK</Wort>"
            + "<Text key=\"PLAY\">NOCHMAL</Text><Text>ohne Schlüssel</Text><Text key=\"TIME\"><b>ZE</b>IT</Text></Language>", "test")!;
        Assert.Equal(3, f.Id);
        Assert.Equal("Deutsch", f.Name);
        Assert.Equal("SPIELEN", f.Texts["PLAY"]);
        Assert.Equal("ZURÜCK", f.Texts["BACK"]);
        Assert.Equal("ZEIT", f.Texts["TIME"]);
        Assert.Equal(3, f.Texts.Count);
        Assert.Contains(log.Errors, e => e.Contains("repeated") && e.Contains("PLAY"));
        Assert.Contains(log.Errors, e => e.Contains("no key"));
    }

    [Fact]
    public void Every_shipped_language_has_every_key_its_id_matches_its_index_and_the_font_draws_all_of_it()
    {
        // The list is indexed by language id, with null where a language has no file. Index 1,
        // English, supplies the key set that the other languages must match.
        var texts = LanguageCatalog.Texts;
        var english = LanguageFile.Parse(texts[1]!, "english")!;
        var keys = english.Texts.Keys.ToHashSet();
        // A missing translation falls back to its key, so keys equal to the English text make that
        // fallback readable.
        Assert.All(english.Texts, e => Assert.Equal(e.Key, e.Value));
        var font = ShowcaseUi.EnsureFont()!;
        var drawable = font.Codepoints.ToHashSet();
        var ids = new List<int>();
        for (int i = 0; i < texts.Count; i++)
        {
            // A gap in the ids is allowed; only the files present are gathered in ids.
            if (texts[i] is not string xml) continue;
            var file = LanguageFile.Parse(xml, "#" + i);
            Assert.NotNull(file);
            Assert.Equal(i, file!.Id);
            Assert.False(string.IsNullOrWhiteSpace(file.Name));
            // Both sides are sorted because the entries may stand in any order. A missing key and
            // an extra one both fail.
            Assert.Equal(keys.Order(), file.Texts.Keys.Order());
            foreach (var (key, text) in file.Texts)
            {
                Assert.False(string.IsNullOrWhiteSpace(text), file.Name + ": " + key);
                // Arabic is drawn in its shaped letter forms, so the font has to hold those and
                // not the letters as stored in the file.
                var shown = i == Language_Changer_Manager.ArabicId ? ArabicShaper.Shape(text) : text;
                foreach (char c in shown)
                    Assert.True(c == ' ' || drawable.Contains(c), file.Name + " " + key + ": the font has no U+" + ((int)c).ToString("X4"));
            }
            ids.Add(i);
        }
        Assert.Contains(1, ids);
        Assert.Contains(5, ids);
        Assert.True(ids.Count >= 6, "languages: " + ids.Count);
        // The catalog must offer just the languages that have a file, in index order.
        Assert.Equal(ids, LanguageCatalog.Languages.Select(l => l.Id));
        var arabic = LanguageFile.Parse(texts[5]!, "arabic")!;
        // An Arabic file still holding English text would pass the key and font checks above, so
        // its script is checked too.
        Assert.True(ArabicShaper.ContainsArabic(arabic.Texts["PLAY"]));
    }
}

public class ArabicTextTests
{
    [Fact]
    public void Every_Arabic_text_of_the_game_is_drawn_with_its_words_from_right_to_left()
    {
        var arabic = LanguageFile.Parse(LanguageCatalog.Texts[Language_Changer_Manager.ArabicId]!, "arabic")!;
        var font = ShowcaseUi.EnsureFont()!;
        var wrong = new List<string>();
        foreach (var (key, text) in arabic.Texts)
        {
            // A text with no Arabic letters in it has no right-to-left words to put in order.
            if (!ArabicShaper.ContainsArabic(text)) continue;
            // The file has no two Latin words side by side, so every space-separated piece is a run
            // of its own: drawn left to right, the last piece read comes first.
            string expected = string.Join(" ", text.Split(' ').Reverse().Select(ArabicShaper.Shape));
            var widget = new UiText { Font = font, RightToLeft = true, Text = text };
            // The width is far beyond what a text needs, which keeps it on one line; wrapping
            // would break up the order being compared.
            widget.LayoutFor(100000, 24);
            if (ArabicShaper.Shape(text) != expected || widget.DisplayText != expected) wrong.Add(key);
        }
        // The keys are collected first, so one failed run names every text that is out of order.
        Assert.True(wrong.Count == 0, "out of order: " + string.Join(" | ", wrong));
    }

    [Fact]
    public void A_label_made_of_two_translations_reads_them_in_order_from_the_right()
    {
        using var f = new GameFixture();
        ShowcaseUi.EnsureFont();
        Prefs.SetInt(PrefKeys.language_selected, Language_Changer_Manager.ArabicId);
        Language_Changer_Manager.AddTo(f.World);
        var canvas = UiBuilder.Canvas(f.World);
        var label = UiBuilder.Text(canvas.Object, "music toggle", "");
        // A music value of 1 makes the toggle read "ON". The label starts empty and gets its
        // two-part text from ToggleLabel during the frame run below.
        Prefs.SetFloat(PrefKeys.music_value, 1f);
        label.Object.AddComponent(new ToggleLabel { label = label, title = "MUSIC", isMusic = true });
        f.Frames(1);
        label.LayoutFor(100000, 24);
        // "MUSIC  ON": the title is read first, so it is drawn on the right.
        string title = ArabicShaper.Shape(Language_Changer_Manager.LogicalText("MUSIC"));
        string on = ArabicShaper.Shape(Language_Changer_Manager.LogicalText("ON"));
        // Both parts are looked up unshaped and shaped once here. The two spaces between them must
        // survive the reordering.
        Assert.Equal(on + "  " + title, label.DisplayText);
    }
}

public class LanguageManagerTests
{
    /// <summary>
    /// The index is the language id asked for. Slot 2 holds a file that claims id 3, slot 3 cannot
    /// be parsed, and slots 0 and 4 are empty, so each way of lacking a text has its own id.
    /// </summary>
    private static readonly string?[] Files =
    {
        null,
        "<Language ID=\"1\" LANG=\"English\"><Text key=\"PLAY\">PLAY</Text></Language>",
        "<Language ID=\"3\" LANG=\"Misplaced\"><Text key=\"PLAY\">JOUER</Text></Language>",
        "not a language file",
        null,
        "<Language ID=\"5\" LANG=\"العربية\"><Text key=\"PLAY\">العب الآن</Text></Language>",
    };

    private static Language_Changer_Manager Manager(World world)
    {
        var o = new SceneObject(world, "lang");
        return o.AddComponent(new Language_Changer_Manager { languageFiles = Files });
    }

    /// <summary>
    /// Language 1 finds a text that reads the same as its key. For the others "PLAY" is the key
    /// itself coming back, which the development build replaces with "Undefined" so that the gap
    /// shows.
    /// </summary>
    public static TheoryData<int, bool, string> Lookups => new()
    {
        // language, development build, text of "PLAY"
        { 1, false, "PLAY" },
        { 2, false, "PLAY" },          // its file says it is language 3: nothing is used
        { 2, true, "Undefined" },
        { 3, false, "PLAY" },          // unreadable
        { 4, false, "PLAY" },          // no file
        { 99, false, "PLAY" },         // past the list
        { -1, false, "PLAY" },
        { 0, true, "Undefined" },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void A_text_missing_for_any_reason_falls_back_to_its_key_or_to_Undefined_in_a_development_build(int language, bool dev, string expected)
    {
        using var f = new GameFixture();
        Log.Capture();
        FrontEndRun.Development = dev;
        // The language is stored before the manager is created and the frame is run, so it is in
        // place when the manager picks its file.
        Prefs.SetInt(PrefKeys.language_selected, language);
        var m = Manager(f.World);
        f.Frames(1);
        Assert.Equal(expected, m.GetText("PLAY"));
    }

    [Fact]
    public void Arabic_comes_back_shaped_and_a_widget_lays_it_out_right_to_left_itself()
    {
        using var f = new GameFixture();
        Prefs.SetInt(PrefKeys.language_selected, 5);
        var m = Manager(f.World);
        var canvas = UiBuilder.Canvas(f.World);
        // The label starts aligned to the left, so that the change to the right, and back again
        // for English, can be seen.
        var t = UiBuilder.Text(canvas.Object, "t", "PLAY", alignment: TextAnchor.MiddleLeft);
        t.Object.AddComponent<Langauge_Changer_UI_Text>();
        f.Frames(1);
        Assert.Equal(TextAnchor.MiddleRight, t.Alignment); // lined up from the right, as Arabic reads
        Assert.Equal(ArabicShaper.Shape("العب الآن"), m.GetText("PLAY"));
        // Shows that shaping really changes this text; otherwise the check before it would also
        // pass for text returned unshaped.
        Assert.NotEqual("العب الآن", m.GetText("PLAY"));
        // The widget keeps the text in reading order with a right-to-left flag and does the
        // shaping in its own layout. Storing shaped text here would have it put in order twice.
        Assert.Equal("العب الآن", t.Text);
        Assert.True(t.RightToLeft);

        // Back to English: the widget keeps its key and shows it again.
        Prefs.SetInt(PrefKeys.language_selected, 1);
        // Called after the new language is stored. The widget must change within this call, as no
        // frame is run before the checks.
        m.language_has_been_changed();
        Assert.Equal("PLAY", t.Text);
        Assert.False(t.RightToLeft);
        Assert.Equal(TextAnchor.MiddleLeft, t.Alignment);
    }

    [Fact]
    public void The_first_manager_of_the_run_stays_across_scenes_and_a_later_one_removes_itself()
    {
        using var f = new GameFixture();
        Prefs.SetInt(PrefKeys.language_selected, 1);
        // The scene builds a manager each time it loads, so the second load brings a rival to the
        // one that stayed.
        f.World.Scenes.Register("a", w => Manager(w));
        f.World.Scenes.LoadNow("a");
        var first = Language_Changer_Manager.Instance;
        Assert.NotNull(first);
        f.World.Scenes.LoadNow("a");
        // Gives the later manager a frame to remove itself before they are counted.
        f.Frames(1);
        Assert.Same(first, Language_Changer_Manager.Instance);
        Assert.False(first!.IsDestroyed);
        Assert.Single(f.World.FindAllComponents<Language_Changer_Manager>());
    }

    [Fact]
    public void Every_shipped_language_file_reads_without_an_error()
    {
        var paths = Directory.GetFiles(LanguageCatalog.DefaultFolder, "*.xml");
        // Without this an empty folder would pass, as the loop would have nothing to check.
        Assert.NotEmpty(paths);
        foreach (var path in paths)
        {
            // A fresh capture for each file keeps one file's errors from being blamed on the next.
            using var log = Log.Capture();
            Assert.NotNull(LanguageFile.Parse(File.ReadAllText(path), Path.GetFileName(path)));
            // Parse can return a file and still log errors, for a repeated key or an entry with no
            // key, so a result that is not null is not enough.
            Assert.True(!log.Errors.Any(), Path.GetFileName(path) + ": " + string.Join("; ", log.Errors));
        }
    }
}
