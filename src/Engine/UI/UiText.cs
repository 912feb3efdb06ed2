using System.Numerics;

namespace AirtimeRush.Engine;

/// <summary>Where text sits in its rect: vertical part first (upper, middle, lower), then horizontal.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text in its rect: font size in reference pixels (scaled with the canvas), nine-way alignment,
/// colour, optional outline, optional word wrap. With <see cref="RightToLeft"/> set the text is
/// Arabic (or mixed): it is joined into contextual forms and put in display order before drawing;
/// <see cref="Text"/> always holds the logical text. Lines are broken at '\n' and, when wrapping,
/// between words. With <see cref="MinFontScale"/> set, a text too wide (or, wrapped, too tall) for
/// its rect is drawn smaller, down to that share of its size, so a long translation stays inside its button.
/// </summary>
public sealed class UiText : UiGraphic
{
    private string _text = "";
    private bool _rtl;
    private string? _shapedCache;

    // Layout cache: recomputed only when the text, size, width or font change.
    private readonly List<(int Start, int Length, float Width)> _lines = new();
    private string? _layoutText;
    private float _layoutSize = -1, _layoutWidth = -1;
    private bool _layoutWrap;
    private UiFont? _layoutFont;
    private string _display = "";

    // Fitted size cache: recomputed only when the text, rect, sizes or font change.
    private string? _fitText;
    private float _fitWidth = -1, _fitHeight = -1, _fitNominal = -1, _fitMin = -1, _fitSize;
    private bool _fitWrap, _fitRtl;
    private UiFont? _fitFont;

