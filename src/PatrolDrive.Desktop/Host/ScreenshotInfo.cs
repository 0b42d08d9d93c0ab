using Raylib_cs;

namespace PatrolDrive.Desktop.Host;

/// <summary>A written screenshot and the number of distinct colours in it (at 4 bits per channel).</summary>
public readonly record struct ScreenshotInfo(string path, int colours)
{
    /// <summary>A picture of the game has hundreds of colours; a blank or failed frame has a handful.</summary>
    public const int BlankBelow = 32;

    public static unsafe int CountColours(Image image)
    {
        if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8) return -1;
        var seen = stackalloc bool[4096];
        new Span<bool>(seen, 4096).Clear();
        var px = (byte*)image.Data;
        int n = image.Width * image.Height, distinct = 0;
        for (int i = 0; i < n; i++, px += 4)
        {
            int key = (px[0] >> 4) << 8 | (px[1] >> 4) << 4 | px[2] >> 4;
            if (!seen[key]) { seen[key] = true; distinct++; }
        }
        return distinct;
    }
}
