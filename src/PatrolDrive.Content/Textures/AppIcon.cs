namespace PatrolDrive.Content.Textures;

/// <summary>
/// The game's icon: the police badge of the title card, on a clear background. The window sets it at start and
/// the release build writes it as the PNG and ICO files of the desktop entry and the Windows executable.
/// </summary>
public static class AppIcon
{
    /// <summary>The largest size, the badge as the title card paints it.</summary>
    public const int LargestSize = 256;

    /// <summary>The sizes an icon file carries, largest first: each one is the one before halved.</summary>
    public static readonly int[] Sizes = { 256, 128, 64, 32, 16 };

    /// <summary>
    /// The icon at <paramref name="size"/> pixels square (256 halved zero or more times). The badge is the one the
    /// title card shows, painted once per run and shared with it.
    /// </summary>
    public static PixelCanvas Picture(int size)
    {
        if (size <= 0 || size > LargestSize || LargestSize % size != 0 || (LargestSize / size & (LargestSize / size - 1)) != 0)
            throw new ArgumentOutOfRangeException(nameof(size), $"an icon is {LargestSize} px halved a whole number of times, not {size} px");
        var badge = ContentTextures.LoadingIcon(0).texture;
        var p = new PixelCanvas(badge.width, badge.height);
        badge.rgba.CopyTo(p.Pixels, 0);
        while (p.Width > size) p = p.Downsample();
        return p;
    }
}
