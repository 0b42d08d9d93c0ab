using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Desktop.Rendering;

/// <summary>
/// A run of a chunk's indices whose triangles lie in one square of the ground (<see cref="ChunkLayout.ClusterMetres"/>),
/// with their box in the mesh's space: <paramref name="first"/> and <paramref name="count"/> count indices.
/// </summary>
public readonly record struct MeshCluster(int chunk, int first, int count, Bounds box);

/// <summary>
/// How one sub-mesh's triangles go to the GPU: cut into chunks that 16-bit indices can address (raylib's meshes
/// use them) and, for a wide mesh, sorted by square of the ground first, each square's run of indices kept with
/// its box (<see cref="MeshCluster"/>). The renderer then hands over only the runs in view, those next to each
/// other in a chunk as one draw. The baked city is merged per 160 m area, and from a street about half of an
/// area's triangles lie outside the view; llvmpipe transforms and clips every triangle it is handed on the main
/// thread, and each draw costs it about 10 µs, so the clusters share their chunks rather than being drawn apart.
/// </summary>
public sealed class ChunkLayout
{
    /// <summary>Side of a cluster's square, in metres.</summary>
    public const float ClusterMetres = 40f;

    /// <summary>Fewer triangles than this are drawn whole, however wide: the draws would cost more than the clipping.</summary>
    public const int ClusterMinTriangles = 1024;

    /// <summary>The sub-mesh's indices in the order they are uploaded (whole triangles only).</summary>
    public int[] Triangles { get; private init; }

    /// <summary>Each chunk's range of <see cref="Triangles"/>, as start and end index.</summary>
    public (int start, int end)[] Chunks { get; private init; }

    /// <summary>The clusters in the order their indices lie, chunk by chunk; null for a mesh drawn whole.</summary>
    public MeshCluster[] Clusters { get; private init; }

    /// <summary>A mesh is cut into clusters when it spans more than two of them and has enough triangles to be worth it.</summary>
    public static bool WantsClusters(Bounds bounds, int triangles)
        => MathF.Max(bounds.size.X, bounds.size.Z) > 2f * ClusterMetres && triangles >= ClusterMinTriangles;

    /// <summary>Lays out a sub-mesh's triangles (indices into <paramref name="vertices"/>) in chunks of at most <paramref name="maxVertices"/> vertices.</summary>
    public static ChunkLayout Plan(Vector3[] vertices, int[] triangles, bool clustered, int maxVertices = ushort.MaxValue)
    {
        if (maxVertices < 3) throw new ArgumentOutOfRangeException(nameof(maxVertices), maxVertices, "a chunk holds at least one triangle");
        int[] clusterEnds = null;
        var tris = clustered ? ByCluster(vertices, triangles, out clusterEnds) : triangles;
        int usable = tris.Length - tris.Length % 3;
        var chunks = new List<(int, int)>();
        var clusters = clustered ? new List<MeshCluster>() : null;
        var seen = new HashSet<int>();
        int start = 0, cluster = 0;
        while (start < usable)
        {
            seen.Clear();
            int end = start;
            // Whole triangles until the chunk would hold more vertices than its indices reach.
            while (end < usable && seen.Count + 3 <= maxVertices)
            {
                seen.Add(tris[end]); seen.Add(tris[end + 1]); seen.Add(tris[end + 2]);
                end += 3;
            }
            if (clustered)
            {
                // The clusters, or the parts of them, this chunk holds; one cut by the chunk's end goes on in the next.
                for (int from = start; from < end; cluster += clusterEnds[cluster] <= end ? 1 : 0)
                {
                    int to = Math.Min(clusterEnds[cluster], end);
                    clusters.Add(new MeshCluster(chunks.Count, from - start, to - from, BoundsOf(vertices, tris, from, to)));
                    from = to;
                }
            }
            chunks.Add((start, end));
            start = end;
        }
        if (usable < tris.Length) tris = tris[..usable];
        return new ChunkLayout { Triangles = tris, Chunks = chunks.ToArray(), Clusters = clusters?.ToArray() };
    }

    /// <summary>The triangles sorted by the square their centre falls in (x and z), rows of squares one after the other, and where each square's indices end.</summary>
    static int[] ByCluster(Vector3[] verts, int[] tris, out int[] ends)
    {
        var cells = new SortedDictionary<(int z, int x), List<int>>();
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            var c = (verts[tris[t]] + verts[tris[t + 1]] + verts[tris[t + 2]]) / 3f;
            var key = ((int)MathF.Floor(c.Z / ClusterMetres), (int)MathF.Floor(c.X / ClusterMetres));
            if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<int>();
            list.Add(tris[t]); list.Add(tris[t + 1]); list.Add(tris[t + 2]);
        }
        var sorted = new int[tris.Length - tris.Length % 3];
        ends = new int[cells.Count];
        int at = 0, i = 0;
        foreach (var list in cells.Values)
        {
            list.CopyTo(sorted, at);
            at += list.Count;
            ends[i++] = at;
        }
        return sorted;
    }

    static Bounds BoundsOf(Vector3[] verts, int[] tris, int from, int to)
    {
        var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
        for (int i = from; i < to; i++) { mn = Vector3.Min(mn, verts[tris[i]]); mx = Vector3.Max(mx, verts[tris[i]]); }
        return Bounds.FromMinMax(mn, mx);
    }
}
