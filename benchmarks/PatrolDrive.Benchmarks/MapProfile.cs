/*
 * Builds both the game map and its bare counterpart, then steps just one of them until the
 * wall-clock time is up. For the game side it then reads audio, trigger and rendering counts from
 * the state the last frame left, which tell what load the profile was taken under. The bare side
 * skips those reports, since its loop never advances the game map. The step time comes last,
 * followed by a check that the map was not paused.
 */
using System.Diagnostics;

namespace PatrolDrive.Benchmarks;

/// <summary>
/// Runs one side of the map benchmark for a while with nothing else going on, so a sampling profiler attached
/// to the process (perf with the runtime's perf map) sees only that side's step: the game's frame, or with
/// <c>bare</c> the bare Jitter2 copy.
/// </summary>
public static class MapProfile
{
    public static int Run(float seconds, int furtherCars, bool bareSide)
    {
        var (map, bare) = MapPhysicsStepBenchmarks.Build(furtherCars);
        Console.WriteLine(MapPhysicsStepBenchmarks.Summary(map, bare));
        var watch = Stopwatch.StartNew();
        long steps = 0;
        // The side is chosen once, outside the loops, so no such test runs per step. The clock is
        // read before each step, so the last one may end slightly past the limit.
        if (bareSide) while (watch.Elapsed.TotalSeconds < seconds) { bare.Step(MapRun.Dt); steps++; }
        else while (watch.Elapsed.TotalSeconds < seconds) { map.Frame(); steps++; }
        var mixer = map.Runtime.GetSystem<Engine.Audio.SoftwareMixer>();
        if (!bareSide && mixer != null) Console.WriteLine($"audio: {mixer.MixedVoices} voices mixed, {mixer.CulledVoices} not (of {mixer.SourceCount} sources)");
        var ears = map.Runtime.FindObjectOfType<Engine.Audio.AudioListener>();
        if (!bareSide && ears != null)
        {
            var gains = new List<float>();
            // A source with spatialBlend below 1 counts at its plain volume, whatever its
            // distance.
            foreach (var src in map.Runtime.FindObjectsOfType<Engine.Audio.AudioSource>())
                if (src.isPlaying) gains.Add(src.volume * (src.spatialBlend < 1f ? 1f : Engine.Audio.SoftwareMixer.Rolloff(System.Numerics.Vector3.Distance(src.transform.position, ears.transform.position), src.minDistance, src.maxDistance)));
            gains.Sort(); gains.Reverse();
            // A gain of 0.5 prints as -6; the 1e-9 floor turns silence into -180 rather than minus
            // infinity.
            Console.WriteLine("playing sources' gains at the listener, dB: " + string.Join(" ", gains.Select(g => (20 * Math.Log10(Math.Max(g, 1e-9))).ToString("F0"))));
        }
        if (!bareSide)
        {
            var tree = map.Physics.World.DynamicTree;
            var found = new List<Jitter2.Collision.IDynamicTreeProxy>();
            var counts = new List<string>();
            foreach (var body in map.Physics.World.RigidBodies)
                foreach (var shape in body.Shapes)
                    if (EngineLinks.ColliderOf(shape)?.isTrigger == true)
                    {
                        // The list is reused, so it is emptied to count each trigger's box on its
                        // own.
                        found.Clear();
                        var box = shape.WorldBoundingBox;
                        tree.Query(found, in box);
                        counts.Add($"{found.Count}");
                    }
            Console.WriteLine($"trigger boxes meet {string.Join(" ", counts)} proxies of the tree");
        }
        var reg = Engine.Rendering.RenderRegistry.For(map.Runtime);
        if (!bareSide && reg != null)
        {
            int enabled = 0, visible = 0, cams = 0;
            foreach (var r in reg.renderers) { if (r.enabled) enabled++; if (r.isVisible) visible++; }
            foreach (var c in reg.cameras) if (c.isActiveAndEnabled) cams++;
            int particles = 0; foreach (var p in reg.particleSystems) particles += p.particleCount;
            Console.WriteLine($"rendering: {reg.renderers.Count} renderers ({enabled} enabled, {visible} visible), {cams} of {reg.cameras.Count} cameras on, {reg.particleSystems.Count} particle systems with {particles} particles");
        }
        Console.WriteLine($"{(bareSide ? "bare" : "engine")}: {steps} steps in {watch.Elapsed.TotalSeconds:F1} s: {watch.Elapsed.TotalMilliseconds * 1000 / steps:F1} us a step");
        bare.Dispose();
        // A paused game steps no physics, so its frames look cheap; the exit code 1 marks the
        // figure printed above as void.
        if (map.Stalled() is { } why) { Console.WriteLine("NOT A MEASURE: " + why); return 1; }
        return 0;
    }
}
