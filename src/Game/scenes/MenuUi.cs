using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>The look of the boot and menu screens: colours, cards, titles and buttons.</summary>
public static class MenuUi
{
    public static readonly Color Background = new(0.04f, 0.06f, 0.11f, 1f);
    // Opaque: the menu behind a popup card must not show through it.
    public static readonly Color Card = new(0.08f, 0.1f, 0.17f, 1f);
    public static readonly Color CardEdge = new(0.2f, 0.26f, 0.4f, 1f);
    public static readonly Color Accent = RaceHud.Accent;
    public static readonly Color Blue = RaceHud.ButtonBlue;
    public static readonly Color Grey = RaceHud.ButtonGrey;
    public static readonly Color Good = RaceHud.Good;
    public static readonly Color Soft = RaceHud.Soft;
    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);

    /// <summary>
    /// Height of the ad strip the menu keeps along the bottom of the window (<see cref="AdOverlay"/>):
    /// a screen keeps its controls and texts above it.
    /// </summary>
    public const float AdStrip = AdOverlay.StripHeight;

    /// <summary>The text colour on light buttons (the accent, the green), where white would be faint.</summary>
    public static readonly Color Ink = new(0.06f, 0.07f, 0.12f, 1f);

    /// <summary>White on dark backgrounds, <see cref="Ink"/> on light ones.</summary>
    public static Color TextOn(Color background) =>
        0.2126f * background.R + 0.7152f * background.G + 0.0722f * background.B > 0.55f ? Ink : Color.White;

    /// <summary>
    /// Made by the first Backdrop call and shared by later ones, in whatever world they are built.
    /// </summary>
    private static Sprite? _sky;

    /// <summary>A canvas for menus: keyboard and gamepad navigation and a visible focus frame.</summary>
    public static Canvas Canvas(World world, string name, int sortOrder)
    {
        var c = UiBuilder.Canvas(world, name, sortOrder);
        UiFocusFrame.AddTo(c, Color.White);
        return c;
    }

    /// <summary>The full-window backdrop: a dusk gradient with a low horizon glow.</summary>
    public static UiImage Backdrop(SceneObject parent)
    {
        var img = UiBuilder.Panel(parent, "backdrop", Color.White);
        img.Sprite = _sky ??= new Sprite(SkyTexture());
        return img;
    }

    private static Texture SkyTexture()
    {
        // The gradient runs down the rows and the four columns are identical, so the picture can
        // stretch sideways without visible change.
        const int w = 4, h = 128;
        var px = new byte[w * h * 4];
        var top = new Color(0.03f, 0.04f, 0.1f);
        var mid = new Color(0.09f, 0.1f, 0.25f);
        var glow = new Color(0.55f, 0.25f, 0.2f);
        for (int y = 0; y < h; y++)
        {
            // Dividing by h - 1 makes the last row reach exactly 1, the full glow colour.
            float t = y / (h - 1f);
            // Rows 0 to 88 go from top to mid, rows 89 to 127 from mid to glow. Both halves give
            // mid at t = 0.7, so there is no seam; t = 0.85 is halfway to the glow.
            Color c = t < 0.7f ? Lerp(top, mid, t / 0.7f) : Lerp(mid, glow, (t - 0.7f) / 0.3f);
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                px[i] = (byte)(c.R * 255); px[i + 1] = (byte)(c.G * 255); px[i + 2] = (byte)(c.B * 255); px[i + 3] = 255;
            }
        }
        return new Texture("menu sky", w, h, px) { Repeat = false };
    }

    /// <summary>
    /// Does not clamp t, so callers keep it within 0 to 1; the alpha of both colours is ignored.
    /// </summary>
    private static Color Lerp(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);

    /// <summary>A panel object that fills the canvas (shown and hidden as a whole).</summary>
    public static SceneObject Screen(SceneObject canvas, string name, bool dim = false)
    {
        // Both branches give one object covering the canvas; the dim one also paints a 60 % black
        // layer over what lies behind.
        var p = dim ? UiBuilder.Panel(canvas, name, Dim).Object : UiBuilder.Element(canvas, name, stretch: true).Object;
        return p;
    }

    /// <summary>A card centred in its panel, with a coloured top edge.</summary>
    public static SceneObject CardIn(SceneObject panel, Vector2 size, float y = 0)
    {
        var card = UiBuilder.Image(panel, "card", Card);
        // The card takes the pointer itself, so a click beside its buttons does not reach what is
        // behind it; the edge below is decoration and stays out of this.
        card.RaycastTarget = true;
        card.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, y), size);
        var edge = UiBuilder.Image(card.Object, "edge", Accent);
        edge.RaycastTarget = false;
        // Anchored to both top corners, the edge follows the card's width; the offsets give it a
        // height of 5.
        edge.Rect!.AnchorMin = new Vector2(0, 0);
        edge.Rect.AnchorMax = new Vector2(1, 0);
        edge.Rect.Pivot = Vector2.Zero;
        edge.Rect.OffsetMin = Vector2.Zero;
        edge.Rect.OffsetMax = new Vector2(0, 5);
        card.Object.AddComponent(new popup_scaling { initial_scale_factor = 0.85f, speed = 4f });
        return card.Object;
    }

    public static UiText Title(SceneObject parent, string text, float y, float size = 40)
    {
        var t = UiBuilder.Text(parent, "title", text, size);
        t.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(900, size * 1.5f));
        t.Color = Accent;
        t.OutlineWidth = 1.5f;
        return Fit(t);
    }

    public static UiText Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 24, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = UiBuilder.Text(parent, name, text, fontSize, align);
        t.Rect!.Place(anchor, position, size);
        t.Color = Soft;
        return Fit(t);
    }

    /// <summary>The smallest a menu text shrinks to when a translation is too long for its rect.</summary>
    public const float SmallestText = 0.6f;

    /// <summary>Lets a text shrink (to <see cref="SmallestText"/> of its size) rather than run out of its rect.</summary>
    public static UiText Fit(UiText t)
    {
        t.MinFontScale = SmallestText;
        return t;
    }

    /// <summary>Buttons sit a little dim and light up under the mouse or the focus.</summary>
    public static readonly UiColorBlock ButtonColors = new(
        new Color(0.9f, 0.9f, 0.9f), Color.White, new Color(0.72f, 0.72f, 0.72f), new Color(0.6f, 0.6f, 0.6f, 0.55f));

    public static UiButton Button(SceneObject parent, string name, string label, Action? click, Color color, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 0)
    {
        var b = UiBuilder.Button(parent, name, label, click, color);
        b.Colors = ButtonColors;
        b.Rect!.Place(anchor, position, size);
        var text = LabelOf(b);
        text.Color = TextOn(color);
        text.FontSize = fontSize > 0 ? fontSize : size.Y >= 70 ? 30 : 24;
        // A little room at the ends, so a label shrunk to fit does not touch the button's edges.
        text.Rect!.Stretch(10, 0, 10, 0);
        Fit(text);
        return b;
    }

    /// <summary>
    /// Inactive children are searched too, so the label is found on a hidden button. The button
    /// must have a text below it, as the result is not checked for null.
    /// </summary>
    public static UiText LabelOf(UiButton b) => b.Object.GetComponentInChildren<UiText>(includeInactive: true)!;

    /// <summary>A small on/off picture for the sound buttons.</summary>
    public static Sprite Lamp(bool on)
    {
        // Makes a new texture on each call, so keep the sprite rather than asking again while
        // drawing.
        const int n = 24;
        var px = new byte[n * n * 4];
        var c = on ? Good : new Color(0.45f, 0.45f, 0.5f);
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            float d = new Vector2(x + 0.5f - n / 2f, y + 0.5f - n / 2f).Length();
            // Opaque up to 10 pixels from the centre and gone at 11; the step between softens the
            // rim, so d = 10.5 gives half alpha.
            float a = MathUtil.Clamp01(n / 2f - 1 - d);
            int i = (y * n + x) * 4;
            px[i] = (byte)(c.R * 255); px[i + 1] = (byte)(c.G * 255); px[i + 2] = (byte)(c.B * 255); px[i + 3] = (byte)(a * 255);
        }
        return new Sprite(new Texture(on ? "lamp on" : "lamp off", n, n, px) { Repeat = false });
    }
}
