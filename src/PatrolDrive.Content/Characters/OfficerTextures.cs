using System.Numerics;
using PatrolDrive.Content.Cars;
using PatrolDrive.Content.Textures;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using R = PatrolDrive.Content.Characters.OfficerSheet;

namespace PatrolDrive.Content.Characters;

/// <summary>
/// Paints an officer's two sheets (see <see cref="OfficerSheet"/>): a face that reads at garage distance, hair,
/// and a navy uniform with a gold star badge, shoulder patches, a name tag, a belt with its buckle and "POLICE"
/// across the back. The merged texture is the two sheets side by side.
/// </summary>
public static class OfficerTextures
{
    public static PixelCanvas PaintSkin(OfficerLook look)
    {
        var c = new PixelCanvas(R.Size, R.Size).Fill(look.Skin);
        Fill(c, R.Hair, look.Hair);
        Fill(c, R.Lips, look.Lips);
        Fill(c, R.Eyes, Color.FromHex(0x1C1410));

        // Face: eyes with whites, brows, a nose shadow and a mouth; hair line at the top.
        var f = R.Face;
        float x0 = f.X, y0 = f.Y, w = f.W;
        Shade(c, f, look.Skin);
        c.Rect(x0, y0, w, look.LongHair ? 14 : 11, look.Hair);
        if (look.LongHair) { c.Rect(x0, y0, 7, 44, look.Hair); c.Rect(x0 + w - 7, y0, 7, 44, look.Hair); }
        foreach (float ex in new[] { x0 + 19, x0 + 45 })
        {
            c.RoundRect(ex - 6, y0 + 25, 12, 7, 3, Color.FromHex(0xF4F1EC));
            c.Circle(ex, y0 + 28.5f, 3f, Color.FromHex(0x3B2A1A));
            c.Circle(ex, y0 + 28.5f, 1.4f, Color.FromHex(0x0A0806));
            c.Rect(ex - 7, y0 + 19, 14, 3, Darker(look.Hair, 0.8f));
            if (look.LongHair) c.Rect(ex - 7, y0 + 24.5f, 14, 1.5f, Color.FromHex(0x20160F));
        }
        c.Polygon(Darker(look.Skin, 0.82f), new(x0 + 32, y0 + 30), new(x0 + 28, y0 + 42), new(x0 + 36, y0 + 42));
        c.RoundRect(x0 + 23, y0 + 48, 18, 5, 2.5f, look.Lips);
        c.Rect(x0 + 24, y0 + 50, 16, 1, Darker(look.Lips, 0.7f));
        if (!look.LongHair) c.Rect(x0 + 14, y0 + 56, 36, 8, Darker(look.Skin, 0.93f)); // a shaved jaw's shade

        // Head sides: hair above and behind the ear, the ear in skin.
        var s = R.HeadSide;
        Shade(c, s, look.Skin);
        c.Rect(s.X, s.Y, s.W, look.LongHair ? 30 : 18, look.Hair);
        c.Rect(s.X + s.W * 0.55f, s.Y, s.W * 0.45f, look.LongHair ? 64 : 34, look.Hair);
        c.RoundRect(s.X + 22, s.Y + 24, 10, 16, 4, Darker(look.Skin, 0.85f));

        // Back of the head: hair down to the neck (to the shoulders for long hair).
        var b = R.HeadBack;
        Fill(c, b, look.Hair);
        if (!look.LongHair) c.Rect(b.X, b.Y + 48, b.W, 16, look.Skin);
        c.Noise(5, 0.05f, 2);
        return c;
    }

