using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using RL = Raylib_cs;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace PatrolDrive.Desktop.Rendering;

/// <summary>
/// The GPU copies of the engine's meshes, textures and render textures. Each is uploaded on first use, uploaded
/// again when the engine object's Version changes, and unloaded when the object is destroyed or, after a scene
/// change, when nothing drew it in the new scene's first frames. Raylib meshes use 16-bit indices, so engine
/// meshes with more vertices (or with several sub-meshes) are split into chunks that each hold only the
/// vertices they use. Wide meshes (a baked area of the city) are also sorted into square clusters, each a run of
/// indices with its box, so that only what is in view is drawn (<see cref="ChunkLayout"/>).
/// </summary>
public sealed unsafe class GpuResources : IDisposable
{
    sealed class GpuTexture { public RL.Texture2D tex; public int version, width, height; public long lastUsed; public FilterMode filter; public TextureWrapMode wrap; }
    sealed class GpuTarget { public RL.RenderTexture2D target; public int width, height; public long lastUsed; }
    internal sealed class GpuMesh
    {
        public RL.Mesh[][] chunks;
        /// <summary>Per sub-mesh, the clusters of a wide mesh in the order their indices lie in its chunks; null when the mesh is not cut into clusters.</summary>
        public MeshCluster[][] clusters;
        public int version, vertexCount; public long lastUsed; public bool direct;
    }

    readonly Dictionary<Texture2D, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<RenderTexture, GpuTarget> targets = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    readonly List<object> sweep = new();
    long frame;
    long sweepAfterFrame = -1;
    RL.Texture2D white;
    readonly Func<RenderTexture, bool> readback;

    /// <summary>Frames that must pass after a scene change before unused copies are unloaded.</summary>
    public const int SceneSweepDelayFrames = 30;

    public int TextureCount => textures.Count;
    public int MeshCount => meshes.Count;
    public int RenderTargetCount => targets.Count;
    /// <summary>Textures and meshes put on the GPU so far (first uploads and rebuilds), for telling when a frame had to upload.</summary>
    public long UploadCount { get; private set; }

    public GpuResources()
    {
        // Render textures are read back through us; a headless run leaves the hook unset and uses the CPU compositor.
        readback = ReadBack;
        RenderTexture.GpuReadback = readback;
    }

    /// <summary>Called once per rendered frame by the scene renderer.</summary>
    public void BeginFrame()
    {
        frame++;
        if (sweepAfterFrame >= 0 && frame >= sweepAfterFrame) { SweepUnused(frame - SceneSweepDelayFrames); sweepAfterFrame = -1; }
        if ((frame & 63) == 0) SweepDestroyed();
    }

    /// <summary>After a scene load: copies not used again within a short while are unloaded.</summary>
    public void OnSceneChanged() => sweepAfterFrame = frame + SceneSweepDelayFrames;

