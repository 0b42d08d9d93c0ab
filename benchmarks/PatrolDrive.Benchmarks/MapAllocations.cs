/*
 * Plays one scene without a window and reports what each frame allocates on the calling thread.
 * Run sets the global options, installs the systems, loads the scene, and then advances it in
 * steps of a sixtieth of a second. Frames before the settling time are played but not counted.
 * Later ones add to the totals, and the report is printed once the loop has ended.
 */
using PatrolDrive.Content;
using PatrolDrive.Content.Driving;
using PatrolDrive.Content.Traffic;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.Storage;
using PatrolDrive.Engine.UI;
using PatrolDrive.Game;

namespace PatrolDrive.Benchmarks;

/// <summary>
/// A map as a headless run plays it (the systems the desktop installs, the car driving itself, the map's traffic),
/// with the bytes the frame's thread allocates counted frame by frame after a settling time: every frame that
/// allocated is listed with its time and size. <c>--alloc-map 5 35</c> drives map 5 for 35 s and counts from 5 s on.
/// </summary>
public static class MapAllocations
{
    /// <summary>
    /// Seconds of settling; a run has to last longer than this for the average per frame to mean
    /// anything.
    /// </summary>
    public const float CountFrom = 5f;
    const float Dt = 1f / 60f;

    public static int Run(int scene, float seconds, int traffic, int seed)
    {
        using var log = Log.Capture();
        var rt = new Runtime();
        Application.systemLanguage = "en";
        Application.systemMemorySize = 8192;
        Config.lowDevice = false;
        // Seeding and the options below are process-wide state, set before the scene loads so that
        // its start-up code already runs under them.
        Rng.Seed(seed);
        Prefs.Store = PreferenceStore.InMemory();
        DrivingOptions.Autodrive = true;
        TrafficOptions.MaxCount = traffic;
        PhysicsWorld.Install(rt);
        UiSystem.Install(rt);
        SoftwareMixer.Install(rt);
        Visibility.Install(rt);
        GameContent.Register(rt);
        rt.LoadSceneNow(scene);

        // The casts truncate: 35 s gives 2100 frames, while 5 s gives 299, because the float
        // quotient lands just under 300.
        int frames = (int)(seconds / Dt), from = (int)(CountFrom / Dt);
        long total = 0;
        int allocating = 0;
        var listed = new List<string>();
        int gen2Before = 0, gen2Seen = GC.CollectionCount(2);
        var fullCollections = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            if (i == from) gen2Before = GC.CollectionCount(2);
            int logged = log.Entries.Count;
            // The two readings enclose only the frame, so the strings and lists built for the
            // report are not charged to it. Allocations on other threads are not seen.
            long before = GC.GetAllocatedBytesForCurrentThread();
            rt.Frame(Dt);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (i >= from && GC.CollectionCount(2) != gen2Seen)
            {
                gen2Seen = GC.CollectionCount(2);
                var info = GC.GetGCMemoryInfo(GCKind.Any);
                fullCollections.Add($"  full collection at {i * Dt:F2} s: {(info.Concurrent ? "background" : "blocking")}, heap {info.HeapSizeBytes / (1024 * 1024)} MB, promoted {info.PromotedBytes / (1024 * 1024)} MB");
            }
            if (i < from || bytes == 0) continue;
            total += bytes;
            allocating++;
            // Only the first 40 allocating frames are listed, while the totals go on counting. The
            // last log entry is quoted if the log grew during the frame, as a hint to what
            // allocated.
            if (listed.Count < 40) listed.Add($"  {i * Dt:F2} s: {bytes} B" + (log.Entries.Count > logged ? $" (the frame logged: {log.Entries[^1].Text})" : ""));
        }
        int counted = frames - from;
        Console.WriteLine($"scene {scene} \"{rt.ActiveScene.name}\", traffic up to {traffic}, seed {seed}: {counted} frames from {CountFrom} s to {seconds} s, " +
            $"{allocating} allocated, {total} B in all ({(double)total / counted:F2} B a frame); gen-2 collections meanwhile: {GC.CollectionCount(2) - gen2Before}");
        foreach (var l in fullCollections) Console.WriteLine(l);
        foreach (var l in listed) Console.WriteLine(l);
        if (TrafficWatch.Current is { } f) Console.WriteLine($"traffic: {f.peakCount} at most, {f.spawned} spawned");
        // Allocations do not change the result; the printed report is the outcome.
        return 0;
    }
}
