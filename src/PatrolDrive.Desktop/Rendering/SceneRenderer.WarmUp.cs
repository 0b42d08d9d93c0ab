using System.Diagnostics;
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using Raylib_cs;
using Material = PatrolDrive.Engine.Rendering.Material;
using Texture2D = PatrolDrive.Engine.Rendering.Texture2D;
using RL = Raylib_cs;

namespace PatrolDrive.Desktop.Rendering;

/// <summary>
/// First draws ahead of a scene. A software rasteriser builds a pipeline of its own the first time a shader is
/// drawn with a new picture (its size, mip chain and sampling) and pass (depth written or not, blending), tens
/// of milliseconds in all for a scene, and all of it in the scene's first frame. While a title or loading screen
/// shows, what the coming scene will draw (the list its preparation gave the GPU preloader) is drawn once as a
/// speck, into a tiny target of the same kind as the one the world is drawn into, so those pipelines exist when
/// the scene's first frame comes: each listed material with its lit variant at every light count it may get, each
/// other listed picture as a lit opaque surface and as an interface picture, the plain variants in both passes,
/// the sky and a particle in both blendings.
/// </summary>
public sealed unsafe partial class SceneRenderer
{
    enum FirstDrawKind { Lit, Interface, Sky, Particle }

    readonly record struct FirstDraw(FirstDrawKind Kind, LitShader Variant, RL.Mesh Mesh, RL.Texture2D Texture, bool Blended, bool Additive);

    readonly Queue<FirstDraw> firstDraws = new();
    RL.RenderTexture2D speckTarget;
    bool speckTargetFailed;
    int firstDrawsDone;
    double firstDrawsMs;

    /// <summary>First draws queued by <see cref="PrepareFirstDraws"/> and not done yet.</summary>
    public int PendingFirstDraws => firstDraws.Count;

    /// <summary>Queues the first draws for what <paramref name="list"/> holds; its meshes and pictures must be on the GPU already.</summary>
    public void PrepareFirstDraws(Runtime rt, GpuUploadList list)
    {
        firstDraws.Clear();
        firstDrawsDone = 0;
        firstDrawsMs = 0;
        if (!initialised || initFailed || list == null) return;
        // The variants still waiting for their turn are needed now.
        while (warmUp.Count > 0) { var (f, n) = warmUp.Dequeue(); Lit(f, n); }
        int maxLights = Math.Clamp(DisplaySettings.For(rt).LightsPerObject, 0, Shaders.MaxLights);

        // One mesh per vertex layout: the layout is part of the pipeline, the mesh itself is not.
        var layouts = new Dictionary<int, RL.Mesh>();
        foreach (var m in list.Meshes)
            if (Gpu.GetMesh(m)?.chunks is { } subs)
                foreach (var chunks in subs)
                    foreach (var chunk in chunks) layouts.TryAdd(Layout(chunk), chunk);
        if (layouts.Count == 0) return;

        void Lit3D(LitShader.Features features, int lights, RL.Texture2D tex, bool blended, bool additive)
        {
            var v = Lit(features, lights);
            if (v.failed) return;
            foreach (var mesh in layouts.Values) firstDraws.Enqueue(new FirstDraw(FirstDrawKind.Lit, v, mesh, tex, blended, additive));
        }

        var ofMaterials = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
        foreach (var mat in list.Materials)
        {
            bool textured = mat.mainTexture is Texture2D t && Gpu.GetTexture(t) is { Id: not 0 };
            var tex = textured ? Gpu.GetTexture((Texture2D)mat.mainTexture).Value : Gpu.White;
            if (textured) ofMaterials.Add((Texture2D)mat.mainTexture);
            var features = (textured ? LitShader.Features.Textured : 0)
                | (!mat.isTransparent && mat.renderQueue >= Material.AlphaTestQueue ? LitShader.Features.Cutout : 0);
            for (int n = 0; n <= (mat.unlit ? 0 : maxLights); n++) Lit3D(features, n, tex, mat.isTransparent, mat.additive);
        }
        // Pictures listed without their material (a livery, a sign): lit and opaque, the common case.
        foreach (var t in list.Textures)
        {
            if (ofMaterials.Contains(t) || Gpu.GetTexture(t) is not { Id: not 0 } tex) continue;
            for (int n = 0; n <= maxLights; n++) Lit3D(LitShader.Features.Textured, n, tex, false, false);
        }
        // Plain materials are many and rarely listed: every light count, both passes.
        foreach (var features in new[] { LitShader.Features.None, LitShader.Features.Cutout })
            for (int n = 0; n <= maxLights; n++)
                foreach (bool blended in new[] { false, true })
                    if (!(blended && features == LitShader.Features.Cutout)) Lit3D(features, n, Gpu.White, blended, false);
        // Every picture as the interface draws it, straight into the window.
        var anyMesh = layouts.Values.First();
        foreach (var t in list.Textures)
            if (Gpu.GetTexture(t) is { Id: not 0 } tex) firstDraws.Enqueue(new FirstDraw(FirstDrawKind.Interface, null, anyMesh, tex, true, false));
        firstDraws.Enqueue(new FirstDraw(FirstDrawKind.Sky, null, anyMesh, softDot, false, false));
        foreach (bool additive in new[] { false, true })
            firstDraws.Enqueue(new FirstDraw(FirstDrawKind.Particle, null, anyMesh, softDot, true, additive));
    }

