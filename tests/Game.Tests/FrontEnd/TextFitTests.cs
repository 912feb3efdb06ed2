/*
 * Measures texts as they are laid out, in every language of the catalogue, to catch translations
 * too long for their place. One test opens each panel of a scene in full and checks its texts
 * against their rects; the other checks that the loading word and its dots stay apart. Both store
 * the language before loading the scene, work out the drawn size with the same steps, and gather
 * all faults so that one run lists them together.
 */
using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.FrontEnd;

public class TextFitTests
{
    [Theory]
    [InlineData(SceneNames.boot)]
    [InlineData(SceneNames.main_menu)]
    [InlineData(SceneNames.race)]
    public void Every_text_of_a_scene_fits_its_rect_in_every_language(string scene)
    {
        var overflowing = new List<string>();
        int languages = 0;
        foreach (var (id, language) in LanguageCatalog.Languages)
        {
            using var f = new GameFixture();
            Log.Capture();
            Prefs.SetInt(PrefKeys.language_selected, id);
            GameApp.RegisterScenes(f.World.Scenes);
            f.World.Scenes.LoadNow(scene);
            f.Frames(2);
            int checkedTexts = 0;
            foreach (var canvas in f.World.FindAllComponents<Canvas>())
            {
                // Each panel in turn, with everything in it shown (the on and off words of a toggle too).
                foreach (var panel in canvas.Object.Transform.Children.Select(x => x.Object).ToList())
                {
                    // Hidden objects are switched on and remembered, the layout is run so that
                    // they get their rects, and after measuring they are switched off again before
                    // the next panel's turn.
                    var shown = new List<SceneObject>();
                    ShowAll(panel, shown);
                    canvas.UpdateLayout();
                    // The increment sits in the condition only to count the texts; being above 0
                    // afterwards, it never decides the outcome.
                    foreach (var t in panel.GetComponentsInChildren<UiText>())
                        if (++checkedTexts > 0 && Overflow(t) is string what) overflowing.Add(language + " " + panel.Name + "/" + t.Object.Name + " \"" + t.Text + "\": " + what);
                    // Backwards, so children go off before the parent that was switched on ahead
                    // of them.
                    for (int i = shown.Count - 1; i >= 0; i--) shown[i].SetActive(false);
                }
            }
            // Without a minimum, a scene that came up with no texts would pass with nothing
            // checked.
            Assert.True(checkedTexts >= 3, language + ": only " + checkedTexts + " texts found in " + scene);
            languages++;
        }
        Assert.True(languages >= 6, "languages: " + languages);
        Assert.True(overflowing.Count == 0, string.Join("\n", overflowing.Distinct()));
    }

