using System.Diagnostics;

namespace PatrolDrive.Benchmarks;

/// <summary>
/// A quick look at the map benchmark's ratio while changing code: both sides in one process, timed in
/// alternating blocks of steps, so a machine whose load comes and goes slows both alike. The median block of each
/// side gives the figure; BenchmarkDotNet's full job stays the figure to quote.
/// </summary>
public static class MapRatio
{
    const int StepsPerBlock = 50;

    public static int Run(float seconds, int furtherCars)
    {
        var (map, bare) = MapPhysicsStepBenchmarks.Build(furtherCars);
        Engine.Core.Runtime.Current = map.Runtime;
        var game = new List<double>();
        var plain = new List<double>();
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < StepsPerBlock; i++) map.Frame();
            long t1 = Stopwatch.GetTimestamp();
            for (int i = 0; i < StepsPerBlock; i++) bare.Step(MapRun.Dt);
            long t2 = Stopwatch.GetTimestamp();
            game.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds / StepsPerBlock);
            plain.Add(Stopwatch.GetElapsedTime(t1, t2).TotalMicroseconds / StepsPerBlock);
        }
        double g = Median(game), b = Median(plain);
        Console.WriteLine($"{furtherCars + 1} cars, {game.Count} blocks of {StepsPerBlock} steps: game {g:F1} us, bare {b:F1} us a step (medians), ratio {g / b:F2}");
        bare.Dispose();
        if (map.Stalled() is { } why) { Console.WriteLine("NOT A MEASURE: " + why); return 1; }
        return 0;
    }

    static double Median(List<double> v)
    {
        v.Sort();
        return v.Count == 0 ? double.NaN : v[v.Count / 2];
    }
}
