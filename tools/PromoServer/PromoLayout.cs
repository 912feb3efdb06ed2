/*
 * Produces the content the promotion server hands out. WriteSample fills a folder with link lists,
 * a location file and numbered pictures drawn by Poster and Icon and encoded by Jpeg; the server
 * later replaces "{server}" in the text files. Crafted instead builds hostile or malformed replies
 * in memory, chosen by how the requested path ends. The pictures are painted pixel by pixel with
 * Box and Digit, so no image files or fonts are needed.
 */
using System.Text;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.PixelFormats;

namespace AirtimeRush.PromoServer;

/// <summary>
/// The promotion server's layout: a sample folder with pictures made here, and the crafted answers
/// of <see cref="ServerMode.Crafted"/>.
/// </summary>
public static class PromoLayout
{
    public const string GamePackage = "com.airtimerush.stunts";

    /// <summary>Ids of the sample icon catalogue: piece 1 is the file name, piece 2 the folder.</summary>
    public static readonly string[] CatalogueIds =
    {
        "turbo-tow-promo-games", "rocket-rally-promo-games", "moon-jump-promo-games", "lava-loop-promo-games", "storm-kart-promo-games",
    };

    /// <summary>
    /// Matched to CatalogueIds by index, so both arrays must keep the same length and order.
    /// </summary>
    public static readonly string[] CatalogueNames = { "Turbo Tow", "Rocket Rally", "Moon Jump", "Lava Loop", "Storm Kart" };

    /// <summary>Writes the sample layout (for landscape and portrait) into <paramref name="dir"/>.</summary>
    public static void WriteSample(string dir, string package = GamePackage)
    {
        // The folders come first because writing a file does not create its folder. The spelling
        // "potrait" must stay the same here and in the file paths below.
        Directory.CreateDirectory(Path.Combine(dir, "inst"));
        Directory.CreateDirectory(Path.Combine(dir, "potrait", "inst"));
        Directory.CreateDirectory(Path.Combine(dir, package));
        Directory.CreateDirectory(Path.Combine(dir, "promo-games"));
        File.WriteAllText(Path.Combine(dir, "geo.json"), "{\"countryCode\":\"NZ\",\"country\":\"New Zealand\",\"city\":\"Wellington\"}");
        var list = new StringBuilder();
        for (int n = 1; n <= 8; n++)
        {
            // Entries are joined by a comma and a line break, with no comma after the eighth. Both
            // orientations get the same list.
            list.Append("{server}store/apps/details?id=com.brakkon.promo").Append(n).Append(n < 8 ? ",\n" : "\n");
            File.WriteAllBytes(Path.Combine(dir, "inst", n + ".jpg"), Jpeg(Poster(n, 640, 360)));
            File.WriteAllBytes(Path.Combine(dir, "potrait", "inst", n + ".jpg"), Jpeg(Poster(n, 360, 640)));
        }
        File.WriteAllText(Path.Combine(dir, "inst", "inst_links.html"), list.ToString());
        File.WriteAllText(Path.Combine(dir, "potrait", "inst", "inst_links.html"), list.ToString());
        File.WriteAllText(Path.Combine(dir, package, "links.html"), string.Join(",\n", CatalogueIds));
        for (int i = 0; i < CatalogueIds.Length; i++)
        {
            // Keeps the first two pieces of the id: "turbo-tow-promo-games" becomes "turbo-tow",
            // giving "turbo-tow.html" with link and name and "turbo-tow.jpg" with the icon.
            string file = string.Join('-', CatalogueIds[i].Split('-').Take(2));
            File.WriteAllText(Path.Combine(dir, "promo-games", file + ".html"),
                "{server}store/apps/details?id=com.brakkon." + file.Replace("-", "", StringComparison.Ordinal) + "," + CatalogueNames[i]);
            File.WriteAllBytes(Path.Combine(dir, "promo-games", file + ".jpg"), Jpeg(Icon(i + 1)));
        }
    }

