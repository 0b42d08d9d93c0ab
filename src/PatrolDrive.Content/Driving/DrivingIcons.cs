using System.Numerics;
using PatrolDrive.Content.Textures;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Content.Driving;

/// <summary>The pictures of the driving controls, painted once per process and shared by every runtime.</summary>
public static class DrivingIcons
{
    // Lazy, so runtimes building their driving screens at the same time get one picture each, painted once.
    static readonly Lazy<Sprite> arrowLeft = new(() => Make("ui/arrow-left", Arrow(false)));
    static readonly Lazy<Sprite> arrowRight = new(() => Make("ui/arrow-right", Arrow(true)));
    static readonly Lazy<Sprite> pedal = new(() => Make("ui/pedal", PedalPicture()));
    static readonly Lazy<Sprite> dial = new(() => Make("ui/dial", DialPicture()));

    public static Sprite ArrowLeft => arrowLeft.Value;
    public static Sprite ArrowRight => arrowRight.Value;
    /// <summary>A pedal face with grip ridges (drawn white so the button colour tints it).</summary>
    public static Sprite Pedal => pedal.Value;
    /// <summary>A ring for the speed dial's radial bar.</summary>
    public static Sprite Dial => dial.Value;

    static Sprite Make(string name, PixelCanvas p) => Sprite.Create(ContentTextures.ToTexture(p, name, TextureWrapMode.Clamp));

    static PixelCanvas Arrow(bool right)
    {
        var p = new PixelCanvas(256, 256);
        float s = right ? 1f : -1f;
        Vector2 P(float x, float y) => new(128 + s * x, y);
        p.Polygon(new Color(0, 0, 0, 0.35f), P(-54, 62), P(74, 134), P(-54, 206));
        p.Polygon(Color.white, P(-58, 52), P(70, 124), P(-58, 196));
        return p.Downsample();
    }

    static PixelCanvas PedalPicture()
    {
        var p = new PixelCanvas(128, 192);
        p.RoundRect(6, 8, 116, 178, 22, new Color(0, 0, 0, 0.35f));
        p.RoundRect(4, 4, 116, 178, 22, Color.white, Color.FromHex(0xC9CDD4));
        for (int k = 0; k < 6; k++) p.RoundRect(22, 30 + k * 24, 84, 9, 4, Color.FromHex(0x9AA0A8));
        return p;
    }

    static PixelCanvas DialPicture()
    {
        var p = new PixelCanvas(256, 256);
        p.Ring(128, 128, 108, 26, Color.white);
        return p;
    }
}
