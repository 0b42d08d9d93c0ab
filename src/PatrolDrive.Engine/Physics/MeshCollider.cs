using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Physics;

/// <summary>
/// A triangle mesh: positions, a triangle index list (three per triangle) and optional UVs, in the object's local
/// space. Ray hits on it report the triangle and the texture coordinate at the hit. Degenerate triangles are
/// left out of the physics shape; the triangle indices of hits still count every triangle of the list.
/// </summary>
public sealed class MeshCollider : Collider
{
    // Mesh data is shared with clones, never copied.
    [NonCloned] Vector3[] _vertices = Array.Empty<Vector3>();
    [NonCloned] int[] _triangles = Array.Empty<int>();
    [NonCloned] Vector2[] _uv;
    [NonCloned] Vector3[] baked = Array.Empty<Vector3>();
    Rendering.Mesh _sharedMesh;

    /// <summary>
    /// The mesh whose positions, triangles (all sub-meshes) and UVs make the collider. They are read when the mesh
    /// is assigned; assign it again after changing the mesh.
    /// </summary>
    public Rendering.Mesh sharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            if (value is null) SetMesh(null, null);
            else SetMesh(value.vertices, value.triangles, value.uv.Length == value.vertices.Length ? value.uv : null);
        }
    }

    protected internal override void OnCloned(Component source)
    {
        var src = (MeshCollider)source;
        _vertices = src._vertices;
        _triangles = src._triangles;
        _uv = src._uv;
    }

    /// <summary>Sets the mesh data (the arrays are kept, not copied). <paramref name="uv"/> may be null.</summary>
    public void SetMesh(Vector3[] vertices, int[] triangles, Vector2[] uv = null)
    {
        _vertices = vertices ?? Array.Empty<Vector3>();
        _triangles = triangles ?? Array.Empty<int>();
        _uv = uv != null && uv.Length == _vertices.Length ? uv : null;
        if (uv != null && _uv == null) Log.Warning($"mesh collider on \"{name}\": {uv.Length} UVs for {_vertices.Length} vertices; UVs ignored");
        if (_triangles.Length % 3 != 0) Log.Warning($"mesh collider on \"{name}\": index count {_triangles.Length} is not a multiple of 3; the last indices are ignored");
        ShapeChanged();
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        int triCount = _triangles.Length / 3;
        if (triCount == 0 || _vertices.Length == 0) return;
        if (baked.Length != _vertices.Length) baked = new Vector3[_vertices.Length];
        var jv = new JVector[_vertices.Length];
        for (int i = 0; i < _vertices.Length; i++)
        {
            baked[i] = position + Vector3.Transform(_vertices[i] * scale, rotation);
            jv[i] = baked[i].J();
        }
        var kept = new List<int>(triCount * 3);
        var source = new List<int>(triCount);
        int bad = 0;
        for (int t = 0; t < triCount; t++)
        {
            int a = _triangles[3 * t], b = _triangles[3 * t + 1], c = _triangles[3 * t + 2];
            if ((uint)a >= (uint)baked.Length || (uint)b >= (uint)baked.Length || (uint)c >= (uint)baked.Length) { bad++; continue; }
            if (Vector3.Cross(baked[b] - baked[a], baked[c] - baked[a]).LengthSquared() < 1e-14f) continue;
            kept.Add(a); kept.Add(b); kept.Add(c);
            source.Add(t);
        }
        if (bad > 0) Log.Warning($"mesh collider on \"{name}\": {bad} triangles index past the {baked.Length} vertices and were left out");
        if (source.Count == 0) return;
        var mesh = new TriangleMesh(jv, kept.ToArray(), false);
        for (int i = 0; i < source.Count; i++) into.Add(new OwnedTriangle(this, mesh, i, source[i]));
    }

    /// <summary>Barycentric weights and texture coordinate of a world point on one of the triangles.</summary>
    internal void Surface(int triangle, Vector3 worldPoint, out Vector3 bary, out Vector2 uvAt)
    {
        bary = Vector3.Zero; uvAt = Vector2.Zero;
        if (body == null || 3 * triangle + 2 >= _triangles.Length) return;
        int i0 = _triangles[3 * triangle], i1 = _triangles[3 * triangle + 1], i2 = _triangles[3 * triangle + 2];
        var pos = body.jitter.Position.N();
        var rot = body.jitter.Orientation.N();
        var a = pos + Vector3.Transform(baked[i0], rot);
        var b = pos + Vector3.Transform(baked[i1], rot);
        var c = pos + Vector3.Transform(baked[i2], rot);
        Vector3 v0 = b - a, v1 = c - a, v2 = worldPoint - a;
        float d00 = Vector3.Dot(v0, v0), d01 = Vector3.Dot(v0, v1), d11 = Vector3.Dot(v1, v1);
        float d20 = Vector3.Dot(v2, v0), d21 = Vector3.Dot(v2, v1);
        float den = d00 * d11 - d01 * d01;
        if (MathF.Abs(den) < 1e-20f) return;
        float w1 = (d11 * d20 - d01 * d21) / den;
        float w2 = (d00 * d21 - d01 * d20) / den;
        bary = new Vector3(1f - w1 - w2, w1, w2);
        if (_uv != null) uvAt = _uv[i0] * bary.X + _uv[i1] * bary.Y + _uv[i2] * bary.Z;
    }
}