    /// <summary>
    /// Besides opening in each language, two runs switch between English and Arabic in the open
    /// menu, because the dots must change sides there without the scene being loaded again.
    /// </summary>
    [Fact]
    public void The_loading_word_and_its_dots_never_overlap_and_the_dots_follow_the_word_in_every_language()
    {
        // (language the menu opens in, language then chosen in the menu, or 0 for none)
        var runs = LanguageCatalog.Languages.Select(l => (l.Id, 0)).ToList();
        runs.Add((Language_Changer_Manager.EnglishId, Language_Changer_Manager.ArabicId));
        runs.Add((Language_Changer_Manager.ArabicId, Language_Changer_Manager.EnglishId));
        var faults = new List<string>();
        foreach (var (opened, chosen) in runs)
        {
            using var f = new GameFixture();
            Log.Capture();
            Prefs.SetInt(PrefKeys.language_selected, opened);
            GameApp.RegisterScenes(f.World.Scenes);
            f.World.Scenes.LoadNow(SceneNames.main_menu);
            f.Frames(2);
            // Switching comes after the menu is built and before the loading card is shown, so the
            // card has to follow a later choice.
            if (chosen != 0) MainMenuScene.Last!.Menu.language_selection_panel(chosen);
            int id = chosen != 0 ? chosen : opened;
            var loading = MainMenuScene.Last!.Loading;
            loading.SetActive(true);
            f.Frames(1);
            var dots = loading.GetComponent<loading_text>()!.loading_string!;
            var title = dots.Object.Transform.Parent!.Find("title")!.Object.GetComponent<UiText>()!;
            // The widest the dots get.
            dots.Text = "...";
            // The dots were set by hand after the last frame, so the layout has to be run again
            // before measuring.
            loading.GetComponent<Canvas>()!.UpdateLayout();
            var (wordFrom, wordTo) = DrawnSpan(title);
            var (dotsFrom, dotsTo) = DrawnSpan(dots);
            bool rtl = id == Language_Changer_Manager.ArabicId;
            // The dots follow in reading direction. With a word from 400 to 520 they must start at
            // 520 or later, but in Arabic end at 400 or earlier; touching is allowed.
            bool apart = rtl ? dotsTo <= wordFrom : dotsFrom >= wordTo;
            if (!apart)
                faults.Add("language " + id + (chosen != 0 ? " (chosen in the menu)" : "") + " \"" + title.Text + "\" spans "
                    + wordFrom.ToString("0") + ".." + wordTo.ToString("0") + ", its dots " + dotsFrom.ToString("0") + ".." + dotsTo.ToString("0"));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Where a one-line text is drawn from and to, left to right on the screen, at the size it is drawn at.</summary>
    private static (float From, float To) DrawnSpan(UiText t)
    {
        var rect = t.Rect!.ScreenRect;
        Assert.NotNull(t.ActiveFont);
        float size = t.FontSize * MathF.Abs(t.Rect.ScreenScale.Y);
        // The text may shrink to fit, down to its minimum scale. A size of 20 with a minimum of
        // 0.6 can go to 12; without a minimum, both limits are 20 and it keeps its size.
        size = t.FitSize(rect, size, t.MinFontScale > 0 ? size * t.MinFontScale : size);
        float x = t.LineOrigin(rect, 0, size).X;
        return (x, x + t.Lines[0].Width);
    }

    /// <summary>
    /// Goes down the whole tree and records only what was off, each parent ahead of its children,
    /// so the caller can restore exactly that.
    /// </summary>
    private static void ShowAll(SceneObject o, List<SceneObject> shown)
    {
        if (!o.ActiveSelf)
        {
            o.SetActive(true);
            shown.Add(o);
        }
        foreach (var c in o.Transform.Children.Select(x => x.Object).ToList()) ShowAll(c, shown);
    }

    /// <summary>How a text runs out of its rect at the size it is drawn at, or null when it fits.</summary>
    private static string? Overflow(UiText t)
    {
        var rect = t.Rect!.ScreenRect;
        // A text that is empty, has no width to fill or has no font counts as fitting, as there is
        // nothing to measure.
        if (t.Text.Length == 0 || rect.Width <= 0 || t.ActiveFont is not UiFont font) return null;
        float scale = MathF.Abs(t.Rect.ScreenScale.Y);
        float size = t.FontSize * scale;
        size = t.FitSize(rect, size, t.MinFontScale > 0 ? size * t.MinFontScale : size);
        float widest = t.Lines.Max(l => l.Width);
        // The last line adds only its own size: 3 lines of size 20 with a line height of 24 and
        // spacing 1 take 2 * 24 + 20 = 68.
        float height = (t.Lines.Count - 1) * font.LineHeight(size) * t.LineSpacing + size;
        // Half a unit is allowed for rounding. Height is judged only for wrapping texts, so a
        // single-line text may stand taller than its rect.
        if (widest > rect.Width + 0.5f) return "width " + widest.ToString("0") + " in " + rect.Width.ToString("0");
        if (t.Wrap && height > rect.Height + 0.5f) return "height " + height.ToString("0") + " in " + rect.Height.ToString("0");
        return null;
    }
}
