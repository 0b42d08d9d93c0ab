using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Rendering;

/// <summary>Up to four bones that move a vertex, with their weights.</summary>
[Serializable]
public struct BoneWeight
{
    public int boneIndex0, boneIndex1, boneIndex2, boneIndex3;
    public float weight0, weight1, weight2, weight3;
}

/// <summary>
/// Triangle geometry: positions, normals, texture coordinates (v up from the bottom of the texture), vertex
/// colours and one triangle list per sub-mesh (each sub-mesh is drawn with the material of the same index).
/// Front faces are the ones whose corners run clockwise when seen from the side they face.
/// Getters return the live arrays; assign a new array (or call <see cref="MarkModified"/>) after a change,
/// so the GPU copy follows.
/// </summary>
public sealed class Mesh : EngineObject
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Vector2[] _uv = Array.Empty<Vector2>();
    Color[] _colors = Array.Empty<Color>();
    BoneWeight[] _boneWeights = Array.Empty<BoneWeight>();
    Matrix4x4[] _bindposes = Array.Empty<Matrix4x4>();
    readonly List<int[]> _subMeshes = new() { Array.Empty<int>() };
    int[] _allTriangles;

    public Bounds bounds;
    /// <summary>Bumped on every change; the GPU copy is rebuilt when it differs.</summary>
    public int Version { get; private set; }
    /// <summary>Meshes that never change after building (merged world geometry) may drop their CPU arrays after upload.</summary>
    public bool isReadable = true;

    public Mesh(string name = "Mesh") { this.name = name; }

    public int vertexCount => _vertices.Length;

    /// <summary>Setting the positions also refreshes <see cref="bounds"/>.</summary>
    public Vector3[] vertices { get => _vertices; set { _vertices = value ?? Array.Empty<Vector3>(); RecalculateBounds(); MarkModified(); } }
    public Vector3[] normals { get => _normals; set { _normals = value ?? Array.Empty<Vector3>(); MarkModified(); } }
    public Vector2[] uv { get => _uv; set { _uv = value ?? Array.Empty<Vector2>(); MarkModified(); } }
    public Color[] colors { get => _colors; set { _colors = value ?? Array.Empty<Color>(); MarkModified(); } }
    public BoneWeight[] boneWeights { get => _boneWeights; set { _boneWeights = value ?? Array.Empty<BoneWeight>(); MarkModified(); } }
    public Matrix4x4[] bindposes { get => _bindposes; set { _bindposes = value ?? Array.Empty<Matrix4x4>(); MarkModified(); } }

    /// <summary>All sub-meshes' triangles in order; setting it makes a single sub-mesh.</summary>
    public int[] triangles
    {
        get
        {
            if (_subMeshes.Count == 1) return _subMeshes[0];
            var all = Volatile.Read(ref _allTriangles);
            if (all == null)
            {
                // Filled before it is published: runtimes on other threads may read a shared mesh (a baked map) at once.
                int n = 0;
                foreach (var s in _subMeshes) n += s.Length;
                all = new int[n];
                n = 0;
                foreach (var s in _subMeshes) { s.CopyTo(all, n); n += s.Length; }
                Volatile.Write(ref _allTriangles, all);
            }
            return all;
        }
        set
        {
            _subMeshes.Clear();
            _subMeshes.Add(CheckedTriangles(value));
            MarkModified();
        }
    }

    public int subMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            value = Math.Max(1, value);
            while (_subMeshes.Count > value) _subMeshes.RemoveAt(_subMeshes.Count - 1);
            while (_subMeshes.Count < value) _subMeshes.Add(Array.Empty<int>());
            MarkModified();
        }
    }

    public int[] GetTriangles(int submesh) => (uint)submesh < (uint)_subMeshes.Count ? _subMeshes[submesh] : Array.Empty<int>();

    public void SetTriangles(int[] tris, int submesh)
    {
        if (submesh < 0) { Log.Warning($"mesh \"{name}\": sub-mesh index {submesh} is negative"); return; }
        if (submesh >= _subMeshes.Count) subMeshCount = submesh + 1;
        _subMeshes[submesh] = CheckedTriangles(tris);
        MarkModified();
    }

    int[] CheckedTriangles(int[] tris)
    {
        tris ??= Array.Empty<int>();
        if (tris.Length % 3 != 0) Log.Warning($"mesh \"{name}\": {tris.Length} triangle indexes is not a multiple of 3; the last ones are ignored");
        foreach (var i in tris)
            if ((uint)i >= (uint)_vertices.Length)
            {
                Log.Warning($"mesh \"{name}\": triangle index {i} is outside its {_vertices.Length} vertices; triangles dropped");
                return Array.Empty<int>();
            }
        return tris;
    }

    public void MarkModified() { Version++; _allTriangles = null; }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { bounds = default; return; }
        Vector3 mn = _vertices[0], mx = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++) { mn = Vector3.Min(mn, _vertices[i]); mx = Vector3.Max(mx, _vertices[i]); }
        bounds = Bounds.FromMinMax(mn, mx);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (var tris in _subMeshes)
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                n[a] += face; n[b] += face; n[c] += face;
            }
        for (int i = 0; i < n.Length; i++) n[i] = Mathx.SafeNormalize(n[i]);
        _normals = n;
        MarkModified();
    }

    /// <summary>
    /// Merges meshes, each placed by its matrix, into one. With <paramref name="mergeSubMeshes"/> every triangle
    /// ends in a single sub-mesh; otherwise sub-meshes of the same index are merged, so parts that share a
    /// material list keep it. Normals follow the placement; a mirroring placement flips the winding so faces
    /// keep pointing out. Missing UVs and colours of a part are filled with zero and white.
    /// </summary>
    public static Mesh Combine(IEnumerable<(Mesh mesh, Matrix4x4 transform)> parts, bool mergeSubMeshes = true, string name = "Combined")
    {
        var list = new List<(Mesh mesh, Matrix4x4 transform)>();
        foreach (var p in parts) if (p.mesh is not null && !p.mesh.IsDestroyed) list.Add(p);

        int vTotal = 0, subCount = 1;
        bool anyUv = false, anyColor = false, anyNormal = false;
        foreach (var (m, _) in list)
        {
            vTotal += m.vertexCount;
            subCount = Math.Max(subCount, m.subMeshCount);
            anyUv |= m._uv.Length > 0; anyColor |= m._colors.Length > 0; anyNormal |= m._normals.Length > 0;
        }
        if (mergeSubMeshes) subCount = 1;

        var verts = new Vector3[vTotal];
        var norms = anyNormal ? new Vector3[vTotal] : Array.Empty<Vector3>();
        var uvs = anyUv ? new Vector2[vTotal] : Array.Empty<Vector2>();
        var cols = anyColor ? new Color[vTotal] : Array.Empty<Color>();
        var subs = new List<int>[subCount];
        for (int s = 0; s < subCount; s++) subs[s] = new List<int>();

        int baseV = 0;
        foreach (var (m, xf) in list)
        {
            var normalXf = Matrix4x4.Invert(xf, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
            bool mirrored = xf.GetDeterminant() < 0;
            int n = m.vertexCount;
            for (int i = 0; i < n; i++)
            {
                verts[baseV + i] = Vector3.Transform(m._vertices[i], xf);
                if (anyNormal) norms[baseV + i] = i < m._normals.Length ? Mathx.SafeNormalize(Vector3.TransformNormal(m._normals[i], normalXf)) : Vector3.UnitY;
                if (anyUv) uvs[baseV + i] = i < m._uv.Length ? m._uv[i] : Vector2.Zero;
                if (anyColor) cols[baseV + i] = i < m._colors.Length ? m._colors[i] : Color.white;
            }
            for (int s = 0; s < m.subMeshCount; s++)
            {
                var tris = m._subMeshes[s];
                var dst = subs[mergeSubMeshes ? 0 : s];
                for (int t = 0; t + 2 < tris.Length; t += 3)
                {
                    dst.Add(baseV + tris[t]);
                    if (mirrored) { dst.Add(baseV + tris[t + 2]); dst.Add(baseV + tris[t + 1]); }
                    else { dst.Add(baseV + tris[t + 1]); dst.Add(baseV + tris[t + 2]); }
                }
            }
            baseV += n;
        }

        var result = new Mesh(name) { _vertices = verts, _normals = norms, _uv = uvs, _colors = cols };
        result._subMeshes.Clear();
        foreach (var s in subs) result._subMeshes.Add(s.ToArray());
        result.RecalculateBounds();
        result.MarkModified();
        return result;
    }

    /// <summary>A copy with its own arrays.</summary>
    public Mesh Copy()
    {
        var m = new Mesh(name)
        {
            _vertices = (Vector3[])_vertices.Clone(), _normals = (Vector3[])_normals.Clone(), _uv = (Vector2[])_uv.Clone(),
            _colors = (Color[])_colors.Clone(), _boneWeights = (BoneWeight[])_boneWeights.Clone(),
            _bindposes = (Matrix4x4[])_bindposes.Clone(), bounds = bounds, isReadable = isReadable,
        };
        m._subMeshes.Clear();
        foreach (var s in _subMeshes) m._subMeshes.Add((int[])s.Clone());
        return m;
    }
}
