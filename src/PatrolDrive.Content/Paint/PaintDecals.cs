using System.Collections.Concurrent;
using System.Numerics;
using PatrolDrive.Content.Cars;
using PatrolDrive.Content.Textures;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Content.Paint;

/// <summary>
/// The decals of the paint screen, drawn in code: stars, flames ("flamea" and a blue one), stripes, numbers,
/// badges, the words POLICE and 警察, a bolt and chevrons. Each is a sprite on a clear background; all share
/// one pixel scale, so a decal's size on the car follows its picture's size. Also the round soft brush tip.
/// </summary>
public static class PaintDecals
{
    /// <summary>Decal pixels per canvas unit (the canvas is one unit high: 512 texture pixels, 5.1 m of car), so a
    /// 256-pixel decal is about 0.9 m across at size 1.</summary>
    public const float DecalPixelsPerUnit = 1500f;
    /// <summary>The brush tip is 64 pixels; at size 1 a dab is about 0.18 m across on the car.</summary>
    public const float BrushPixelsPerUnit = 1800f;

    public sealed record Decal(string Name, Sprite Sprite, float PreviewScale);

    static readonly Lazy<IReadOnlyList<Decal>> all = new(Make, LazyThreadSafetyMode.ExecutionAndPublication);
    static readonly Lazy<Sprite> brush = new(MakeBrush, LazyThreadSafetyMode.ExecutionAndPublication);
    static readonly Lazy<Sprite> wheel = new(() => Sprite.Create(Game.ColourWheel.WheelTexture(200)), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Every decal, in the chooser's order.</summary>
    public static IReadOnlyList<Decal> All => all.Value;

    /// <summary>The brush tip: a white disc with a soft rim (the dab's colour tints it).</summary>
    public static Sprite Brush => brush.Value;

    /// <summary>The colour wheel's picture.</summary>
    public static Sprite Wheel => wheel.Value;

    public static Task PrepareAhead() => Task.Run(() => { _ = all.Value; _ = brush.Value; _ = wheel.Value; });

    /// <summary>Lists the paint screen's pictures, so they go to the GPU with the garage.</summary>
    public static void AddTo(GpuUploadList list)
    {
        foreach (var d in All) list.Add(d.Sprite.texture);
        list.Add(Brush.texture);
        list.Add(Wheel.texture);
    }

    static readonly Color Gold = Color.FromHex(0xF2C230), Navy = Color.FromHex(0x14285A), White = Color.white;
    static readonly Color Red = Color.FromHex(0xD8352B), Blue = Color.FromHex(0x2E6FE0), Orange = Color.FromHex(0xF07A1E), Yellow = Color.FromHex(0xFFD23A);

    static IReadOnlyList<Decal> Make() => new[]
    {
        One("star", 256, 256, p => Star(p, new Vector2(128, 128), 118, 50, Gold, Navy, 6)),
        One("starRing", 256, 256, p => { p.Circle(128, 128, 120, Navy); p.Ring(128, 128, 104, 8, Gold); Star(p, new Vector2(128, 130), 86, 36, Gold, null, 0); }, 0.9f),
        One("flamea", 512, 256, p => Flames(p, Red, Orange, Yellow), 1f),
        One("flameb", 512, 256, p => Flames(p, Navy, Blue, Color.FromHex(0x9FE4FF)), 1f),
        One("stripes", 512, 192, p => { for (int i = 0; i < 3; i++) p.Polygon(i == 1 ? White : Blue, new(20 + i * 60, 190), new(70 + i * 60, 190), new(492 - (2 - i) * 60, 2), new(442 - (2 - i) * 60, 2)); }, 0.9f),
        One("checks", 512, 128, p => { for (int y = 0; y < 2; y++) for (int x = 0; x < 8; x++) p.Rect(x * 64, y * 64, 64, 64, (x + y) % 2 == 0 ? Navy : White); }, 0.9f),
        One("number07", 256, 256, p => { p.RoundRect(8, 48, 240, 160, 26, White); p.RoundRect(18, 58, 220, 140, 20, Navy); StrokeFont.Draw(p, "07", new Vector2(128, 128), 110, White, 0.16f); }),
        One("number110", 320, 192, p => StrokeFont.Draw(p, "110", new Vector2(160, 96), 150, Navy, 0.15f, White, 8f), 0.9f),
        One("shield", 256, 256, p => { Shield(p, 120, Gold); Shield(p, 104, Navy); Star(p, new Vector2(128, 116), 58, 24, Gold, null, 0); }),
        One("badge", 256, 256, p => { Star(p, new Vector2(128, 128), 124, 78, Gold, null, 0); p.Circle(128, 128, 62, Navy); StrokeFont.Draw(p, "110", new Vector2(128, 128), 40, Gold, 0.16f); }),
        One("police", 512, 128, p => StrokeFont.Draw(p, "POLICE", new Vector2(256, 64), 104, White, 0.15f, Navy, 7f), 0.9f),
        One("jingcha", 320, 176, p => StrokeFont.Draw(p, "警察", new Vector2(160, 88), 150, White, 0.11f, Blue, 7f), 0.9f),
        One("bolt", 192, 256, p => { p.Polygon(Navy, new(118, 0), new(20, 150), new(90, 150), new(60, 256), new(172, 90), new(102, 90), new(150, 0)); p.Polygon(Yellow, new(114, 14), new(36, 140), new(100, 140), new(76, 226), new(156, 100), new(92, 100), new(134, 14)); }),
        One("chevrons", 384, 192, p => { for (int i = 0; i < 3; i++) { float x = 20 + i * 110; p.Polygon(i % 2 == 0 ? Red : White, new(x, 0), new(x + 70, 0), new(x + 150, 96), new(x + 70, 192), new(x, 192), new(x + 80, 96)); } }, 0.9f),
    };

    static Decal One(string name, int w, int h, Action<PixelCanvas> paint, float previewScale = 1f)
    {
        var p = new PixelCanvas(w, h);
        paint(p);
        var tex = ContentTextures.ToTexture(p, "decal-" + name, TextureWrapMode.Clamp);
        return new Decal(name, Sprite.Create(tex, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), DecalPixelsPerUnit), previewScale);
    }

