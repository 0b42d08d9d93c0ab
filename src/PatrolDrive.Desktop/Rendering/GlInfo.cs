using System.Runtime.InteropServices;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Desktop.Rendering;

/// <summary>
/// Asks the current GL context who draws: the renderer and version strings. Raylib keeps them to its own log,
/// so they are read straight from the system's GL library, which the window's context runs on.
/// </summary>
static unsafe class GlInfo
{
    const uint GL_VENDOR = 0x1F00, GL_RENDERER = 0x1F01, GL_VERSION = 0x1F02;

    /// <summary>Where the system's GL library may be found, most likely first.</summary>
    internal static readonly string[] Libraries = { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" };
    static delegate* unmanaged<uint, byte*> getString;
    static bool looked;

    /// <summary>The renderer, version and vendor of the current context; empty strings when the library cannot be asked.</summary>
    public static (string renderer, string version, string vendor) Read()
    {
        if (!Resolve()) return ("", "", "");
        return (Text(GL_RENDERER), Text(GL_VERSION), Text(GL_VENDOR));
    }

    static bool Resolve()
    {
        if (looked) return getString != null;
        looked = true;
        foreach (var name in Libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glGetString", out var fn))
            {
                getString = (delegate* unmanaged<uint, byte*>)fn;
                return true;
            }
        }
        Log.Warning("the GL renderer could not be asked for its name (no GL library with glGetString); the game assumes a GPU");
        return false;
    }

    static string Text(uint name)
    {
        var p = getString(name);
        return p == null ? "" : Marshal.PtrToStringUTF8((IntPtr)p) ?? "";
    }
}
