using System.Collections.Concurrent;
using System.Numerics;
using PatrolDrive.Content.Textures;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Content.Cars;

/// <summary>
/// The default paint of each patrol car ("scar0" … "scar10"): painted in car metres through
/// <see cref="CarUvLayout"/>, so a band at the belt line runs round sides, nose and tail, and the words
/// POLICE and 警察 read the right way on both flanks, the bonnet and the tail.
/// </summary>
public static class CarLiveries
{
    enum Scheme { Band, BlackWhite, Battenburg, Sillitoe, Chevron, Sash }

    sealed record Look(Scheme Scheme, Color Base, Color A, Color B, Color Text, Color Pin);

    static readonly Color White = Color.FromHex(0xF4F6F9), Blue = Color.FromHex(0x1F4E9A), Navy = Color.FromHex(0x14213D),
        Yellow = Color.FromHex(0xF2E422), Silver = Color.FromHex(0xC9CED6), Black = Color.FromHex(0x17181B),
        Red = Color.FromHex(0xC8282D), Sky = Color.FromHex(0x4FA3E0), Lime = Color.FromHex(0xD6E23A);

    static Look LookOf(int index) => index switch
    {
        0 => new(Scheme.Band, White, Blue, Blue, White, Red),
        1 => new(Scheme.Battenburg, Silver, Blue, Yellow, Blue, Navy),
        2 => new(Scheme.Band, Navy, White, White, Navy, Sky),
        3 => new(Scheme.Battenburg, Lime, Blue, Yellow, Blue, Blue),
        4 => new(Scheme.Battenburg, White, Blue, Yellow, Blue, Red),
        5 => new(Scheme.Sash, White, Blue, Sky, Navy, Navy),
        6 => new(Scheme.Chevron, Black, Silver, Sky, White, Sky),
        7 => new(Scheme.BlackWhite, Black, White, White, Black, Yellow),
        8 => new(Scheme.Band, White, Blue, Sky, White, Sky),
        9 => new(Scheme.Sillitoe, White, Blue, White, Blue, Navy),
        10 => new(Scheme.Band, White, Blue, Sky, White, Blue),
        _ => new(Scheme.Battenburg, White, Color.FromHex(0xF07A1A), Color.FromHex(0x1F4E9A), Navy, Navy),
    };

    // Each livery is painted once per run, by whichever thread asks first (a loading screen paints ahead on a
    // worker); the driven car, the showroom car and the parked cars all wear that one texture.
    static readonly ConcurrentDictionary<int, Lazy<Texture2D>> painted = new();

