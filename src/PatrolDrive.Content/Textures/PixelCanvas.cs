/*
 * Paints pictures on the CPU into one byte array. The shape methods work out how much of each
 * pixel they cover and pass that to Blend, which lays the colour over what is stored; Fill and
 * VerticalGradient overwrite through Set, while Noise and Downsample work on the bytes directly.
 * Pixel x spans x to x + 1, so its centre is at x + 0.5. Painting calls return the same canvas for
 * chaining and their order matters, since later shapes cover earlier ones; Downsample returns a
 * new canvas.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Content.Textures;

/// <summary>
/// An RGBA8 image being painted in code: fills, gradients, rounded rectangles, circles, polygons, noise and soft
/// glows, blended over what is there. Row 0 is the top row, as in the engine's textures. Pictures that need
/// smooth edges are painted at twice their size and halved with <see cref="Downsample"/>.
/// </summary>
public sealed class PixelCanvas
{
    public readonly int Width, Height;
    /// <summary>
    /// Four bytes per pixel in the order R, G, B, A, row after row: on a canvas 256 wide, pixel (3,
    /// 2) starts at (2 * 256 + 3) * 4 = 2060.
    /// </summary>
    public readonly byte[] Pixels;

    public PixelCanvas(int width, int height)
    {
        Width = width; Height = height;
        // A new array is all zero, so a canvas starts fully transparent.
        Pixels = new byte[width * height * 4];
    }

    public Color Get(int x, int y)
    {
        // Coordinates outside the picture read the nearest edge pixel, unlike Set and Blend, which
        // ignore them.
        x = Math.Clamp(x, 0, Width - 1); y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    public void Set(int x, int y, Color c)
    {
        // The cast turns a negative coordinate into a huge number, so one comparison checks both
        // ends of the range.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R8; Pixels[i + 1] = c.G8; Pixels[i + 2] = c.B8; Pixels[i + 3] = c.A8;
    }

    /// <summary>Blends <paramref name="c"/> over the pixel with coverage <paramref name="cover"/> (0..1).</summary>
    public void Blend(int x, int y, Color c, float cover = 1f)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float a = Math.Clamp(c.a * cover, 0f, 1f);
        if (a <= 0f) return;
        int i = (y * Width + x) * 4;
        float da = Pixels[i + 3] / 255f;
        // Source-over blending with colours not premultiplied by alpha, hence the division by the
        // resulting alpha below. Half-opaque paint over a half-opaque pixel gives 0.5 + 0.5 * 0.5
        // = 0.75, and the new colour weighs 0.5 / 0.75, two thirds.
        float oa = a + da * (1f - a);
        if (oa <= 0f) return;
        for (int k = 0; k < 3; k++)
        {
            float src = k == 0 ? c.r : k == 1 ? c.g : c.b;
            float dst = Pixels[i + k] / 255f;
            float o = (src * a + dst * da * (1f - a)) / oa;
            Pixels[i + k] = (byte)Math.Clamp((int)(o * 255f + 0.5f), 0, 255);
        }
        Pixels[i + 3] = (byte)Math.Clamp((int)(oa * 255f + 0.5f), 0, 255);
    }

    public PixelCanvas Fill(Color c)
    {
        for (int y = 0; y < Height; y++) for (int x = 0; x < Width; x++) Set(x, y, c);
        return this;
    }

    /// <summary>A top-to-bottom gradient through the given stops (positions 0..1).</summary>
    public PixelCanvas VerticalGradient(params (float at, Color color)[] stops)
    {
        for (int y = 0; y < Height; y++)
        {
            // Dividing by Height - 1 puts the last stop exactly on the last row; a single row
            // would divide by zero, so it takes position 0.
            float t = Height <= 1 ? 0 : (float)y / (Height - 1);
            var c = Sample(stops, t);
            for (int x = 0; x < Width; x++) Set(x, y, c);
        }
        return this;
    }

    public static Color Sample((float at, Color color)[] stops, float t)
    {
        // Stops must be in rising order with at least one present. Positions before the first or
        // after the last stop take that stop's colour.
        if (t <= stops[0].at) return stops[0].color;
        // The first stop at or beyond t closes the segment: with stops at 0, 0.4 and 1, t = 0.7
        // lies halfway between the last two.
        for (int i = 1; i < stops.Length; i++)
            if (t <= stops[i].at)
                return Color.Lerp(stops[i - 1].color, stops[i].color, (t - stops[i - 1].at) / MathF.Max(1e-6f, stops[i].at - stops[i - 1].at));
        return stops[^1].color;
    }

    public PixelCanvas Rect(float x, float y, float w, float h, Color c)
    {
        // Rounded outwards so that partly covered edge pixels are visited too. From x = 1.25 with
        // width 2, pixels 1, 2 and 3 get coverage 0.75, 1 and 0.25.
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y), x1 = (int)MathF.Ceiling(x + w), y1 = (int)MathF.Ceiling(y + h);
        for (int py = Math.Max(0, y0); py < Math.Min(Height, y1); py++)
        {
            float cy = Coverage(py, y, y + h);
            for (int px = Math.Max(0, x0); px < Math.Min(Width, x1); px++)
                Blend(px, py, c, cy * Coverage(px, x, x + w));
        }
        return this;
    }

    /// <summary>
    /// Length of the overlap between pixel p and the span a to b; a pixel outside the span gives a
    /// negative length, clamped to 0.
    /// </summary>
    static float Coverage(int p, float a, float b) => Math.Clamp(MathF.Min(p + 1, b) - MathF.Max(p, a), 0f, 1f);

    /// <summary>A rectangle with rounded corners, optionally with a vertical gradient from <paramref name="c"/> to <paramref name="bottom"/>.</summary>
    public PixelCanvas RoundRect(float x, float y, float w, float h, float r, Color c, Color? bottom = null)
    {
        // A radius over half the shorter side would make the corners overlap; at the cap the ends
        // become half circles.
        r = MathF.Min(r, MathF.Min(w, h) / 2f);
        for (int py = Math.Max(0, (int)y - 1); py < Math.Min(Height, (int)(y + h) + 2); py++)
            for (int px = Math.Max(0, (int)x - 1); px < Math.Min(Width, (int)(x + w) + 2); px++)
            {
                float cx = px + 0.5f, cy = py + 0.5f;
                // Taking absolute offsets from the centre folds the four corners into one. Both
                // values are measured from the inner rectangle whose corners are the centres of
                // the rounding circles.
                float qx = MathF.Abs(cx - (x + w / 2)) - (w / 2 - r), qy = MathF.Abs(cy - (y + h / 2)) - (h / 2 - r);
                // Signed distance from the pixel centre to the outline, negative inside.
                float d = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length() + MathF.Min(MathF.Max(qx, qy), 0) - r;
                // Turns distance into a one-pixel soft edge: a centre on the outline gets 0.5, and
                // half a pixel further in gets full cover.
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover <= 0) continue;
                var col = bottom.HasValue ? Color.Lerp(c, bottom.Value, (cy - y) / h) : c;
                Blend(px, py, col, cover);
            }
        return this;
    }

    public PixelCanvas Circle(float cx, float cy, float r, Color c)
    {
        for (int py = Math.Max(0, (int)(cy - r) - 1); py < Math.Min(Height, (int)(cy + r) + 2); py++)
            for (int px = Math.Max(0, (int)(cx - r) - 1); px < Math.Min(Width, (int)(cx + r) + 2); px++)
            {
                float d = new Vector2(px + 0.5f - cx, py + 0.5f - cy).Length() - r;
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover > 0) Blend(px, py, c, cover);
            }
        return this;
    }

    /// <summary>A ring (circle outline) of the given thickness.</summary>
    public PixelCanvas Ring(float cx, float cy, float r, float thickness, Color c)
    {
        for (int py = Math.Max(0, (int)(cy - r - thickness) - 1); py < Math.Min(Height, (int)(cy + r + thickness) + 2); py++)
            for (int px = Math.Max(0, (int)(cx - r - thickness) - 1); px < Math.Min(Width, (int)(cx + r + thickness) + 2); px++)
            {
                // The band is centred on r: radius 10 with thickness 4 covers distances 8 to 12
                // from the centre.
                float d = MathF.Abs(new Vector2(px + 0.5f - cx, py + 0.5f - cy).Length() - r) - thickness / 2f;
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover > 0) Blend(px, py, c, cover);
            }
        return this;
    }

    /// <summary>A soft radial glow: full colour at the centre fading to nothing at <paramref name="r"/>.</summary>
    public PixelCanvas Glow(float cx, float cy, float r, Color c)
    {
        for (int py = Math.Max(0, (int)(cy - r)); py < Math.Min(Height, (int)(cy + r) + 1); py++)
            for (int px = Math.Max(0, (int)(cx - r)); px < Math.Min(Width, (int)(cx + r) + 1); px++)
            {
                float d = new Vector2(px + 0.5f - cx, py + 0.5f - cy).Length() / r;
                if (d >= 1f) continue;
                // Squaring makes the glow level out towards its rim instead of ending in a visible
                // edge; halfway out it has a quarter of its strength.
                float k = (1f - d) * (1f - d);
                Blend(px, py, c, k);
            }
        return this;
    }

    /// <summary>A filled polygon (even-odd rule), points in pixels.</summary>
    public PixelCanvas Polygon(Color c, params Vector2[] pts)
    {
        if (pts.Length < 3) return this;
        float minY = pts.Min(p => p.Y), maxY = pts.Max(p => p.Y);
        var xs = new List<float>();
        // Four sub-rows per pixel row give the edges a little smoothing.
        const int sub = 4;
        for (int py = Math.Max(0, (int)minY); py < Math.Min(Height, (int)MathF.Ceiling(maxY) + 1); py++)
        {
            // Coverage of the four sub-rows is summed here and blended once. Four separate blends
            // of 0.25 would reach only about 0.68, leaving the inside see-through.
            var row = new float[Width];
            for (int s = 0; s < sub; s++)
            {
                float sy = py + (s + 0.5f) / sub;
                xs.Clear();
                for (int i = 0; i < pts.Length; i++)
                {
                    // The modulo joins the last point back to the first, so callers need not
                    // repeat it.
                    var a = pts[i]; var b = pts[(i + 1) % pts.Length];
                    // One end counts and the other does not, so a vertex lying on the sample row
                    // is not counted twice. Horizontal edges fail the test, which keeps the
                    // division below from hitting zero.
                    if ((a.Y <= sy && b.Y > sy) || (b.Y <= sy && a.Y > sy))
                        xs.Add(a.X + (sy - a.Y) / (b.Y - a.Y) * (b.X - a.X));
                }
                xs.Sort();
                // Sorted crossings pair up as entry and exit, so an area enclosed twice stays
                // empty.
                for (int k = 0; k + 1 < xs.Count; k += 2)
                {
                    float x0 = xs[k], x1 = xs[k + 1];
                    for (int px = Math.Max(0, (int)x0); px < Math.Min(Width, (int)MathF.Ceiling(x1)); px++)
                        row[px] += Coverage(px, x0, x1) / sub;
                }
            }
            for (int px = 0; px < Width; px++) if (row[px] > 0) Blend(px, py, c, MathF.Min(1f, row[px]));
        }
        return this;
    }

    /// <summary>A thick line segment with round ends.</summary>
    public PixelCanvas Line(Vector2 a, Vector2 b, float thickness, Color c)
    {
        float r = thickness / 2f;
        int x0 = (int)(MathF.Min(a.X, b.X) - r - 1), x1 = (int)(MathF.Max(a.X, b.X) + r + 2);
        int y0 = (int)(MathF.Min(a.Y, b.Y) - r - 1), y1 = (int)(MathF.Max(a.Y, b.Y) + r + 2);
        // The lower limit avoids dividing by zero when both ends coincide; the line then becomes a
        // disc.
        var ab = b - a; float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        for (int py = Math.Max(0, y0); py < Math.Min(Height, y1); py++)
            for (int px = Math.Max(0, x0); px < Math.Min(Width, x1); px++)
            {
                var p = new Vector2(px + 0.5f, py + 0.5f);
                // Position of the nearest point along the segment; clamping it to the ends is what
                // makes them round.
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
                float d = Vector2.Distance(p, a + ab * t) - r;
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover > 0) Blend(px, py, c, cover);
            }
        return this;
    }

    /// <summary>Darkens or lightens every pixel by a little seeded noise (grain of asphalt, stone, sand).</summary>
    public PixelCanvas Noise(int seed, float amount, int cell = 1)
    {
        // Its own generator: painting textures must not move the game's random sequence.
        var rng = new Random(seed);
        // Rounded up so that a partial cell at the edge has a value too: width 10 with cell 4
        // needs 3 columns. The cell size must be at least 1.
        int cw = (Width + cell - 1) / cell, ch = (Height + cell - 1) / cell;
        var n = new float[cw * ch];
        for (int i = 0; i < n.Length; i++) n[i] = ((float)rng.NextDouble() * 2f - 1f) * amount;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4;
                // One factor scales all three colour channels, so the hue roughly holds, and alpha
                // is untouched. An amount of 0.1 gives factors from 0.9 to 1.1; black stays black.
                float k = 1f + n[(y / cell) * cw + x / cell];
                for (int c = 0; c < 3; c++) Pixels[i + c] = (byte)Math.Clamp((int)(Pixels[i + c] * k), 0, 255);
            }
        return this;
    }

    /// <summary>Halves the size, averaging each 2×2 block (smooth edges for pictures painted at double size).</summary>
    public PixelCanvas Downsample()
    {
        // Integer division drops the last column or row of an odd size, so 5 becomes 2.
        var o = new PixelCanvas(Width / 2, Height / 2);
        for (int y = 0; y < o.Height; y++)
            for (int x = 0; x < o.Width; x++)
                for (int c = 0; c < 4; c++)
                {
                    int s = Pixels[((2 * y) * Width + 2 * x) * 4 + c] + Pixels[((2 * y) * Width + 2 * x + 1) * 4 + c]
                          + Pixels[((2 * y + 1) * Width + 2 * x) * 4 + c] + Pixels[((2 * y + 1) * Width + 2 * x + 1) * 4 + c];
                    // Adding 2 rounds the average to nearest: two bytes of 255 and two of 0 give
                    // 512 / 4 = 128.
                    o.Pixels[(y * o.Width + x) * 4 + c] = (byte)((s + 2) / 4);
                }
        return o;
    }
}
