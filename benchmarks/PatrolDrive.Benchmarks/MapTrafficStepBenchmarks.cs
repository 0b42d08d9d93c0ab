using BenchmarkDotNet.Attributes;
using PatrolDrive.Engine.Core;
using PatrolDrive.Game;

namespace PatrolDrive.Benchmarks;

/// <summary>
/// One fixed step (0.02 s, a whole frame) of map 3 with its real traffic: up to 40 town cars spawned round the
/// player by the waypoint traffic, driven, checked, faded and removed, against the same map with 40 extra
/// police cars cruising its lanes and no traffic (the load the map benchmark measures). The player's car drives
/// its lane in both. Each invocation runs <see cref="StepsPerInvoke"/> frames; the figures are per frame.
/// </summary>
[MemoryDiagnoser]
public class MapTrafficStepBenchmarks
{
    const int StepsPerInvoke = 50;
    /// <summary>Seconds the map runs before it is timed, so the traffic has filled up.</summary>
    public const float WarmUpSeconds = 40f;
    public const int TrafficCars = 40;

    MapRun traffic, police;

    [GlobalSetup]
    public void Setup()
    {
        traffic = new MapRun(furtherCars: 0, trafficCars: TrafficCars);
        traffic.Frames((int)(WarmUpSeconds / MapRun.Dt));
        police = new MapRun(furtherCars: TrafficCars, trafficCars: 0);
        police.Frames((int)(MapPhysicsStepBenchmarks.WarmUpSeconds / MapRun.Dt));
        Runtime.Current = traffic.Runtime;
        var f = TrafficWatch.Current;
        Console.WriteLine($"traffic after {WarmUpSeconds} s: {(f == null ? "no figures" : $"{f.peakCount} at most, {f.spawned} spawned, {f.meanWithin150m} within 150 m on average")}");
        foreach (var p in traffic.Problems.Take(3)) Console.WriteLine("warning: " + p);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var run in new[] { traffic, police })
            if (run.Stalled() is { } why) Console.WriteLine("NOT A MEASURE: " + why);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = StepsPerInvoke)]
    public void Map3WithFortyPoliceCars()
    {
        Runtime.Current = police.Runtime;
        for (int i = 0; i < StepsPerInvoke; i++) police.Runtime.Frame(MapRun.Dt);
    }

    [Benchmark(OperationsPerInvoke = StepsPerInvoke)]
    public void Map3WithItsTraffic()
    {
        Runtime.Current = traffic.Runtime;
        for (int i = 0; i < StepsPerInvoke; i++) traffic.Runtime.Frame(MapRun.Dt);
    }
}
