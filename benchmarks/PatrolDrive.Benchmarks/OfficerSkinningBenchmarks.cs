using BenchmarkDotNet.Attributes;
using PatrolDrive.Content.Characters;
using PatrolDrive.Engine.Animation;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Benchmarks;

/// <summary>
/// One assembled officer (17 bones, one merged mesh) for one frame: the animator posing the bones mid-walk
/// (the baseline), then posing and skinning every vertex on the CPU into the renderer's reused mesh (what the
/// desktop draws), and posing with only the bone matrices and the pose's box worked out (the CPU work that would
/// remain if the vertex shader did the bending).
/// </summary>
[MemoryDiagnoser]
public class OfficerSkinningBenchmarks
{
    Runtime runtime;
    Animator animator;
    SkinnedMeshRenderer smr;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime();
        Runtime.Current = runtime;
        runtime.RegisterScene(new SceneDefinition(0, "officer", _ =>
        {
            var go = Officers.Build(OfficerKind.Male, System.Numerics.Vector3.Zero, 0f);
            animator = go.GetComponent<Animator>();
        }));
        runtime.LoadSceneNow(0);
        runtime.Frame(1f / 60f);   // assembles the officer
        smr = animator.GetComponent<SkinnedMeshRenderer>();
        animator.Play(OfficerClips.Walk);
        animator.enabled = false;  // the benchmark steps it
        Console.WriteLine($"// officer: {smr.sharedMesh.vertexCount} vertices, {smr.bones.Length} bones");
    }

    [Benchmark(Baseline = true)]
    public void PoseOnly() => animator.Evaluate(1f / 60f);

    [Benchmark]
    public int PoseAndSkinOnCpu()
    {
        smr.skinOnGpu = false;
        animator.Evaluate(1f / 60f);
        return smr.drawMesh.vertexCount;
    }

    [Benchmark]
    public int PoseAndBoneMatricesForGpu()
    {
        smr.skinOnGpu = true;
        animator.Evaluate(1f / 60f);
        int n = smr.GetSkinMatrices().Length;
        smr.skinOnGpu = false;
        return n;
    }
}
