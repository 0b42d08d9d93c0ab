using System.Numerics;

namespace PatrolDrive.Content.Characters;

/// <summary>
/// Where things are painted on an officer's texture. Each half is a square sheet of <see cref="Size"/> pixels:
/// the skin sheet (skin, hair, face, head sides) and the cloth sheet (shirt, trousers, leather, the badge, cap band
/// and patches). The parts are modelled against their own sheet with UVs over 0..1; merging the character puts the
/// skin sheet in the left half and the cloth sheet in the right half of one texture.
/// </summary>
public static class OfficerSheet
{
    public const int Size = 128;

    /// <summary>A region in sheet pixels, x right and y down from the top row.</summary>
    public readonly record struct Region(int X, int Y, int W, int H)
    {
        /// <summary>Texture coordinates of a point in the region, (0,0) its bottom-left and (1,1) its top-right.</summary>
        public Vector2 Uv(float fx, float fy) => new((X + fx * W) / Size, 1f - (Y + (1f - fy) * H) / Size);
        /// <summary>The region shrunk by a margin (for plain colours, so filtering never reaches a neighbour).</summary>
        public Region Inner => new(X + 3, Y + 3, W - 6, H - 6);
    }

    // Skin sheet.
    public static readonly Region Skin = new(0, 0, 32, 32);
    public static readonly Region Hair = new(32, 0, 32, 32);
    public static readonly Region Lips = new(0, 32, 32, 32);
    public static readonly Region Eyes = new(32, 32, 32, 32);
    public static readonly Region Face = new(64, 0, 64, 64);
    public static readonly Region HeadSide = new(0, 64, 64, 64);
    public static readonly Region HeadBack = new(64, 64, 64, 64);

    // Cloth sheet.
    public static readonly Region Shirt = new(0, 0, 32, 32);
    public static readonly Region Trousers = new(32, 0, 32, 32);
    public static readonly Region Leather = new(64, 0, 32, 32);
    public static readonly Region Gold = new(96, 0, 32, 32);
    public static readonly Region Chest = new(0, 32, 64, 64);
    public static readonly Region CapBand = new(64, 32, 64, 32);
    public static readonly Region Sleeve = new(64, 64, 64, 32);
    public static readonly Region Back = new(64, 96, 64, 32);
    public static readonly Region Belt = new(0, 96, 64, 32);
}
