using System.Diagnostics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Desktop.Host;

/// <summary>
/// How quickly each scene shows up and how smooth its first second is, as one Debug line per scene: when its
/// first frame was presented, counted from the process's start, from the moment its load was asked for (a
/// loader or a button) and from the last frame presented before it; and the slowest frame interval of its first
/// second, beside the median one (what a frame of that scene takes, for the first frame's interval to be read
/// against). Every time is taken when a frame was handed to the display (the end of its buffer swap), not after
/// the pacing wait that follows, so the interval is the hitch a player sees.
/// </summary>
public sealed class SceneTimings
{
    /// <summary>How long after a scene's first frame its slowest frame is looked for.</summary>
    public const double WatchSeconds = 1.0;

    readonly Func<long> clock;
    readonly long clockStart;
    readonly double clockZero;   // process age when clockStart was taken, in seconds
    Scene scene;
    // askedAt: the request not yet performed; sceneAskedAt and lastBeforeLoad: those of the scene being watched.
    double askedAt = -1, sceneAskedAt = -1, lastBeforeLoad = -1, firstFrameAt = -1, lastFrameEnd = -1, slowest;
    bool inFrame, loadedThisFrame, reported;
    // The frame intervals of the watched second, for its median (kept, not grown: a second holds a few hundred frames).
    readonly double[] intervals = new double[1024];
    int intervalCount;

    /// <param name="clock">The <see cref="Stopwatch"/> time now (tests give their own).</param>
    public SceneTimings(Runtime runtime, Func<long> clock = null)
    {
        this.clock = clock ?? Stopwatch.GetTimestamp;
        clockStart = this.clock();
        using (var self = Process.GetCurrentProcess()) clockZero = (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalSeconds;
        // The first request of a frame counts: that is when the player's click or the loader's timer acted.
        runtime.SceneLoadRequested += () => { if (askedAt < 0) askedAt = Now(this.clock()); };
        runtime.SceneUnloading += _ => Report();
        // A load asked for during a frame is performed at its end; the first scene is loaded before any frame.
        runtime.FrameStarting += () => inFrame = true;
        runtime.SceneLoaded += s =>
        {
            scene = s; loadedThisFrame = inFrame; firstFrameAt = -1; slowest = 0; reported = false; intervalCount = 0;
            sceneAskedAt = askedAt; askedAt = -1; lastBeforeLoad = -1;
        };
    }

    double Now(long timestamp) => clockZero + (timestamp - clockStart) / (double)Stopwatch.Frequency;

    /// <summary>Called by the loop after each whole frame, with the <see cref="Stopwatch"/> time it was presented at.</summary>
    public void FrameEnded(long presentedAt)
    {
        inFrame = false;
        double now = Now(presentedAt);
        double interval = lastFrameEnd < 0 ? now : now - lastFrameEnd;
        lastFrameEnd = now;
        // The frame that performed a load drew the old scene; the new one's first frame is the next.
        if (loadedThisFrame) { loadedThisFrame = false; lastBeforeLoad = now; return; }
        if (scene == null || reported) return;
        // The first frame's own interval holds the load; it is the "first frame at" figure, not a hitch.
        if (firstFrameAt < 0) { firstFrameAt = now; return; }
        slowest = Math.Max(slowest, interval);
        if (intervalCount < intervals.Length) intervals[intervalCount++] = interval;
        if (now - firstFrameAt >= WatchSeconds) Report();
    }

    void Report()
    {
        if (scene == null || reported || firstFrameAt < 0) return;
        reported = true;
        string sinceAsked = sceneAskedAt < 0 ? "" : $", {firstFrameAt - sceneAskedAt:0.000} s after its load was asked for";
        string sinceLast = lastBeforeLoad < 0 ? "" : $", {firstFrameAt - lastBeforeLoad:0.000} s after the frame before it";
        double watched = Math.Min(WatchSeconds, lastFrameEnd - firstFrameAt);
        string median = "";
        if (intervalCount > 0)
        {
            Array.Sort(intervals, 0, intervalCount);
            median = $", median {intervals[intervalCount / 2] * 1000:0} ms";
        }
        Log.Debug($"scene {scene.buildIndex} first frame at {firstFrameAt:0.000} s after start{sinceAsked}{sinceLast}; slowest frame in its first {watched:0.0} s: {slowest * 1000:0} ms{median}");
    }
}
