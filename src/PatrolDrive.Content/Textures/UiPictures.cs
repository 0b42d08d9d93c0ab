/*
 * Paints the interface shapes, icons and story illustrations in code, back to front, so a later
 * shape covers an earlier one. Methods that return a canvas make a new one on each call; nothing
 * is cached here. MusicIcon, LoadingIcon and StoryPicture paint at twice the final size and end
 * with Downsample, so the coordinates in them and in the scene helpers are doubled. StoryPicture
 * picks a scene by page and then darkens its edges. Scattered details come from fixed seeds or
 * plain arithmetic, so a picture comes out the same each time.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Content.Textures;

/// <summary>
/// The interface pictures: button and panel shapes (drawn light so an image colour tints them, and sliced so
/// they stretch to any size), icons, and the illustrations of the story pages.
/// </summary>
public static class UiPictures
{
    /// <summary>Border of the sliced shapes, in pixels of the picture.</summary>
    public const int ButtonBorder = 22;

    /// <summary>A rounded button: a soft shadow, a rim, a face lit from above and a glossy upper half.</summary>
    public static PixelCanvas Button()
    {
        const int w = 128, h = 96;
        var p = new PixelCanvas(w, h);
        // The shadow ends at y = 6 + 89 = 95 and the rim at 2 + 88 = 90, so a 5-pixel strip of
        // shadow stays visible below the button.
        p.RoundRect(3, 6, w - 6, h - 7, 20, new Color(0, 0, 0, 0.35f));
        // The rim starts 2 pixels in and its corners have radius 20, so on the left, right and top
        // the curve ends at 22, the value of ButtonBorder. Change one and the other has to follow,
        // or the slicing stretches the curve.
        p.RoundRect(2, 2, w - 4, h - 8, 20, Color.FromHex(0xB8BCC4));
        p.RoundRect(5, 5, w - 10, h - 14, 17, Color.FromHex(0xFFFFFF), Color.FromHex(0xC8CCD4));
        // The gloss is (96 - 14) / 2 - 4 = 37 high and runs from y = 8 to 45, just short of the
        // face's middle at 46.
        p.RoundRect(9, 8, w - 18, (h - 14) / 2f - 4, 13, new Color(1, 1, 1, 0.35f));
        return p;
    }

    /// <summary>A dark translucent panel with a thin light rim.</summary>
    public static PixelCanvas Panel()
    {
        const int s = 96;
        var p = new PixelCanvas(s, s);
        // The rim fills the whole square, but the opaque face drawn next leaves 2 pixels of it
        // showing. The face's radius is smaller by the same 2 (16 against 18), which keeps the rim
        // equally wide round the corners.
        p.RoundRect(0, 0, s, s, 18, new Color(1, 1, 1, 0.22f));
        p.RoundRect(2, 2, s - 4, s - 4, 16, new Color(1, 1, 1, 1f), Color.FromHex(0xDADDE3));
        return p;
    }

    /// <summary>A round icon button face (music, pause).</summary>
    public static PixelCanvas RoundButton()
    {
        const int s = 96;
        var p = new PixelCanvas(s, s);
        // The shadow is the rim's circle moved down by 4; its lowest point, 51 + 44 = 95, still
        // fits the 96-pixel canvas.
        p.Circle(48, 51, 44, new Color(0, 0, 0, 0.35f));
        p.Circle(48, 47, 44, Color.FromHex(0xB8BCC4));
        p.Circle(48, 47, 40, Color.FromHex(0xFFFFFF));
        p.Glow(48, 30, 40, new Color(1, 1, 1, 0.5f));
        return p;
    }

    /// <summary>A music note, crossed out when <paramref name="on"/> is false.</summary>
    public static PixelCanvas MusicIcon(bool on)
    {
        const int s = 128;
        var p = new PixelCanvas(s * 2, s * 2);
        var ink = on ? Color.FromHex(0x1F4E9A) : Color.FromHex(0x6B6F78);
        p.Circle(86, 178, 30, ink);
        p.Circle(178, 158, 30, ink);
        p.Rect(104, 58, 12, 122, ink);
        p.Rect(196, 38, 12, 122, ink);
        // The beam runs from the left stem's left edge (104) to the right stem's right edge (196 +
        // 12 = 208). It rises by 20, as do the stem tops and the note heads, so these numbers move
        // together.
        p.Polygon(ink, new Vector2(104, 58), new Vector2(208, 38), new Vector2(208, 70), new Vector2(104, 90));
        if (!on)
        {
            // The wider white line goes first, leaving a white edge of (22 - 14) / 2 = 4 on both
            // sides of the red one, so the stroke stands out from the ink.
            p.Line(new Vector2(40, 40), new Vector2(216, 216), 22, Color.FromHex(0xFFFFFF));
            p.Line(new Vector2(40, 40), new Vector2(216, 216), 14, Color.FromHex(0xD23B3B));
        }
        return p.Downsample();
    }

    /// <summary>
    /// Two bars at x 36 to 56 and 72 to 92, mirrored about the middle at 64. This icon is painted
    /// at its final size, so its numbers are not doubled.
    /// </summary>
    public static PixelCanvas PauseIcon()
    {
        var p = new PixelCanvas(128, 128);
        p.RoundRect(36, 28, 20, 72, 5, Color.FromHex(0x1E2A3A));
        p.RoundRect(72, 28, 20, 72, 5, Color.FromHex(0x1E2A3A));
        return p;
    }

    /// <summary>The loading-screen icons, shown one after another on successive loading screens.</summary>
    public static PixelCanvas LoadingIcon(int which)
    {
        const int s = 256;
        var p = new PixelCanvas(s * 2, s * 2);
        // The canvas is 2 * s wide, so s itself is its centre in both directions.
        float c = s;
        // The remainder lets a caller pass a counter that keeps growing: 3 gives the badge again.
        // A negative remainder matches neither case and draws the wheel.
        switch (which % 3)
        {
            case 0: // a police badge
            {
                var pts = new List<Vector2>();
                for (int i = 0; i < 12; i++)
                {
                    // Twelve corners 30 degrees apart alternate between radius 200 and 150, giving
                    // six points. Since y grows downwards, subtracting a quarter turn puts the
                    // first corner at the top, at (256, 56).
                    float a = i * MathF.Tau / 12f - MathF.PI / 2;
                    float r = i % 2 == 0 ? 200f : 150f;
                    pts.Add(new Vector2(c + MathF.Cos(a) * r, c + MathF.Sin(a) * r));
                }
                // The same outline, 10 lower and darker, is painted first and shows below the
                // badge as its thickness.
                p.Polygon(Color.FromHex(0xB8862E), pts.Select(v => v + new Vector2(0, 10)).ToArray());
                p.Polygon(Color.FromHex(0xF2C14E), pts.ToArray());
                p.Circle(c, c, 110, Color.FromHex(0x1F3F7A));
                p.Ring(c, c, 110, 10, Color.FromHex(0xFFF2C4));
                Star(p, c, c, 70, 30, Color.FromHex(0xF2C14E));
                break;
            }
            case 1: // a light bar: red and blue lamps with their glow
                // The glows come before the housing, which covers their middles, so the light
                // seems to spill out from behind the bar.
                p.Glow(c - 110, c, 190, Color.FromHex(0xFF3B3B).WithAlpha(0.8f));
                p.Glow(c + 110, c, 190, Color.FromHex(0x3B7BFF).WithAlpha(0.8f));
                p.RoundRect(c - 210, c - 50, 420, 100, 40, Color.FromHex(0x2A2E36));
                p.RoundRect(c - 195, c - 38, 180, 76, 32, Color.FromHex(0xFF6A5A), Color.FromHex(0xC81E1E));
                p.RoundRect(c + 15, c - 38, 180, 76, 32, Color.FromHex(0x6AA2FF), Color.FromHex(0x1E4EC8));
                p.RoundRect(c - 60, c + 50, 120, 40, 10, Color.FromHex(0x2A2E36));
                break;
            default: // a steering wheel
                p.Ring(c, c, 170, 42, Color.FromHex(0x2A2E36));
                p.Ring(c, c, 170, 14, Color.FromHex(0x4A505C));
                p.Circle(c, c, 56, Color.FromHex(0x2A2E36));
                p.Circle(c, c, 30, Color.FromHex(0x1F4E9A));
                // The spokes start 40 from the centre, inside the hub's radius of 56, and end at
                // 165, within the rim's band, so no gap shows at either end.
                p.Line(new Vector2(c - 165, c + 10), new Vector2(c - 40, c + 10), 46, Color.FromHex(0x2A2E36));
                p.Line(new Vector2(c + 40, c + 10), new Vector2(c + 165, c + 10), 46, Color.FromHex(0x2A2E36));
                p.Line(new Vector2(c, c + 40), new Vector2(c, c + 165), 46, Color.FromHex(0x2A2E36));
                break;
        }
        return p.Downsample();
    }

    /// <summary>
    /// Paints a five-pointed star as one polygon of ten corners, 36 degrees apart and alternating
    /// between r and inner, with the first one straight up. The smaller inner is against r, the
    /// sharper the points.
    /// </summary>
    static void Star(PixelCanvas p, float cx, float cy, float r, float inner, Color col)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.PI / 5f - MathF.PI / 2;
            float rr = i % 2 == 0 ? r : inner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr);
        }
        p.Polygon(col, pts);
    }

    /// <summary>A soft round dot for the loading spinner and for glows.</summary>
    public static PixelCanvas Dot()
    {
        // Radius 28 in a 64-pixel square leaves 4 clear pixels on each side, so the dot's edge is
        // not cut off.
        var p = new PixelCanvas(64, 64);
        p.Circle(32, 32, 28, Color.white);
        return p;
    }

    // ------------------------------------------------------------------ story pictures

    public const int StoryPageCount = 4;
    /// <summary>
    /// Final size of a story picture; the scenes themselves are laid out on 1280 × 720.
    /// </summary>
    const int SW = 640, SH = 360;

    /// <summary>The illustration of story page <paramref name="page"/> (0-based), 640 × 360.</summary>
    public static PixelCanvas StoryPicture(int page)
    {
        var p = new PixelCanvas(SW * 2, SH * 2);
        // Page 3 and any number outside 0 to 2 draw the sunrise, so a wrong index does not throw.
        // A new page needs its own case here as well as a higher StoryPageCount.
        switch (page)
        {
            case 0: NightCity(p); break;
            case 1: Briefing(p); break;
            case 2: Chase(p); break;
            default: Sunrise(p); break;
        }
        // This has to follow the scene, because it darkens the pixels already there.
        Vignette(p);
        return p.Downsample();
    }

    /// <summary>
    /// Fills the width with buildings standing on baseY, each 35 to 100 percent of maxH high. The
    /// generator is read in a fixed order (width, height, then once per window), so changing the
    /// window spacing also changes the buildings after the first.
    /// </summary>
    static void Skyline(PixelCanvas p, int seed, float baseY, float maxH, Color body, Color window, float litChance)
    {
        var rng = new Random(seed);
        // Starting left of the picture lets the first building run over the edge, and the last one
        // may pass the right edge in the same way.
        float x = -20;
        while (x < p.Width)
        {
            float w = 60 + (float)rng.NextDouble() * 110, h = maxH * (0.35f + (float)rng.NextDouble() * 0.65f);
            p.Rect(x, baseY - h, w, h, body);
            // Windows stop starting 20 above the ground and 16 before the right wall; being 14
            // high and 10 wide, they keep at least 6 clear of both.
            for (float wy = baseY - h + 18; wy < baseY - 20; wy += 28)
                for (float wx = x + 12; wx < x + w - 16; wx += 22)
                    if (rng.NextDouble() < litChance) p.Rect(wx, wy, 10, 14, window);
            x += w + 6;
        }
    }

    static void NightCity(PixelCanvas p)
    {
        p.VerticalGradient((0f, Color.FromHex(0x0B1430)), (0.6f, Color.FromHex(0x243A6E)), (1f, Color.FromHex(0x6A4A6E)));
        // The stars take 160 × 3 numbers from this generator before the water streaks use it, so
        // another star count also moves the reflections.
        var rng = new Random(4);
        for (int i = 0; i < 160; i++) p.Circle((float)rng.NextDouble() * p.Width, (float)rng.NextDouble() * p.Height * 0.5f, 1.2f + (float)rng.NextDouble() * 1.5f, new Color(1, 1, 1, 0.7f));
        p.Glow(1000, 150, 160, Color.FromHex(0xFFF4D0).WithAlpha(0.5f));
        p.Circle(1000, 150, 56, Color.FromHex(0xFFF4D8));
        // The far row goes first. The near row's lowest roof is at 620 - 0.35 × 220 = 543, above
        // the far row's base at 560, so that base is hidden except in the gaps between buildings.
        Skyline(p, 21, 560, 330, Color.FromHex(0x1C2540), Color.FromHex(0xFFD27A), 0.25f);
        Skyline(p, 22, 620, 220, Color.FromHex(0x121A30), Color.FromHex(0xFFC25A), 0.3f);
        // Harbour water with the city's reflections.
        p.Rect(0, 620, p.Width, 100, Color.FromHex(0x0E1A34));
        for (int i = 0; i < 40; i++) p.Rect((float)rng.NextDouble() * p.Width, 630 + (float)rng.NextDouble() * 80, 20 + (float)rng.NextDouble() * 40, 3, Color.FromHex(0xFFC25A).WithAlpha(0.45f));
    }

    /// <summary>A police car seen from the side, facing right; <paramref name="s"/> scales it.</summary>
    public static void PoliceCar(PixelCanvas p, float x, float y, float s, bool lightsOn)
    {
        var body = Color.FromHex(0xF4F6FA); var dark = Color.FromHex(0x1B2230); var blue = Color.FromHex(0x1F4E9A);
        // Maps the car's own units, about 480 wide with the wheels reaching down to 144, to the
        // canvas. At x = 300 and s = 1.4 the rear starts at 300 and the nose ends at 300 + 480 ×
        // 1.4 = 972.
        Vector2 V(float px, float py) => new(x + px * s, y + py * s);
        p.Polygon(new Color(0, 0, 0, 0.35f), V(10, 118), V(470, 118), V(460, 130), V(20, 130));
        // The dark shape is slightly larger than the body painted over it, and what remains
        // visible is the outline.
        p.Polygon(dark, V(0, 70), V(30, 52), V(140, 44), V(190, 8), V(330, 8), V(390, 46), V(468, 56), V(480, 90), V(470, 112), V(8, 112));
        p.Polygon(body, V(4, 72), V(32, 56), V(142, 48), V(192, 12), V(326, 12), V(386, 50), V(464, 60), V(474, 90), V(466, 108), V(12, 108));
        p.Polygon(blue, V(6, 80), V(472, 80), V(470, 96), V(10, 96));
        p.Polygon(Color.FromHex(0x6E8DAE), V(202, 18), V(254, 18), V(254, 48), V(158, 50));
        p.Polygon(Color.FromHex(0x6E8DAE), V(262, 18), V(322, 18), V(372, 50), V(262, 48));
        p.Rect(x + 230 * s, y + 84 * s, 40 * s, 8 * s, Color.FromHex(0xFFFFFF));
        foreach (float wx in new[] { 96f, 384f })
        {
            p.Circle(x + wx * s, y + 110 * s, 34 * s, dark);
            p.Circle(x + wx * s, y + 110 * s, 18 * s, Color.FromHex(0xB8BCC4));
        }
        p.RoundRect(x + 222 * s, y - 4 * s, 76 * s, 16 * s, 5 * s, dark);
        p.RoundRect(x + 226 * s, y - 2 * s, 32 * s, 12 * s, 4 * s, Color.FromHex(0xE23030));
        p.RoundRect(x + 262 * s, y - 2 * s, 32 * s, 12 * s, 4 * s, Color.FromHex(0x3070E2));
        p.Rect(x + 462 * s, y + 64 * s, 14 * s, 10 * s, Color.FromHex(0xFFF2B0));
        if (lightsOn)
        {
            // The glows are centred on the lamps (226 + 32 / 2 = 242 and 262 + 32 / 2 = 278) and
            // come last, so their light falls over the roof.
            p.Glow(x + 242 * s, y + 4 * s, 120 * s, Color.FromHex(0xFF3030).WithAlpha(0.7f));
            p.Glow(x + 278 * s, y + 4 * s, 120 * s, Color.FromHex(0x3070FF).WithAlpha(0.7f));
        }
    }

    /// <summary>
    /// The gradient stops at 0.62 and 0.63 nearly touch, which makes a sharp line between wall and
    /// floor near y = 450. The car is painted after the lamp beams, so they pass behind it.
    /// </summary>
    static void Briefing(PixelCanvas p)
    {
        // Inside the station garage: a lit bay and a car waiting under the lamps.
        p.VerticalGradient((0f, Color.FromHex(0x2A2F3A)), (0.62f, Color.FromHex(0x4A4F5A)), (0.63f, Color.FromHex(0x5E5A55)), (1f, Color.FromHex(0x3A3632)));
        for (int i = 0; i < 5; i++)
        {
            float lx = 140 + i * 250;
            p.Polygon(new Color(1, 0.93f, 0.75f, 0.10f), new Vector2(lx - 20, 40), new Vector2(lx + 20, 40), new Vector2(lx + 160, 700), new Vector2(lx - 160, 700));
            p.RoundRect(lx - 50, 30, 100, 14, 6, Color.FromHex(0xFFF1C8));
        }
        p.Rect(0, 420, p.Width, 6, Color.FromHex(0xE8B73A));
        PoliceCar(p, 300, 330, 1.4f, false);
        // A badge on the wall.
        p.Circle(1120, 180, 70, Color.FromHex(0xF2C14E));
        p.Circle(1120, 180, 50, Color.FromHex(0x1F3F7A));
        Star(p, 1120, 180, 34, 14, Color.FromHex(0xF2C14E));
    }

    static void Chase(PixelCanvas p)
    {
        // Dusk street in perspective: a fleeing car ahead, the patrol car's lights behind.
        p.VerticalGradient((0f, Color.FromHex(0x2B3D7A)), (0.45f, Color.FromHex(0xE8866A)), (0.46f, Color.FromHex(0x3A3E48)), (1f, Color.FromHex(0x24262C)));
        // The skyline's base, the vanishing point and the gradient's jump at 0.45 to 0.46 all lie
        // near y = 330; moving the horizon means changing the three together.
        Skyline(p, 31, 330, 200, Color.FromHex(0x2A2540), Color.FromHex(0xFFD27A), 0.2f);
        var vp = new Vector2(640, 330);
        p.Polygon(Color.FromHex(0x44474F), vp + new Vector2(-20, 0), vp + new Vector2(20, 0), new Vector2(1280, 720), new Vector2(0, 720));
        for (int i = 0; i < 6; i++)
        {
            // Squaring the steps shortens the dashes towards the horizon. The first runs from y =
            // 330 to about 333, the last from about 601 to 658, and their width grows with the
            // same factor.
            float t0 = MathF.Pow(i / 6f, 2f), t1 = MathF.Pow((i + 0.5f) / 6f, 2f);
            float y0 = vp.Y + (720 - vp.Y) * t0, y1 = vp.Y + (720 - vp.Y) * t1;
            float w0 = 2 + 12 * t0, w1 = 2 + 12 * t1;
            p.Polygon(Color.FromHex(0xECECE4), new Vector2(640 - w0, y0), new Vector2(640 + w0, y0), new Vector2(640 + w1, y1), new Vector2(640 - w1, y1));
        }
        // The getaway car from behind, tail lights glowing.
        p.RoundRect(560, 420, 160, 70, 14, Color.FromHex(0x1B1B22));
        p.RoundRect(580, 390, 120, 40, 10, Color.FromHex(0x2A2A35));
        p.Glow(585, 445, 40, Color.FromHex(0xFF2020).WithAlpha(0.9f));
        p.Glow(695, 445, 40, Color.FromHex(0xFF2020).WithAlpha(0.9f));
        // The patrol car's bonnet and flashing bar at the bottom of the picture.
        p.Glow(200, 640, 300, Color.FromHex(0xFF3030).WithAlpha(0.55f));
        p.Glow(1080, 640, 300, Color.FromHex(0x3070FF).WithAlpha(0.55f));
        p.Polygon(Color.FromHex(0xF4F6FA), new Vector2(180, 720), new Vector2(330, 610), new Vector2(950, 610), new Vector2(1100, 720));
        p.Polygon(Color.FromHex(0x1F4E9A), new Vector2(260, 720), new Vector2(360, 640), new Vector2(920, 640), new Vector2(1020, 720));
    }

    static void Sunrise(PixelCanvas p)
    {
        p.VerticalGradient((0f, Color.FromHex(0x3C7CC4)), (0.5f, Color.FromHex(0xFFC88A)), (0.62f, Color.FromHex(0xFFE2B0)), (0.63f, Color.FromHex(0x2B7A9A)), (1f, Color.FromHex(0x1D5A78)));
        p.Glow(900, 440, 260, Color.FromHex(0xFFF0C0).WithAlpha(0.8f));
        p.Circle(900, 440, 60, Color.FromHex(0xFFF6DA));
        p.Polygon(Color.FromHex(0x5E8A4E), new Vector2(0, 460), new Vector2(220, 300), new Vector2(420, 380), new Vector2(560, 460));
        // The remainders scatter the glints without a generator: i = 6 gives x = 700 + 108 = 808
        // and y = 470 + 222 % 200 = 492. Those that fall too low are covered by the beach painted
        // next.
        for (int i = 0; i < 30; i++) p.Rect(700 + i * 18 % 500, 470 + (i * 37 % 200), 60, 3, Color.FromHex(0xFFE8B0).WithAlpha(0.5f));
        p.Polygon(Color.FromHex(0xE9D8A8), new Vector2(0, 560), new Vector2(1280, 600), new Vector2(1280, 720), new Vector2(0, 720));
        p.Rect(0, 600, 1280, 40, Color.FromHex(0x55585E));
        // At this scale the wheels end at 505 + 144 × 0.9 = 634.6, inside the road that spans 600
        // to 640.
        PoliceCar(p, 380, 505, 0.9f, true);
    }

    static void Vignette(PixelCanvas p)
    {
        // Half the diagonal, so d below is 0 in the centre and 1 at the corners.
        float cx = p.Width / 2f, cy = p.Height / 2f, max = new Vector2(cx, cy).Length();
        for (int y = 0; y < p.Height; y++)
            for (int x = 0; x < p.Width; x++)
            {
                float d = new Vector2(x - cx, y - cy).Length() / max;
                // The weight rises from 0 at d = 0.65 to 1 at the corner, so no ring shows where
                // it begins. On 1280 × 720 the middle of the top edge has d = 0.49 and stays
                // untouched.
                if (d > 0.65f) p.Blend(x, y, new Color(0, 0, 0, 0.5f), (d - 0.65f) / 0.35f);
            }
    }
}
