/*
 * Paints the icon and the poster of a built-in game pixel by pixel into a byte array, which then
 * becomes a texture. Icon and Poster each work on a Canvas of their own: a gradient fills it,
 * shapes go on from back to front, each covering what lies beneath, and Make comes last. All
 * shapes end in Put, which drops pixels outside the picture, so a shape may run over the edges.
 * Row 0 is the top, and y grows downward.
 */
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Small raster drawing for the built-in promotion pictures.</summary>
internal static class PromoArt
{
    public static Texture Icon(PromoCatalogue.Game g)
    {
        var c = new Canvas(128, 128);
        c.Gradient(g.Sky * 1.1f, g.Sky * 0.7f);
        c.Rect(0, 92, 128, 36, g.Ground);
        c.Vehicle(g, 64, 84, 1.0f);
        c.Frame(4, g.Accent);
        return c.Make("builtin icon " + g.PackageId);
    }

    public static Texture Poster(PromoCatalogue.Game g)
    {
        var c = new Canvas(640, 360);
        c.Gradient(g.Sky * 1.15f, g.Sky * 0.75f);
        // Hills, a road with stripes, the vehicle jumping off a ramp.
        for (int k = 0; k < 4; k++) c.Triangle(-60 + k * 200, 250, 60 + k * 200, 120 + (k % 2) * 40, 200 + k * 200, 250, g.Ground * 0.8f);
        c.Rect(0, 250, 640, 110, g.Ground);
        c.Rect(0, 290, 640, 40, new Color(0.25f, 0.26f, 0.3f));
        for (int x = 10; x < 640; x += 60) c.Rect(x, 307, 30, 6, new Color(0.95f, 0.95f, 0.9f));
        // The ramp stands on the road's upper edge at row 290. The vehicle is placed at y 200, so
        // its wheels end between rows 202 and 209, well above the road, and it seems to be in
        // mid-jump.
        c.Triangle(300, 290, 420, 290, 420, 240, g.Accent * 0.9f);
        c.Vehicle(g, 500, 200, 2.2f);
        c.Rect(0, 0, 640, 10, g.Accent);
        c.Rect(0, 350, 640, 10, g.Accent);
        return c.Make("builtin poster " + g.PackageId);
    }

    private sealed class Canvas
    {
        private readonly int _w, _h;
        /// <summary>
        /// Four bytes a pixel in the order red, green, blue, alpha, row after row. A pixel stays
        /// fully transparent until Put writes it, which is why both pictures begin with a full
        /// gradient.
        /// </summary>
        private readonly byte[] _px;

        public Canvas(int w, int h)
        {
            _w = w;
            _h = h;
            _px = new byte[w * h * 4];
        }

        public Texture Make(string name) => new(name, _w, _h, _px) { Repeat = false };

        private void Put(int x, int y, Color c)
        {
            // The cast turns a negative number into a huge one, so one comparison rejects both
            // sides. Without this test x = -60 would land in the row above.
            if ((uint)x >= (uint)_w || (uint)y >= (uint)_h) return;
            // On a canvas 128 wide, pixel (2, 1) starts at byte (128 + 2) * 4 = 520.
            int i = (y * _w + x) * 4;
            _px[i] = B(c.R);
            _px[i + 1] = B(c.G);
            _px[i + 2] = B(c.B);
            _px[i + 3] = 255;
        }

        /// <summary>
        /// Adding 0.5 rounds to the nearest step. The clamp matters for brightened colours: a
        /// channel of 1.127 gives 287, which would wrap to 31 as a byte.
        /// </summary>
        private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

        public void Gradient(Color top, Color bottom)
        {
            for (int y = 0; y < _h; y++)
            {
                // Dividing by the height less one makes the last row exactly the bottom colour; it
                // needs at least two rows.
                float t = y / (float)(_h - 1);
                var c = new Color(top.R + (bottom.R - top.R) * t, top.G + (bottom.G - top.G) * t, top.B + (bottom.B - top.B) * t);
                for (int x = 0; x < _w; x++) Put(x, y, c);
            }
        }

        /// <summary>
        /// The right and lower ends are exclusive, and a width or height of zero or less paints
        /// nothing.
        /// </summary>
        public void Rect(int x0, int y0, int w, int h, Color c)
        {
            for (int y = y0; y < y0 + h; y++)
                for (int x = x0; x < x0 + w; x++) Put(x, y, c);
        }

        public void Frame(int t, Color c)
        {
            Rect(0, 0, _w, t, c);
            Rect(0, _h - t, _w, t, c);
            Rect(0, 0, t, _h, c);
            Rect(_w - t, 0, t, _h, c);
        }