    /// <summary>The crafted answer for a path, or null to serve the folder.</summary>
    public static byte[]? Crafted(string path)
    {
        // The server picks the image content type with this same test, so the two must agree.
        if (path.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase)) return JpegHeader(30000, 30000);
        // The leading slash matters: "/inst/inst_links.html" does not end in "/links.html" and so
        // goes on to the next test.
        if (path.EndsWith("/links.html", StringComparison.Ordinal))
            return Encoding.UTF8.GetBytes("../x\na/b\n..\n%2e%2e-%2f\nabc/../../etc-passwd\nx-y-..-z\n" + new string('a', 300));
        if (path.EndsWith("inst_links.html", StringComparison.Ordinal))
            return Encoding.UTF8.GetBytes("file:///etc/passwd?id=com.other,javascript:alert(1)=com.other=x,http://203.0.113.9/store?id=com.other,\u0001\u0002=\u0003");
        // One value of 5000 letters with a NUL character at its end.
        if (path.EndsWith(".json", StringComparison.Ordinal))
            return Encoding.UTF8.GetBytes("{\"code\":\"" + new string('Z', 5000) + "\u0000\"}");
        return null;
    }

    /// <summary>The start of a JPEG that announces a picture of the given size, with nothing decodable after it.</summary>
    public static byte[] JpegHeader(int width, int height)
    {
        var b = new List<byte> { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10 };
        b.AddRange("JFIF\0"u8.ToArray());
        b.AddRange(new byte[] { 1, 1, 0, 0, 1, 0, 1, 0, 0 });
        // Height comes before width, high byte first: 30000 is written as 0x75, 0x30.
        b.AddRange(new byte[] { 0xFF, 0xC0, 0x00, 0x11, 0x08, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 0x03, 1, 0x22, 0, 2, 0x11, 1, 3, 0x11, 1 });
        b.AddRange(new byte[4096]);
        return b.ToArray();
    }

    /// <summary>
    /// Takes ownership of the image and disposes it once encoded, so callers can pass a new picture
    /// straight in.
    /// </summary>
    public static byte[] Jpeg(Image<Rgba32> image)
    {
        using (image)
        {
            using var ms = new MemoryStream();
            image.SaveAsJpeg(ms);
            return ms.ToArray();
        }
    }

    /// <summary>A striped picture with its number in large digits: plainly not one of the game's own.</summary>
    public static Image<Rgba32> Poster(int n, int w, int h)
    {
        var hue = Hue(n);
        var img = new Image<Rgba32>(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Diagonal bands 40 pixels wide: sums of x and y from 0 to 39 take the plain
                // colour, 40 to 79 the lighter one.
                bool stripe = ((x + y) / 40) % 2 == 0;
                img[x, y] = stripe ? hue : Mix(hue, new Rgba32(255, 255, 255), 0.55f);
            }
        // The panel reaches 20 pixels beyond the digit on each side. At 640 by 360 the digit is 90
        // by 180 at (275, 90) and the panel 220 by 220 at (210, 70).
        Box(img, w / 2 - h / 4 - 20, h / 4 - 20, h / 2 + 40, h / 2 + 40, new Rgba32(20, 20, 30));
        Digit(img, n % 10, w / 2 - h / 8, h / 4, h / 4, h / 2, new Rgba32(255, 255, 255));
        return img;
    }

    public static Image<Rgba32> Icon(int n)
    {
        // Shifted by three so that an icon's colour differs from that of the poster with the same
        // number.
        var hue = Hue(n + 3);
        var img = new Image<Rgba32>(128, 128);
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
                img[x, y] = ((x / 16 + y / 16) % 2 == 0) ? hue : Mix(hue, new Rgba32(0, 0, 0), 0.35f);
        Box(img, 28, 14, 72, 100, new Rgba32(255, 255, 255));
        Digit(img, n % 10, 40, 24, 48, 80, new Rgba32(20, 20, 30));
        return img;
    }

    /// <summary>
    /// Repeats after six, so posters 7 and 8 share the colours of 1 and 2. A negative n would land
    /// in the last case.
    /// </summary>
    private static Rgba32 Hue(int n) => (n % 6) switch
    {
        0 => new Rgba32(230, 60, 60),
        1 => new Rgba32(240, 150, 30),
        2 => new Rgba32(70, 170, 70),
        3 => new Rgba32(50, 120, 220),
        4 => new Rgba32(150, 70, 200),
        _ => new Rgba32(30, 170, 170),
    };

    /// <summary>
    /// Moves each channel the fraction t from a to b: (240, 150, 30) mixed 0.55 with white gives
    /// (248, 207, 153), decimals cut off. Alpha is not carried over.
    /// </summary>
    private static Rgba32 Mix(Rgba32 a, Rgba32 b, float t) =>
        new((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t));

    private static void Box(Image<Rgba32> img, int x0, int y0, int w, int h, Rgba32 c)
    {
        // Clipped to the image, so a box that reaches over an edge is cut off instead of failing.
        for (int y = Math.Max(0, y0); y < Math.Min(img.Height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(img.Width, x0 + w); x++) img[x, y] = c;
    }

    // Seven segments: a top, b upper right, c lower right, d bottom, e lower left, f upper left, g middle.
    private static readonly string[] Segments = { "abcdef", "bc", "abged", "abgcd", "fgbc", "afgcd", "afgedc", "abc", "abcdefg", "abcdfg" };

    /// <summary>
    /// Needs d from 0 to 9, as it indexes Segments; callers pass n % 10.
    /// </summary>
    private static void Digit(Image<Rgba32> img, int d, int x, int y, int w, int h, Rgba32 c)
    {
        // Strokes are a sixth of the width, at least 2 pixels: a digit 48 by 80 gets strokes of 8,
        // halves of 40 and a middle bar from 36 to 44.
        int t = Math.Max(2, w / 6);
        int half = h / 2;
        foreach (char s in Segments[d])
        {
            switch (s)
            {
                case 'a': Box(img, x, y, w, t, c); break;
                case 'b': Box(img, x + w - t, y, t, half, c); break;
                case 'c': Box(img, x + w - t, y + half, t, half, c); break;
                case 'd': Box(img, x, y + h - t, w, t, c); break;
                case 'e': Box(img, x, y + half, t, half, c); break;
                case 'f': Box(img, x, y, t, half, c); break;
                case 'g': Box(img, x, y + half - t / 2, w, t, c); break;
            }
        }
    }
}
