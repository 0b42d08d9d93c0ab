using BenchmarkDotNet.Attributes;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Benchmarks;

/// <summary>
/// One frame of a runtime with <see cref="Updating"/> behaviours that have an Update and <see cref="Quiet"/> ones
/// that react to nothing per frame (data holders, set-up components). What the quiet ones cost is the difference
/// between the two <see cref="Quiet"/> settings.
/// </summary>
[MemoryDiagnoser]
public class FrameDispatchBenchmarks
{
    [Params(200)] public int Updating;
    [Params(0, 2000)] public int Quiet;

    Runtime runtime;

    sealed class Ticking : Behaviour
    {
        public int ticks;
        protected override void Update() => ticks++;
    }

    sealed class Holder : Behaviour
    {
        public int value;
        protected override void Awake() => value = 1;
    }

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime();
        runtime.RegisterScene(new SceneDefinition(0, "Dispatch", _ =>
        {
            for (int i = 0; i < Updating + Quiet; i++)
            {
                var go = new GameObject("b" + i);
                // Spread the quiet ones among the ticking ones, as a scene mixes them.
                if (Quiet > 0 && i % (1 + Quiet / Math.Max(1, Updating)) != 0) go.AddComponent<Holder>();
                else go.AddComponent<Ticking>();
            }
        }));
        runtime.LoadSceneNow(0);
        for (int i = 0; i < 10; i++) runtime.Frame(1f / 60f);
    }

    [Benchmark]
    public void Frame() => runtime.Frame(1f / 60f);
}
