using StbImageSharp;
using StbImageWriteSharp;

namespace PatrolDrive.Engine.Assets;

/// <summary>
/// Image bytes to pixels and back. Pixels are RGBA, 8 bits per channel, the top row first. Decoding reads every
/// format the stb decoder knows (PNG, JPEG, BMP, TGA, GIF, PSD, HDR, PNM) and never throws on bad data, because
/// stored paint jobs and asset files come from outside the program.
/// </summary>
public static class ImageCodec
{
    /// <summary>Larger images are refused before decoding, so a forged header cannot ask for gigabytes.</summary>
    public const int MaxDimension = 16384;
    public const long MaxPixels = 64L * 1024 * 1024;

    /// <summary>Encodes <paramref name="rgba"/> (w * h * 4 bytes) as a PNG file.</summary>
    public static byte[] EncodePng(int w, int h, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (w <= 0 || h <= 0 || w > MaxDimension || h > MaxDimension)
            throw new ArgumentOutOfRangeException(nameof(w), $"image size {w}x{h} is outside 1..{MaxDimension}");
        if (rgba.Length != (long)w * h * 4)
            throw new ArgumentException($"an RGBA image of {w}x{h} needs {(long)w * h * 4} bytes, got {rgba.Length}", nameof(rgba));

        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rgba, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>Decodes an image file to RGBA. False, with the reason in <paramref name="error"/>, when it cannot.</summary>
    public static bool TryDecode(byte[] data, out int w, out int h, out byte[] rgba, out string error)
    {
        w = h = 0;
        rgba = null;
        if (data == null || data.Length == 0) { error = "no image data"; return false; }

        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(data, writable: false));
            if (info == null) { error = "not an image in a known format"; return false; }
            var i = info.Value;
            if (i.Width <= 0 || i.Height <= 0 || i.Width > MaxDimension || i.Height > MaxDimension || (long)i.Width * i.Height > MaxPixels)
            {
                error = $"image size {i.Width}x{i.Height} is too large";
                return false;
            }

            var img = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (img?.Data == null || img.Data.Length != (long)img.Width * img.Height * 4)
            {
                error = "the decoder returned no pixels";
                return false;
            }
            w = img.Width;
            h = img.Height;
            rgba = img.Data;
            error = null;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // stb reports damage (a cut-off PNG, a bad checksum) by throwing; a bad file is an answer, not a crash.
            error = string.IsNullOrEmpty(e.Message) ? e.GetType().Name : e.Message;
            return false;
        }
    }

    public static string ToBase64(byte[] data) => Convert.ToBase64String(data ?? Array.Empty<byte>());

    /// <summary>Decodes Base64 text (white space is ignored); false on null or malformed text.</summary>
    public static bool TryFromBase64(string text, out byte[] data)
    {
        data = null;
        if (text == null) return false;
        var buffer = new byte[(text.Length * 3 + 3) / 4];
        if (!Convert.TryFromBase64String(text, buffer, out int written)) return false;
        data = written == buffer.Length ? buffer : buffer.AsSpan(0, written).ToArray();
        return true;
    }
}
