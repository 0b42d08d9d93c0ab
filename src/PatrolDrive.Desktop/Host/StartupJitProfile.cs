using System.Runtime;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Desktop.Host;

/// <summary>
/// The runtime's record of what it compiled while the game started, kept in the data folder. The Release build
/// is precompiled, but generic code over the game's own value types (a list of text lines, a set of key codes,
/// Jitter's contact lists) lives outside the precompiled images and is compiled when first called, most of it on
/// the main thread before the title's first frame. With the record, the next start compiles those methods on
/// spare cores ahead of need. A record left by another build of the game is ignored method by method, and one
/// that cannot be written costs nothing but that speed-up.
/// </summary>
public static class StartupJitProfile
{
    public const string FileName = "startup.jitprofile";

    static bool started;

    /// <summary>Plays back the last start's record (if any) and records this one. Once per process.</summary>
    public static void Start(string dataDir)
    {
        if (started || string.IsNullOrEmpty(dataDir)) return;
        started = true;
        try
        {
            ProfileOptimization.SetProfileRoot(dataDir);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Debug($"start-up compile record not used: {e.Message}");
        }
    }
}
