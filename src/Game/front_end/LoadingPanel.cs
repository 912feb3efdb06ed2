using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Builds the loading panel every scene change goes through: a canvas of its own, hidden until used.</summary>
public static class LoadingPanel
{
    public static readonly Color Background = new(0.03f, 0.04f, 0.08f, 1f);
    public static readonly Color BarColor = new(1f, 0.72f, 0.1f);

    private static List<Sprite>? _spinner;

    /// <summary>The panel's object (send it "start_loading" after showing it); <paramref name="hide"/> are hidden while it loads.</summary>
    public static SceneObject Build(World world, params SceneObject?[] hide)
    {
        var canvas = UiBuilder.Canvas(world, "Loading Panel", sortOrder: 100, navigation: false);
        var root = canvas.Object;
        var panel = UiBuilder.Panel(root, "background", Background);

        // The word ends where the dots begin, however long its translation; in a right-to-left
        // language the pair is mirrored so that the dots still come after the word.
        var word = UiBuilder.Element(panel.Object, "loading word", stretch: true).Object;
        var title = UiBuilder.Text(word, "title", "LOADING", 56, TextAnchor.MiddleRight);
        title.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(-200, -90), new Vector2(600, 70));
        title.MinFontScale = 0.6f;
        title.Color = Color.White;
        var dots = UiBuilder.Text(word, "loading_string", ".", 56, TextAnchor.MiddleLeft);
        dots.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(150, -90), new Vector2(90, 70));
        dots.Color = BarColor;
        RightToLeftMirror.AddTo(word);

        var (barBack, bar) = UiBuilder.Bar(panel.Object, "loading_bar_bg", new Color(0.16f, 0.17f, 0.22f), "loading_bar", BarColor, inset: 3);
        barBack.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(640, 26));
        var percent = UiBuilder.Text(panel.Object, "percentage_loaded", "0%", 30);
        percent.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(200, 40));

        var frames = SpinnerFrames();
        var spin = UiBuilder.Image(panel.Object, "spinner", Color.White, frames[0]);
        spin.Rect!.Place(new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(72, 72));
        spin.Object.AddComponent(new LoadingAnim { ImagesLoading = frames });

        root.AddComponent(new loading_text
        {
            loading_string = dots,
            percentage_loaded = percent,
            loading_bar = bar,
            loading_bar_bg = barBack,
            objs = hide,
        });
        root.SetActive(false);
        return root;
    }

    /// <summary>Eight pictures of a ring with a bright arc, each an eighth of a turn on.</summary>
    public static List<Sprite> SpinnerFrames()
    {
        if (_spinner != null) return _spinner;
        const int size = 64, steps = 8;
        var list = new List<Sprite>(steps);
        for (int f = 0; f < steps; f++)
        {
            var px = new byte[size * size * 4];
            float r = size / 2f;
            for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Measured from the pixel's centre: columns 31 and 32 lie at -0.5 and +0.5, which
                // keeps the ring symmetric.
                var d = new Vector2(x + 0.5f - r, y + 0.5f - r);
                float dist = d.Length();
                // With r = 32 the ring is solid from distance 24 to 31 and fades to nothing at 23
                // and 32, which smooths both edges.
                float ring = MathUtil.Clamp01(r - dist) * MathUtil.Clamp01(dist - (r - 9f));
                // Angle clockwise from the top, in turns.
                float turn = (MathF.Atan2(d.X, -d.Y) / (2 * MathF.PI) + 1f) % 1f;
                // How far the pixel trails the head of the arc, in turns; adding 1 before the
                // remainder keeps it from going negative. In frame 2 the head is at 0.25, so a
                // pixel at 0.125 trails by 0.125, and one just ahead at 0.3 gets 0.95.
                float lead = ((float)f / steps - turn + 1f) % 1f;
                // Brightness falls from 1 at the head to 0.25 at 0.35 turns, the same value as the
                // rest of the ring, so the tail ends without a step. A lead of 0.125 gives about
                // 0.73.
                float bright = lead < 0.35f ? 1f - lead / 0.35f * 0.75f : 0.25f;
                int i = (y * size + x) * 4;
                px[i] = 255;
                px[i + 1] = (byte)(180 + 75 * (1 - bright));
                px[i + 2] = (byte)(40 + 200 * (1 - bright));
                px[i + 3] = (byte)(ring * bright * 255);
            }
            list.Add(new Sprite(new Texture("spinner " + f, size, size, px) { Repeat = false }));
        }
        // Stored only once the list is complete, so the early return above hands out a full set.
        _spinner = list;
        return list;
    }
}
