using PatrolDrive.Content.Textures;
using PatrolDrive.Engine.Core;
using Raylib_cs;

namespace PatrolDrive.Desktop.Host;

/// <summary>
/// Gives the window the game's badge as its icon. The badge is painted on a worker thread (the title card shares
/// it), and the window takes it on the first frame after it is ready, so opening the window never waits for it.
/// </summary>
public sealed class WindowIcon
{
    public const int Size = 64;

    readonly Task<PixelCanvas> painting = Task.Run(() => AppIcon.Picture(Size));
    bool done;

    /// <summary>Called on the window's thread each frame; sets the icon once it is painted.</summary>
    public unsafe void SetWhenReady()
    {
        if (done || !painting.IsCompleted) return;
        done = true;
        if (!painting.IsCompletedSuccessfully)
        {
            Log.Warning($"window: the icon could not be painted, the window keeps the system's: {painting.Exception?.InnerException?.Message}");
            return;
        }
        var p = painting.Result;
        fixed (byte* pixels = p.Pixels)
        {
            // The window system copies the pixels, so they need to live only for the call.
            Raylib.SetWindowIcon(new Image { Data = pixels, Width = p.Width, Height = p.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }
}