        public void Circle(float cx, float cy, float r, Color c)
        {
            // Walks the square around the circle and compares squared distances, which saves a
            // root for each pixel.
            for (int y = (int)(cy - r); y <= (int)(cy + r); y++)
                for (int x = (int)(cx - r); x <= (int)(cx + r); x++)
                    if ((x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r) Put(x, y, c);
        }

        public void Triangle(float ax, float ay, float bx, float by, float cx, float cy, Color c)
        {
            int minX = (int)MathF.Min(ax, MathF.Min(bx, cx)), maxX = (int)MathF.Max(ax, MathF.Max(bx, cx));
            int minY = (int)MathF.Min(ay, MathF.Min(by, cy)), maxY = (int)MathF.Max(ay, MathF.Max(by, cy));
            // Twice the signed area. Dividing by it below cancels its sign, so the corners may be
            // given in either turning direction.
            float area = (bx - ax) * (cy - ay) - (by - ay) * (cx - ax);
            // Corners on one line would make the weights divide by zero.
            if (area == 0) return;
            for (int y = minY; y <= maxY; y++)
            {
                for (int x = minX; x <= maxX; x++)
                {
                    // The three weights sum to 1, and a pixel is inside or on an edge when none is
                    // negative. For the poster's ramp the area is -6000, and pixel (400, 280) gets
                    // about 0.17, 0.63 and 0.2, so it is painted.
                    float w0 = ((bx - x) * (cy - y) - (by - y) * (cx - x)) / area;
                    float w1 = ((cx - x) * (ay - y) - (cy - y) * (ax - x)) / area;
                    float w2 = 1 - w0 - w1;
                    if (w0 >= 0 && w1 >= 0 && w2 >= 0) Put(x, y, c);
                }
            }
        }

        /// <summary>A side view of the game's vehicle: a kart, a truck or a bike, standing at (x, y).</summary>
        public void Vehicle(PromoCatalogue.Game g, float x, float y, float s)
        {
            var tyre = new Color(0.08f, 0.08f, 0.1f);
            var hub = new Color(0.75f, 0.75f, 0.8f);
            var glass = new Color(0.7f, 0.9f, 1f);
            // All offsets are multiplied by s and taken from (x, y), with y close to the lowest
            // point of the wheels. Wheels come last in each case so that they cover the body.
            switch (g.Vehicle)
            {
                case 1: // truck
                    Rect((int)(x - 44 * s), (int)(y - 34 * s), (int)(88 * s), (int)(22 * s), g.Body);
                    Rect((int)(x + 6 * s), (int)(y - 54 * s), (int)(34 * s), (int)(22 * s), g.Body);
                    Rect((int)(x + 12 * s), (int)(y - 50 * s), (int)(22 * s), (int)(12 * s), glass);
                    Rect((int)(x - 44 * s), (int)(y - 38 * s), (int)(46 * s), (int)(5 * s), g.Accent);
                    Wheel(x - 28 * s, y - 8 * s, 12 * s, tyre, hub);
                    Wheel(x + 28 * s, y - 8 * s, 12 * s, tyre, hub);
                    break;
                case 2: // bike
                    Triangle(x - 26 * s, y - 14 * s, x + 26 * s, y - 14 * s, x, y - 40 * s, g.Body);
                    Rect((int)(x - 8 * s), (int)(y - 50 * s), (int)(26 * s), (int)(8 * s), g.Accent);
                    Circle(x - 2 * s, y - 58 * s, 8 * s, g.Accent);
                    Wheel(x - 30 * s, y - 12 * s, 13 * s, tyre, g.Body);
                    Wheel(x + 30 * s, y - 12 * s, 13 * s, tyre, g.Body);
                    break;
                default: // kart
                    Rect((int)(x - 40 * s), (int)(y - 26 * s), (int)(80 * s), (int)(14 * s), g.Body);
                    // The nose begins where the body ends, at x + 40, and tapers to a point at x +
                    // 52.
                    Triangle(x + 40 * s, y - 26 * s, x + 40 * s, y - 12 * s, x + 52 * s, y - 12 * s, g.Body);
                    Rect((int)(x - 46 * s), (int)(y - 40 * s), (int)(8 * s), (int)(16 * s), g.Accent);
                    Circle(x - 4 * s, y - 34 * s, 9 * s, g.Accent);
                    Wheel(x - 26 * s, y - 8 * s, 10 * s, tyre, hub);
                    Wheel(x + 28 * s, y - 8 * s, 10 * s, tyre, hub);
                    break;
            }
        }

        private void Wheel(float x, float y, float r, Color tyre, Color hub)
        {
            // The tyre must come first, or it would hide the hub.
            Circle(x, y, r, tyre);
            Circle(x, y, r * 0.45f, hub);
        }
    }
}
