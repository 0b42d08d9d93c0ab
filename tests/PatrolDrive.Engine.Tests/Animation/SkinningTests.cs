/*
 * Checks that a skinned mesh follows its bones and that its bounds, visibility and allocations
 * stay right as the pose changes. Rig builds a runtime holding a two-bone mesh; a test then turns
 * the arm and reads the result through World, which places a vertex of drawMesh in the world with
 * drawMatrix. Most checks pose the rig and read at once, without running a frame, so they rely on
 * drawMesh and bounds reflecting the bones' present pose. Expected positions come from the bones'
 * own TransformPoint, or from a second rig posed the same way.
 */
using System.Numerics;
using PatrolDrive.Engine.Animation;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.Tests.Rendering;

namespace PatrolDrive.Engine.Tests.Animation;

public class SkinningTests
{
    /// <summary>
    /// Two bones: "Root" at the origin and "Arm" at (0, 1, 0) below it. The mesh has one vertex per weight case:
    /// vertex 0 fully on the arm at (3, 1, 0), vertex 1 shared half and half, vertex 2 on the root at (0, 0, 2).
    /// </summary>
    sealed class Rig
    {
        /// <summary>
        /// Only Rt can be readonly: C# forbids assigning readonly fields inside a lambda, and the
        /// other fields are filled in by the callback handed to Make. They are set by the time the
        /// constructor returns.
        /// </summary>
        public readonly Runtime Rt;
        public GameObject Go;
        public Transform Root, Arm;
        public SkinnedMeshRenderer Smr;

        public Rig(Vector3 place, BoneWeight[] weights = null)
        {
            Rt = RenderRig.Make(_ =>
            {
                Go = new GameObject("skinned");
                Root = new GameObject("Root", Go.transform).transform;
                Arm = new GameObject("Arm", Root).transform;
                Arm.localPosition = new Vector3(0, 1, 0);
                var mesh = new Mesh("rig") { vertices = new[] { new Vector3(3, 1, 0), new Vector3(3, 1, 0), new Vector3(0, 0, 2) } };
                mesh.triangles = new[] { 0, 1, 2 };
                mesh.boneWeights = weights ?? new[]
                {
                    new BoneWeight { boneIndex0 = 1, weight0 = 1 },
                    new BoneWeight { boneIndex0 = 0, boneIndex1 = 1, weight0 = 0.5f, weight1 = 0.5f },
                    new BoneWeight { boneIndex0 = 0, weight0 = 1 },
                };
                // Bind poses must be taken while the object still stands at the origin with the
                // arm unturned. The arm's one then takes (3, 1, 0) to (3, 0, 0) in the arm's own
                // space. Taken after the move below, they would hold the offset of place as well.
                mesh.bindposes = new[] { Root.worldToLocalMatrix, Arm.worldToLocalMatrix };
                Smr = Go.AddComponent<SkinnedMeshRenderer>();
                Smr.bones = new[] { Root, Arm };
                Smr.sharedMesh = mesh;
                Go.transform.position = place;
            });
        }

        /// <summary>Skinned vertex i in world space.</summary>
        public Vector3 World(int i) => Vector3.Transform(Smr.drawMesh.vertices[i], Smr.drawMatrix);
    }

    /// <summary>
    /// The z axis comes with both signs, so a rotation applied the wrong way round cannot pass.
    /// </summary>
    public static TheoryData<Vector3, float> Turns => new()
    {
        { Vector3.UnitZ, 90f }, { Vector3.UnitZ, -90f }, { Vector3.UnitY, 90f }, { Vector3.UnitX, 90f },
    };

    [Theory, MemberData(nameof(Turns))]
    public void ABoneTurnedAQuarterMovesItsVerticesWhereItsMatrixPutsThem(Vector3 axis, float degrees)
    {
        var rig = new Rig(new Vector3(5, 0, -3));
        var offsetFromArm = new Vector3(3, 0, 0);   // vertex 0 sits three metres to the arm's side
        rig.Arm.localRotation = Quaternion.CreateFromAxisAngle(axis, degrees * Mathx.Deg2Rad);

        var expectedArm = rig.Arm.TransformPoint(offsetFromArm);
        var expectedRoot = rig.Root.TransformPoint(new Vector3(0, 0, 2));
        AssertNear(expectedArm, rig.World(0));
        // The shared vertex lies midway between where each bone alone would put it. For +90 about
        // z the arm gives (5, 4, -3) and the root (8, 1, -3), so the vertex belongs at (6.5, 2.5,
        // -3).
        AssertNear((expectedArm + rig.Root.TransformPoint(new Vector3(3, 1, 0))) / 2f, rig.World(1));
        AssertNear(expectedRoot, rig.World(2));
        // The quarter turn itself, spelled out for one case: about z, (3, 0, 0) goes to (0, ±3, 0).
        if (axis == Vector3.UnitZ) AssertNear(new Vector3(5, 1 + 3 * MathF.Sign(degrees), -3), rig.World(0));
    }

