using PatrolDrive.Engine.Assets;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Rendering;

public enum TextureFormat { RGBA32, RGB24 }

/// <summary>
/// A readable image in CPU memory: <see cref="rgba"/> holds 4 bytes per pixel with the top row first.
/// GetPixel/SetPixel count y up from the bottom row, matching texture coordinates. Changes reach the GPU after
/// <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    byte[] _rgba;
    public TextureFormat format { get; private set; }
    public bool mipmaps;

    /// <summary>The pixels, RGBA8, top row first. Call <see cref="Apply"/> after writing into it.</summary>
    public byte[] rgba => _rgba;

    public Texture2D(int width, int height) : this(width, height, TextureFormat.RGBA32, false) { }

    public Texture2D(int width, int height, TextureFormat format, bool mipChain)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} must be positive");
        this.width = width;
        this.height = height;
        this.format = format;
        mipmaps = mipChain;
        _rgba = new byte[width * height * 4];
        if (format == TextureFormat.RGB24) for (int i = 3; i < _rgba.Length; i += 4) _rgba[i] = 255;
    }

    /// <summary>Wraps existing RGBA pixels (top row first) without copying them.</summary>
    public Texture2D(int width, int height, byte[] rgbaTopFirst, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} must be positive");
        if (rgbaTopFirst == null || rgbaTopFirst.Length != width * height * 4)
            throw new ArgumentException($"a {width}x{height} texture needs {width * height * 4} bytes");
        this.width = width;
        this.height = height;
        this.name = name;
        format = TextureFormat.RGBA32;
        _rgba = rgbaTopFirst;
    }

    /// <summary>PNG file bytes: RGBA, or RGB without alpha for a 24-bit texture.</summary>
    public byte[] EncodeToPNG()
    {
        if (format == TextureFormat.RGBA32) return ImageCodec.EncodePng(width, height, _rgba);
        var rgb = new byte[width * height * 3];
        for (int i = 0, j = 0; i < _rgba.Length; i += 4, j += 3) { rgb[j] = _rgba[i]; rgb[j + 1] = _rgba[i + 1]; rgb[j + 2] = _rgba[i + 2]; }
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(rgb, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlue, ms);
        return ms.ToArray();
    }

    /// <summary>Makes the GPU copy follow the pixels.</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false) => Version++;

    int Index(int x, int y)
    {
        x = WrapCoord(x, width);
        y = WrapCoord(y, height);
        return ((height - 1 - y) * width + x) * 4;
    }

    int WrapCoord(int c, int size)
    {
        switch (wrapMode)
        {
            case TextureWrapMode.Repeat: c %= size; return c < 0 ? c + size : c;
            case TextureWrapMode.Mirror:
                int period = size * 2;
                c %= period; if (c < 0) c += period;
                return c < size ? c : period - 1 - c;
            default: return Math.Clamp(c, 0, size - 1);
        }
    }

    /// <summary>The pixel at (x, y), y up from the bottom row; outside coordinates follow the wrap mode.</summary>
    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return new Color(_rgba[i] / 255f, _rgba[i + 1] / 255f, _rgba[i + 2] / 255f, _rgba[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = ((height - 1 - y) * width + x) * 4;
        _rgba[i] = c.R8; _rgba[i + 1] = c.G8; _rgba[i + 2] = c.B8;
        _rgba[i + 3] = format == TextureFormat.RGB24 ? (byte)255 : c.A8;
    }

    /// <summary>Bilinear sample at texture coordinate (u, v), v up from the bottom.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float fx = u * width - 0.5f, fy = v * height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        var a = Color.Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        var b = Color.Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.Lerp(a, b, ty);
    }

    /// <summary>All pixels, bottom row first, left to right.</summary>
    public Color[] GetPixels()
    {
        var result = new Color[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                result[y * width + x] = GetPixel(x, y);
        return result;
    }

    /// <summary>Copies a block of pixels from what a render texture last showed (x, y from its bottom-left); the CPU copy is refreshed first.</summary>
    public void ReadPixels(Rect source, int destX, int destY, RenderTexture from)
    {
        if (from == null) { Log.Warning($"texture \"{name}\": ReadPixels without a render texture to read"); return; }
        from.UpdateCpuCopy();
        var src = from.pixels;
        int sx0 = (int)source.x, sy0 = (int)source.y, w = (int)source.width, h = (int)source.height;
        for (int y = 0; y < h; y++)
        {
            int sy = sy0 + y, dy = destY + y;
            if ((uint)sy >= (uint)from.height || (uint)dy >= (uint)height) continue;
            for (int x = 0; x < w; x++)
            {
                int sx = sx0 + x, dx = destX + x;
                if ((uint)sx >= (uint)from.width || (uint)dx >= (uint)width) continue;
                int si = ((from.height - 1 - sy) * from.width + sx) * 4;
                int di = ((height - 1 - dy) * width + dx) * 4;
                _rgba[di] = src[si]; _rgba[di + 1] = src[si + 1]; _rgba[di + 2] = src[si + 2];
                _rgba[di + 3] = format == TextureFormat.RGB24 ? (byte)255 : src[si + 3];
            }
        }
    }

    /// <summary>Reads from the active render target (<see cref="RenderTexture.active"/>).</summary>
    public void ReadPixels(Rect source, int destX, int destY) => ReadPixels(source, destX, destY, RenderTexture.active);

    /// <summary>A texture of one colour, for plain materials and UI panels.</summary>
    public static Texture2D Solid(int w, int h, Color c, string name = "")
    {
        var t = new Texture2D(w, h) { name = name };
        for (int i = 0; i < t._rgba.Length; i += 4) { t._rgba[i] = c.R8; t._rgba[i + 1] = c.G8; t._rgba[i + 2] = c.B8; t._rgba[i + 3] = c.A8; }
        return t;
    }
}
