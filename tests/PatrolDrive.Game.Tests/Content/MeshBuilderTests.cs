/*
 * Checks the geometry a MeshBuilder collects, with no scene or renderer involved. Make turns each
 * name from Shapes into a fresh builder holding one closed shape, and the face test walks that
 * builder's triangles. The other two tests fill a builder of their own: one reads the normals,
 * positions and texture coordinates of a strip, the other compares the builder's totals with those
 * of the meshes that ToMeshes returns.
 */
using System.Numerics;
using PatrolDrive.Content.Meshes;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game.Tests.Content;

/// <summary>The shape recipes give faces that point outward and are wound the way the renderer keeps them.</summary>
public class MeshBuilderTests
{
    public static TheoryData<string> Shapes() => new() { "box", "cylinder", "tapered", "cone", "turned box" };

    /// <summary>
    /// Each name in Shapes needs a case here: an unmatched name gives an empty builder, whose zero
    /// triangles leave the face test nothing to check.
    /// </summary>
    static MeshBuilder Make(string shape)
    {
        var b = new MeshBuilder();
        switch (shape)
        {
            case "box": b.AddBox(new Vector3(1, 2, 3), new Vector3(2, 4, 6), Color.white); break;
            case "cylinder": b.AddCylinder(new Vector3(1, 0, 3), 1.5f, 4f, 7, Color.white); break;
            case "tapered": b.AddCylinder(new Vector3(1, 0, 3), 1.5f, 4f, 7, Color.white, true, 0.5f); break;
            case "cone": b.AddCone(new Vector3(1, 0, 3), 1.5f, 4f, 7, Color.white); break;
            case "turned box":
                // System.Numerics multiplies row vectors, so the left factor acts first: a turn of
                // 0.7 radians about the Z axis, then the move to (5, 1, -2).
                b.Transform = Matrix4x4.CreateRotationZ(0.7f) * Matrix4x4.CreateTranslation(5, 1, -2);
                b.AddBox(Vector3.Zero, new Vector3(1, 2, 3), Color.white);
                break;
        }
        return b;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryFaceOfAClosedShapePointsOutwardAndIsWoundToMatch(string shape)
    {
        var b = Make(shape);
        // These shapes are convex, so the mean of their vertices lies inside them and "outward"
        // can be judged as "away from this point".
        var centre = b.Vertices.Aggregate(Vector3.Zero, (a, v) => a + v) / b.VertexCount;
        for (int t = 0; t < b.Triangles.Count; t += 3)
        {
            var p0 = b.Vertices[b.Triangles[t]]; var p1 = b.Vertices[b.Triangles[t + 1]]; var p2 = b.Vertices[b.Triangles[t + 2]];
            // Swapping two corners flips this cross product, so its sign tells the winding. The
            // check below is strict, which also rejects a triangle without area, whose product is
            // zero.
            var winding = Vector3.Cross(p1 - p0, p2 - p0);
            var normal = b.Normals[b.Triangles[t]];
            Assert.True(Vector3.Dot(winding, normal) > 0, $"{shape}: triangle {t / 3} is wound against its normal");
            Assert.True(Vector3.Dot((p0 + p1 + p2) / 3 - centre, normal) > 0, $"{shape}: triangle {t / 3} faces inward");
        }
    }

    [Fact]
    public void AStripRunsAlongItsLineWithTheRoadPictureAcrossAndMetresAlong()
    {
        var b = new MeshBuilder();
        // Three level points 12 apart along Z: the normals have to point up, and the last row lies
        // 24 along the line.
        var line = new List<Vector3> { new(0, 0, 0), new(0, 0, 12), new(0, 0, 24) };
        b.AddStrip(line, -7f, 7f, 0.03f, Color.white, 0f, 1f / 3f, 12f);
        Assert.All(b.Normals, n => Assert.True(n.Y > 0.99f));
        Assert.All(b.Vertices, v => Assert.InRange(v.X, -7.001f, 7.001f));
        // Left edge takes u0 and right edge u1; v counts repeats of 12 m.
        Assert.Equal(0f, b.Uvs[b.Vertices.FindIndex(v => v.X < 0 && v.Z == 24f)].X);
        Assert.Equal(1f / 3f, b.Uvs[b.Vertices.FindIndex(v => v.X > 0 && v.Z == 24f)].X, 5);
        // 24 along the line divided by a repeat length of 12 gives v = 2.
        Assert.Equal(2f, b.Uvs[b.Vertices.FindIndex(v => v.Z == 24f)].Y, 5);
    }

    [Fact]
    public void LargeGeometryIsSplitIntoMeshesThatFitSixteenBitIndices()
    {
        var b = new MeshBuilder();
        // 3000 boxes of 24 vertices: 72 000 vertices, more than one mesh can hold.
        for (int i = 0; i < 3000; i++) b.AddBox(new Vector3(i * 3, 0, 0), Vector3.One, Color.white);
        var meshes = b.ToMeshes("many");
        Assert.True(meshes.Count >= 2);
        Assert.All(meshes, m => Assert.InRange(m.vertexCount, 1, MeshBuilder.MaxVerticesPerMesh));
        // The sums must equal the builder's own counts: a triangle dropped at a split, or a vertex
        // copied into two meshes, would change one of them.
        Assert.Equal(b.TriangleCount, meshes.Sum(m => m.triangles.Length / 3));
        Assert.Equal(b.VertexCount, meshes.Sum(m => m.vertexCount));
    }
}