    /// <summary>
    /// Four raw weights, then the four expected ones. In the last row -1 drops to 0, leaving a sum
    /// of 4, so 3 becomes 0.75 and 1 becomes 0.25.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float, float> Weights => new()
    {
        { 2, 1, 1, 0, 0.5f, 0.25f, 0.25f, 0 },
        { 0.1f, 0.1f, 0.1f, 0.1f, 0.25f, 0.25f, 0.25f, 0.25f },
        { 0, 0, 0, 0, 1, 0, 0, 0 },          // no weight at all: follows its first bone
        { -1, 3, 0, 1, 0, 0.75f, 0, 0.25f }, // a negative weight counts as none
    };

    [Theory, MemberData(nameof(Weights))]
    public void FourWeightsAreScaledToSumToOne(float a, float b, float c, float d, float ea, float eb, float ec, float ed)
    {
        var n = SkinnedMeshRenderer.Normalized(new BoneWeight { weight0 = a, weight1 = b, weight2 = c, weight3 = d });
        Assert.Equal(1f, n.weight0 + n.weight1 + n.weight2 + n.weight3, 5);
        Assert.Equal(new[] { ea, eb, ec, ed }, new[] { n.weight0, n.weight1, n.weight2, n.weight3 }, new FloatNear());
    }

    [Fact]
    public void UnscaledWeightsSkinLikeTheirNormalisedOnes()
    {
        // Scaled to a sum of one, these are exactly the rig's default weights: 3 becomes 1, 2 and
        // 2 become a half each, 0.2 becomes 1. Used as they are, they would stretch or shrink the
        // vertex positions.
        var heavy = new Rig(Vector3.Zero, new[]
        {
            new BoneWeight { boneIndex0 = 1, weight0 = 3 },
            new BoneWeight { boneIndex0 = 0, boneIndex1 = 1, weight0 = 2, weight1 = 2 },
            new BoneWeight { boneIndex0 = 0, weight0 = 0.2f },
        });
        var plain = new Rig(Vector3.Zero);
        foreach (var r in new[] { heavy, plain }) r.Arm.localRotation = Mathx.Euler(0, 0, 90);
        for (int i = 0; i < 3; i++) AssertNear(plain.World(i), heavy.World(i));
    }

    [Fact]
    public void TheBoundsFollowThePoseAndTheVisibilityTestSeesIt()
    {
        var rig = new Rig(Vector3.Zero);
        // A camera off to the side looks at the point where the arm's vertex goes when the arm swings down and out.
        var cam = RenderRig.Camera(new Vector3(-3, 1, -8));
        // Ten degrees cover only about 1.4 units at a distance of 8 (2 × 8 × tan 5°), so the
        // unturned mesh, which starts at x = 0, stays out of view.
        cam.farClipPlane = 50f; cam.fieldOfView = 10f;

        rig.Rt.Frame(1f / 60f);
        Assert.False(rig.Smr.isVisible);
        Assert.InRange(rig.Smr.bounds.max.X, 2.99f, 3.01f);

        rig.Arm.localRotation = Mathx.Euler(0, 0, 180);   // the arm's vertex swings to (−3, 1, 0)
        rig.Rt.Frame(1f / 60f);
        Assert.InRange(rig.Smr.bounds.min.X, -3.01f, -2.99f);
        // The upper bound has to shrink too. The shared vertex now averages x = -3 and x = 3 to 0,
        // and the root's vertex is at 0 as well, so nothing is left at 3.
        Assert.InRange(rig.Smr.bounds.max.X, -0.01f, 0.01f);
        Assert.True(rig.Smr.isVisible);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    public void WithTheShaderBendingTheMeshTheBoxStillHoldsThePose(float degrees)
    {
        var cpu = new Rig(new Vector3(2, 0, 1));
        var gpu = new Rig(new Vector3(2, 0, 1));
        gpu.Smr.skinOnGpu = true;
        foreach (var r in new[] { cpu, gpu }) r.Arm.localRotation = Mathx.Euler(0, 0, degrees);
        var exact = cpu.Smr.bounds;
        var held = gpu.Smr.bounds;
        var slack = new Vector3(1e-4f);
        // A component-wise minimum equal to held.min means held.min is no greater than exact.min
        // on any axis, give or take the slack; the maximum works the same way. The box may be
        // larger than the pose but must not cut into it.
        Assert.True(Vector3.Min(held.min, exact.min + slack) == held.min && Vector3.Max(held.max, exact.max - slack) == held.max,
            $"the box {held.min}..{held.max} should hold the posed vertices {exact.min}..{exact.max}");
        Assert.True(held.size.Length() < exact.size.Length() + 4.5f, "and stay near them");
        Assert.Equal(new Vector3(3, 1, 0), gpu.Smr.drawMesh.vertices[0]);   // the copy keeps the bind pose
    }

    [Fact]
    public void SkinningAPoseAgainAllocatesNothing()
    {
        var rig = new Rig(Vector3.Zero);
        _ = rig.Smr.drawMesh;   // the first use makes the skinned copy
        int step = 0;
        long bytes = Allocations.During(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                // Each pass sets a new angle, so the mesh really has to be skinned again and an
                // unchanged pose cannot make the count look good.
                rig.Arm.localRotation = Mathx.Euler(0, 0, ++step);
                _ = rig.Smr.drawMesh;
                _ = rig.Smr.bounds;
            }
        });
        Assert.Equal(0, bytes);
        AssertNear(rig.Arm.TransformPoint(new Vector3(3, 0, 0)), rig.World(0));
    }

    static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-5f;
        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash code, so a
        /// constant is the simple choice that keeps this rule.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
