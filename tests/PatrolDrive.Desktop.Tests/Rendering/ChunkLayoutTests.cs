using System.Numerics;
using PatrolDrive.Desktop.Rendering;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Desktop.Tests.Rendering;

public class ChunkLayoutTests
{
    /// <summary>
    /// A 200 m square of ground as 10 × 10 flat tiles of 20 m (two triangles and four vertices each), listed in a
    /// scrambled order so that sorting by cluster has work to do: five by five 40 m clusters, four tiles in each.
    /// </summary>
    static (Vector3[] vertices, int[] triangles) Ground()
    {
        var verts = new List<Vector3>();
        var tris = new List<int[]>();
        for (int z = 0; z < 10; z++)
            for (int x = 0; x < 10; x++)
            {
                int v = verts.Count;
                verts.Add(new Vector3(x * 20f, 0, z * 20f)); verts.Add(new Vector3(x * 20f + 20f, 0, z * 20f));
                verts.Add(new Vector3(x * 20f + 20f, x, z * 20f + 20f)); verts.Add(new Vector3(x * 20f, x, z * 20f + 20f));
                tris.Add(new[] { v, v + 1, v + 2 });
                tris.Add(new[] { v, v + 2, v + 3 });
            }
        var rng = new Random(7);
        return (verts.ToArray(), tris.OrderBy(_ => rng.Next()).SelectMany(t => t).ToArray());
    }

    static (int, int, int)[] TriangleSet(int[] tris, int from, int to)
    {
        var set = new List<(int, int, int)>();
        for (int i = from; i < to; i += 3) set.Add((tris[i], tris[i + 1], tris[i + 2]));
        return set.OrderBy(t => t).ToArray();
    }

    static (int, int) Square(Vector3[] v, int[] t, int i)
    {
        var c = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
        return ((int)MathF.Floor(c.Z / ChunkLayout.ClusterMetres), (int)MathF.Floor(c.X / ChunkLayout.ClusterMetres));
    }

    [Theory]
    [InlineData(ushort.MaxValue, false)]
    [InlineData(ushort.MaxValue, true)]
    [InlineData(30, true)]    // chunk ends fall inside clusters
    [InlineData(7, true)]     // every chunk ends inside one: a triangle or two per chunk
    [InlineData(30, false)]
    public void EveryTriangleIsUploadedOnceInChunksTheIndicesReachAndClustersTileTheChunks(int maxVertices, bool clustered)
    {
        var (verts, tris) = Ground();
        var layout = ChunkLayout.Plan(verts, tris, clustered, maxVertices);

        Assert.Equal(TriangleSet(tris, 0, tris.Length), TriangleSet(layout.Triangles, 0, layout.Triangles.Length));
        int at = 0;
        foreach (var (start, end) in layout.Chunks)
        {
            Assert.Equal(at, start);
            Assert.True(end > start && (end - start) % 3 == 0);
            Assert.True(layout.Triangles[start..end].Distinct().Count() <= maxVertices, $"a chunk addresses more than {maxVertices} vertices");
            at = end;
        }
        Assert.Equal(layout.Triangles.Length, at);
        if (!clustered) { Assert.Null(layout.Clusters); return; }

        var t = layout.Triangles;
        int chunk = 0, first = 0;
        MeshCluster? previous = null;
        foreach (var c in layout.Clusters)
        {
            if (c.chunk != chunk) { Assert.Equal(layout.Chunks[chunk].end - layout.Chunks[chunk].start, first); chunk = c.chunk; first = 0; }
            Assert.Equal(first, c.first);
            int from = layout.Chunks[c.chunk].start + c.first, to = from + c.count;
            var square = Square(verts, t, from);
            for (int i = from; i < to; i += 3) Assert.Equal(square, Square(verts, t, i));
            for (int i = from; i < to; i++)
                Assert.True(Vector3.Max(Vector3.Min(verts[t[i]], c.box.max), c.box.min) == verts[t[i]], "a vertex lies outside its cluster's box");
            // A square is split only where a chunk ends: the rest starts the next chunk.
            if (previous is { } p && Square(verts, t, layout.Chunks[p.chunk].start + p.first) == square)
                Assert.True(c.chunk == p.chunk + 1 && c.first == 0, "one square's triangles lie in two runs of one chunk");
            first += c.count;
            previous = c;
        }
        Assert.Equal(layout.Chunks.Length - 1, chunk);
        Assert.Equal(layout.Chunks[^1].end - layout.Chunks[^1].start, first);
        if (maxVertices == ushort.MaxValue) Assert.Equal(25, layout.Clusters.Length);
    }

    [Theory]
    [InlineData(60f, 60f, 5000, false)]   // a building: narrow
    [InlineData(160f, 160f, 500, false)]  // wide, but a few triangles are cheaper drawn whole
    [InlineData(160f, 30f, 5000, true)]   // a baked area of the city
    [InlineData(30f, 900f, 2000, true)]   // a long strip of clouds
    public void OnlyWideMeshesWithManyTrianglesAreCutIntoClusters(float width, float depth, int triangles, bool wanted)
        => Assert.Equal(wanted, ChunkLayout.WantsClusters(new Bounds(Vector3.Zero, new Vector3(width, 50f, depth)), triangles));
}
