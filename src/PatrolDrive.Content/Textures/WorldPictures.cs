using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Content.Textures;

/// <summary>
/// The tiling pictures of the world, painted in code. Roads, facades and paving are drawn light and neutral so
/// that the vertex colour of each piece of geometry gives it its own tint.
/// </summary>
public static class WorldPictures
{
    /// <summary>Road picture: u 0..1/3 a marked two-lane-each-way road, 1/3..2/3 plain asphalt, 2/3..1 a zebra crossing.</summary>
    public const float MarkedU0 = 0f, MarkedU1 = 1f / 3f, PlainU0 = 1f / 3f + 0.02f, PlainU1 = 2f / 3f - 0.02f, ZebraU0 = 2f / 3f, ZebraU1 = 1f;
    /// <summary>Metres of road along one repeat of the road picture (one dash and its gap).</summary>
    public const float RoadPeriod = 12f;
    /// <summary>Metres of facade across one repeat of the facade picture (four bays by four floors).</summary>
    public const float FacadePeriod = 12f;
    public const float PavingPeriod = 2f;

    static readonly Color Asphalt = Color.FromHex(0x55585E);
    static readonly Color LineWhite = Color.FromHex(0xECECE4);
    static readonly Color LineYellow = Color.FromHex(0xE8B73A);

    public static PixelCanvas Road()
    {
        const int col = 256, h = 256;
        var p = new PixelCanvas(col * 3, h).Fill(Asphalt).Noise(11, 0.08f).Noise(12, 0.05f, 4);
        float pxPerM = col / 14f, pxPerMv = h / RoadPeriod;
        // Marked road: edge lines, dashed lane dividers, double yellow centre line.
        float edge = 0.35f * pxPerM, line = 0.16f * pxPerM;
        p.Rect(edge, 0, line, h, LineWhite);
        p.Rect(col - edge - line, 0, line, h, LineWhite);
        p.Rect(7f * pxPerM - 0.22f * pxPerM - line / 2, 0, line, h, LineYellow);
        p.Rect(7f * pxPerM + 0.22f * pxPerM - line / 2, 0, line, h, LineYellow);
        foreach (float at in new[] { 3.5f, 10.5f })
            p.Rect(at * pxPerM - line / 2, 2f * pxPerMv, line, 4f * pxPerMv, LineWhite);
        // Worn tyre tracks darken the middle of each lane a little.
        foreach (float at in new[] { 1.75f, 5.25f, 8.75f, 12.25f })
            p.Rect(at * pxPerM - 0.9f * pxPerM, 0, 1.8f * pxPerM, h, new Color(0, 0, 0, 0.06f));
        // Zebra: stripes across the road, 0.6 m wide with 0.6 m gaps.
        for (float m = 0.7f; m < 13.4f; m += 1.2f)
            p.Rect(2 * col + m * pxPerM, 0, 0.6f * pxPerM, h, LineWhite.WithAlpha(0.92f));
        return p;
    }

    public static PixelCanvas Facade(int seed)
    {
        const int size = 512, cell = size / 4;
        var rng = new Random(seed);
        var p = new PixelCanvas(size, size).Fill(Color.FromHex(0xF2EEE6)).Noise(seed, 0.04f, 2);
        for (int fy = 0; fy < 4; fy++)
            for (int bx = 0; bx < 4; bx++)
            {
                float x = bx * cell, y = fy * cell;
                // Floor band and a sill under each window.
                p.Rect(x, y + cell - 8, cell, 8, Color.FromHex(0xD9D2C6));
                float wx = x + cell * 0.2f, wy = y + cell * 0.18f, ww = cell * 0.6f, wh = cell * 0.58f;
                p.Rect(wx - 4, wy - 4, ww + 8, wh + 8, Color.FromHex(0x8C8478));
                bool lit = rng.NextDouble() < 0.28;
                var top = lit ? Color.FromHex(0xFFE3A0) : Color.FromHex(0x6E8DAE);
                var bottom = lit ? Color.FromHex(0xF0B45E) : Color.FromHex(0x2F4660);
                p.RoundRect(wx, wy, ww, wh, 1, top, bottom);
                // Mullion and a reflection streak.
                p.Rect(wx + ww / 2 - 2, wy, 4, wh, Color.FromHex(0x8C8478));
                if (!lit) p.Polygon(new Color(1, 1, 1, 0.18f), new Vector2(wx + 6, wy + wh), new Vector2(wx + 20, wy + wh), new Vector2(wx + ww / 2 - 4, wy), new Vector2(wx + ww / 2 - 18, wy));
                p.Rect(wx - 6, wy + wh + 4, ww + 12, 6, Color.FromHex(0xCFC6B8));
            }
        return p;
    }

    /// <summary>An office tower's curtain wall: blue-grey glass panes in a light frame, a few lit late at work.</summary>
    public static PixelCanvas GlassFacade(int seed)
    {
        const int size = 512, cell = size / 4;
        var rng = new Random(seed);
        var p = new PixelCanvas(size, size).Fill(Color.FromHex(0xDCE2E8));
        for (int fy = 0; fy < 4; fy++)
            for (int bx = 0; bx < 4; bx++)
            {
                float x = bx * cell, y = fy * cell;
                bool lit = rng.NextDouble() < 0.18;
                var top = lit ? Color.FromHex(0xFFE8B0) : Color.FromHex(0x8FB4D4);
                var bottom = lit ? Color.FromHex(0xF2C070) : Color.FromHex(0x3A5A7C);
                p.RoundRect(x + 6, y + 8, cell - 12, cell - 22, 1, top, bottom);
                // Spandrel band between floors and a sky reflection across the pane.
                p.Rect(x, y + cell - 14, cell, 14, Color.FromHex(0x6A7A8A));
                if (!lit) p.Polygon(new Color(1, 1, 1, 0.16f), new Vector2(x + 10, y + cell - 16), new Vector2(x + 40, y + cell - 16), new Vector2(x + cell - 20, y + 8), new Vector2(x + cell - 50, y + 8));
                p.Rect(x + cell / 2 - 1.5f, y + 8, 3, cell - 22, Color.FromHex(0xC8D0D8));
            }
        return p;
    }

    public static PixelCanvas Paving()
    {
        const int size = 128;
        var p = new PixelCanvas(size, size).Fill(Color.FromHex(0xC9C4BC)).Noise(5, 0.06f);
        for (int i = 0; i < 4; i++)
        {
            p.Rect(i * size / 4f, 0, 2, size, Color.FromHex(0x9C968E));
            p.Rect(0, i * size / 4f, size, 2, Color.FromHex(0x9C968E));
        }
        return p;
    }

    /// <summary>Grass, sand and similar ground: a light base with grain, tinted by vertex colour.</summary>
    public static PixelCanvas Ground(int seed)
    {
        var p = new PixelCanvas(128, 128).Fill(Color.FromHex(0xE6E6E6)).Noise(seed, 0.12f).Noise(seed + 1, 0.08f, 8);
        return p;
    }
}
