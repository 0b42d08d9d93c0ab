using System.Runtime;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Desktop.Host;

/// <summary>
/// No garbage collection from the process's start to its first frame on screen. The start allocates some tens of
/// megabytes in many short-lived pieces (content registration, fonts, the title), which with the default budget
/// cost about ten collections and 30-40 ms of paused threads before the first picture; that memory is collected
/// at the first collection after the first frame instead.
/// </summary>
public static class StartupCollections
{
    /// <summary>What the start may allocate without a collection; past it the runtime collects as usual.</summary>
    public const long Budget = 192L << 20;

    static bool held;

    public static void Hold()
    {
        try { held = GC.TryStartNoGCRegion(Budget); }
        catch (Exception e) { Log.Debug($"start-up: collections not held back ({e.Message})"); }
        if (!held) Log.Debug("start-up: the runtime would not hold back collections for the start");
    }

    /// <summary>Ends the hold (once the first frame is on screen); nothing when the start outgrew it already.</summary>
    public static void Release()
    {
        if (!held) return;
        held = false;
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion)
        {
            Log.Debug($"start-up: the start allocated more than {Budget >> 20} MB, so collections resumed before the first frame");
            return;
        }
        GC.EndNoGCRegion();
    }
}
