/*
 * Checks the polygon that UiImage.ComputeFill produces for partly filled images. The method writes
 * vertices into buffers supplied by the caller and returns how many it used, so the tests read
 * just that many. Area is worked out from the vertices with the shoelace formula and compared with
 * the fill amount, while the bounding box shows which side the fill grew from. Y grows downwards,
 * so Top means the smaller y.
 */
using System.Numerics;

namespace AirtimeRush.Engine.Tests.UI;

public class FillTests
{
    /// <summary>
    /// Spans x 100 to 500 and y 200 to 280, with its centre at (300, 240) and an area of 32000. The
    /// offset from the origin exposes a fill that forgets the rectangle's position.
    /// </summary>
    private static readonly Rect Box = new(100, 200, 400, 80);

    private static (Rect Bounds, float Area, int Count) Fill(FillMethod method, FillOrigin origin, float amount, bool clockwise = true)
    {
        var img = new UiImage { Type = ImageType.Filled, FillMethod = method, FillOrigin = origin, FillAmount = amount, FillClockwise = clockwise };
        var pts = new Vector2[8];
        var uvs = new Vector2[8];
        int n = img.ComputeFill(Box, pts, uvs);
        // With no vertices, pts[0] was not written by the fill and would give meaningless bounds,
        // so an empty result is returned as zeros.
        if (n == 0) return (default, 0, 0);
        var min = pts[0];
        var max = pts[0];
        float area = 0;
        for (int i = 0; i < n; i++)
        {
            min = Vector2.Min(min, pts[i]);
            max = Vector2.Max(max, pts[i]);
            var a = pts[i];
            // The modulo joins the last vertex back to the first; without that closing edge the
            // area sum would be wrong.
            var b = pts[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        // The sum is twice the signed area, and its sign depends on the winding, so the absolute
        // value makes clockwise and anticlockwise fills comparable.
        return (Rect.FromMinMax(min, max), MathF.Abs(area) / 2, n);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.5f, 100, 200, 200, 80)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 400, 200, 100, 80)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.5f, 100, 240, 400, 40)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.75f, 100, 200, 400, 60)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 1f, 100, 200, 400, 80)]
    public void Linear_fill_covers_its_share_of_the_rect(FillMethod method, FillOrigin origin, float amount, float x, float y, float w, float h)
    {
        var (bounds, area, _) = Fill(method, origin, amount);
        // For the bottom origin at 0.5, the 40 filled pixels are the lower ones, so y starts at
        // 240 and the bottom edge stays at 280.
        Assert.Equal(new Rect(x, y, w, h), bounds);
        Assert.Equal(Box.Area * amount, area, 1);
    }

    [Theory]
    [InlineData(FillOrigin.Top, 0.25f)]
    [InlineData(FillOrigin.Bottom, 0.5f)]
    [InlineData(FillOrigin.Left, 0.125f)]
    [InlineData(FillOrigin.Right, 0.875f)]
    [InlineData(FillOrigin.Top, 1f)]
    public void Radial_fill_covers_its_share_of_the_rect(FillOrigin origin, float amount)
    {
        // The fill is by angle: on a square, every multiple of 45° from an edge's middle covers exactly that share of the area.
        var img = new UiImage { Type = ImageType.Filled, FillMethod = FillMethod.Radial360, FillOrigin = origin, FillAmount = amount };
        // A square is needed for the shares to match: in the wide Box, an eighth turn from the top
        // middle covers a triangle of 40 by 40 / 2 = 800, not an eighth of 32000.
        var square = new Rect(0, 0, 100, 100);
        var pts = new Vector2[8];
        var uvs = new Vector2[8];
        int n = img.ComputeFill(square, pts, uvs);
        float area = 0;
        for (int i = 0; i < n; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        // Zero decimals compares whole square pixels, which absorbs the rounding of the
        // trigonometry; an amount of 0.125 should give 1250.
        Assert.Equal(10000 * amount, MathF.Abs(area) / 2, 0);
    }

    [Fact]
    public void Radial_quarter_from_the_top_clockwise_is_the_top_right_quarter()
    {
        var (bounds, _, _) = Fill(FillMethod.Radial360, FillOrigin.Top, 0.25f);
        // A quarter turn from the top middle ends at the middle of the right edge, so the bounds
        // run from the centre line x 300 to 500 and from y 200 to 240. Anticlockwise mirrors this
        // about x 300.
        Assert.Equal(new Rect(300, 200, 200, 40), bounds);
        var (ccw, _, _) = Fill(FillMethod.Radial360, FillOrigin.Top, 0.25f, clockwise: false);
        Assert.Equal(new Rect(100, 200, 200, 40), ccw);
    }

    [Fact]
    public void Empty_fill_draws_nothing_and_amounts_are_clamped()
    {
        Assert.Equal(0, Fill(FillMethod.Horizontal, FillOrigin.Left, 0).Count);
        // The setter's result is read back from the property, so values outside 0 to 1 are limited
        // before any fill is computed.
        var img = new UiImage { FillAmount = 1.7f };
        Assert.Equal(1f, img.FillAmount);
        img.FillAmount = -2;
        Assert.Equal(0f, img.FillAmount);
    }
}
