using System.Runtime.InteropServices;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Desktop.Rendering;

/// <summary>
/// glFlush on the current context, read from the system's GL library as <see cref="GlInfo"/> does (raylib does
/// not offer it). A software rasteriser collects a whole batch of draws before its threads start shading; a
/// flush hands over what was drawn so far, so its threads shade that while the main thread works on the rest.
/// </summary>
static unsafe class GlFlush
{
    static delegate* unmanaged<void> flush;
    static bool looked;

    /// <summary>Flushes; false (and one log line) when the GL library cannot be asked.</summary>
    public static bool Run()
    {
        if (!looked)
        {
            looked = true;
            foreach (var name in GlInfo.Libraries)
                if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFlush", out var fn))
                {
                    flush = (delegate* unmanaged<void>)fn;
                    break;
                }
            if (flush == null) Log.Warning("no GL library with glFlush was found; the rasteriser starts on each view only when it is complete");
        }
        if (flush == null) return false;
        flush();
        return true;
    }
}
