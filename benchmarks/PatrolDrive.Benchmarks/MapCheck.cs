using System.Diagnostics;
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Game;

namespace PatrolDrive.Benchmarks;

/// <summary>
/// Drives both sides of the map comparison for a while and prints how the cars fare (height, uprightness, speed,
/// distance from their lane, laps, anything not a number), so the benchmark never times a broken scene.
/// </summary>
public static class MapCheck
{
    public const float Seconds = 20f;

    /// <summary>Returns 0 when every car on both sides is on its lane, upright and a number.</summary>
    public static int Run()
    {
        var (map, bare) = MapPhysicsStepBenchmarks.Build(40);
        Console.WriteLine(MapPhysicsStepBenchmarks.Summary(map, bare));
        int steps = (int)(Seconds / MapRun.Dt);
        int before = map.Physics.StepCount;
        // A rough split of the engine side's frame, for reading the benchmark's ratio; the benchmark is the measure.
        double frameMs = 0, simMs = 0, bareMs = 0;
        for (int i = 0; i < steps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            map.Frame();
            long t1 = Stopwatch.GetTimestamp();
            bare.Step(MapRun.Dt);
            frameMs += Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            bareMs += Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
            simMs += map.Runtime.LastSimulationMs;
        }
        Console.WriteLine($"after {Seconds} s more ({map.Physics.StepCount - before} engine physics steps for {steps} frames):");
        Console.WriteLine($"rough split per step: engine frame {frameMs / steps:F3} ms, of it the fixed step (behaviours' physics step and the physics world) {simMs / steps:F3} ms; bare step {bareMs / steps:F3} ms");

        var engine = map.Cars.Select(c => (c.transform.position, c.transform.up, c.car.forwardSpeed, c.lane, c.wraps));
        int bad = Report("engine", engine) + Report("bare  ", bare.CarStates());
        foreach (var p in map.Problems.Take(5)) Console.WriteLine("  log: " + p);
        bare.Dispose();
        return bad == 0 ? 0 : 1;
    }

    static int Report(string side, IEnumerable<(Vector3 position, Vector3 up, float speed, LaneLoop lane, int wraps)> cars)
    {
        var list = cars.ToList();
        int nan = 0, off = 0;
        float minUp = 1f, minY = float.MaxValue, maxY = float.MinValue, speed = 0f, worstOff = 0f;
        int wraps = 0;
        foreach (var c in list)
        {
            if (!float.IsFinite(c.position.X + c.position.Y + c.position.Z + c.up.Y + c.speed)) { nan++; continue; }
            float o = c.lane.Off(c.position);
            worstOff = MathF.Max(worstOff, o);
            // On its lane: within a lane width of the line, wheels down, at road height.
            bool onRoad = o < 3.5f && c.up.Y > 0.8f && MathF.Abs(c.position.Y - c.lane.Start.Y) < 1.5f;
            if (!onRoad) off++;
            minUp = MathF.Min(minUp, c.up.Y);
            minY = MathF.Min(minY, c.position.Y);
            maxY = MathF.Max(maxY, c.position.Y);
            speed += c.speed;
            wraps += c.wraps;
        }
        int n = Math.Max(1, list.Count - nan);
        Console.WriteLine($"{side}: {list.Count} cars, {list.Count - nan - off} on their lanes, {off} off, {nan} not a number; " +
            $"height {minY:F2}..{maxY:F2}, least upright {minUp:F3}, mean forward speed {speed / n:F2} m/s, worst lane offset {worstOff:F2} m, {wraps} laps");
        return off + nan;
    }
}
