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
                    var shown = new List<SceneObject>();
                    ShowAll(panel, shown);
                    canvas.UpdateLayout();
                    foreach (var t in panel.GetComponentsInChildren<UiText>())
                        if (++checkedTexts > 0 && Overflow(t) is string what) overflowing.Add(language + " " + panel.Name + "/" + t.Object.Name + " \"" + t.Text + "\": " + what);
                    for (int i = shown.Count - 1; i >= 0; i--) shown[i].SetActive(false);
                }
            }
            Assert.True(checkedTexts >= 3, language + ": only " + checkedTexts + " texts found in " + scene);
            languages++;
        }
        Assert.True(languages >= 6, "languages: " + languages);
        Assert.True(overflowing.Count == 0, string.Join("\n", overflowing.Distinct()));
    }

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
        if (t.Text.Length == 0 || rect.Width <= 0 || t.ActiveFont is not UiFont font) return null;
        float scale = MathF.Abs(t.Rect.ScreenScale.Y);
        float size = t.FontSize * scale;
        size = t.FitSize(rect, size, t.MinFontScale > 0 ? size * t.MinFontScale : size);
        float widest = t.Lines.Max(l => l.Width);
        float height = (t.Lines.Count - 1) * font.LineHeight(size) * t.LineSpacing + size;
        if (widest > rect.Width + 0.5f) return "width " + widest.ToString("0") + " in " + rect.Width.ToString("0");
        if (t.Wrap && height > rect.Height + 0.5f) return "height " + height.ToString("0") + " in " + rect.Height.ToString("0");
        return null;
    }
}