    static Sprite MakeBrush()
    {
        const int n = 64;
        var p = new PixelCanvas(n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float r = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(n / 2f)) / (n / 2f);
                float a = Math.Clamp((1f - r) * 4f, 0f, 1f);
                p.Set(x, y, new Color(1, 1, 1, a));
            }
        return Sprite.Create(ContentTextures.ToTexture(p, "brush-tip", TextureWrapMode.Clamp), new Rect(0, 0, n, n), new Vector2(0.5f, 0.5f), BrushPixelsPerUnit);
    }

    /// <summary>A five-pointed star, point up (canvas y runs down), with an optional outline.</summary>
    static void Star(PixelCanvas p, Vector2 c, float outer, float inner, Color fill, Color? outline, float width)
    {
        if (outline.HasValue) p.Polygon(outline.Value, StarPoints(c, outer + width, inner + width * 0.5f));
        p.Polygon(fill, StarPoints(c, outer, inner));
    }

    static Vector2[] StarPoints(Vector2 c, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    static void Shield(PixelCanvas p, float half, Color c)
    {
        var pts = new List<Vector2> { new(128 - half, 128 - half), new(128 + half, 128 - half) };
        for (int i = 0; i <= 12; i++)
        {
            float t = i / 12f, a = t * MathF.PI;
            pts.Add(new Vector2(128 + MathF.Cos(a) * half, 128 - half * 0.25f + MathF.Sin(a) * half * 1.2f));
        }
        p.Polygon(c, pts.ToArray());
    }

    /// <summary>Three tongues of flame licking right, dark rim, bright heart.</summary>
    static void Flames(PixelCanvas p, Color rim, Color body, Color heart)
    {
        foreach (var (col, grow) in new[] { (rim, 1f), (body, 0.78f), (heart, 0.5f) })
        {
            for (int k = 0; k < 3; k++)
            {
                float cy = 64 + k * 64, len = (k == 1 ? 470 : 390) * grow, half = 40 * grow + 8;
                var pts = new List<Vector2>();
                for (int i = 0; i <= 16; i++)
                {
                    float t = i / 16f;
                    pts.Add(new Vector2(8 + t * len, cy - half * (1f - t) - MathF.Sin(t * MathF.PI * 2f) * 14f * (1f - t)));
                }
                for (int i = 16; i >= 0; i--)
                {
                    float t = i / 16f;
                    pts.Add(new Vector2(8 + t * len * 0.82f, cy + half * (1f - t) - MathF.Sin(t * MathF.PI * 2f) * 10f * (1f - t)));
                }
                p.Polygon(col, pts.ToArray());
            }
        }
    }
}
