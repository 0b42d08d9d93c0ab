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
/// renderer can read <see cref="bindMesh"/> and <see cref="GetSkinMatrices"/> instead and bend it in its shader
/// (<see cref="skinOnGpu"/>).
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
    [NonCloned] (Vector3 min, Vector3 max)[] _boneBoxes = Array.Empty<(Vector3, Vector3)>();
    [NonCloned] int _preparedMeshVersion = -1;
    [NonCloned] Mesh _preparedMesh;
    [NonCloned] bool _missingBoneLogged;

    /// <summary>Set by a renderer that bends the mesh in its vertex shader: the CPU copy then keeps the bind pose and only its box follows the pose.</summary>
    [NonCloned] public bool skinOnGpu;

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
        PrepareBoneBoxes();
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
        if (!skinOnGpu) SkinVertices();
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

    // With the shader doing the bending, the box comes from each bone's box of the vertices it moves, placed by
    // its matrix: a blended vertex is a weighted mean of its bones' placements of it, so it lies inside them.
    void SkinBoundsOnly()
    {
        Vector3 mn = new(float.MaxValue), mx = new(float.MinValue);
        bool any = false;
        for (int i = 0; i < _skin.Length; i++)
        {
            ref readonly var box = ref _boneBoxes[i];
            if (box.min.X > box.max.X) continue;
            var tb = Renderer.TransformBounds(Bounds.FromMinMax(box.min, box.max), _skin[i]);
            mn = Vector3.Min(mn, tb.min); mx = Vector3.Max(mx, tb.max);
            any = true;
        }
        _skinned.bounds = any ? Bounds.FromMinMax(mn, mx) : _sharedMesh.bounds;
        _skinned.MarkModified();
    }

    // Per bone, the bind-pose box of every vertex it has a weight on (empty boxes have min above max).
    void PrepareBoneBoxes()
    {
        if (_boneBoxes.Length != _bones.Length) _boneBoxes = new (Vector3 min, Vector3 max)[_bones.Length];
        for (int i = 0; i < _boneBoxes.Length; i++) _boneBoxes[i] = (new Vector3(float.MaxValue), new Vector3(float.MinValue));
        var src = _sharedMesh.vertices;
        for (int v = 0; v < src.Length; v++)
        {
            ref readonly var w = ref _weights[v];
            Grow(w.boneIndex0, w.weight0, src[v]); Grow(w.boneIndex1, w.weight1, src[v]);
            Grow(w.boneIndex2, w.weight2, src[v]); Grow(w.boneIndex3, w.weight3, src[v]);
        }
    }

    void Grow(int bone, float weight, Vector3 p)
    {
        if (weight <= 0f || (uint)bone >= (uint)_boneBoxes.Length) return;
        ref var box = ref _boneBoxes[bone];
        box = (Vector3.Min(box.min, p), Vector3.Max(box.max, p));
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
        _boneBoxes = Array.Empty<(Vector3, Vector3)>();
    }
}