    public UiText() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            _shapedCache = null;
        }
    }

    public float FontSize { get; set; } = 28;

    /// <summary>Null uses <see cref="UiFonts.Default"/>.</summary>
    public UiFont? Font { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in reference pixels; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public bool Wrap { get; set; }

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>
    /// When between 0 and 1: a text that does not fit its rect is drawn smaller, never below this
    /// share of <see cref="FontSize"/> (0.6: down to 60 %). 0 always draws at <see cref="FontSize"/>.
    /// </summary>
    public float MinFontScale { get; set; }

    public bool RightToLeft
    {
        get => _rtl;
        set
        {
            if (_rtl == value) return;
            _rtl = value;
            _shapedCache = null;
        }
    }

    /// <summary>The characters drawn, left to right (shaped when right-to-left), lines joined by '\n'.</summary>
    public string DisplayText => _display;

    /// <summary>The line breaks of the last layout (start, length in <see cref="DisplayText"/>, width in pixels).</summary>
    public IReadOnlyList<(int Start, int Length, float Width)> Lines => _lines;

    public UiFont? ActiveFont => Font ?? UiFonts.Default;

    /// <summary>Lays the text out for a width in pixels at a pixel font size. Cached.</summary>
    public void LayoutFor(float widthPixels, float sizePixels)
    {
        var font = ActiveFont;
        if (font == null) { _lines.Clear(); _display = ""; return; }
        if (ReferenceEquals(_layoutText, _text) && _layoutSize == sizePixels && _layoutFont == font
            && _layoutWrap == Wrap && (!Wrap || _layoutWidth == widthPixels) && _shapedCache != null)
            return;
        _layoutText = _text;
        _layoutSize = sizePixels;
        _layoutWidth = widthPixels;
        _layoutWrap = Wrap;
        _layoutFont = font;

        // Right-to-left text is joined first, broken into lines in logical order, then each line reordered.
        string logical = _rtl ? ArabicShaper.JoinForms(_text) : _text;
        var logicalLines = new List<string>();
        foreach (var para in logical.Split('\n'))
        {
            if (!Wrap) { logicalLines.Add(para); continue; }
            WrapParagraph(font, para, sizePixels, widthPixels, logicalLines);
        }
        _lines.Clear();
        var sb = new System.Text.StringBuilder();
        foreach (var line in logicalLines)
        {
            string shown = _rtl ? ArabicShaper.Reorder(line) : line;
            if (sb.Length > 0) sb.Append('\n');
            _lines.Add((sb.Length, shown.Length, font.Measure(shown, sizePixels)));
            sb.Append(shown);
        }
        _display = sb.ToString();
        _shapedCache = _display;
    }

    /// <summary>
    /// The pixel size the text is drawn at in a rect: <paramref name="sizePixels"/>, or smaller (down
    /// to <paramref name="minPixels"/>) when its widest line is wider than the rect or its wrapped
    /// lines are taller. Leaves the layout at the returned size. Cached.
    /// </summary>
    public float FitSize(Rect rect, float sizePixels, float minPixels)
    {
        var font = ActiveFont;
        if (font == null || minPixels <= 0 || minPixels >= sizePixels) { LayoutFor(rect.Width, sizePixels); return sizePixels; }
        if (ReferenceEquals(_fitText, _text) && _fitFont == font && _fitWidth == rect.Width && _fitHeight == rect.Height
            && _fitNominal == sizePixels && _fitMin == minPixels && _fitWrap == Wrap && _fitRtl == _rtl)
        {
            LayoutFor(rect.Width, _fitSize);
            return _fitSize;
        }
        float size = sizePixels;
        LayoutFor(rect.Width, size);
        if (!Wrap)
        {
            // Widths grow in proportion to the size: one step finds the size that fits.
            float widest = WidestLine();
            if (widest > rect.Width && widest > 0)
            {
                size = MathF.Max(minPixels, sizePixels * rect.Width / widest * 0.995f);
                LayoutFor(rect.Width, size);
            }
        }
        else
        {
            // Wrapping changes with the size: step down until the lines fit the rect's height and width.
            while (size > minPixels && (BlockHeight(font, size) > rect.Height || WidestLine() > rect.Width))
            {
                size = MathF.Max(minPixels, size * 0.92f);
                LayoutFor(rect.Width, size);
            }
        }
        _fitText = _text;
        _fitFont = font;
        _fitWidth = rect.Width;
        _fitHeight = rect.Height;
        _fitNominal = sizePixels;
        _fitMin = minPixels;
        _fitWrap = Wrap;
        _fitRtl = _rtl;
        _fitSize = size;
        return size;
    }

    private float WidestLine()
    {
        float w = 0;
        foreach (var line in _lines) w = MathF.Max(w, line.Width);
        return w;
    }

    private float BlockHeight(UiFont font, float size) => (_lines.Count - 1) * font.LineHeight(size) * LineSpacing + size;

    private static void WrapParagraph(UiFont font, string para, float size, float width, List<string> output)
    {
        int lineStart = 0, lastBreak = -1;
        float w = 0;
        for (int i = 0; i < para.Length; i++)
        {
            char c = para[i];
            if (c == ' ') lastBreak = i;
            w += font.Advance(c, size);
            if (w > width && i > lineStart)
            {
                int cut = lastBreak > lineStart ? lastBreak : i;
                output.Add(para.Substring(lineStart, cut - lineStart).TrimEnd());
                lineStart = cut < para.Length && para[cut] == ' ' ? cut + 1 : cut;
                lastBreak = -1;
                w = font.Measure(para.AsSpan(lineStart, i + 1 - lineStart), size);
            }
        }
        output.Add(para.Substring(lineStart));
    }

    /// <summary>Top-left of each line's box for the given rect, in pixels.</summary>
    public Vector2 LineOrigin(Rect rect, int line, float sizePixels)
    {
        var font = ActiveFont!;
        float lh = font.LineHeight(sizePixels) * LineSpacing;
        float blockH = (_lines.Count - 1) * lh + sizePixels;
        int a = (int)Alignment;
        int v = a / 3, h = a % 3;
        float y = v switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - blockH) * 0.5f, _ => rect.YMax - blockH };
        float lw = _lines[line].Width;
        float x = h switch { 0 => rect.X, 1 => rect.X + (rect.Width - lw) * 0.5f, _ => rect.XMax - lw };
        return new Vector2(x, y + line * lh);
    }

    public override void Paint(IUiPainter painter, Rect screenRect, float scale)
    {
        var font = ActiveFont;
        var color = DrawColor;
        if (font == null || color.A <= 0 || _text.Length == 0) return;
        float size = FontSize * scale;
        if (MinFontScale > 0 && MinFontScale < 1) size = FitSize(screenRect, size, size * MinFontScale);
        else LayoutFor(screenRect.Width, size);
        float ow = OutlineWidth * scale;
        var outline = new Color(OutlineColor.R, OutlineColor.G, OutlineColor.B, OutlineColor.A * color.A);
        for (int l = 0; l < _lines.Count; l++)
        {
            var origin = LineOrigin(screenRect, l, size);
            var (start, len, _) = _lines[l];
            if (ow > 0)
            {
                for (int k = 0; k < 8; k++)
                {
                    float ang = k * MathF.PI / 4f;
                    DrawRun(painter, font, start, len, origin + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * ow, size, outline);
                }
            }
            DrawRun(painter, font, start, len, origin, size, color);
        }
    }

    private void DrawRun(IUiPainter painter, UiFont font, int start, int len, Vector2 pos, float size, Color color)
    {
        float x = pos.X;
        for (int i = start; i < start + len; i++)
        {
            char c = _display[i];
            if (c != ' ') painter.DrawGlyph(font, c, new Vector2(x, pos.Y), size, color);
            x += font.Advance(c, size);
        }
    }
}
