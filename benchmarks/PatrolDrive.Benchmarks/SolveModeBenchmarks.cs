using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace PatrolDrive.Benchmarks;

/// <summary>
/// What Jitter's deterministic solver (the one the game's physics uses, so that a run repeats in every process)
/// costs against its regular one, where contacts are many: crates in stacks of two on a ground box, kept awake, one
/// fixed step (0.02 s) on one thread. The map with its cars has few contacts (the wheels are rays); this is the
/// case where sorting the contacts shows.
/// </summary>
[MemoryDiagnoser]
public class SolveModeBenchmarks
{
    [Params(100, 400)] public int Crates;
    [Params(SolveMode.Regular, SolveMode.Deterministic)] public SolveMode Mode;

    World world;

    [GlobalSetup]
    public void Setup()
    {
        world = new World { SolveMode = Mode, AllowDeactivation = false };
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(200f, 1f, 200f));
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;
        int side = (int)MathF.Ceiling(MathF.Sqrt(Crates / 2f));
        for (int i = 0; i < Crates; i++)
        {
            int stack = i / 2, level = i % 2;
            var crate = world.CreateRigidBody();
            crate.AddShape(new BoxShape(1f));
            crate.Position = new JVector(2f * (stack % side), 0.5f + level, 2f * (stack / side));
        }
        for (int i = 0; i < 100; i++) world.Step(0.02f, false);   // settled, every contact in place
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void Step() => world.Step(0.02f, false);
}
