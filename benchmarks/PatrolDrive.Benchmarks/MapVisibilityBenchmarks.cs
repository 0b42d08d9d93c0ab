using BenchmarkDotNet.Attributes;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Benchmarks;

/// <summary>
/// The visibility pass over map 3 with its police cars (539 renderers at 41 cars): once with nothing moved since
/// the last pass (every renderer only checked) and once after every car has moved (the cars' renderers get new
/// world boxes), as in a frame of driving.
/// </summary>
[MemoryDiagnoser]
public class MapVisibilityBenchmarks
{
    [Params(41)] public int Cars = MapPhysicsStepBenchmarks.FurtherCars + 1;

    MapRun map;
    Visibility visibility;
    Transform[] carRoots;

    [GlobalSetup]
    public void Setup()
    {
        map = new MapRun(Cars - 1);
        map.Frames((int)(MapPhysicsStepBenchmarks.WarmUpSeconds / MapRun.Dt));
        visibility = map.Runtime.GetSystem<Visibility>();
        carRoots = map.Cars.Select(c => c.transform).ToArray();
        Runtime.Current = map.Runtime;
        visibility.Run();
    }

    [Benchmark(Baseline = true)]
    public void NothingMoved() => visibility.Run();

    [Benchmark]
    public void CarsMoved()
    {
        var roots = carRoots;
        for (int i = 0; i < roots.Length; i++) roots[i].localPosition = roots[i].localPosition;
        visibility.Run();
    }
}