    /// <summary>A plain white texture, for untextured materials.</summary>
    public RL.Texture2D White
    {
        get
        {
            if (white.Id == 0)
            {
                var px = stackalloc byte[16];
                for (int i = 0; i < 16; i++) px[i] = 255;
                var img = new RL.Image { Data = px, Width = 2, Height = 2, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
                white = Raylib.LoadTextureFromImage(img);
            }
            return white;
        }
    }

    // ---------------------------------------------------------------- textures

    /// <summary>
    /// The raylib texture for an engine texture, uploaded or refreshed as needed. Rows are uploaded top first, so
    /// raylib source rectangles (y down) address the image as it looks. Null (and one log line) for an empty texture.
    /// </summary>
    public RL.Texture2D? GetTexture(Texture2D texture)
    {
        if (texture is null || texture.IsDestroyed) return null;
        if (!textures.TryGetValue(texture, out var g))
        {
            var px = texture.rgba;
            if (px == null || px.Length < texture.width * texture.height * 4)
            {
                Log.Warning($"texture \"{texture.name}\" has no pixels to upload");
                return null;
            }
            g = new GpuTexture();
            Upload(texture, g);
            textures[texture] = g;
        }
        else if (g.version != texture.Version)
        {
            if (g.width == texture.width && g.height == texture.height)
            {
                fixed (byte* p = texture.rgba) Raylib.UpdateTexture(g.tex, p);
                if (g.tex.Mipmaps > 1) { var t = g.tex; Raylib.GenTextureMipmaps(&t); g.tex = t; }
                g.version = texture.Version;
            }
            else { Raylib.UnloadTexture(g.tex); Upload(texture, g); }
        }
        if (g.filter != texture.filterMode || g.wrap != texture.wrapMode) ApplySampling(texture, g);
        g.lastUsed = frame;
        return g.tex;
    }

    void Upload(Texture2D texture, GpuTexture g)
    {
        UploadCount++;
        fixed (byte* p = texture.rgba)
        {
            var img = new RL.Image { Data = p, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            g.tex = Raylib.LoadTextureFromImage(img);
        }
        // Only pictures that are seen shrunk (the world's, the cars') get a mip chain: a software rasteriser builds it
        // at 10-120 ms a texture, and interface pictures are drawn at their own size.
        if (texture.mipmaps && texture.filterMode != FilterMode.Point) { var t = g.tex; Raylib.GenTextureMipmaps(&t); g.tex = t; }
        g.version = texture.Version;
        g.width = texture.width;
        g.height = texture.height;
        ApplySampling(texture, g);
    }

    static void ApplySampling(Texture texture, GpuTexture g)
    {
        g.filter = texture.filterMode;
        g.wrap = texture.wrapMode;
        Raylib.SetTextureFilter(g.tex, texture.filterMode switch
        {
            FilterMode.Point => RL.TextureFilter.Point,
            _ => g.tex.Mipmaps > 1 ? RL.TextureFilter.Trilinear : RL.TextureFilter.Bilinear,
        });
        Raylib.SetTextureWrap(g.tex, texture.wrapMode switch
        {
            TextureWrapMode.Clamp => RL.TextureWrap.Clamp,
            TextureWrapMode.Mirror => RL.TextureWrap.MirrorRepeat,
            _ => RL.TextureWrap.Repeat,
        });
    }

    /// <summary>
    /// The GPU texture to sample for any engine texture, and whether its rows are stored bottom first (render
    /// targets are), so the shader knows which way v runs.
    /// </summary>
    public bool TryGetSampled(Texture texture, out RL.Texture2D tex, out bool bottomFirst)
    {
        bottomFirst = false;
        switch (texture)
        {
            case Texture2D t2 when GetTexture(t2) is { } t: tex = t; return true;
            case RenderTexture rt: tex = GetRenderTarget(rt).Texture; bottomFirst = true; return true;
            default: tex = default; return false;
        }
    }

    // ---------------------------------------------------------------- render targets

    /// <summary>The raylib render target behind an engine render texture (created on first use).</summary>
    public RL.RenderTexture2D GetRenderTarget(RenderTexture rt)
    {
        if (!targets.TryGetValue(rt, out var g) || g.width != rt.width || g.height != rt.height)
        {
            if (g != null) Raylib.UnloadRenderTexture(g.target);
            g ??= new GpuTarget();
            g.target = Raylib.LoadRenderTexture(rt.width, rt.height);
            g.width = rt.width;
            g.height = rt.height;
            Raylib.SetTextureFilter(g.target.Texture, RL.TextureFilter.Bilinear);
            Raylib.SetTextureWrap(g.target.Texture, RL.TextureWrap.Clamp);
            targets[rt] = g;
            if (g.target.Id == 0) Log.Error($"render texture \"{rt.name}\" ({rt.width}x{rt.height}) could not be created on the GPU");
        }
        g.lastUsed = frame;
        return g.target;
    }

    /// <summary>Copies a render target's GPU image into the engine object's CPU copy (top row first).</summary>
    public bool ReadBack(RenderTexture rt)
    {
        if (rt is null || !targets.TryGetValue(rt, out var g) || g.target.Id == 0) return false;
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromTexture(g.target.Texture);
        try
        {
            if (img.Data == null) return false;
            if (img.Format != RL.PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(&img, RL.PixelFormat.UncompressedR8G8B8A8);
            int w = img.Width, h = img.Height, row = w * 4;
            if (w != rt.width || h != rt.height) return false;
            // GL keeps render targets bottom row first; the CPU copy is top row first.
            var src = new ReadOnlySpan<byte>(img.Data, row * h);
            var dst = rt.pixels;
            for (int y = 0; y < h; y++) src.Slice((h - 1 - y) * row, row).CopyTo(dst.AsSpan(y * row, row));
            return true;
        }
        finally { Raylib.UnloadImage(img); }
    }

    // ---------------------------------------------------------------- meshes

    /// <summary>The uploaded chunks of a mesh, per sub-mesh; null for an empty mesh.</summary>
    internal GpuMesh GetMesh(Mesh mesh)
    {
        if (mesh is null || mesh.IsDestroyed || mesh.vertexCount == 0) return null;
        if (meshes.TryGetValue(mesh, out var g))
        {
            if (g.version != mesh.Version)
            {
                if (g.direct && g.vertexCount == mesh.vertexCount && TryUpdateInPlace(mesh, g)) g.version = mesh.Version;
                else { Unload(g); Build(mesh, g); }
            }
        }
        else
        {
            g = new GpuMesh();
            Build(mesh, g);
            meshes[mesh] = g;
        }
        g.lastUsed = frame;
        return g;
    }

    /// <summary>A mesh is cut into clusters (see <see cref="ChunkLayout"/>) when it is wide and has enough triangles.</summary>
    static bool Clustered(Mesh mesh)
    {
        int tris = 0;
        for (int s = 0; s < mesh.subMeshCount; s++) tris += mesh.GetTriangles(s).Length / 3;
        return ChunkLayout.WantsClusters(mesh.bounds, tris);
    }

    void Build(Mesh mesh, GpuMesh g)
    {
        UploadCount++;
        int n = mesh.vertexCount, subs = mesh.subMeshCount;
        g.version = mesh.Version;
        g.vertexCount = n;
        g.chunks = new RL.Mesh[subs][];
        bool clustered = Clustered(mesh);
        g.clusters = clustered ? new MeshCluster[subs][] : null;
        g.direct = subs == 1 && n <= ushort.MaxValue && !clustered;
        if (g.direct)
        {
            var tris = mesh.GetTriangles(0);
            g.chunks[0] = tris.Length < 3 ? Array.Empty<RL.Mesh>() : new[] { UploadChunk(mesh, null, n, tris, 0, tris.Length - tris.Length % 3) };
            return;
        }
        var map = new int[n];
        var order = new List<int>(Math.Min(n, ushort.MaxValue));
        for (int s = 0; s < subs; s++)
        {
            var layout = ChunkLayout.Plan(mesh.vertices, mesh.GetTriangles(s), clustered);
            var tris = layout.Triangles;
            var chunks = new RL.Mesh[layout.Chunks.Length];
            for (int c = 0; c < chunks.Length; c++)
            {
                var (start, end) = layout.Chunks[c];
                Array.Fill(map, -1);
                order.Clear();
                for (int i = start; i < end; i++) { int v = tris[i]; if (map[v] < 0) { map[v] = order.Count; order.Add(v); } }
                chunks[c] = UploadChunk(mesh, order, order.Count, tris, start, end - start, map);
            }
            g.chunks[s] = chunks;
            if (clustered) g.clusters[s] = layout.Clusters;
        }
    }

    static RL.Mesh UploadChunk(Mesh mesh, List<int> order, int vcount, int[] tris, int triStart, int triCount, int[] map = null)
    {
        var m = new RL.Mesh(vcount, triCount / 3);
        m.AllocVertices(); m.AllocTexCoords(); m.AllocNormals(); m.AllocColors(); m.AllocIndices();
        FillVertices(mesh, order, vcount, m.Vertices, m.TexCoords, m.Normals, m.Colors);
        var idx = m.Indices;
        for (int i = 0; i < triCount; i++)
        {
            int v = tris[triStart + i];
            idx[i] = (ushort)(map == null ? v : map[v]);
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    static void FillVertices(Mesh mesh, List<int> order, int vcount, float* pos, float* uv, float* nrm, byte* col)
    {
        var verts = mesh.vertices; var uvs = mesh.uv; var norms = mesh.normals; var cols = mesh.colors;
        for (int i = 0; i < vcount; i++)
        {
            int v = order == null ? i : order[i];
            var p = verts[v];
            pos[i * 3] = p.X; pos[i * 3 + 1] = p.Y; pos[i * 3 + 2] = p.Z;
            var t = v < uvs.Length ? uvs[v] : Vector2.Zero;
            uv[i * 2] = t.X; uv[i * 2 + 1] = t.Y;
            var nn = v < norms.Length ? norms[v] : Vector3.UnitY;
            nrm[i * 3] = nn.X; nrm[i * 3 + 1] = nn.Y; nrm[i * 3 + 2] = nn.Z;
            var c = v < cols.Length ? cols[v] : Color.white;
            col[i * 4] = c.R8; col[i * 4 + 1] = c.G8; col[i * 4 + 2] = c.B8; col[i * 4 + 3] = c.A8;
        }
    }

    /// <summary>Same vertex count and one chunk: rewrite the buffers instead of rebuilding (skinned and animated meshes).</summary>
    static bool TryUpdateInPlace(Mesh mesh, GpuMesh g)
    {
        if (g.chunks.Length != 1 || mesh.subMeshCount != 1 || g.chunks[0].Length != 1) return false;
        var m = g.chunks[0][0];
        var tris = mesh.GetTriangles(0);
        if (tris.Length - tris.Length % 3 != m.TriangleCount * 3) return false;
        FillVertices(mesh, null, m.VertexCount, m.Vertices, m.TexCoords, m.Normals, m.Colors);
        var idx = m.Indices;
        for (int i = 0; i < m.TriangleCount * 3; i++) idx[i] = (ushort)tris[i];
        Raylib.UpdateMeshBuffer(m, 0, m.Vertices, m.VertexCount * 12, 0);
        Raylib.UpdateMeshBuffer(m, 1, m.TexCoords, m.VertexCount * 8, 0);
        Raylib.UpdateMeshBuffer(m, 2, m.Normals, m.VertexCount * 12, 0);
        Raylib.UpdateMeshBuffer(m, 3, m.Colors, m.VertexCount * 4, 0);
        Raylib.UpdateMeshBuffer(m, 6, m.Indices, m.TriangleCount * 6, 0);
        return true;
    }

    static void Unload(GpuMesh g)
    {
        if (g.chunks == null) return;
        foreach (var sub in g.chunks) foreach (var m in sub) Raylib.UnloadMesh(m);
        g.chunks = null;
    }

    // ---------------------------------------------------------------- lifetime

    void SweepDestroyed()
    {
        sweep.Clear();
        foreach (var k in textures.Keys) if (k.IsDestroyed) sweep.Add(k);
        foreach (var k in meshes.Keys) if (k.IsDestroyed) sweep.Add(k);
        foreach (var k in targets.Keys) if (k.IsDestroyed) sweep.Add(k);
        foreach (var k in sweep) Remove(k);
    }

    void SweepUnused(long usedSince)
    {
        sweep.Clear();
        foreach (var (k, g) in textures) if (k.IsDestroyed || g.lastUsed < usedSince) sweep.Add(k);
        foreach (var (k, g) in meshes) if (k.IsDestroyed || g.lastUsed < usedSince) sweep.Add(k);
        foreach (var (k, g) in targets) if (k.IsDestroyed || g.lastUsed < usedSince) sweep.Add(k);
        if (sweep.Count > 0) Log.Debug($"GPU: unloading {sweep.Count} copies the new scene does not use");
        foreach (var k in sweep) Remove(k);
    }

    void Remove(object key)
    {
        switch (key)
        {
            case Texture2D t when textures.Remove(t, out var g): Raylib.UnloadTexture(g.tex); break;
            case Mesh m when meshes.Remove(m, out var g): Unload(g); break;
            case RenderTexture r when targets.Remove(r, out var g): Raylib.UnloadRenderTexture(g.target); break;
        }
    }

    public void Dispose()
    {
        foreach (var g in textures.Values) Raylib.UnloadTexture(g.tex);
        foreach (var g in meshes.Values) Unload(g);
        foreach (var g in targets.Values) Raylib.UnloadRenderTexture(g.target);
        textures.Clear(); meshes.Clear(); targets.Clear();
        if (white.Id != 0) { Raylib.UnloadTexture(white); white = default; }
        if (ReferenceEquals(RenderTexture.GpuReadback, readback)) RenderTexture.GpuReadback = null;
    }
}