    /// <summary>The livery of car <paramref name="index"/> as a texture named "scar" + index, painted on first use.</summary>
    public static Texture2D Texture(int index)
        => painted.GetOrAdd(index, i => new Lazy<Texture2D>(() => NewTexture(i), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>Starts painting the livery of car <paramref name="index"/> on a worker thread unless it is painted or under way.</summary>
    public static Task PaintAhead(int index)
        => painted.TryGetValue(index, out var lazy) && lazy.IsValueCreated ? Task.CompletedTask : Task.Run(() => Texture(index));

    static Texture2D NewTexture(int index)
    {
        var p = Paint(index);
        return new Texture2D(p.Width, p.Height, p.Pixels, "scar" + index) { wrapMode = TextureWrapMode.Clamp, filterMode = FilterMode.Trilinear, mipmaps = true };
    }

    public static PixelCanvas Paint(int index)
    {
        var shape = CarShapes.Get(index);
        var look = LookOf(index);
        var p = new PixelCanvas(CarUvLayout.Width, CarUvLayout.Height).Fill(look.Base);
        var ctx = new Ctx(p, shape);

        float belt = shape.At((shape.FrontAxle + shape.RearAxle) / 2).Belt;
        float sill = shape.Bottom + 0.12f;
        float mid = (sill + belt) / 2f;
        var (cabFrom, cabTo) = shape.SpanRange(BodySpan.Cabin);
        var (_, wsTo) = shape.SpanRange(BodySpan.Windscreen);
        float doorMid = look.Scheme == Scheme.BlackWhite ? (DoorsFrom(shape) + DoorsTo(shape)) / 2f
            : float.IsNaN(cabFrom) ? 0f : (cabFrom + cabTo) / 2f;

        switch (look.Scheme)
        {
            case Scheme.Band:
                ctx.Band(mid - 0.13f, mid + 0.11f, look.A);
                if (look.B != look.A) ctx.Band(mid - 0.2f, mid - 0.16f, look.B);
                ctx.Band(mid + 0.14f, mid + 0.17f, look.Pin);
                break;
            case Scheme.BlackWhite:
                // White doors and roof, black wings and ends.
                // Between the wheel arches, so the doors and their lettering are white.
                ctx.SideRect(DoorsFrom(shape), DoorsTo(shape), 0f, 2.4f, look.A);
                if (!float.IsNaN(cabFrom)) ctx.TopRect(cabFrom - 0.1f, wsTo - 0.35f, look.A);
                ctx.Band(belt - 0.05f, belt - 0.02f, look.Pin);
                break;
            case Scheme.Battenburg:
                ctx.Checks(sill, 2, 0.16f, look.A, look.B);
                ctx.Band(sill + 0.33f, sill + 0.36f, look.Pin);
                break;
            case Scheme.Sillitoe:
                ctx.Checks(sill + 0.02f, 3, 0.1f, look.A, look.B);
                break;
            case Scheme.Chevron:
                ctx.Sweep(sill, belt, look.A, look.B);
                ctx.Chevrons(look.A, look.B);
                break;
            case Scheme.Sash:
                ctx.Sash(sill, belt, look.A, look.B);
                break;
        }

        // Door seams and handles.
        if (!float.IsNaN(cabFrom))
        {
            var seams = new List<float> { wsTo - 0.1f };
            if (cabTo - cabFrom > 1.2f && shape.Kind is not ("van" or "sports" or "muscle")) seams.Add(doorMid);
            if (shape.Kind is not ("van" or "minibus")) seams.Add(cabFrom + 0.1f);
            for (int k = 0; k < seams.Count; k++)
            {
                float z = seams[k];
                ctx.SideLine(z, sill - 0.04f, belt + 0.02f, new Color(0, 0, 0, 0.45f));
                // A handle just ahead of each door's rear edge.
                if (k > 0) ctx.SideRect(z + 0.08f, z + 0.2f, belt - 0.1f, belt - 0.07f, new Color(0.1f, 0.1f, 0.12f, 0.8f));
            }
        }

        // Lettering: both flanks, the bonnet, the tail, and the unit number on the roof.
        float textHeight = look.Scheme == Scheme.Band ? 0.17f : 0.16f;
        float textY = look.Scheme switch
        {
            Scheme.Band => mid - 0.01f,
            Scheme.Battenburg => (sill + 0.36f + belt) / 2f,
            Scheme.Sillitoe => sill + 0.42f,
            _ => mid,
        };
        if (look.Scheme == Scheme.Battenburg) textHeight = MathF.Min(0.16f, belt - sill - 0.42f);
        if (shape.Kind == "van")
        {
            // The windowless load space takes the lettering large, above the checks.
            doorMid = (shape.RearAxle + shape.FrontAxle) / 2f - 0.65f;
            textY = (belt + shape.MaxTop) / 2f;
            textHeight = 0.26f;
        }
        var outline = look.Scheme is Scheme.Battenburg or Scheme.Sillitoe ? (Color?)look.Base : null;
        ctx.SideText("POLICE  警察", doorMid, textY, textHeight, look.Text, outline);
        var (bonnetFrom, bonnetTo) = (wsTo, shape.FrontZ - 0.15f);
        if (!float.IsNaN(bonnetFrom) && bonnetTo - bonnetFrom > 0.35f)
            ctx.TopText("POLICE", (bonnetFrom + bonnetTo) / 2, MathF.Min(0.22f, (bonnetTo - bonnetFrom) * 0.4f), look.Scheme == Scheme.BlackWhite ? look.A : TextOn(look.Base, look));
        // The unit number on the roof, behind the light bar.
        var bar = CarBodyBuilder.LightBarCentre(shape);
        if (!float.IsNaN(cabFrom))
        {
            float room = bar.Z - 0.2f - cabFrom;
            if (room > 0.2f)
                ctx.TopText((index + 1).ToString("00"), cabFrom + room / 2f, MathF.Min(0.36f, room * 0.8f), TextOn(look.Scheme == Scheme.BlackWhite ? look.A : look.Base, look));
        }
        // The tail carries the word at the flanks' height and colours, so bands and checks frame it the same way.
        var tail = shape.At(shape.RearZ);
        float tailY = MathF.Min(textY, tail.Top - 0.1f);
        bool onBand = MathF.Abs(tailY - textY) < 0.01f && look.Scheme is Scheme.Band or Scheme.Battenburg or Scheme.Sillitoe;
        ctx.EndText(false, "POLICE", tailY, 0.11f, onBand ? look.Text : TextOn(look.Base, look));
        ctx.EndText(true, "警察", shape.At(shape.FrontZ).Top - 0.1f, 0.08f, TextOn(look.Base, look));

        ctx.Shade();
        return p;
    }

    static float DoorsFrom(CarShape shape) => shape.RearAxle + shape.WheelRadius * 1.45f;
    static float DoorsTo(CarShape shape) => shape.FrontAxle - shape.WheelRadius * 1.45f;

    /// <summary>A text colour that stands out on <paramref name="background"/>.</summary>
    static Color TextOn(Color background, Look look)
    {
        float lum = 0.3f * background.r + 0.59f * background.g + 0.11f * background.b;
        return lum > 0.5f ? (look.Text.r + look.Text.g + look.Text.b > 2.2f ? look.A : look.Text) : White;
    }

    /// <summary>Painting in car metres on the livery sheet.</summary>
    sealed class Ctx
    {
        readonly PixelCanvas p;
        readonly CarShape shape;
        public Ctx(PixelCanvas p, CarShape shape) { this.p = p; this.shape = shape; }

        static readonly BodyView[] Sides = { BodyView.Left, BodyView.Right };

        void ViewRect(BodyView view, Vector3 a, Vector3 b, Color c)
        {
            var pa = CarUvLayout.Pixel(view, a); var pb = CarUvLayout.Pixel(view, b);
            var (rx, ry, rw, rh) = CarUvLayout.PixelRect(view);
            float x0 = Math.Clamp(MathF.Min(pa.X, pb.X), rx, rx + rw), x1 = Math.Clamp(MathF.Max(pa.X, pb.X), rx, rx + rw);
            float y0 = Math.Clamp(MathF.Min(pa.Y, pb.Y), ry, ry + rh), y1 = Math.Clamp(MathF.Max(pa.Y, pb.Y), ry, ry + rh);
            if (x1 > x0 && y1 > y0) p.Rect(x0, y0, x1 - x0, y1 - y0, c);
        }

        /// <summary>A band round the car between two heights: both flanks, nose and tail.</summary>
        public void Band(float y0, float y1, Color c)
        {
            foreach (var v in Sides) ViewRect(v, new Vector3(0, y0, -3f), new Vector3(0, y1, 3f), c);
            foreach (var v in new[] { BodyView.Front, BodyView.Back }) ViewRect(v, new Vector3(-2f, y0, 0), new Vector3(2f, y1, 0), c);
        }

        public void SideRect(float z0, float z1, float y0, float y1, Color c)
        {
            foreach (var v in Sides) ViewRect(v, new Vector3(0, y0, z0), new Vector3(0, y1, z1), c);
        }

        public void TopRect(float z0, float z1, Color c) => ViewRect(BodyView.Top, new Vector3(-2f, 0, z0), new Vector3(2f, 0, z1), c);

        public void SideLine(float z, float y0, float y1, Color c)
        {
            foreach (var v in Sides) p.Line(CarUvLayout.Pixel(v, new Vector3(0, y0, z)), CarUvLayout.Pixel(v, new Vector3(0, y1, z)), 1.6f, c);
        }

        /// <summary>Checks along both flanks and across nose and tail, <paramref name="rows"/> rows of squares.</summary>
        public void Checks(float y0, int rows, float size, Color a, Color b)
        {
            for (int r = 0; r < rows; r++)
            {
                float ya = y0 + r * size, yb = ya + size;
                int k = 0;
                for (float z = shape.RearZ - 0.1f; z < shape.FrontZ + 0.1f; z += size, k++)
                    SideRect(z, z + size, ya, yb, (k + r) % 2 == 0 ? a : b);
                k = 0;
                foreach (var v in new[] { BodyView.Front, BodyView.Back })
                    for (float x = -1.1f; x < 1.1f; x += size, k++)
                        ViewRect(v, new Vector3(x, ya, 0), new Vector3(x + size, yb, 0), (k + r) % 2 == 0 ? a : b);
            }
        }

        /// <summary>Two swept stripes rising from the nose toward the tail.</summary>
        public void Sweep(float sill, float belt, Color a, Color b)
        {
            foreach (var v in Sides)
            {
                Vector2 Px(float z, float y) => CarUvLayout.Pixel(v, new Vector3(0, y, z));
                float f = shape.FrontZ + 0.1f, r = shape.RearZ - 0.1f;
                p.Polygon(a, Px(f, sill + 0.06f), Px(f, sill + 0.16f), Px(r, belt - 0.08f), Px(r, belt - 0.2f));
                p.Polygon(b, Px(f, sill + 0.19f), Px(f, sill + 0.23f), Px(r, belt - 0.02f), Px(r, belt - 0.06f));
            }
        }

        /// <summary>Upward chevrons across the tail.</summary>
        public void Chevrons(Color a, Color b)
        {
            var top = shape.At(shape.RearZ).Top;
            for (int i = 0; i < 7; i++)
            {
                float x = -1.1f + i * 0.36f;
                Vector2 Px(float xx, float y) => CarUvLayout.Pixel(BodyView.Back, new Vector3(xx, y, 0));
                p.Polygon(i % 2 == 0 ? a : b, Px(x, shape.Bottom), Px(x + 0.18f, shape.Bottom), Px(x + 0.5f, top), Px(x + 0.32f, top));
            }
        }

        /// <summary>A diagonal sash across each flank, from the front wheel up toward the rear pillar.</summary>
        public void Sash(float sill, float belt, Color a, Color b)
        {
            foreach (var v in Sides)
            {
                Vector2 Px(float z, float y) => CarUvLayout.Pixel(v, new Vector3(0, y, z));
                // Over the rear quarter, leaning back, clear of the lettering on the doors.
                float z0 = shape.RearAxle + 0.75f, lean = 0.6f;
                p.Polygon(a, Px(z0, sill - 0.1f), Px(z0 - 0.45f, sill - 0.1f), Px(z0 - 0.45f - lean, belt + 0.1f), Px(z0 - lean, belt + 0.1f));
                p.Polygon(b, Px(z0 + 0.14f, sill - 0.1f), Px(z0 + 0.06f, sill - 0.1f), Px(z0 + 0.06f - lean, belt + 0.1f), Px(z0 + 0.14f - lean, belt + 0.1f));
            }
            ViewRect(BodyView.Back, new Vector3(-2, sill, 0), new Vector3(2, sill + 0.16f, 0), a);
        }

        public void SideText(string text, float z, float y, float height, Color c, Color? outline)
        {
            float h = height * CarUvLayout.PixelsPerMetre;
            foreach (var v in Sides) StrokeFont.Draw(p, text, CarUvLayout.Pixel(v, new Vector3(0, y, z)), h, c, 0.15f, outline, 2f);
        }

        public void TopText(string text, float z, float height, Color c)
            => StrokeFont.Draw(p, text, CarUvLayout.Pixel(BodyView.Top, new Vector3(0, 0, z)), height * CarUvLayout.PixelsPerMetre, c, 0.16f);

        public void EndText(bool front, string text, float y, float height, Color c)
            => StrokeFont.Draw(p, text, CarUvLayout.Pixel(front ? BodyView.Front : BodyView.Back, new Vector3(0, y, 0)), height * CarUvLayout.PixelsPerMetre, c, 0.16f);

        /// <summary>Flanks a little darker toward the sills, as light falls from above.</summary>
        public void Shade()
        {
            foreach (var v in new[] { BodyView.Left, BodyView.Right, BodyView.Front, BodyView.Back })
            {
                var (rx, ry, rw, rh) = CarUvLayout.PixelRect(v);
                for (int y = (int)ry; y < (int)(ry + rh); y++)
                {
                    float t = (y - ry) / rh; // 0 at the top of the view
                    float k = 1f - 0.16f * Math.Clamp((t - 0.5f) * 2f, 0f, 1f);
                    for (int x = (int)rx; x < (int)(rx + rw); x++)
                    {
                        int i = (y * p.Width + x) * 4;
                        for (int c = 0; c < 3; c++) p.Pixels[i + c] = (byte)(p.Pixels[i + c] * k);
                    }
                }
            }
        }
    }
}
