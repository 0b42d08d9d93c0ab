using System.Numerics;
using PatrolDrive.Engine.Animation;
using PatrolDrive.Engine.Core;
using RL = Raylib_cs;
using Raylib = Raylib_cs.Raylib;

namespace PatrolDrive.Desktop.Rendering;

/// <summary>
/// Skinning in the vertex shader: a skinned renderer's bind-pose mesh goes to the GPU once, with its four bone
/// indexes and weights per vertex, and each draw hands the shader the bones' matrices (the lit shader's SKINNED
/// variant bends it). The CPU then works out only the bone matrices and the pose's box. Chosen by the environment
/// variable PATROLDRIVE_SKINNING ("gpu" or "cpu"); the CPU path, which rewrites the skinned copy in place each
/// frame, is the default: on the software rasteriser it measured as fast or faster (see the architecture notes).
/// </summary>
sealed unsafe class GpuSkinning : IDisposable
{
    /// <summary>Bones one draw can take (the shader's matrix array).</summary>
    public const int MaxBones = 64;

    public static readonly bool Enabled = string.Equals(Environment.GetEnvironmentVariable("PATROLDRIVE_SKINNING"), "gpu", StringComparison.OrdinalIgnoreCase);

    sealed class Entry { public GpuResources.GpuMesh gpu; public Matrix4x4* bones; }

    readonly Dictionary<Engine.Rendering.Mesh, Entry> meshes = new();
    readonly List<Engine.Rendering.Mesh> sweep = new();
    int sweepCountdown;

    /// <summary>
    /// The GPU mesh to draw a renderer with, its bones' matrices loaded for the next draw; null when the renderer
    /// is not skinned this way (drawn from its CPU copy as any mesh).
    /// </summary>
    public GpuResources.GpuMesh Prepare(Engine.Rendering.Renderer rend)
    {
        if (!Enabled || rend is not SkinnedMeshRenderer smr) return null;
        var bind = smr.bindMesh;
        if (bind is null || bind.IsDestroyed || bind.subMeshCount != 1 || bind.vertexCount > ushort.MaxValue || smr.bones.Length > MaxBones) return null;
        smr.skinOnGpu = true;
        var skin = smr.GetSkinMatrices();
        if (!meshes.TryGetValue(bind, out var e)) meshes[bind] = e = Upload(bind);
        // Row-vector matrices as raylib's column-vector ones, as every draw matrix is handed over.
        for (int i = 0; i < skin.Length; i++) e.bones[i] = Matrix4x4.Transpose(skin[i]);
        var m = e.gpu.chunks[0][0];
        m.BoneMatrices = e.bones;
        m.BoneCount = skin.Length;
        e.gpu.chunks[0][0] = m;
        return e.gpu;
    }

    static Entry Upload(Engine.Rendering.Mesh mesh)
    {
        int n = mesh.vertexCount;
        var tris = mesh.GetTriangles(0);
        int count = tris.Length - tris.Length % 3;
        var m = new RL.Mesh(n, count / 3);
        m.AllocVertices(); m.AllocTexCoords(); m.AllocNormals(); m.AllocColors(); m.AllocIndices();
        var verts = mesh.vertices; var uvs = mesh.uv; var norms = mesh.normals; var cols = mesh.colors; var w = mesh.boneWeights;
        m.BoneIds = (byte*)Raylib.MemAlloc((uint)(n * 4));
        m.BoneWeights = (float*)Raylib.MemAlloc((uint)(n * 4 * sizeof(float)));
        for (int i = 0; i < n; i++)
        {
            var p = verts[i];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            var t = i < uvs.Length ? uvs[i] : Vector2.Zero;
            m.TexCoords[i * 2] = t.X; m.TexCoords[i * 2 + 1] = t.Y;
            var nn = i < norms.Length ? norms[i] : Vector3.UnitY;
            m.Normals[i * 3] = nn.X; m.Normals[i * 3 + 1] = nn.Y; m.Normals[i * 3 + 2] = nn.Z;
            var c = i < cols.Length ? cols[i] : Color.white;
            m.Colors[i * 4] = c.R8; m.Colors[i * 4 + 1] = c.G8; m.Colors[i * 4 + 2] = c.B8; m.Colors[i * 4 + 3] = c.A8;
            var bw = SkinnedMeshRenderer.Normalized(i < w.Length ? w[i] : default);
            m.BoneIds[i * 4] = (byte)bw.boneIndex0; m.BoneIds[i * 4 + 1] = (byte)bw.boneIndex1;
            m.BoneIds[i * 4 + 2] = (byte)bw.boneIndex2; m.BoneIds[i * 4 + 3] = (byte)bw.boneIndex3;
            m.BoneWeights[i * 4] = bw.weight0; m.BoneWeights[i * 4 + 1] = bw.weight1;
            m.BoneWeights[i * 4 + 2] = bw.weight2; m.BoneWeights[i * 4 + 3] = bw.weight3;
        }
        for (int i = 0; i < count; i++) m.Indices[i] = (ushort)tris[i];
        Raylib.UploadMesh(ref m, false);
        var gpu = new GpuResources.GpuMesh { chunks = new[] { new[] { m } }, vertexCount = n, version = mesh.Version, direct = true };
        return new Entry { gpu = gpu, bones = (Matrix4x4*)Raylib.MemAlloc((uint)(MaxBones * sizeof(Matrix4x4))) };
    }

    /// <summary>Once a second (called per frame), lets go of the meshes of characters that are gone.</summary>
    public void Sweep()
    {
        if (meshes.Count == 0 || --sweepCountdown > 0) return;
        sweepCountdown = 60;
        sweep.Clear();
        foreach (var k in meshes.Keys) if (k.IsDestroyed) sweep.Add(k);
        foreach (var k in sweep) { Unload(meshes[k]); meshes.Remove(k); }
    }

    static void Unload(Entry e)
    {
        var m = e.gpu.chunks[0][0];
        m.BoneMatrices = null;   // ours, freed below
        Raylib.UnloadMesh(m);
        Raylib.MemFree(e.bones);
    }

    public void Dispose()
    {
        foreach (var e in meshes.Values) Unload(e);
        meshes.Clear();
    }
}
