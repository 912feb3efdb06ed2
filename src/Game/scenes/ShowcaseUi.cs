/*
 * Lays out the showcase's sample UI panel and connects it to the scene. ShowcaseScene.Build calls
 * AddUi, whose body at the end here passes the world to ShowcaseUi.Build; that makes sure a
 * default font exists before it creates any text. The button and slider report through callbacks
 * that write to text elements created after them.
 */
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The showcase's UI panel: a Latin line, an Arabic line, a half-filled bar, a button that counts its
/// clicks and a slider that shows its value.
/// </summary>
public static class ShowcaseUi
{
    public const string ArabicLine = "مرحبا بالعالم 2026";

    /// <summary>Loads the game's font if nobody has yet.</summary>
    public static UiFont? EnsureFont()
    {
        // A font that is already loaded wins, whichever it is.
        if (UiFonts.Default != null) return UiFonts.Default;
        return UiFonts.Load(Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans.ttf"), 24, 48, 96);
    }

    public static Canvas Build(World world)
    {
        EnsureFont();
        var canvas = UiBuilder.Canvas(world, "Showcase UI", sortOrder: 10);
        var panel = UiBuilder.Image(canvas.Object, "Panel", new Color(0.05f, 0.07f, 0.1f, 0.72f));
        panel.Rect!.Place(Vector2.Zero, new Vector2(24, 24), new Vector2(440, 330));
        var p = panel.Object;

        var latin = UiBuilder.Text(p, "Latin", "Airtime Rush: UI showcase", 28, TextAnchor.MiddleLeft);
        latin.Rect!.Place(Vector2.Zero, new Vector2(20, 14), new Vector2(400, 40));
        latin.OutlineWidth = 1.5f;

        var arabic = UiBuilder.Text(p, "Arabic", ArabicLine, 30, TextAnchor.MiddleRight);
        arabic.RightToLeft = true;
        arabic.Color = new Color(1f, 0.86f, 0.45f);
        arabic.Rect!.Place(Vector2.Zero, new Vector2(20, 60), new Vector2(400, 44));

        var (barBack, _) = UiBuilder.Bar(p, "Bar", new Color(0.2f, 0.2f, 0.22f), "Fill", new Color(0.95f, 0.45f, 0.15f), amount: 0.5f);
        barBack.Rect!.Place(Vector2.Zero, new Vector2(20, 118), new Vector2(400, 28));

        int clicks = 0;
        // Declared before the button because its callback captures the variable, and filled in
        // afterwards. The callback relies on this: it must not run before the assignment below.
        UiText? counter = null;
        var button = UiBuilder.Button(p, "Button", "Press me", () => counter!.Text = "Clicks: " + ++clicks);
        button.Rect!.Place(Vector2.Zero, new Vector2(20, 164), new Vector2(200, 56));
        counter = UiBuilder.Text(p, "Clicks", "Clicks: 0", 24, TextAnchor.MiddleLeft);
        counter.Rect!.Place(Vector2.Zero, new Vector2(240, 164), new Vector2(180, 56));

        UiText? value = null;
        // The label starts as a literal, so its 50% has to match the 0.5 given here. MathF.Round
        // takes halves to the even number: 0.125 shows as 12%.
        var slider = UiBuilder.Slider(p, "Slider", 0.5f, v => value!.Text = "Volume " + MathF.Round(v * 100) + "%");
        slider.Rect!.Place(Vector2.Zero, new Vector2(20, 252), new Vector2(260, 28));
        value = UiBuilder.Text(p, "Value", "Volume 50%", 22, TextAnchor.MiddleLeft);
        // Centred on the slider's line: 240 + 52 / 2 and 252 + 28 / 2 are both 266.
        value.Rect!.Place(Vector2.Zero, new Vector2(296, 240), new Vector2(140, 52));
        return canvas;
    }
}

public static partial class ShowcaseScene
{
    static partial void AddUi(World world) => ShowcaseUi.Build(world);
}
