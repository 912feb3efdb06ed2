using System.Buffers.Binary;

namespace AirtimeRush.Engine;

/// <summary>
/// A TrueType font the UI draws with. Its metrics (advance widths, line height) are read from the
/// file here, so text is measured, aligned and wrapped the same way with or without a window; the
/// glyph atlases are made by the window's painter on first use, at each size in
/// <see cref="AtlasSizes"/>, and scaled to the size asked for.
///
/// Sizes follow the rasteriser's convention: a font size is the height of the line box
/// (ascender to descender), not the em square.
/// </summary>
public sealed class UiFont
{
    private readonly Dictionary<int, ushort> _glyphOf;
    private readonly ushort[] _advances;
    private readonly float _unitsPerLine;
    private readonly int _ascender;
    private readonly int _lineGap;

    private UiFont(string path, byte[] data, int[] atlasSizes)
    {
        Path = path;
        Data = data;
        AtlasSizes = atlasSizes.Length == 0 ? new[] { 24, 48, 96 } : atlasSizes.OrderBy(s => s).ToArray();
        var tables = ReadTables(data);
        var head = tables["head"];
        UnitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(head + 18));
        var hhea = tables["hhea"];
        _ascender = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 4));
        int descender = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 6));
        _lineGap = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 8));
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hhea + 34));
        _unitsPerLine = _ascender - descender;
        var hmtx = tables["hmtx"];
        _advances = new ushort[metrics];
        for (int i = 0; i < metrics; i++)
            _advances[i] = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hmtx + i * 4));
        _glyphOf = ReadCmap(data, tables["cmap"]);
        var tall = TallGlyphs(data, tables, head, _unitsPerLine, AtlasSizes);
        Codepoints = DefaultCodepoints().Where(c => HasGlyph(c) && !tall.Contains(_glyphOf[c])).ToArray();
    }

    /// <summary>
    /// Glyphs whose outline is taller than the line box at some atlas size (a few rare Arabic letters
    /// with dots both above and below): the rasteriser cannot fit them in their atlas cell and warns
    /// about each, so they stay out of the atlases. The test is the rasteriser's own bitmap box.
    /// </summary>
    private static HashSet<ushort> TallGlyphs(byte[] d, Dictionary<string, int> tables, int head, float unitsPerLine, int[] sizes)
    {
        var tall = new HashSet<ushort>();
        if (!tables.TryGetValue("loca", out int loca) || !tables.TryGetValue("glyf", out int glyf) || !tables.TryGetValue("maxp", out int maxp))
            return tall;
        bool longOffsets = BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(head + 50)) != 0;
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(maxp + 4));
        uint Offset(int g) => longOffsets
            ? BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(loca + g * 4))
            : BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(loca + g * 2)) * 2u;
        for (int g = 0; g < glyphs; g++)
        {
            uint start = Offset(g);
            if (Offset(g + 1) == start) continue; // no outline (a space)
            int at = glyf + (int)start;
            int yMin = BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at + 4));
            int yMax = BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at + 8));
            foreach (int size in sizes)
            {
                float scale = size / unitsPerLine;
                int height = (int)MathF.Ceiling(-yMin * scale) - (int)MathF.Floor(-yMax * scale);
                if (height > size) { tall.Add((ushort)g); break; }
            }
        }
        return tall;
    }

    public string Path { get; }

    /// <summary>The file's bytes (the painter builds its atlases from them).</summary>
    public byte[] Data { get; }

    public int UnitsPerEm { get; }

    /// <summary>Sizes at which glyph atlases are made, smallest first.</summary>
    public int[] AtlasSizes { get; }

    /// <summary>Codepoints the atlases hold: those of <see cref="DefaultCodepoints"/> the font has.</summary>
    public int[] Codepoints { get; }

    /// <summary>One device font per atlas size, filled in by the painter.</summary>
    public object?[] DeviceFonts { get; internal set; } = Array.Empty<object?>();

    /// <summary>Latin-1, Arabic U+0600–06FF, presentation forms U+FE70–FEFF (with the lam-alef ligatures) and the FB forms the shaper produces.</summary>
    public static IEnumerable<int> DefaultCodepoints()
    {
        for (int c = 0x20; c <= 0x7E; c++) yield return c;
        for (int c = 0xA0; c <= 0xFF; c++) yield return c;
        for (int c = 0x600; c <= 0x6FF; c++) yield return c;
        // Only the FB block's letters the shaper uses (Persian and Urdu forms, alef maksura): the block is large.
        foreach (var (from, to) in new[] { (0xFB56, 0xFB59), (0xFB7A, 0xFB7D), (0xFB8A, 0xFB95), (0xFBE8, 0xFBE9), (0xFBFC, 0xFBFF) })
            for (int c = from; c <= to; c++) yield return c;
        for (int c = 0xFE70; c <= 0xFEFF; c++) yield return c;
        yield return 0x2026; // ellipsis
        yield return 0x2013; // en dash
        yield return 0x2014; // em dash
        yield return 0x2019; // right single quote
    }

    /// <summary>Reads a font file; a missing or broken file returns null and logs why.</summary>
    public static UiFont? Load(string path, params int[] atlasSizes)
    {
        try
        {
            return new UiFont(path, File.ReadAllBytes(path), atlasSizes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or KeyNotFoundException
                                      or ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidDataException)
        {
            Log.Error("font not loaded: " + path + " (" + e.Message + ")");
            return null;
        }
    }

    public bool HasGlyph(int codepoint) => _glyphOf.TryGetValue(codepoint, out var g) && g != 0;

    /// <summary>Horizontal advance of one character at a font size, in pixels.</summary>
    public float Advance(int codepoint, float size)
    {
        if (!_glyphOf.TryGetValue(codepoint, out var g)) g = 0;
        int adv = _advances[Math.Min(g, _advances.Length - 1)];
        return adv * size / _unitsPerLine;
    }

    /// <summary>Distance between the tops of two lines at a font size.</summary>
    public float LineHeight(float size) => size * (_unitsPerLine + _lineGap) / _unitsPerLine;

    /// <summary>Distance from the line top to the baseline.</summary>
    public float Ascent(float size) => size * _ascender / _unitsPerLine;

    /// <summary>Width of a single line of text at a font size.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        foreach (var c in text) w += Advance(c, size);
        return w;
    }

    private static Dictionary<string, int> ReadTables(byte[] d)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(4));
        var t = new Dictionary<string, int>();
        for (int i = 0; i < count; i++)
        {
            int rec = 12 + i * 16;
            string tag = System.Text.Encoding.ASCII.GetString(d, rec, 4);
            t[tag] = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 8));
        }
        return t;
    }

    /// <summary>Unicode BMP cmap (format 4, platform 3/1 or 0/x).</summary>
    private static Dictionary<int, ushort> ReadCmap(byte[] d, int cmap)
    {
        int n = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(cmap + 2));
        int sub = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(rec));
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(rec + 2));
            int off = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 4));
            if (BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(cmap + off)) != 4) continue;
            if ((platform == 3 && encoding == 1) || platform == 0) { sub = cmap + off; break; }
        }
        if (sub < 0) throw new InvalidDataException("no Unicode character map");
        int segX2 = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(sub + 6));
        int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        var map = new Dictionary<int, ushort>();
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(ends + s * 2));
            int start = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(starts + s * 2));
            short delta = BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(deltas + s * 2));
            int rangeAt = ranges + s * 2;
            int range = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(rangeAt));
            if (start == 0xFFFF) break;
            for (int c = start; c <= end; c++)
            {
                int g;
                if (range == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    int at = rangeAt + range + (c - start) * 2;
                    g = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at));
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                if (g != 0) map[c] = (ushort)g;
            }
        }
        return map;
    }
}

/// <summary>The fonts the UI knows; the game loads its font once at start-up.</summary>
public static class UiFonts
{
    /// <summary>The font texts use when they name none.</summary>
    public static UiFont? Default { get; set; }

    /// <summary>Loads a font file and makes it the default when none is set yet.</summary>
    public static UiFont? Load(string path, params int[] atlasSizes)
    {
        var f = UiFont.Load(path, atlasSizes);
        if (f != null && Default == null) Default = f;
        return f;
    }
}
