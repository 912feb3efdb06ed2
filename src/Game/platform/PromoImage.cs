using AirtimeRush.Engine;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Jpeg;
using SixLabors.ImageSharp.PixelFormats;

namespace AirtimeRush;

/// <summary>
/// Turns a downloaded promotion picture into a texture. Only JPEG is taken: the signature and the
/// frame header are read first, and a picture whose size is over the caps is refused before any
/// decoding; the rest is the decoder's (ImageSharp, with JPEG as its only format).
/// </summary>
public static class PromoImage
{
    public const int MaxSide = 4096;
    public const long MaxPixels = 4096L * 2048L;

    private static readonly Configuration JpegOnly = new(new JpegConfigurationModule()) { MaxDegreeOfParallelism = 1 };

    /// <summary>The texture, or null with the reason.</summary>
    public static Texture? Decode(ReadOnlyMemory<byte> data, string name, out string reason)
    {
        if (!ReadJpegSize(data.Span, out int w, out int h, out reason)) return null;
        if (w > MaxSide || h > MaxSide || (long)w * h > MaxPixels)
        {
            reason = "picture of " + w + "x" + h + " is over the size cap";
            return null;
        }
        try
        {
            using var image = Image.Load<Rgba32>(JpegOnly, data.Span);
            if (image.Width != w || image.Height != h)
            {
                reason = "picture size differs from its header";
                return null;
            }
            var rgba = new byte[w * h * 4];
            image.CopyPixelDataTo(rgba);
            reason = "";
            return new Texture("promo " + name, w, h, rgba) { Repeat = false };
        }
        catch (Exception e)
        {
            // Whatever a crafted picture makes the decoder throw (a null reference has been seen), it is a
            // failed download, never a crash.
            reason = "picture does not decode (" + e.GetType().Name + ")";
            return null;
        }
    }

    /// <summary>Width and height from the JPEG frame header, walking the markers before it.</summary>
    public static bool ReadJpegSize(ReadOnlySpan<byte> d, out int width, out int height, out string reason)
    {
        width = height = 0;
        if (d.Length < 4 || d[0] != 0xFF || d[1] != 0xD8 || d[2] != 0xFF)
        {
            reason = "not a JPEG picture";
            return false;
        }
        int i = 2;
        while (i + 1 < d.Length)
        {
            if (d[i] != 0xFF) { reason = "broken JPEG marker"; return false; }
            byte marker = d[i + 1];
            i += 2;
            if (marker == 0xFF) { i--; continue; } // fill byte
            if (marker == 0x01 || (marker >= 0xD0 && marker <= 0xD7)) continue;
            if (marker == 0xD9 || marker == 0xDA) { reason = "no frame header before the picture data"; return false; }
            if (i + 2 > d.Length) break;
            int length = (d[i] << 8) | d[i + 1];
            if (length < 2) { reason = "broken JPEG segment"; return false; }
            bool frame = marker >= 0xC0 && marker <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC;
            if (frame)
            {
                if (length < 8 || i + 7 > d.Length) break;
                height = (d[i + 3] << 8) | d[i + 4];
                width = (d[i + 5] << 8) | d[i + 6];
                if (width == 0 || height == 0) { reason = "picture without a size"; return false; }
                reason = "";
                return true;
            }
            i += length;
        }
        reason = "JPEG picture cut short";
        return false;
    }
}
