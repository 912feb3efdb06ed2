/*
 * Checks PromoImage.Decode from both sides: bytes it must refuse, each with its reason, and a
 * generated JPEG it must turn into pixels. The refusals come as rows from a table that feeds one
 * theory.
 */
using AirtimeRush.PromoServer;

namespace AirtimeRush.Game.Tests.Ads;

public class PromoImageTests
{
    /// <summary>
    /// The bare headers show the order of the checks. 30000 x 30000 has no picture data either, yet
    /// is refused for its size, while 64 x 64 passes the size check and fails only at decoding.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused() => new()
    {
        { "a PNG", new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 }, "not a JPEG picture" },
        { "text", "<html>not found</html>"u8.ToArray(), "not a JPEG picture" },
        { "nothing", Array.Empty<byte>(), "not a JPEG picture" },
        { "a header of 30000 x 30000", PromoLayout.JpegHeader(30000, 30000), "picture of 30000x30000 is over the size cap" },
        { "a header of 4096 x 4097", PromoLayout.JpegHeader(4096, 4097), "picture of 4096x4097 is over the size cap" },
        { "a size of 0", PromoLayout.JpegHeader(0, 100), "picture without a size" },
        { "a header with no picture after it", PromoLayout.JpegHeader(64, 64), "picture does not decode" },
        { "only the start marker", new byte[] { 0xFF, 0xD8, 0xFF, 0xE0 }, "JPEG picture cut short" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Pictures_that_are_not_small_whole_jpegs_are_refused(string what, byte[] data, string reason)
    {
        var texture = PromoImage.Decode(data, what, out var why);
        Assert.Null(texture);
        Assert.StartsWith(reason, why);
    }

    [Fact]
    public void A_jpeg_decodes_to_its_size_and_colours()
    {
        var data = PromoLayout.Jpeg(PromoLayout.Poster(4, 320, 180));
        var texture = PromoImage.Decode(data, "4.jpg", out var why);
        Assert.True(texture != null, why);
        Assert.Equal((320, 180), (texture!.Width, texture.Height));
        Assert.Equal(320 * 180 * 4, texture.Pixels.Length);
        // The middle of the poster is the dark box behind the digit; a corner is the stripe colour.
        int mid = (90 * 320 + 100) * 4;
        // The index above is row 90, column 100, four bytes per pixel. JPEG is lossy, so the
        // colours are compared with a limit, not an exact value.
        Assert.True(texture.Pixels[mid] < 60 && texture.Pixels[mid + 1] < 60, "box should be dark");
        // Byte 3 is the fourth channel of the first pixel; JPEG stores none, so the decoder has to
        // fill it in.
        Assert.Equal(255, texture.Pixels[3]);
    }
}
