using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Engine.Animation;

/// <summary>
/// Draws a mesh bent by a skeleton. Each vertex of <see cref="sharedMesh"/> names up to four of <see cref="bones"/>
/// with weights (normalised here, so they always sum to one); bind pose i takes a mesh-space point into bone i's
/// own space as it stood when the mesh was bound. Skinning runs on the CPU into a mesh this renderer owns, in the
/// renderer object's own space, and only when a bone, the object or the mesh moved since the last time; the
/// renderer's bounds are that mesh's box, so the visibility test follows the pose. The GPU path of the desktop
/// renderer reads <see cref="sharedMesh"/> and <see cref="GetSkinMatrices"/> instead and skins in its shader.
/// </summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    Mesh _sharedMesh;
    Transform[] _bones = Array.Empty<Transform>();
    /// <summary>The bone the skeleton hangs from (bone 0 of an assembled character).</summary>
    public Transform rootBone;

    [NonCloned] Mesh _skinned;
    [NonCloned] Matrix4x4[] _skin = Array.Empty<Matrix4x4>();
    [NonCloned] BoneWeight[] _weights = Array.Empty<BoneWeight>();
    [NonCloned] Vector3[] _positions = Array.Empty<Vector3>(), _normals = Array.Empty<Vector3>();
    [NonCloned] int[] _poseVersions = Array.Empty<int>();
    [NonCloned] int _preparedMeshVersion = -1;
    [NonCloned] Mesh _preparedMesh;
    [NonCloned] bool _missingBoneLogged;

    /// <summary>When set (by the desktop renderer that skins in its shader), the CPU copy only refreshes its box.</summary>
    public static bool SkinOnGpu;

    /// <summary>The bind-pose mesh with its bone weights and bind poses.</summary>
    public Mesh sharedMesh { get => _sharedMesh; set { _sharedMesh = value; _preparedMesh = null; } }

    /// <summary>The bones the mesh's bone indexes point into. Setting copies the array.</summary>
    public Transform[] bones
    {
        get => _bones;
        set { _bones = value == null ? Array.Empty<Transform>() : (Transform[])value.Clone(); _preparedMesh = null; }
    }

    /// <summary>The mesh as the skeleton holds it now, in this object's space.</summary>
    public override Mesh drawMesh
    {
        get
        {
            if (_sharedMesh is null || _sharedMesh.IsDestroyed) return null;
            UpdateSkin();
            return _skinned;
        }
    }

    /// <summary>The mesh the GPU path draws: the bind pose, bent in the shader by <see cref="GetSkinMatrices"/>.</summary>
    public Mesh bindMesh => _sharedMesh;

    /// <summary>
    /// The per-bone matrices that take a bind-pose vertex into this object's space (bind pose × bone's world
    /// matrix × this object's world-to-local), after bringing them up to date. The returned array is reused.
    /// </summary>
    public ReadOnlySpan<Matrix4x4> GetSkinMatrices()
    {
        if (_sharedMesh is null || _sharedMesh.IsDestroyed) return ReadOnlySpan<Matrix4x4>.Empty;
        UpdateSkin();
        return _skin;
    }

    /// <summary>The weights scaled to sum to one; a vertex with no weight at all follows its first bone.</summary>
    public static BoneWeight Normalized(BoneWeight w)
    {
        float a = MathF.Max(0f, w.weight0), b = MathF.Max(0f, w.weight1), c = MathF.Max(0f, w.weight2), d = MathF.Max(0f, w.weight3);
        float sum = a + b + c + d;
        if (sum <= 0f) { a = 1f; b = c = d = 0f; }
        else { a /= sum; b /= sum; c /= sum; d /= sum; }
        w.weight0 = a; w.weight1 = b; w.weight2 = c; w.weight3 = d;
        return w;
    }

    /// <summary>Forces the next read to skin again (after editing bones' matrices behind their transforms' back).</summary>
    public void MarkPoseDirty() { if (_poseVersions.Length > 0) _poseVersions[0] = int.MinValue; }

    void Prepare()
    {
        var src = _sharedMesh;
        int n = src.vertexCount;
        _skinned ??= new Mesh(src.name + " (Skinned)");
        if (_positions.Length != n) { _positions = new Vector3[n]; _normals = new Vector3[n]; _weights = new BoneWeight[n]; }
        var w = src.boneWeights;
        for (int i = 0; i < n; i++) _weights[i] = Normalized(i < w.Length ? w[i] : default);
        if (_skin.Length != _bones.Length) _skin = new Matrix4x4[_bones.Length];
        if (_poseVersions.Length != _bones.Length + 1) _poseVersions = new int[_bones.Length + 1];
        Array.Fill(_poseVersions, int.MinValue);
        Array.Copy(src.vertices, _positions, n);
        var srcNormals = src.normals;
        for (int i = 0; i < n; i++) _normals[i] = i < srcNormals.Length ? srcNormals[i] : Vector3.UnitY;
        _skinned.vertices = _positions;
        _skinned.normals = _normals;
        _skinned.uv = src.uv;
        _skinned.colors = src.colors;
        _skinned.subMeshCount = src.subMeshCount;
        for (int s = 0; s < src.subMeshCount; s++) _skinned.SetTriangles(src.GetTriangles(s), s);
        _preparedMesh = src;
        _preparedMeshVersion = src.Version;
    }

    /// <summary>Skins again when the mesh, the object or a bone changed since the last time. Allocates nothing once prepared.</summary>
    void UpdateSkin()
    {
        if (!ReferenceEquals(_preparedMesh, _sharedMesh) || _preparedMeshVersion != _sharedMesh.Version) Prepare();
        bool moved = false;
        int v = transform.Version;
        if (_poseVersions[0] != v) { _poseVersions[0] = v; moved = true; }
        for (int i = 0; i < _bones.Length; i++)
        {
            var b = _bones[i];
            int bv = b is null || b.IsDestroyed ? -1 : b.Version;
            if (_poseVersions[i + 1] != bv) { _poseVersions[i + 1] = bv; moved = true; }
        }
        if (!moved) return;

        var toLocal = transform.worldToLocalMatrix;
        var bind = _sharedMesh.bindposes;
        for (int i = 0; i < _bones.Length; i++)
        {
            var b = _bones[i];
            if (b is null || b.IsDestroyed || i >= bind.Length)
            {
                if (!_missingBoneLogged) { Log.Warning($"skinned mesh \"{_sharedMesh.name}\" on \"{gameObject.name}\": bone {i} is missing or has no bind pose; its vertices stay in the bind pose"); _missingBoneLogged = true; }
                _skin[i] = Matrix4x4.Identity;
                continue;
            }
            _skin[i] = bind[i] * b.localToWorldMatrix * toLocal;
        }
        if (!SkinOnGpu) SkinVertices();
        else SkinBoundsOnly();
    }

    void SkinVertices()
    {
        var srcPos = _sharedMesh.vertices;
        var srcNrm = _sharedMesh.normals;
        int boneCount = _skin.Length;
        for (int i = 0; i < _positions.Length; i++)
        {
            ref readonly var w = ref _weights[i];
            var m = Blend(w, boneCount);
            _positions[i] = Vector3.Transform(srcPos[i], m);
            _normals[i] = Mathx.SafeNormalize(Vector3.TransformNormal(i < srcNrm.Length ? srcNrm[i] : Vector3.UnitY, m));
        }
        _skinned.vertices = _positions;   // same array: refreshes the box and tells the GPU copy to follow
        _skinned.normals = _normals;
    }

    // With the shader doing the bending, the box is still worked out here from the positions alone.
    void SkinBoundsOnly()
    {
        var srcPos = _sharedMesh.vertices;
        int boneCount = _skin.Length;
        if (srcPos.Length == 0) return;
        Vector3 mn = new(float.MaxValue), mx = new(float.MinValue);
        for (int i = 0; i < srcPos.Length; i++)
        {
            var p = Vector3.Transform(srcPos[i], Blend(_weights[i], boneCount));
            mn = Vector3.Min(mn, p); mx = Vector3.Max(mx, p);
        }
        _skinned.bounds = Bounds.FromMinMax(mn, mx);
        _skinned.MarkModified();
    }

    Matrix4x4 Blend(in BoneWeight w, int boneCount)
    {
        if (boneCount == 0) return Matrix4x4.Identity;
        var m = Skin(w.boneIndex0, boneCount) * w.weight0;
        if (w.weight1 > 0f) m += Skin(w.boneIndex1, boneCount) * w.weight1;
        if (w.weight2 > 0f) m += Skin(w.boneIndex2, boneCount) * w.weight2;
        if (w.weight3 > 0f) m += Skin(w.boneIndex3, boneCount) * w.weight3;
        return m;
    }

    Matrix4x4 Skin(int bone, int boneCount) => (uint)bone < (uint)boneCount ? _skin[bone] : Matrix4x4.Identity;

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _skinned = null; _preparedMesh = null; _preparedMeshVersion = -1;
        _skin = Array.Empty<Matrix4x4>(); _weights = Array.Empty<BoneWeight>();
        _positions = Array.Empty<Vector3>(); _normals = Array.Empty<Vector3>(); _poseVersions = Array.Empty<int>();
    }
}
