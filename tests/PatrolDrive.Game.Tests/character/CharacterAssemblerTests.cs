/*
 * Tests how an officer built from separate part meshes is merged into one skinned mesh on its root
 * object. Officers.Build creates the parts inside the bed.Load callback, and the merge follows by
 * the time the next frames have run. Tests therefore measure or remove parts inside the callback,
 * and check renderers, mesh and log after bed.Frames.
 */
using System.Numerics;
using PatrolDrive.Content.Characters;
using PatrolDrive.Engine.Animation;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Game.Tests.State;

namespace PatrolDrive.Game.Tests.Character;

public class CharacterAssemblerTests
{
    /// <summary>
    /// Objects that the merge has to remove; the bones are not among them.
    /// </summary>
    static readonly string[] PartNames =
    {
        OfficerModel.BasePart, OfficerModel.BodyPart, OfficerModel.HeadPart, OfficerModel.UniformPart, OfficerModel.ShirtPart,
    };

    /// <summary>The world box around every drawn vertex below an object.</summary>
    static Bounds Around(GameObject go)
    {
        // The limits start inverted so that the first vertex sets both. Vertices go through
        // drawMatrix into world space, which makes the box of several parts comparable with the
        // box of one merged mesh.
        Vector3 mn = new(float.MaxValue), mx = new(float.MinValue);
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>())
            foreach (var v in r.drawMesh.vertices)
            {
                var p = Vector3.Transform(v, r.drawMatrix);
                mn = Vector3.Min(mn, p); mx = Vector3.Max(mx, p);
            }
        return Bounds.FromMinMax(mn, mx);
    }

    [Theory]
    [InlineData(OfficerKind.Male, 0f, 0f, 0f, 0f)]
    [InlineData(OfficerKind.Female, 4f, 0.5f, -7f, 135f)]
    public void TheAssembledOfficerHasOneRendererNoPartsAndStandsWhereItStood(OfficerKind kind, float x, float y, float z, float yaw)
    {
        using var bed = new GameBed();
        using var log = Log.Capture();
        GameObject officer = null;
        Bounds before = default;
        bed.Load(_ =>
        {
            officer = Officers.Build(kind, new Vector3(x, y, z), yaw);
            officer.GetComponent<Animator>().enabled = false;   // hold the rest pose, so the shapes compare
            // Has to be taken here, while the parts are still separate.
            before = Around(officer);
        });
        bed.Frames(2);

        // Inactive objects are included, so a part that was merely switched off would still be
        // counted and fail the test.
        var renderers = officer.GetComponentsInChildren<Renderer>(includeInactive: true);
        Assert.Single(renderers);
        Assert.Same(officer, renderers[0].gameObject);
        foreach (var name in PartNames.Append(OfficerModel.HeadContainer))
            Assert.True(officer.transform.FindDeep(name) == null, $"\"{name}\" is still there");
        Assert.NotNull(officer.transform.FindDeep("Head"));   // the skeleton stays

        Assert.Equal(new Vector3(x, y, z), officer.transform.position);
        var after = Around(officer);
        // Both corners may move by less than a thousandth of a unit, which leaves room for
        // rounding but not for a part that lost its offset or rotation.
        Assert.True(Vector3.Distance(before.min, after.min) < 1e-3f && Vector3.Distance(before.max, after.max) < 1e-3f,
            $"the parts covered {before.min}..{before.max}, the merged officer covers {after.min}..{after.max}");
        Assert.Contains(log.Entries, e => e.Text == "Base mesh successfully loaded with 17 bones.");
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void TheMergedMeshReadsSkinFromTheLeftHalfAndClothFromTheRightAndFollowsTheSkeleton()
    {
        using var bed = new GameBed();
        GameObject officer = null;
        bed.Load(_ => officer = Officers.Build(OfficerKind.Male, Vector3.Zero, 0f));
        bed.Frames(1);
        var smr = officer.GetComponent<SkinnedMeshRenderer>();
        var mesh = smr.sharedMesh;
        Assert.Equal(17, smr.bones.Length);
        // Skinning reads one weight entry per vertex, so the merged arrays must have the same
        // length.
        Assert.Equal(mesh.vertexCount, mesh.boneWeights.Length);
        // With both halves of the texture in use, the parts' coordinates were squeezed into their
        // own halves and not left overlapping.
        Assert.Contains(mesh.uv, uv => uv.X < 0.5f);
        Assert.Contains(mesh.uv, uv => uv.X > 0.5f);

        // Lifting the left arm straight out moves the hand's vertices up to shoulder height.
        float Lowest(Func<Vector3, bool> pick) => smr.drawMesh.vertices.Where(pick).Select(v => v.Y).DefaultIfEmpty(9f).Min();
        // The animator would otherwise be free to write its own pose over the arm. No frame runs
        // between the rotation and the check, so drawMesh has to reflect the bones as they are
        // when it is read.
        officer.GetComponent<Animator>().enabled = false;
        var arm = officer.transform.FindDeep("UpperArm.L");
        arm.localRotation = Mathx.Euler(0, 0, -90);
        // Only vertices beyond 0.9 to the left are picked, and the lowest of them must be above
        // 1.3, so the whole far end has to follow the bone.
        Assert.True(Lowest(v => v.X < -0.9f) > 1.3f, "the raised arm's far end should be at shoulder height");
    }

    [Theory]
    [InlineData("shirt", "officer_shirt", true)]
    [InlineData("shirt", "xxshirtyy", true)]
    [InlineData("shirt", "officer_Shirt", false)]
    [InlineData("cabeca", "cabeca", true)]
    public void APartIsFoundByACaseSensitivePieceOfItsName(string wanted, string objectName, bool found)
    {
        using var bed = new GameBed();
        using var log = Log.Capture();
        SkinnedMeshRenderer part = null;
        bed.Load(_ => part = new GameObject(objectName).AddComponent<SkinnedMeshRenderer>());
        // The wanted text may sit anywhere in the object's name: "xxshirtyy" matches "shirt",
        // while "officer_Shirt" does not. A miss gives null together with an error line that
        // quotes the wanted text.
        var result = CharacterAssembler.FindByName(new[] { part }, wanted);
        Assert.Equal(found, result != null);
        Assert.Equal(!found, log.Entries.Any(e => e.Level == LogLevel.Error && e.Text == wanted + " not found."));
    }

    [Fact]
    public void AMissingPartLogsItsLineAndLeavesTheCharacterUnmerged()
    {
        using var bed = new GameBed();
        using var log = Log.Capture();
        GameObject officer = null;
        bed.Load(_ =>
        {
            officer = Officers.Build(OfficerKind.Female, Vector3.Zero, 0f);
            // Removed immediately and inside the load callback, so the part is already gone when
            // the merge looks for it.
            EngineObject.DestroyImmediate(officer.transform.FindDeep(OfficerModel.UniformPart).gameObject);
        });
        bed.Frames(1);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text == "uniform not found.");
        // The merge has to give up before it changes anything: no renderer on the root, and the
        // parts that were found are still in place.
        Assert.Null(officer.GetComponent<SkinnedMeshRenderer>());
        Assert.NotNull(officer.transform.FindDeep(OfficerModel.ShirtPart));
    }

    [Fact]
    public void WithoutABaseTheMergeStopsWithItsLine()
    {
        using var bed = new GameBed();
        using var log = Log.Capture();
        bed.Load(_ =>
        {
            var officer = Officers.Build(OfficerKind.Male, Vector3.Zero, 0f);
            EngineObject.DestroyImmediate(officer.transform.FindDeep(OfficerModel.BasePart).gameObject);
        });
        bed.Frames(1);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text == "base not found.");
        // A missing base gives two errors, the line of the failed lookup and then the merge's own
        // reason for stopping.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text == "Base mesh is invalid.");
    }
}
