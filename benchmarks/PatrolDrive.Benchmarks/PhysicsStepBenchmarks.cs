using BenchmarkDotNet.Attributes;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Benchmarks;

/// <summary>
/// One fixed step of raycast-suspension cars on a box ground: through the engine (runtime frame, behaviours,
/// physics layer) against the same step on bare Jitter2. Each invocation runs <see cref="StepsPerInvoke"/> steps
/// after the cars have settled, and the figures are per step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    const int StepsPerInvoke = 50;
    const float Dt = 0.02f;

    [Params(41)] public int Cars;
    /// <summary>
    /// Static trigger markers along the lanes. The bare side gets the same spheres and never tests their pairs; only
    /// the engine side tracks overlaps and raises trigger reactions.
    /// </summary>
    [Params(0, 300)] public int Markers;

    Runtime runtime;
    BareCars bare;

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Warning;
        runtime = EngineCars.Build(new CarsOnBoxGround { Cars = Cars, Markers = Markers });
        bare = new BareCars(new CarsOnBoxGround { Cars = Cars, Markers = Markers });
        for (int i = 0; i < 100; i++) { runtime.Frame(Dt); bare.Step(Dt); }   // let the springs settle
    }

    [GlobalCleanup]
    public void Cleanup() => bare.World.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = StepsPerInvoke)]
    public void BareJitter()
    {
        for (int i = 0; i < StepsPerInvoke; i++) bare.Step(Dt);
    }

    [Benchmark(OperationsPerInvoke = StepsPerInvoke)]
    public void EngineLayer()
    {
        Runtime.Current = runtime;
        for (int i = 0; i < StepsPerInvoke; i++) runtime.Frame(Dt);
    }
}
