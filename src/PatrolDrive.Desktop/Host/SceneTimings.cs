using System.Diagnostics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Desktop.Host;

/// <summary>
/// How quickly each scene shows up and how smooth its first second is, as one Debug line per scene: when its
/// first frame was on screen (after the process started and after its load began) and the slowest frame
/// interval of its first second. The interval is measured between the ends of consecutive frames, so it is the
/// hitch a player sees, pacing included.
/// </summary>
public sealed class SceneTimings
{
    /// <summary>How long after a scene's first frame its slowest frame is looked for.</summary>
    public const double WatchSeconds = 1.0;

    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly double clockZero;   // process age when the stopwatch started, in seconds
    Scene scene;
    double loadBegan = -1, firstFrameAt = -1, lastFrameEnd = -1, slowest;
    bool inFrame, loadedThisFrame, reported;

    public SceneTimings(Runtime runtime)
    {
        using (var self = Process.GetCurrentProcess()) clockZero = (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalSeconds;
        runtime.SceneUnloading += _ => { Report(); loadBegan = Now; };
        // A load asked for during a frame is performed at its end; the first scene is loaded before any frame.
        runtime.FrameStarting += () => inFrame = true;
        runtime.SceneLoaded += s => { scene = s; loadedThisFrame = inFrame; firstFrameAt = -1; slowest = 0; reported = false; };
    }

    double Now => clockZero + clock.Elapsed.TotalSeconds;

    /// <summary>Called by the loop after each whole frame (drawn and presented).</summary>
    public void FrameEnded()
    {
        inFrame = false;
        double now = Now;
        double interval = lastFrameEnd < 0 ? now : now - lastFrameEnd;
        lastFrameEnd = now;
        // The frame that performed a load drew the old scene; the new one's first frame is the next.
        if (loadedThisFrame) { loadedThisFrame = false; return; }
        if (scene == null || reported) return;
        // The first frame's own interval holds the load; it is the "first frame at" figure, not a hitch.
        if (firstFrameAt < 0) { firstFrameAt = now; return; }
        slowest = Math.Max(slowest, interval);
        if (now - firstFrameAt >= WatchSeconds) Report();
    }

    void Report()
    {
        if (scene == null || reported || firstFrameAt < 0) return;
        reported = true;
        string sinceLoad = loadBegan < 0 ? "" : $", {firstFrameAt - loadBegan:0.000} s after its load began";
        double watched = Math.Min(WatchSeconds, lastFrameEnd - firstFrameAt);
        Log.Debug($"scene {scene.buildIndex} first frame at {firstFrameAt:0.000} s after start{sinceLoad}; slowest frame in its first {watched:0.0} s: {slowest * 1000:0} ms");
    }
}
