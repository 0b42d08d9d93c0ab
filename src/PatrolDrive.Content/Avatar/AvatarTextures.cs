using System.Numerics;
using PatrolDrive.Content.Cars;
using PatrolDrive.Content.Characters;
using PatrolDrive.Content.Textures;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using A = PatrolDrive.Content.Avatar.AvatarSheet;
using R = PatrolDrive.Content.Characters.OfficerSheet;

namespace PatrolDrive.Content.Avatar;

/// <summary>
/// The viewer's pictures, painted once per process: per skin type the skin sheet of the officers (face, crop,
/// hands in that skin and hair colour) under the names "&lt;type&gt; face", "&lt;type&gt; head" and
/// "&lt;type&gt; hands", so the viewer finds each body mesh's texture by its name; the officers' cloth sheet;
/// and the items' sheet (<see cref="AvatarSheet"/>).
/// </summary>
public static class AvatarTextures
{
    /// <summary>The skin types, with the skin and hair colours each paints.</summary>
    public static readonly (string type, Color skin, Color hair, Color lips)[] Skins =
    {
        ("fair", Color.FromHex(0xEDC3A5), Color.FromHex(0x6B4A2E), Color.FromHex(0xC27466)),
        ("olive", Color.FromHex(0xC99670), Color.FromHex(0x2A1F18), Color.FromHex(0xA0584E)),
        ("deep", Color.FromHex(0x7A4E34), Color.FromHex(0x17120E), Color.FromHex(0x6E3A32)),
    };

    /// <summary>The body meshes that take their texture from the skin type (the rest wear the cloth sheet).</summary>
    public static readonly string[] SkinnedMeshes = { AvatarModel.Face, AvatarModel.Head, AvatarModel.Hands };

    static readonly object gate = new();
    static Texture2D[] skinTextures;
    static Texture2D cloth, items;

    /// <summary>Every skin texture of every type, type by type.</summary>
    public static IReadOnlyList<Texture2D> SkinTextures { get { Paint(); return skinTextures; } }
    public static Texture2D Cloth { get { Paint(); return cloth; } }
    public static Texture2D Items { get { Paint(); return items; } }

    static void Paint()
    {
        lock (gate)
        {
            if (items != null) return;
            var list = new List<Texture2D>();
            foreach (var (type, skin, hair, lips) in Skins)
            {
                var look = OfficerLook.Male with { Skin = skin, Hair = hair, Lips = lips };
                var sheet = OfficerTextures.PaintSkin(look);
                foreach (var part in SkinnedMeshes) list.Add(OfficerTextures.ToTexture(sheet, $"{type} {part}"));
            }
            skinTextures = list.ToArray();
            cloth = OfficerTextures.ToTexture(OfficerTextures.PaintCloth(OfficerLook.Male), "avatar cloth");
            items = OfficerTextures.ToTexture(PaintItems(), "avatar items");
        }
    }

    static PixelCanvas PaintItems()
    {
        var c = new PixelCanvas(R.Size, R.Size).Fill(Color.FromHex(0x808080));
        Hair(c, A.HairBrown, Color.FromHex(0x5A3A22));
        Hair(c, A.HairBlond, Color.FromHex(0xD8B26A));
        Hair(c, A.HairBlack, Color.FromHex(0x1B1612));
        Hair(c, A.HairAuburn, Color.FromHex(0x8E3B1F));

        var hiVis = Color.FromHex(0xD7F02A);
        Fill(c, A.HiVis, hiVis);
        Fill(c, A.Tape, Color.FromHex(0xC9CED6));
        for (int x = 0; x < A.Tape.W; x += 6) c.Rect(A.Tape.X + x, A.Tape.Y, 2, A.Tape.H, Color.FromHex(0xE9EDF2));
        Fill(c, A.Coat, Color.FromHex(0xC9A418));
        Fill(c, A.CoatBack, Color.FromHex(0xC9A418));
        StrokeFont.Draw(c, "POLICE", new Vector2(A.CoatBack.X + 16, A.CoatBack.Y + 12), 6f, Color.FromHex(0x1B2434));
        c.Rect(A.CoatBack.X, A.CoatBack.Y + 22, A.CoatBack.W, 4, Color.FromHex(0xC9CED6));

        Fill(c, A.GoldRim, Color.FromHex(0xC9A040));
        Fill(c, A.BlackRim, Color.FromHex(0x141414));
        Fill(c, A.DarkLens, Color.FromHex(0x1A2230));
        c.Polygon(Color.FromHex(0x3A4A62), new(A.DarkLens.X + 4, A.DarkLens.Y + 4), new(A.DarkLens.X + 14, A.DarkLens.Y + 4), new(A.DarkLens.X + 4, A.DarkLens.Y + 14));
        Fill(c, A.ClearLens, Color.FromHex(0xB8D4E4));
        c.Polygon(Color.FromHex(0xEAF4FA), new(A.ClearLens.X + 4, A.ClearLens.Y + 4), new(A.ClearLens.X + 14, A.ClearLens.Y + 4), new(A.ClearLens.X + 4, A.ClearLens.Y + 14));

        // Vest: high-vis with two bands of tape, a zip and the word on the back.
        foreach (var r in new[] { A.VestFront, A.VestBack })
        {
            Fill(c, r, hiVis);
            c.Rect(r.X, r.Y + 18, r.W, 5, Color.FromHex(0xC9CED6));
            c.Rect(r.X, r.Y + 26, r.W, 3, Color.FromHex(0x2E56A8));
        }
        c.Rect(A.VestFront.X + 31, A.VestFront.Y, 2, A.VestFront.H, Color.FromHex(0x5A6270));
        c.Rect(A.VestFront.X + 40, A.VestFront.Y + 6, 12, 6, Color.FromHex(0x1B2434));
        StrokeFont.Draw(c, "POLICE", new Vector2(A.VestBack.X + 32, A.VestBack.Y + 9), 8f, Color.FromHex(0x1B2434));
        c.Noise(17, 0.03f, 2);
        return c;
    }

    static void Fill(PixelCanvas c, R.Region r, Color col) => c.Rect(r.X, r.Y, r.W, r.H, col);

    // Hair: a base colour with darker and lighter strands running down.
    static void Hair(PixelCanvas c, R.Region r, Color col)
    {
        Fill(c, r, col);
        for (int x = 0; x < r.W; x += 3)
        {
            float f = (x * 7 % 5) / 5f;
            c.Rect(r.X + x, r.Y, 1, r.H, Shade(col, 0.8f + 0.15f * f));
            if (x % 9 == 0) c.Rect(r.X + x + 1, r.Y, 1, r.H, Shade(col, 1.18f));
        }
    }

    static Color Shade(Color c, float f) => new(Math.Clamp(c.r * f, 0, 1), Math.Clamp(c.g * f, 0, 1), Math.Clamp(c.b * f, 0, 1), c.a);
}
