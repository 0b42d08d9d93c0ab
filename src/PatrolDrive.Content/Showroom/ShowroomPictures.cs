using System.Numerics;
using PatrolDrive.Content.Textures;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Content.Showroom;

/// <summary>
/// The showroom's pictures, painted in code once per run: the fade between cars, the help window's close button,
/// the colour picker's palette and the lamp's glow.
/// </summary>
public static class ShowroomPictures
{
    public const int PaletteWidth = 250, PaletteHeight = 150;

    static readonly Lazy<Texture2D> fade = new(() => ContentTextures.ToTexture(
        new PixelCanvas(4, 4).Fill(Color.FromHex(0x05070C)), "showroom-fade", TextureWrapMode.Clamp));
    static readonly Lazy<Texture2D> close = new(() => ContentTextures.ToTexture(Close(), "showroom-close", TextureWrapMode.Clamp));
    static readonly Lazy<Texture2D> palette = new(() => ContentTextures.ToTexture(PaintPalette(), "showroom-palette", TextureWrapMode.Clamp));
    static readonly Lazy<Texture2D> glow = new(() => ContentTextures.ToTexture(
        new PixelCanvas(64, 64).Glow(32, 32, 31, new Color(1f, 0.9f, 0.7f, 1f)), "showroom-glow", TextureWrapMode.Clamp));

    /// <summary>The near-black picture the screen fades to while the car is swapped.</summary>
    public static Texture2D Fade => fade.Value;
    /// <summary>A 16 px red disc with a white cross, drawn at twice its size in the help window's corner.</summary>
    public static Texture2D CloseButton => close.Value;
    /// <summary>The paint palette: hues from left to right, pale at the top, full in the middle, dark at the bottom.</summary>
    public static Texture2D Palette => palette.Value;
    /// <summary>The hanging lamp's flare.</summary>
    public static Texture2D Glow => glow.Value;

    static PixelCanvas Close()
    {
        var big = new PixelCanvas(32, 32);
        big.Circle(16, 16, 15, Color.FromHex(0xC8352E));
        big.Ring(16, 16, 14.5f, 2f, new Color(1f, 1f, 1f, 0.8f));
        big.Line(new Vector2(10, 10), new Vector2(22, 22), 3.2f, Color.white);
        big.Line(new Vector2(22, 10), new Vector2(10, 22), 3.2f, Color.white);
        return big.Downsample();
    }

    static PixelCanvas PaintPalette()
    {
        var p = new PixelCanvas(PaletteWidth, PaletteHeight);
        for (int y = 0; y < PaletteHeight; y++)
        {
            // Row 0 is the top: pale tints, then the full colours, then shades down to near black.
            float v = y / (PaletteHeight - 1f);
            for (int x = 0; x < PaletteWidth; x++)
            {
                // The last tenth of the width is a grey ramp from white to black.
                Color c;
                if (x >= PaletteWidth * 0.9f) { float g = 1f - v; c = new Color(g, g, g, 1f); }
                else
                {
                    var hue = Hue(x / (PaletteWidth * 0.9f));
                    c = v < 0.5f ? Color.Lerp(Color.white, hue, v * 2f) : Color.Lerp(hue, new Color(0.04f, 0.04f, 0.05f, 1f), (v - 0.5f) * 2f);
                }
                p.Set(x, y, c);
            }
        }
        return p;
    }

    static Color Hue(float h)
    {
        float r = Math.Clamp(MathF.Abs(h * 6f - 3f) - 1f, 0f, 1f);
        float g = Math.Clamp(2f - MathF.Abs(h * 6f - 2f), 0f, 1f);
        float b = Math.Clamp(2f - MathF.Abs(h * 6f - 4f), 0f, 1f);
        return new Color(r, g, b, 1f);
    }
}