    /// <summary>Does queued first draws for about <paramref name="budgetMs"/> (one at least); true while some are left.</summary>
    public bool FirstDrawsStep(Runtime rt, double budgetMs)
    {
        if (firstDraws.Count == 0) return false;
        long start = Stopwatch.GetTimestamp();
        var display = DisplaySettings.For(rt);
        // The world goes into the scaled view when there is one (a texture), else into the window itself.
        bool intoTexture = !(display.RenderScale >= 0.999f && !display.EdgeSmoothing);
        if (intoTexture && speckTarget.Id == 0 && !speckTargetFailed)
        {
            speckTarget = Raylib.LoadRenderTexture(16, 16);
            speckTargetFailed = speckTarget.Id == 0;
        }
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        bool inTexture = false;
        // A speck: the pipeline is what is wanted, not the pixels, which the frame's own clear or blit covers.
        var speck = Matrix4x4.Transpose(Matrix4x4.CreateScale(1e-3f) * Matrix4x4.CreateTranslation(-0.999f, -0.999f, 0f));
        do
        {
            var d = firstDraws.Dequeue();
            if (d.Kind == FirstDrawKind.Interface)
            {
                if (inTexture) { Raylib.EndTextureMode(); inTexture = false; }
                Rlgl.SetMatrixProjection(Matrix4x4.Identity);
                Rlgl.SetMatrixModelView(Matrix4x4.Identity);
                Rlgl.DisableDepthTest();
                Raylib.DrawTexturePro(d.Texture, new RL.Rectangle(0, 0, d.Texture.Width, d.Texture.Height),
                    new RL.Rectangle(-1f, -1f, 1e-3f, 1e-3f), Vector2.Zero, 0f, RL.Color.White);
            }
            else
            {
                if (intoTexture && !speckTargetFailed && !inTexture) { Raylib.BeginTextureMode(speckTarget); inTexture = true; }
                Rlgl.SetMatrixProjection(Matrix4x4.Identity);
                Rlgl.SetMatrixModelView(Matrix4x4.Identity);
                Rlgl.EnableDepthTest();
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(0);
                if (d.Blended) Rlgl.DisableDepthMask(); else Rlgl.EnableDepthMask();
            }
            if (d.Kind == FirstDrawKind.Sky)
            {
                // As DrawSky: after the opaque pass, depth tested and not written, both faces.
                Rlgl.DisableBackfaceCulling();
                Rlgl.EnableShader(sky.Id);
                Rlgl.LoadDrawQuad();
                Rlgl.DisableShader();
            }
            else if (d.Kind == FirstDrawKind.Particle)
            {
                // As DrawBlended and DrawParticles: the billboard shader, one speck of a quad.
                Raylib.BeginShaderMode(billboard);
                SetBillboardAdditive(d.Additive);
                if (d.Additive) Rlgl.SetBlendMode(RL.BlendMode.Additive);
                Rlgl.DisableBackfaceCulling();
                Rlgl.SetTexture(d.Texture.Id);
                Rlgl.Begin(7);
                Rlgl.Color4ub(255, 255, 255, 255);
                Vertex(new Vector3(-1f, -1f, 0f), 0, 1); Vertex(new Vector3(-0.999f, -1f, 0f), 1, 1);
                Vertex(new Vector3(-0.999f, -0.999f, 0f), 1, 0); Vertex(new Vector3(-1f, -0.999f, 0f), 0, 0);
                Rlgl.End();
                Rlgl.SetTexture(0);
                Rlgl.DrawRenderBatchActive();
                Raylib.EndShaderMode();
                if (d.Additive) { Rlgl.SetBlendMode(RL.BlendMode.Alpha); SetBillboardAdditive(false); }
            }
            else if (d.Kind == FirstDrawKind.Lit)
            {
                if (d.Additive) Rlgl.SetBlendMode(RL.BlendMode.Additive);
                rlMaterial.Shader = d.Variant.shader;
                rlMaterial.Maps[0].Texture = d.Texture;
                rlMaterial.Maps[0].Color = RL.Color.White;
                Raylib.DrawMesh(d.Mesh, rlMaterial, speck);
                if (d.Additive) Rlgl.SetBlendMode(RL.BlendMode.Alpha);
            }
            // Handed to the rasteriser now, so its pipeline is built within this budget.
            Rlgl.DrawRenderBatchActive();
            firstDrawsDone++;
        }
        while (firstDraws.Count > 0 && Stopwatch.GetElapsedTime(start).TotalMilliseconds < budgetMs);
        if (inTexture) Raylib.EndTextureMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
        firstDrawsMs += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (firstDraws.Count == 0) Log.Debug($"GPU: {firstDrawsDone} first draws done ahead ({firstDrawsMs:0} ms)");
        return firstDraws.Count > 0;
    }

    static int Layout(RL.Mesh m)
        => (m.TexCoords != null ? 1 : 0) | (m.Normals != null ? 2 : 0) | (m.Colors != null ? 4 : 0)
            | (m.Tangents != null ? 8 : 0) | (m.TexCoords2 != null ? 16 : 0);

    void DisposeFirstDraws()
    {
        if (speckTarget.Id != 0) Raylib.UnloadRenderTexture(speckTarget);
        speckTarget = default;
        firstDraws.Clear();
    }
}
