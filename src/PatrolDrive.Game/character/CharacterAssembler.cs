using System.Numerics;
using PatrolDrive.Engine.Animation;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using EngineLog = PatrolDrive.Engine.Core.Log;

namespace PatrolDrive.Game;

/// <summary>
/// Merges a character's separate skinned parts (body, head, uniform, shirt) into one skinned mesh driven by the
/// skeleton of its base mesh, so the character is drawn with one renderer. Body and head read the left half of
/// the shared texture, uniform and shirt the right half. Runs once, on its first frame. The character is put at
/// the origin, unturned, while it merges, so the parts' world placements are the merged mesh's own space; then
/// it goes back to where it stood.
/// </summary>
public sealed class CharacterAssembler : Behaviour
{
    /// <summary>The material of the merged character (the two-half texture); the base part's when not set.</summary>
    public Material material;

    static readonly string[] MergedParts = { "body", "cabeca", "uniform", "shirt" };

    protected override void Start() => ConstructCharacter();

    public void ConstructCharacter()
    {
        var position = transform.position;
        var rotation = transform.rotation;
        transform.position = Vector3.Zero;
        transform.rotation = Quaternion.Identity;
        try { Merge(); }
        finally
        {
            transform.position = position;
            transform.rotation = rotation;
        }
    }

    void Merge()
    {
        var parts = new List<SkinnedMeshRenderer>();
        CollectParts(transform, parts);

        var smrBase = FindByName(parts, "base");
        if (smrBase == null) { EngineLog.Error("Base mesh is invalid."); return; }
        EngineLog.Info("Base mesh successfully loaded with " + smrBase.bones.Length + " bones.");

        var bones = smrBase.bones;
        var boneHash = new Dictionary<string, int>();
        for (int i = 0; i < bones.Length; i++) boneHash[bones[i].name] = i;
        var toLocal = transform.worldToLocalMatrix;
        var bindPoses = new Matrix4x4[bones.Length];
        // Row vectors: a mesh point goes to the character's space first, then into the bone's.
        for (int i = 0; i < bones.Length; i++) bindPoses[i] = toLocal * bones[i].worldToLocalMatrix;

        var toRemove = new List<GameObject> { smrBase.gameObject };
        var uvs = new List<Vector2>();
        var boneWeights = new List<BoneWeight>();
        var combineInstances = new List<CombineInstance>();
        SkinnedMeshRenderer head = null;
        foreach (var name in MergedParts)
        {
            var part = FindByName(parts, name);
            if (part == null) return;   // logged; the merge fails on the missing part
            bool left = name is "body" or "cabeca";
            foreach (var uv in part.sharedMesh.uv) uvs.Add(new Vector2(uv.X * 0.5f + (left ? 0f : 0.5f), uv.Y));
            try { InsertSMRToCombine(part, boneHash, boneWeights, combineInstances); }
            catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException)
            {
                EngineLog.Error($"part \"{part.gameObject.name}\" cannot join the skeleton of \"{smrBase.gameObject.name}\": {e.Message}");
                return;
            }
            toRemove.Add(part.gameObject);
            if (name == "cabeca") head = part;
        }

        var mesh = new Mesh(gameObject.name + " (Merged)");
        SkinnedMeshCombiner.CombineMeshes(mesh, combineInstances);
        mesh.uv = uvs.ToArray();
        mesh.boneWeights = boneWeights.ToArray();
        mesh.bindposes = bindPoses;
        var smr = gameObject.AddComponent<SkinnedMeshRenderer>();
        smr.sharedMesh = mesh;
        smr.bones = bones;
        smr.rootBone = bones.Length > 0 ? bones[0] : null;
        smr.sharedMaterial = material ?? smrBase.sharedMaterial;

        // Hidden at once, so this frame does not draw the parts over the merged character; gone at the frame's end.
        var headContainer = head.transform.parent;
        if (headContainer != null && headContainer != transform) { headContainer.gameObject.SetActive(false); Destroy(headContainer.gameObject); }
        foreach (var go in toRemove) { go.SetActive(false); Destroy(go); }
        mesh.RecalculateBounds();
    }

    static void CollectParts(Transform t, List<SkinnedMeshRenderer> into)
    {
        if (!t.gameObject.activeSelf) return;
        var r = t.gameObject.GetComponent<SkinnedMeshRenderer>();
        if (r != null) into.Add(r);
        for (int i = 0; i < t.childCount; i++) CollectParts(t.GetChild(i), into);
    }

    /// <summary>The first part whose object name contains <paramref name="name"/> (case-sensitive), or null with an error line.</summary>
    public static SkinnedMeshRenderer FindByName(IReadOnlyList<SkinnedMeshRenderer> source, string name)
    {
        foreach (var smr in source)
            if (smr != null && smr.gameObject.name.Contains(name, StringComparison.Ordinal)) return smr;
        EngineLog.Error(name + " not found.");
        return null;
    }

    /// <summary>Appends the part's bone weights, moved onto the skeleton by bone name, and its combine entry.</summary>
    public static void InsertSMRToCombine(SkinnedMeshRenderer smr, Dictionary<string, int> boneHash, List<BoneWeight> boneWeights, List<CombineInstance> combineInstances)
    {
        var partBones = smr.bones;
        foreach (var w in smr.sharedMesh.boneWeights) boneWeights.Add(SkinnedMeshCombiner.Remap(w, partBones, boneHash));
        combineInstances.Add(new CombineInstance { mesh = smr.sharedMesh, transform = smr.transform.localToWorldMatrix });
    }
}
