using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Engine.Animation;

/// <summary>One mesh to merge and where it goes (its local-to-world matrix, or any placement in the merged space).</summary>
public struct CombineInstance
{
    public Mesh mesh;
    public Matrix4x4 transform;
}

/// <summary>
/// Merges skinned parts that share one skeleton into a single mesh: every entry's sub-meshes end in one triangle
/// list, each entry placed by its matrix, and every vertex's bone indexes point into the one skeleton list,
/// found by the names of the part's own bones.
/// </summary>
public static class SkinnedMeshCombiner
{
    /// <summary>The entries merged into <paramref name="target"/> (its old contents replaced), sub-meshes merged.</summary>
    public static void CombineMeshes(Mesh target, IReadOnlyList<CombineInstance> entries)
    {
        var parts = new (Mesh mesh, Matrix4x4 transform)[entries.Count];
        for (int i = 0; i < parts.Length; i++) parts[i] = (entries[i].mesh, entries[i].transform);
        var merged = Mesh.Combine(parts, mergeSubMeshes: true, name: target.name);
        target.vertices = merged.vertices;
        target.normals = merged.normals;
        target.uv = merged.uv;
        target.colors = merged.colors;
        target.triangles = merged.triangles;
        target.RecalculateBounds();
    }

    /// <summary>
    /// A weight with each of its four bone indexes moved from the part's own bone list to the skeleton index of
    /// the bone with the same name. A name the skeleton lacks throws: the part was made for another skeleton.
    /// </summary>
    public static BoneWeight Remap(BoneWeight w, Transform[] partBones, IReadOnlyDictionary<string, int> skeleton)
    {
        w.boneIndex0 = Index(w.boneIndex0, partBones, skeleton);
        w.boneIndex1 = Index(w.boneIndex1, partBones, skeleton);
        w.boneIndex2 = Index(w.boneIndex2, partBones, skeleton);
        w.boneIndex3 = Index(w.boneIndex3, partBones, skeleton);
        return w;
    }

    static int Index(int partIndex, Transform[] partBones, IReadOnlyDictionary<string, int> skeleton)
    {
        if ((uint)partIndex >= (uint)partBones.Length || partBones[partIndex] is null)
            throw new InvalidOperationException($"bone index {partIndex} is outside the part's {partBones.Length} bones");
        var name = partBones[partIndex].name;
        if (!skeleton.TryGetValue(name, out int i))
            throw new KeyNotFoundException($"bone \"{name}\" is not in the skeleton");
        return i;
    }
}
