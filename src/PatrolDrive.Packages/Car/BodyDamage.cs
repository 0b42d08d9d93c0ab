using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Packages;

/// <summary>
/// Dents in a car's body: works on the car's own copy of the body mesh, pushes the vertices near a contact
/// inward by an amount that grows with the impact speed, never further than a set depth from where they
/// started, and can put every vertex back.
/// </summary>
[Serializable]
public sealed class BodyDamage
{
    /// <summary>Vertices within this distance (metres) of a contact are dented, less the further they are.</summary>
    public float radius = 0.7f;
    /// <summary>Dent depth per m/s of impact speed.</summary>
    public float depthPerSpeed = 0.012f;
    /// <summary>No vertex moves further than this from its original place.</summary>
    public float maxDepth = 0.22f;

    [NonCloned] MeshFilter filter;
    [NonCloned] Mesh mesh;
    [NonCloned] Vector3[] original, originalNormals;

    public bool isBound => mesh is not null && original is not null;
    public Mesh boundMesh => mesh;

    /// <summary>Takes the object's own copy of the body mesh and remembers its shape.</summary>
    public void Bind(MeshFilter bodyFilter)
    {
        filter = bodyFilter;
        mesh = bodyFilter?.mesh;
        original = mesh is null ? null : (Vector3[])mesh.vertices.Clone();
        originalNormals = mesh is null ? null : (Vector3[])mesh.normals.Clone();
    }

    /// <summary>Dents the body around <paramref name="worldPoint"/>; <paramref name="worldPush"/> points into the car.</summary>
    public void Dent(Vector3 worldPoint, Vector3 worldPush, float impactSpeed)
    {
        if (!isBound || filter == null) return;
        var t = filter.transform;
        var local = t.InverseTransformPoint(worldPoint);
        var push = t.InverseTransformDirection(worldPush);
        if (push.LengthSquared() < 1e-8f) return;
        push = Vector3.Normalize(push);
        float depth = MathF.Min(maxDepth, impactSpeed * depthPerSpeed);
        var verts = mesh.vertices;
        if (verts.Length != original.Length) return;   // the mesh was replaced behind our back
        float r2 = radius * radius;
        bool moved = false;
        for (int i = 0; i < verts.Length; i++)
        {
            float d2 = Vector3.DistanceSquared(verts[i], local);
            if (d2 >= r2) continue;
            float falloff = 1f - MathF.Sqrt(d2) / radius;
            var p = verts[i] + push * (depth * falloff);
            var offset = p - original[i];
            if (offset.LengthSquared() > maxDepth * maxDepth) p = original[i] + Vector3.Normalize(offset) * maxDepth;
            verts[i] = p;
            moved = true;
        }
        if (!moved) return;
        mesh.vertices = verts;
        mesh.RecalculateNormals();
    }

    /// <summary>Every vertex back where it was.</summary>
    public void Repair()
    {
        if (!isBound) return;
        var verts = mesh.vertices;
        if (verts.Length != original.Length) { mesh.vertices = (Vector3[])original.Clone(); }
        else { Array.Copy(original, verts, verts.Length); mesh.vertices = verts; }
        if (originalNormals.Length > 0) mesh.normals = (Vector3[])originalNormals.Clone();
        else mesh.RecalculateNormals();
    }

    /// <summary>The largest distance of any vertex from its original place.</summary>
    public float MaxDisplacement()
    {
        if (!isBound) return 0f;
        var verts = mesh.vertices;
        float max = 0f;
        for (int i = 0; i < verts.Length && i < original.Length; i++) max = MathF.Max(max, Vector3.Distance(verts[i], original[i]));
        return max;
    }
}
