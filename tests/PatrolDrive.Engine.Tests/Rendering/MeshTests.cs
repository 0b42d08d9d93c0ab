/*
 * Checks mesh building: combining placed parts, recomputing normals, keeping bounds and version
 * current, and refusing bad indexes. Most tests start from Triangle, whose small index lists make
 * offsets and winding easy to follow by hand. Front faces are clockwise as seen by the viewer, and
 * the normal and mirroring tests rest on that.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Gives a triangle facing -z. With two sub-meshes the second reuses the same three vertices in
    /// reverse order, so the mesh has 3 vertices but 6 indexes.
    /// </summary>
    static Mesh Triangle(int subMeshes = 1)
    {
        var m = new Mesh("tri")
        {
            vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0) },
            uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 0) },
        };
        // Vertices have to be set before this, since indexes are checked against the vertex count
        // when assigned.
        m.triangles = new[] { 0, 1, 2 };
        if (subMeshes == 2) m.SetTriangles(new[] { 2, 1, 0 }, 1);
        m.RecalculateNormals();
        return m;
    }

    [Fact]
    public void CombinePlacesPartsAndOffsetsTheirIndexes()
    {
        var cube = RenderRig.Cube();
        var tri = Triangle();
        var combined = Mesh.Combine(new[]
        {
            (cube, Matrix4x4.CreateTranslation(10, 0, 0)),
            (tri, Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(0, 0, -5)),
        });

        Assert.Equal(24 + 3, combined.vertexCount);
        Assert.Equal(36 + 3, combined.triangles.Length);
        // The cube's 24 vertices come first, so the triangle's 0, 1, 2 become 24, 25, 26.
        Assert.Equal(new[] { 24, 25, 26 }, combined.triangles[36..]);
        // The scale applies before the translation: (1, 0, 0) doubles to (2, 0, 0) and then moves
        // to (2, 0, -5).
        Assert.Equal(new Vector3(2, 0, -5), combined.vertices[26]);
        var b = combined.bounds;
        // Each corner mixes both parts: the triangle gives the low x and z and the high y, the
        // cube gives the rest.
        Assert.Equal(new Vector3(0, -0.5f, -5), b.min);
        Assert.Equal(new Vector3(10.5f, 2f, 0.5f), b.max);
        // No part has colours, so none are made up; the cube has no UVs, so it gets zeros beside the triangle's.
        Assert.Empty(combined.colors);
        Assert.Equal(27, combined.uv.Length);
        Assert.Equal(Vector2.Zero, combined.uv[0]);
    }

    [Fact]
    public void AMirroringPlacementFlipsTheWindingAndNormals()
    {
        var combined = Mesh.Combine(new[] { (Triangle(), Matrix4x4.CreateScale(-1, 1, 1)) });
        // A negative scale on one axis reverses the winding, so two indexes of the triangle are
        // swapped to keep its front side in front.
        Assert.Equal(new[] { 0, 2, 1 }, combined.triangles);
        // The source faces −z; mirrored in x it still faces −z, and the recomputed face normal agrees.
        var v = combined.vertices;
        // The cross product takes the corners in the new order 0, 2, 1; with the old order it
        // would point to +z.
        var face = Vector3.Normalize(Vector3.Cross(v[2] - v[0], v[1] - v[0]));
        Assert.True(Vector3.Distance(face, combined.normals[0]) < 1e-5f);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void SubMeshesMergeOrStayApart(bool merge, int expected)
    {
        var combined = Mesh.Combine(new[] { (Triangle(2), Matrix4x4.Identity), (Triangle(2), Matrix4x4.CreateTranslation(0, 5, 0)) }, merge);
        Assert.Equal(expected, combined.subMeshCount);
        Assert.Equal(12, combined.triangles.Length);
        // Kept apart, sub-mesh 0 collects the first list of both parts: 0, 1, 2 and then 0, 1, 2
        // moved up by the 3 vertices before it.
        if (!merge) Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, combined.GetTriangles(0));
    }

    [Fact]
    public void NormalsFollowTheFacesAndChangesBumpTheVersion()
    {
        var m = Triangle();
        // Clockwise seen from −z, so the face points toward −z.
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), m.normals[1]) < 1e-6f);
        int v = m.Version;
        m.vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 3, 0), new Vector3(1, 0, 0) };
        Assert.NotEqual(v, m.Version);
        // Assigning vertices also refreshes the bounds, with no separate call.
        Assert.Equal(new Vector3(1, 3, 0), m.bounds.max);
    }

    [Fact]
    public void OutOfRangeTrianglesAreRefusedWithALogLine()
    {
        using var log = Log.Capture();
        var m = new Mesh("bad") { vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY } };
        m.triangles = new[] { 0, 1, 7 };
        // One bad index rejects the whole array, so the mesh keeps no triangles instead of a
        // partial list; the log line names the index.
        Assert.Empty(m.triangles);
        Assert.True(log.ContainsFragment("triangle index 7"));
    }
}