    public static PixelCanvas PaintCloth(OfficerLook look)
    {
        var c = new PixelCanvas(R.Size, R.Size).Fill(OfficerLook.ShirtBlue);
        Fill(c, R.Trousers, OfficerLook.TrouserBlue);
        Fill(c, R.Leather, OfficerLook.LeatherBlack);
        Fill(c, R.Gold, OfficerLook.BadgeGold);

        // Chest: a placket with buttons, two pockets, a gold star on the left breast, a name tag on the right, a
        // dark tie under a light collar.
        var ch = R.Chest;
        float x = ch.X, y = ch.Y;
        Fill(c, ch, OfficerLook.ShirtBlue);
        c.Polygon(Color.FromHex(0xD8DDE6), new(x + 22, y), new(x + 42, y), new(x + 32, y + 10));
        c.Polygon(Color.FromHex(0x0C1220), new(x + 29, y + 6), new(x + 35, y + 6), new(x + 36, y + 40), new(x + 32, y + 45), new(x + 28, y + 40));
        for (int i = 0; i < 3; i++) c.Circle(x + 32, y + 50 + i * 5, 1.2f, Color.FromHex(0xB9C2D0));
        foreach (float px in new[] { x + 8, x + 40 })
        {
            c.Rect(px, y + 24, 16, 14, Darker(OfficerLook.ShirtBlue, 0.85f));
            c.Rect(px, y + 24, 16, 3, Darker(OfficerLook.ShirtBlue, 0.7f));
        }
        Star(c, new Vector2(x + 48, y + 16), 8f, OfficerLook.BadgeGold);         // the character's left breast
        c.Circle(x + 48, y + 16, 2.2f, Color.FromHex(0x8A6A1C));
        c.Rect(x + 9, y + 17, 14, 4, Color.FromHex(0xE9E4D4));                     // name tag
        c.Rect(x, y + 60, ch.W, 4, Darker(OfficerLook.ShirtBlue, 0.75f));

        // Cap band: black with the gold badge in front and a chequered line.
        var cap = R.CapBand;
        Fill(c, cap, Color.FromHex(0x141824));
        for (int i = 0; i < cap.W; i += 8) c.Rect(cap.X + i, cap.Y + 20, 4, 4, Color.FromHex(0xE8E8E8));
        Star(c, new Vector2(cap.X + cap.W / 2f, cap.Y + 10), 8f, OfficerLook.BadgeGold);

        // Sleeve: the shoulder patch near the top.
        var sl = R.Sleeve;
        Fill(c, sl, OfficerLook.ShirtBlue);
        c.RoundRect(sl.X + 20, sl.Y + 3, 24, 18, 6, OfficerLook.PatchBlue);
        c.RoundRect(sl.X + 23, sl.Y + 6, 18, 12, 4, OfficerLook.BadgeGold);
        c.Circle(sl.X + 32, sl.Y + 12, 3.5f, OfficerLook.PatchBlue);

        // Back: "POLICE" in light letters.
        var bk = R.Back;
        Fill(c, bk, OfficerLook.ShirtBlue);
        StrokeFont.Draw(c, "POLICE", new Vector2(bk.X + bk.W / 2f, bk.Y + 12), 10f, Color.FromHex(0xE8ECF2));

        // Belt: black with a silver buckle and two pouches.
        var be = R.Belt;
        Fill(c, be, OfficerLook.LeatherBlack);
        c.Rect(be.X + 26, be.Y + 8, 12, 14, Color.FromHex(0xC8CCD2));
        c.Rect(be.X + 29, be.Y + 11, 6, 8, OfficerLook.LeatherBlack);
        c.RoundRect(be.X + 4, be.Y + 6, 12, 20, 2, Color.FromHex(0x24242A));
        c.RoundRect(be.X + 48, be.Y + 6, 12, 20, 2, Color.FromHex(0x24242A));
        c.Noise(9, 0.04f, 2);
        return c;
    }

    /// <summary>Both sheets side by side: skin on the left, cloth on the right (what the merged character reads).</summary>
    public static PixelCanvas Combine(PixelCanvas skin, PixelCanvas cloth)
    {
        var c = new PixelCanvas(skin.Width + cloth.Width, Math.Max(skin.Height, cloth.Height));
        for (int y = 0; y < skin.Height; y++)
        {
            Array.Copy(skin.Pixels, y * skin.Width * 4, c.Pixels, y * c.Width * 4, skin.Width * 4);
            Array.Copy(cloth.Pixels, y * cloth.Width * 4, c.Pixels, (y * c.Width + skin.Width) * 4, cloth.Width * 4);
        }
        return c;
    }

    public static Texture2D ToTexture(PixelCanvas p, string name)
        => new(p.Width, p.Height, p.Pixels, name) { wrapMode = TextureWrapMode.Clamp, filterMode = FilterMode.Bilinear };

    static void Fill(PixelCanvas c, R.Region r, Color col) => c.Rect(r.X, r.Y, r.W, r.H, col);

    // A soft top-to-bottom shade so faces are not flat cards.
    static void Shade(PixelCanvas c, R.Region r, Color col)
    {
        for (int y = 0; y < r.H; y++)
            c.Rect(r.X, r.Y + y, r.W, 1, Darker(col, 1.04f - 0.1f * y / r.H));
    }

    static Color Darker(Color c, float f) => new(Math.Clamp(c.r * f, 0, 1), Math.Clamp(c.g * f, 0, 1), Math.Clamp(c.b * f, 0, 1), c.a);

    static void Star(PixelCanvas c, Vector2 centre, float r, Color col)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float rr = i % 2 == 0 ? r : r * 0.45f;
            pts[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }
        c.Polygon(col, pts);
    }
}
