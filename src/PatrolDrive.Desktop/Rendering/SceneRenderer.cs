using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.UI;
using RL = Raylib_cs;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace PatrolDrive.Desktop.Rendering;

/// <summary>
/// Draws the engine's scene with raylib. Every enabled camera draws in depth order, cameras with a target texture
/// first. A camera clears as asked (the sky gradient for Skybox), draws the opaque sub-meshes that the visibility
/// pass found in its view with the lit shader (sun, ambient, fog and the point or spot lights that reach it, at
/// most the quality's number; see <see cref="LitShader"/> for its variants), then everything blended (transparent
/// meshes, sprites, 3D text, particles) from back to front, then lens flares. The engine's camera space is
/// left-handed (z forward), so the projection maps +z into the screen directly and front faces are the clockwise
/// ones; nothing is mirrored. Call between BeginDrawing and EndDrawing.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    public GpuResources Gpu { get; }

    /// <summary>Draws the glyphs of 3D text (the UI's font backend); null uses raylib's built-in font.</summary>
    public IUiBackend TextBackend
    {
        get => textBackend;
        set { textBackend = value; TextMesh.Metrics = value ?? (ITextMeasure)ApproximateTextMetrics.Instance; }
    }

    /// <summary>Draw calls and triangles of the last frame, for reports and the budget.</summary>
    public int LastDrawCalls { get; private set; }
    public int LastTriangles { get; private set; }
    public int LastCameras { get; private set; }
    /// <summary>Meshes left out last frame for looking smaller than the quality's detail size.</summary>
    public int LastCulledSmall { get; private set; }
    /// <summary>Pixels the screen cameras drew last frame (the window's size at a render scale of 1).</summary>
    public (int width, int height) LastViewSize { get; private set; }
    /// <summary>Milliseconds the scaled view took to reach the window last frame, the rasteriser's wait included (0 when drawn straight).</summary>
    public double LastBlitMs { get; private set; }

    IUiBackend textBackend;
    bool initialised, initFailed;
    // The lit shader's variants, by their features and then their number of lights (see Init and Lit).
    readonly LitShader[] lit = new LitShader[LitShader.FeatureSets * (Shaders.MaxLights + 1)];
    // Variants compiled ahead of need, one a frame after the first.
    readonly Queue<(LitShader.Features, int)> warmUp = new();
    RL.Shader sky, billboard, blit, smoothBlit;
    RL.RenderTexture2D view;
    bool viewFailed;
    int lightsPerObject = Shaders.MaxLights;
    // On a software rasteriser the opaque pass is handed over in two parts (see RenderCamera).
    bool splitOpaquePass;
    float detailCullPixels;
    int culledSmall;
    RL.Material rlMaterial;
    RL.Texture2D softDot;
    Scene lastScene;
    int drawCalls, triangles;
    // The camera being drawn: its shared lit uniforms, and a number that tells the variants a new camera began.
    FrameUniforms frame;
    int cameraPass;

    // Uniform locations.
    int bViewPos, bFogParams, bFogColor, bAdditive;
    int sInvVP, sCamPos, sTop, sHorizon, sGround, sSunDir, sSunColor;
    int uBlitTexel;

    struct Item
    {
        public Renderer renderer;     // mesh, sprite or text
        public Mesh mesh;             // the mesh a mesh renderer draws at this distance
        public ParticleSystem particles;
        public int subMesh;
        public float depth;
        public int order;
        public long serial;
    }

    readonly List<Item> blended = new(256);
    readonly List<Item> opaque = new(512);
    // The lights of the camera being drawn, and the set picked last: its candidates and a number that changes
    // whenever the set does, so each variant can tell whether it holds it already.
    readonly LightPicker lights = new(Shaders.MaxLights);
    readonly int[] pickedSet = new int[Shaders.MaxLights];
    int pickedCount = -1, pickedSetId;
    Renderer lastPickedRenderer;
    readonly Vector4[] lightPos = new Vector4[Shaders.MaxLights], lightColor = new Vector4[Shaders.MaxLights], lightDir = new Vector4[Shaders.MaxLights];
    readonly Dictionary<TextMesh, (string text, string[] lines)> textLines = new(ReferenceEqualityComparer.Instance);
    readonly Material defaultMaterial = new("Default");
    readonly List<FlareLayer> flareLayerScratch = new(1);

    static readonly Comparison<Item> frontToBack = (a, b) =>
    {
        if (a.order != b.order) return a.order.CompareTo(b.order);
        return a.depth.CompareTo(b.depth);
    };

    static readonly Comparison<Item> backToFront = (a, b) =>
    {
        if (a.order != b.order) return a.order.CompareTo(b.order);
        int d = b.depth.CompareTo(a.depth);
        return d != 0 ? d : a.serial.CompareTo(b.serial);
    };

    /// <summary>Skinned characters bent in the vertex shader (when switched on).</summary>
    readonly GpuSkinning skinning = new();
    /// <summary>Meshes handed to GL with the shader and texture kept bound between draws.</summary>
    readonly MeshDrawer drawer = new();
    // The camera being drawn: world to clip, and its view's planes for the clusters of wide meshes.
    Matrix4x4 viewProjection;
    Frustum viewFrustum;
    bool[] clusterInView = new bool[64];

    public SceneRenderer(GpuResources gpu) { Gpu = gpu ?? throw new ArgumentNullException(nameof(gpu)); }

    void Init(Runtime rt)
    {
        initialised = true;
        // The plain variant is compiled now, to learn whether the lit shader works here at all; the other variants
        // without lights, then the opaque ones with up to the quality's number of lights, follow one a frame after
        // the first (WarmUpStep), so the first frame, a title card that draws no lit mesh, is not held up by them
        // and the first flash of a siren later does not wait for them; the rest follow as objects need them.
        Lit(LitShader.Features.None, 0);
        for (int f = 1; f < LitShader.FeatureSets; f++) warmUp.Enqueue(((LitShader.Features)f, 0));
        int lightsNow = Math.Clamp(DisplaySettings.For(rt).LightsPerObject, 0, Shaders.MaxLights);
        for (int n = 1; n <= lightsNow; n++)
        {
            warmUp.Enqueue((LitShader.Features.None, n));
            warmUp.Enqueue((LitShader.Features.Textured, n));
        }
        sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        billboard = Raylib.LoadShaderFromMemory(Shaders.BillboardVertex, Shaders.BillboardFragment);
        blit = Raylib.LoadShaderFromMemory(Shaders.BlitVertex, Shaders.BlitFragment);
        smoothBlit = Raylib.LoadShaderFromMemory(Shaders.BlitVertex, Shaders.SmoothBlitFragment);
        uint none = Rlgl.GetShaderIdDefault();
        bool Failed(RL.Shader s) => s.Id == 0 || s.Id == none;
        bool litFailed = false;
        foreach (var v in lit) litFailed |= v is { failed: true };
        if (litFailed || Failed(sky) || Failed(billboard) || Failed(blit) || Failed(smoothBlit))
        {
            initFailed = true;
            Log.Error("the world shaders did not compile; the scene is drawn with raylib's plain shader");
        }
        int L(RL.Shader s, string n) => Raylib.GetShaderLocation(s, n);
        bViewPos = L(billboard, "viewPos"); bFogParams = L(billboard, "fogParams"); bFogColor = L(billboard, "fogColor"); bAdditive = L(billboard, "additive");
        sInvVP = L(sky, "invViewProj"); sCamPos = L(sky, "camPos"); sTop = L(sky, "skyTop"); sHorizon = L(sky, "skyHorizon");
        sGround = L(sky, "skyGround"); sSunDir = L(sky, "sunDirSky"); sSunColor = L(sky, "sunColorSky");
        uBlitTexel = L(smoothBlit, "texel");
        rlMaterial = Raylib.LoadMaterialDefault();
        softDot = MakeSoftDot();
    }

    static RL.Texture2D MakeSoftDot()
    {
        const int n = 64;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float a = MathF.Max(0f, 1f - MathF.Sqrt(dx * dx + dy * dy));
                a = a * a * (3f - 2f * a);
                int i = (y * n + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255f);
            }
        fixed (byte* p = px)
        {
            var img = new RL.Image { Data = p, Width = n, Height = n, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            var t = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(t, RL.TextureFilter.Bilinear);
            return t;
        }
    }

    // ---------------------------------------------------------------- frame

    /// <summary>
    /// Draws every enabled camera of the runtime. The window is cleared to black first, unless the scaled view
    /// is about to cover all of it (on a software rasteriser a clear is a pass over every pixel).
    /// </summary>
    public void Render(Runtime rt)
    {
        if (!initialised) Init(rt);
        else if (warmUp.Count > 0) { var (f, n) = warmUp.Dequeue(); Lit(f, n); }
        Gpu.BeginFrame();
        skinning.Sweep();
        if (!ReferenceEquals(rt.ActiveScene, lastScene))
        {
            lastScene = rt.ActiveScene;
            Gpu.OnSceneChanged();
            textLines.Clear();
        }
        var vis = rt.GetSystem<Visibility>();
        if (vis == null)
        {
            Log.Warning("no visibility pass was installed; installing one now");
            vis = Visibility.Install(rt);
            vis.Run();
        }
        drawCalls = triangles = 0;
        var reg = RenderRegistry.For(rt);
        var cams = vis.SortedCameras;
        var display = DisplaySettings.For(rt);
        lightsPerObject = Math.Clamp(display.LightsPerObject, 0, Shaders.MaxLights);
        detailCullPixels = display.DetailCullPixels;
        splitOpaquePass = display.SoftwareRasteriser && !initFailed;
        culledSmall = 0;
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        int windowW = Raylib.GetRenderWidth(), windowH = Raylib.GetRenderHeight();
        int cameras = 0;
        bool anyOnScreen = false;
        LastBlitMs = 0;
        // Cameras into textures first, so the screen cameras can show what they drew.
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled) continue;
            if (!HasTarget(c)) { anyOnScreen = true; continue; }
            RenderCamera(rt, reg, c, windowW, windowH);
            cameras++;
        }
        // The screen cameras draw into the scaled view when the quality asks for one, else straight into the window.
        int viewW = windowW, viewH = windowH;
        bool scaled = anyOnScreen && BeginScaledView(display, windowW, windowH, out viewW, out viewH);
        if (!scaled) Raylib.ClearBackground(RL.Color.Black);
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled || HasTarget(c)) continue;
            RenderCamera(rt, reg, c, viewW, viewH);
            cameras++;
        }
        Rlgl.DrawRenderBatchActive();
        if (scaled) EndScaledView(display.EdgeSmoothing, windowW, windowH);
        Rlgl.Viewport(0, 0, windowW, windowH);
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
        LastDrawCalls = drawCalls;
        LastCulledSmall = culledSmall;
        LastTriangles = triangles;
        LastCameras = cameras;
        LastViewSize = (viewW, viewH);
        if ((rt.Clock.frameCount & 255) == 0) PruneTextCache();
    }

    // ---------------------------------------------------------------- scaled view

    /// <summary>
    /// Starts drawing the screen cameras into the view texture, at the render scale of the window's size, when the
    /// scale is below 1 or the edges are to be smoothed. False (draw straight to the window) otherwise, or when the
    /// texture cannot be made.
    /// </summary>
    bool BeginScaledView(DisplaySettings display, int windowW, int windowH, out int w, out int h)
    {
        w = windowW; h = windowH;
        float scale = display.RenderScale;
        if (initFailed || (scale >= 0.999f && !display.EdgeSmoothing)) return false;
        w = Math.Max(1, (int)MathF.Round(windowW * scale));
        h = Math.Max(1, (int)MathF.Round(windowH * scale));
        if (view.Id == 0 || view.Texture.Width != w || view.Texture.Height != h)
        {
            if (view.Id != 0) Raylib.UnloadRenderTexture(view);
            view = Raylib.LoadRenderTexture(w, h);
            if (view.Id == 0 || !Raylib.IsRenderTextureValid(view))
            {
                if (!viewFailed) Log.Error($"the {w}x{h} view texture could not be made; the world is drawn at full size");
                viewFailed = true;
                view = default;
                w = windowW; h = windowH;
                return false;
            }
            Raylib.SetTextureFilter(view.Texture, RL.TextureFilter.Bilinear);
            Raylib.SetTextureWrap(view.Texture, RL.TextureWrap.Clamp);
        }
        Raylib.BeginTextureMode(view);
        // Cameras clear only their own rectangle; what none covers stays black, as in the window.
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
        return true;
    }

    /// <summary>
    /// Puts the view on the whole window, filtered bilinearly, with the edge smoothing when asked. Time spent here
    /// is mostly the wait for the rasteriser to finish the view (a software rasteriser draws it now).
    /// </summary>
    void EndScaledView(bool smoothEdges, int windowW, int windowH)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.EndTextureMode();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        // The view covers the window: nothing to blend with, and blending costs a software rasteriser every pixel.
        Rlgl.DisableColorBlend();
        var shader = smoothEdges ? smoothBlit : blit;
        Raylib.BeginShaderMode(shader);
        if (smoothEdges)
        {
            var texel = new Vector2(1f / view.Texture.Width, 1f / view.Texture.Height);
            Raylib.SetShaderValue(smoothBlit, uBlitTexel, &texel, RL.ShaderUniformDataType.Vec2);
        }
        Rlgl.SetTexture(view.Texture.Id);
        Rlgl.Begin(7); // quads; render targets keep their bottom row first
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(0, windowH);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(windowW, windowH);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(windowW, 0);
        Rlgl.End();
        Raylib.EndShaderMode(); // draws the quad
        Rlgl.EnableColorBlend();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        drawCalls++;
        triangles += 2;
        LastBlitMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    void PruneTextCache()
    {
        List<TextMesh> gone = null;
        // Over the pairs, not .Keys: the key view is an object made on first use, a steady run's only allocation.
        foreach (var kv in textLines) if (kv.Key.IsDestroyed) (gone ??= new()).Add(kv.Key);
        if (gone != null) foreach (var k in gone) textLines.Remove(k);
    }

    /// <summary>Draws one camera into its target texture, or into the screen's framebuffer of <paramref name="screenW"/> × <paramref name="screenH"/> pixels.</summary>
    void RenderCamera(Runtime rt, RenderRegistry reg, Camera cam, int screenW, int screenH)
    {
        Camera.current = cam;
        cam.InvokePreRender();
        var target = cam.targetTexture;
        bool toTexture = HasTarget(cam);
        int fbw, fbh;
        float sx = 1f, sy = 1f;
        if (toTexture)
        {
            var rtex = Gpu.GetRenderTarget(target);
            if (rtex.Id == 0) { cam.InvokePostRender(); Camera.current = null; return; }
            Raylib.BeginTextureMode(rtex);
            fbw = target.width; fbh = target.height;
        }
        else
        {
            fbw = screenW; fbh = screenH;
            // The runtime's screen size is in window points; the framebuffer may be larger on dense displays or
            // smaller at a render scale below 1.
            sx = fbw / (float)Math.Max(1, rt.ScreenWidth); sy = fbh / (float)Math.Max(1, rt.ScreenHeight);
        }
        var pr = cam.pixelRect;
        int vx = (int)(pr.x * sx), vw = Math.Max(1, (int)(pr.width * sx)), vh = Math.Max(1, (int)(pr.height * sy));
        int vy = fbh - (int)((pr.y + pr.height) * sy);
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(vx, vy, vw, vh);

        var view = cam.worldToCameraMatrix;
        var proj = cam.projectionMatrix;
        var vp = view * proj;
        var camPos = cam.transform.position;
        viewProjection = vp;
        viewFrustum = Frustum.FromMatrix(vp);
        Clear(cam, vx, vy, vw, vh, vp, camPos);

        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // GL calls our clockwise front faces "back"; drop its "front" ones
        bool wire = RenderSettings.wireframe || cam.wireframe;
        if (wire) Rlgl.EnableWireMode();

        SetFrameUniforms(reg, cam, camPos);
        ulong bit = cam.visibilityIndex >= 0 && cam.visibilityIndex < 64 ? 1UL << cam.visibilityIndex : 0;

        // Opaque sub-meshes are drawn nearest first, so hidden pixels fail the depth test before shading;
        // everything blended is collected for the back-to-front pass.
        opaque.Clear();
        blended.Clear();
        var camFwd = cam.transform.forward;
        // Meshes whose bounding sphere would cover less than this radius in pixels are not worth a draw call.
        float cullRadius = detailCullPixels > 0f ? detailCullPixels / PixelsPerUnitAtUnitDepth(cam, vh) : 0f;
        var renderers = reg.renderers;
        for (int r = 0; r < renderers.Count; r++)
        {
            var rend = renderers[r];
            if ((rend.visibleCameraMask & bit) == 0 || !rend.enabled || rend.IsDestroyed) continue;
            if (rend is MeshRenderer mr)
            {
                var mesh = mr.drawMesh;
                if (mesh is null) continue;
                var mats = mr.sharedMaterials;
                var b = rend.bounds;
                float centreDepth = Vector3.Transform(b.center, view).Z;
                var e = b.extents;
                float nearDepth = centreDepth - (MathF.Abs(camFwd.X) * e.X + MathF.Abs(camFwd.Y) * e.Y + MathF.Abs(camFwd.Z) * e.Z);
                if (cullRadius > 0f && nearDepth > 0f && e.Length() < cullRadius * (cam.orthographic ? 1f : centreDepth)) { culledSmall++; continue; }
                if (mr.farDistance > 0f && nearDepth > mr.farDistance)
                {
                    // Past its far distance a part draws its stand-in, or nothing.
                    mesh = mr.farMesh;
                    if (mesh is null) { culledSmall++; continue; }
                }
                for (int s = 0; s < mesh.subMeshCount; s++)
                {
                    var mat = MaterialFor(mats, s);
                    if (mat.isTransparent)
                        blended.Add(new Item { renderer = rend, mesh = mesh, subMesh = s, depth = centreDepth, order = mat.renderQueue, serial = rend.serial });
                    else
                        opaque.Add(new Item { renderer = rend, mesh = mesh, subMesh = s, depth = nearDepth, order = mat.renderQueue, serial = rend.serial });
                }
            }
            else if (rend is SpriteRenderer or TextMesh)
                blended.Add(new Item { renderer = rend, depth = Vector3.Transform(rend.bounds.center, view).Z, order = Material.TransparentQueue + rend.sortingOrder, serial = rend.serial });
        }
        opaque.Sort(frontToBack);
        // A software rasteriser starts shading a batch only once it is handed over, and the main thread's share
        // (transforming and sorting triangles into tiles) is the longer one; handing over the nearer two thirds of
        // the opaque triangles early lets its threads shade them while the main thread does the rest, which leaves
        // less to wait for at the end. Under a loaded machine one split held map 3 at 48-54 fps against 34-46
        // without; two or three splits cost more than they gave, and two thirds waited a little less than a half.
        int splitAt = int.MaxValue;
        if (splitOpaquePass)
        {
            int total = 0;
            foreach (var it in opaque) total += TrianglesInView(it);
            splitAt = triangles + total * 2 / 3;
        }
        drawer.Begin();
        foreach (var it in opaque)
        {
            var mr = (MeshRenderer)it.renderer;
            DrawSubMesh(mr, it.mesh, it.subMesh, MaterialFor(mr.sharedMaterials, it.subMesh), mr.drawMatrix);
            if (triangles >= splitAt)
            {
                splitAt = int.MaxValue;
                if (!GlFlush.Run()) splitOpaquePass = false;
            }
        }
        drawer.End();
        var systems = reg.particleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.particleCount == 0 || !ps.isActiveAndEnabled || (cam.cullingMask & (1 << ps.gameObject.layer)) == 0) continue;
            blended.Add(new Item { particles = ps, depth = Vector3.Transform(ps.transform.position, view).Z, order = Material.TransparentQueue, serial = i });
        }

        if (cam.clearFlags == CameraClearFlags.Skybox && RenderSettings.skyEnabled && !initFailed)
        {
            // The sky stays filled in wireframe views, as the background of the lines.
            if (wire) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableWireMode(); }
            DrawSky(vp, camPos);
            if (wire) Rlgl.EnableWireMode();
        }
        DrawBlended(cam, view);
        DrawFlares(reg, cam, camPos);

        Rlgl.DrawRenderBatchActive();
        if (wire) Rlgl.DisableWireMode();
        Rlgl.SetCullFace(1);
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(RL.BlendMode.Alpha);

        if (toTexture)
        {
            Raylib.EndTextureMode();
            target.lastRenderedFrame = rt.Clock.frameCount;
            if (target.readbackEveryFrame && !Gpu.ReadBack(target)) Log.Warning($"render texture \"{target.name}\" could not be read back");
        }
        cam.InvokePostRender();
        Camera.current = null;
    }

    /// <summary>How many pixels one unit at depth 1 covers (perspective), or one unit anywhere (orthographic).</summary>
    static float PixelsPerUnitAtUnitDepth(Camera cam, int viewportHeight)
    {
        float halfHeight = cam.orthographic ? MathF.Max(1e-4f, cam.orthographicSize) : MathF.Tan(cam.fieldOfView * 0.5f * Mathx.Deg2Rad);
        return viewportHeight * 0.5f / MathF.Max(1e-4f, halfHeight);
    }

    /// <summary>A destroyed target counts as none: the camera draws to the screen.</summary>
    static bool HasTarget(Camera c) => c.targetTexture is { IsDestroyed: false };

    Material MaterialFor(Material[] mats, int subMesh)
    {
        if (mats.Length == 0) return defaultMaterial;
        var m = mats[Math.Min(subMesh, mats.Length - 1)];
        return m is null || m.IsDestroyed ? defaultMaterial : m;
    }

    // ---------------------------------------------------------------- clearing and sky

    void Clear(Camera cam, int vx, int vy, int vw, int vh, Matrix4x4 vp, Vector3 camPos)
    {
        if (cam.clearFlags == CameraClearFlags.Nothing) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vx, vy, vw, vh);
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Depth:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
            case CameraClearFlags.Skybox when RenderSettings.skyEnabled && !initFailed:
                // The sky itself is drawn after the opaque pass, only where nothing covers it.
                var h = RenderSettings.skyHorizon;
                Rlgl.ClearColor(h.R8, h.G8, h.B8, 255);
                Rlgl.ClearScreenBuffers();
                break;
            default:
                var bg = cam.backgroundColor;
                Rlgl.ClearColor(bg.R8, bg.G8, bg.B8, bg.A8);
                Rlgl.ClearScreenBuffers();
                break;
        }
        Rlgl.DisableScissorTest();
    }

    /// <summary>The sky gradient at the far plane, drawn after the opaque pass so covered pixels skip it.</summary>
    void DrawSky(Matrix4x4 vp, Vector3 camPos)
    {
        if (!Matrix4x4.Invert(vp, out var inv)) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(sky.Id);
        Rlgl.SetUniformMatrix(sInvVP, Matrix4x4.Transpose(inv));
        SetVec3(sky, sCamPos, camPos);
        SetVec3(sky, sTop, Rgb(RenderSettings.skyTop));
        SetVec3(sky, sHorizon, Rgb(RenderSettings.skyHorizon));
        SetVec3(sky, sGround, Rgb(RenderSettings.skyGround));
        var sun = FindSun();
        SetVec3(sky, sSunDir, sun is null ? -Vector3.UnitY : sun.transform.forward);
        SetVec3(sky, sSunColor, sun is null ? Vector3.Zero : Rgb(sun.color) * MathF.Min(1f, sun.intensity));
        Rlgl.LoadDrawQuad();
        Rlgl.DisableShader();
        drawCalls++;
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    Light FindSun()
    {
        var s = RenderSettings.sun;
        if (s is not null && !s.IsDestroyed && s.isActiveAndEnabled) return s;
        var reg = RenderRegistry.Current;
        if (reg == null) return null;
        Light best = null;
        foreach (var l in reg.lights)
            if (l.type == LightType.Directional && l.isActiveAndEnabled && (best is null || l.intensity > best.intensity)) best = l;
        return best;
    }

    // ---------------------------------------------------------------- lights

    void SetFrameUniforms(RenderRegistry reg, Camera cam, Vector3 camPos)
    {
        if (initFailed) return;
        var sun = FindSun();
        var amb = RenderSettings.ambientLight * RenderSettings.ambientIntensity;
        var fogParams = new Vector4(RenderSettings.fog ? (int)RenderSettings.fogMode : 0, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fogDensity);
        // Each variant takes these on its first draw of the camera.
        frame = new FrameUniforms(Rgb(amb), sun is null ? -Vector3.UnitY : sun.transform.forward,
            sun is null ? Vector3.Zero : Rgb(sun.color) * sun.intensity, camPos, fogParams, Rgb(RenderSettings.fogColor));
        cameraPass++;
        SetVec3(billboard, bViewPos, camPos);
        SetVec4(billboard, bFogParams, fogParams);
        SetVec3(billboard, bFogColor, Rgb(RenderSettings.fogColor));

        // The point and spot lights whose reach touches this camera's view, nearest first; each draw then takes
        // the few of them that reach its object (PickLights).
        lights.Clear();
        lastPickedRenderer = null;
        pickedCount = -1;
        var frustum = Frustum.FromMatrix(cam.viewProjectionMatrix);
        foreach (var l in reg.lights)
        {
            if (l.type == LightType.Directional || !l.isActiveAndEnabled || l.intensity <= 0f || l.range <= 0f || l == sun) continue;
            if ((l.cullingMask & cam.cullingMask) == 0) continue;
            if (!frustum.Intersects(new Bounds(l.transform.position, new Vector3(l.range * 2f)))) continue;
            lights.Offer(LightPicker.Candidate.Of(l, camPos));
        }
    }

    /// <summary>
    /// Picks the lights that reach <paramref name="rend"/> (see <see cref="LightPicker"/>) and returns how many;
    /// <see cref="pickedSetId"/> changes when they differ from the last pick.
    /// </summary>
    int PickLights(Renderer rend, int limit)
    {
        if (ReferenceEquals(rend, lastPickedRenderer)) return pickedCount;
        lastPickedRenderer = rend;
        int count = lights.CandidateCount == 0 ? 0 : lights.Pick(rend.bounds, rend.gameObject.layer, limit);
        if (count == pickedCount)
        {
            bool same = true;
            for (int i = 0; i < count && same; i++) same = lights.PickedIndex(i) == pickedSet[i];
            if (same) return count;
        }
        for (int i = 0; i < count; i++)
        {
            int index = lights.PickedIndex(i);
            lights.CandidateAt(index).ToShader(out lightPos[i], out lightColor[i], out lightDir[i]);
            pickedSet[i] = index;
        }
        pickedCount = count;
        pickedSetId++;
        return count;
    }

    // ---------------------------------------------------------------- meshes

    /// <summary>The lit shader's variant for these features and this many lights, compiled on first use.</summary>
    LitShader Lit(LitShader.Features features, int lightCount)
    {
        ref var v = ref lit[(int)features * (Shaders.MaxLights + 1) + lightCount];
        if (v is null)
        {
            v = new LitShader(features, lightCount);
            if (v.failed) Log.Error($"the lit shader with {features} and {lightCount} lights did not compile");
        }
        return v;
    }

    /// <summary>The triangles of an opaque item that will be handed over: those of its clusters in view.</summary>
    int TrianglesInView(in Item it)
    {
        var g = MeshDrawer.Enabled && it.renderer is not Engine.Animation.SkinnedMeshRenderer ? Gpu.GetMesh(it.mesh) : null;
        var clusters = g?.clusters?[it.subMesh];
        if (clusters == null) return it.mesh.GetTriangles(it.subMesh).Length / 3;
        var world = ((MeshRenderer)it.renderer).drawMatrix;
        int n = 0;
        foreach (var c in clusters) if (viewFrustum.Intersects(MeshDrawer.ToWorld(c.box, world))) n += c.count / 3;
        return n;
    }

    /// <summary>
    /// Marks which clusters of a wide mesh's sub-mesh are in view (in <see cref="clusterInView"/>); false when none is.
    /// </summary>
    bool ClustersInView(MeshCluster[] clusters, in Matrix4x4 world)
    {
        if (clusterInView.Length < clusters.Length) clusterInView = new bool[Math.Max(clusters.Length, clusterInView.Length * 2)];
        bool any = false;
        for (int i = 0; i < clusters.Length; i++) any |= clusterInView[i] = viewFrustum.Intersects(MeshDrawer.ToWorld(clusters[i].box, world));
        return any;
    }

    /// <summary>
    /// Draws one sub-mesh with the lit shader's variant for its material and lights. Of a wide mesh only the
    /// clusters in view are drawn, those next to each other in its chunks as one draw.
    /// </summary>
    void DrawSubMesh(Renderer rend, Mesh mesh, int subMesh, Material mat, Matrix4x4 world)
    {
        var skinned = skinning.Prepare(rend);
        var g = skinned ?? Gpu.GetMesh(mesh);
        if (g == null || subMesh >= g.chunks.Length) return;
        var chunks = g.chunks[subMesh];
        if (chunks.Length == 0) return;
        bool direct = MeshDrawer.Enabled && !initFailed && skinned == null;
        var clusters = direct ? g.clusters?[subMesh] : null;
        // Nothing to do, not even a shader to choose, when no cluster is in view.
        if (clusters != null && !ClustersInView(clusters, world)) return;

        bool flip = true, textured = false;
        var tex = Gpu.White;
        var mt = mat.mainTexture;
        if (mt is not null && !mt.IsDestroyed && Gpu.TryGetSampled(mt, out var t, out bool bottomFirst)) { tex = t; flip = !bottomFirst; textured = true; }
        if (!initFailed)
        {
            int lightCount = mat.unlit ? 0 : PickLights(rend, lightsPerObject);
            var features = (textured ? LitShader.Features.Textured : 0)
                | (!mat.isTransparent && mat.renderQueue >= Material.AlphaTestQueue ? LitShader.Features.Cutout : 0)
                | (skinned != null ? LitShader.Features.Skinned : 0);
            var v = Lit(features, lightCount);
            // Setting a uniform binds the variant's program, so it is the one bound from here on.
            if (direct) drawer.UseProgram(v.shader.Id);
            v.SetFrame(cameraPass, frame);
            // Many objects share a material, so only changed values go to the shader.
            var c = mat.color;
            v.SetMaterial(new Vector4(c.r, c.g, c.b, c.a), Rgb(mat.emission), mat.unlit, !mat.noFog && frame.fogParams.X > 0.5f, flip,
                mat.isTransparent, new Vector4(mat.mainTextureScale, mat.mainTextureOffset.X, mat.mainTextureOffset.Y));
            if (lightCount > 0 && !v.HasLights(pickedSetId)) v.SetLights(pickedSetId, lightPos, lightColor, lightDir);
            rlMaterial.Shader = v.shader;
            if (direct)
            {
                drawer.UseTexture(tex.Id);
                MeshDrawer.SetMatrices(v.uMvp, v.uMatModel, v.uMatNormal, world, viewProjection);
            }
        }
        rlMaterial.Maps[0].Texture = tex;
        rlMaterial.Maps[0].Color = initFailed ? ToRl(mat.color) : RL.Color.White;
        if (mat.doubleSided) Rlgl.DisableBackfaceCulling();
        var xf = Matrix4x4.Transpose(world);
        if (clusters != null) DrawClusters(chunks, clusters, rlMaterial, xf);
        else for (int i = 0; i < chunks.Length; i++)
        {
            ref readonly var chunk = ref chunks[i];
            if (!direct || !MeshDrawer.Draw(chunk))
            {
                // DrawMesh leaves no shader or texture bound.
                Raylib.DrawMesh(chunk, rlMaterial, xf);
                drawer.Begin();
                direct = false;
            }
            drawCalls++;
            triangles += chunk.TriangleCount;
        }
        if (mat.doubleSided) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The clusters marked in view, each run of them that lies together in a chunk as one draw.</summary>
    void DrawClusters(RL.Mesh[] chunks, MeshCluster[] clusters, RL.Material material, Matrix4x4 xf)
    {
        int chunk = -1, first = 0, count = 0;
        for (int i = 0; i <= clusters.Length; i++)
        {
            if (i < clusters.Length && clusterInView[i])
            {
                var c = clusters[i];
                if (c.chunk == chunk && first + count == c.first) { count += c.count; continue; }
                if (count == 0) { chunk = c.chunk; first = c.first; count = c.count; continue; }
                DrawRun(chunks[chunk], first, count, material, xf);
                chunk = c.chunk; first = c.first; count = c.count;
            }
            else if (count > 0)
            {
                DrawRun(chunks[chunk], first, count, material, xf);
                count = 0;
            }
        }
    }

    void DrawRun(in RL.Mesh chunk, int first, int count, RL.Material material, Matrix4x4 xf)
    {
        if (!MeshDrawer.Draw(chunk, first, count))
        {
            // Without a vertex array (not seen on GL 3.3) the whole chunk goes through raylib.
            Raylib.DrawMesh(chunk, material, xf);
            drawer.Begin();
            count = chunk.TriangleCount * 3;
        }
        drawCalls++;
        triangles += count / 3;
    }

    // ---------------------------------------------------------------- blended pass

    void DrawBlended(Camera cam, Matrix4x4 view)
    {
        if (blended.Count == 0) return;
        blended.Sort(backToFront);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        if (!initFailed) { Raylib.BeginShaderMode(billboard); SetBillboardAdditive(false); }
        var right = cam.transform.right;
        var up = cam.transform.up;
        bool additive = false;
        foreach (var it in blended)
        {
            if (it.particles is not null)
            {
                bool add = it.particles.material?.additive ?? false;
                SetAdditive(ref additive, add);
                DrawParticles(it.particles, right, up);
                continue;
            }
            switch (it.renderer)
            {
                case MeshRenderer mr when it.mesh is { } mesh:
                    var mat = MaterialFor(mr.sharedMaterials, it.subMesh);
                    SetAdditive(ref additive, mat.additive);
                    Rlgl.DrawRenderBatchActive();
                    drawer.Begin();
                    DrawSubMesh(mr, mesh, it.subMesh, mat, mr.drawMatrix);
                    drawer.End();
                    break;
                case SpriteRenderer sr:
                    SetAdditive(ref additive, sr.sharedMaterial?.additive ?? false);
                    DrawSprite(sr);
                    break;
                case TextMesh tm:
                    SetAdditive(ref additive, false);
                    DrawText(tm);
                    break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        if (!initFailed) Raylib.EndShaderMode();
        if (additive) Rlgl.SetBlendMode(RL.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
    }

    void SetAdditive(ref bool current, bool want)
    {
        if (current == want) return;
        Rlgl.SetBlendMode(want ? RL.BlendMode.Additive : RL.BlendMode.Alpha); // flushes the batch first
        SetBillboardAdditive(want);
        current = want;
    }

    void SetBillboardAdditive(bool on)
    {
        if (initFailed) return;
        float v = on ? 1f : 0f;
        Raylib.SetShaderValue(billboard, bAdditive, &v, RL.ShaderUniformDataType.Float);
    }

    void DrawSprite(SpriteRenderer sr)
    {
        var sprite = sr.sprite;
        if (sprite is null || sprite.texture is null) return;
        var tex = Gpu.GetTexture(sprite.texture);
        if (tex is null) return;
        var col = ToRl(sr.color * (sr.sharedMaterial?.color ?? Color.white));
        if (col.A == 0) return;
        var b = sprite.bounds;
        var m = sr.transform.localToWorldMatrix;
        var p0 = Vector3.Transform(new Vector3(b.min.X, b.min.Y, 0), m); // bottom-left
        var p1 = Vector3.Transform(new Vector3(b.min.X, b.max.Y, 0), m); // top-left
        var p2 = Vector3.Transform(new Vector3(b.max.X, b.max.Y, 0), m); // top-right
        var p3 = Vector3.Transform(new Vector3(b.max.X, b.min.Y, 0), m); // bottom-right
        // Rows are uploaded top first: t = 0 is the top of the image.
        float tw = sprite.texture.width, th = sprite.texture.height;
        var r = sprite.rect;
        float u0 = r.x / tw, u1 = (r.x + r.width) / tw, tTop = r.y / th, tBottom = (r.y + r.height) / th;
        if (sr.flipX) (u0, u1) = (u1, u0);
        if (sr.flipY) (tTop, tBottom) = (tBottom, tTop);
        Rlgl.DisableBackfaceCulling();
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex.Value.Id);
        Rlgl.Begin(7); // quads
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(u0, tBottom); Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
        Rlgl.TexCoord2f(u1, tBottom); Rlgl.Vertex3f(p3.X, p3.Y, p3.Z);
        Rlgl.TexCoord2f(u1, tTop); Rlgl.Vertex3f(p2.X, p2.Y, p2.Z);
        Rlgl.TexCoord2f(u0, tTop); Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
        drawCalls++;
    }

    const float TextPx = 64f;

    void DrawText(TextMesh tm)
    {
        var text = tm.text;
        if (string.IsNullOrEmpty(text) || tm.color.a <= 0f) return;
        if (!textLines.TryGetValue(tm, out var cached) || !ReferenceEquals(cached.text, text))
        {
            cached = (text, text.Split('\n'));
            textLines[tm] = cached;
        }
        float em = tm.emSize;
        if (em <= 0f) return;
        float s = em / TextPx;
        var tl = tm.blockTopLeft;
        float blockW = tm.blockSize.X / s;
        // Text space: pixels at TextPx per em, x right and y down from the block's top-left corner.
        var m = Matrix4x4.CreateScale(s, -s, 0f) * Matrix4x4.CreateTranslation(tl.X, tl.Y, 0f) * tm.transform.localToWorldMatrix;
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(m));
        float lineH = TextPx * 1.2f * tm.lineSpacing;
        var color = tm.color;
        var lines = cached.lines;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            float w = textBackend != null ? textBackend.MeasureWidth(line, 0, line.Length, TextPx, tm.fontStyle)
                : ApproximateTextMetrics.Instance.MeasureWidth(line, 0, line.Length, TextPx);
            float x = tm.alignment switch { TextAlignment.Center => (blockW - w) * 0.5f, TextAlignment.Right => blockW - w, _ => 0f };
            var pos = new Vector2(x, i * lineH);
            if (textBackend != null) textBackend.DrawText(line, pos, TextPx, color, tm.fontStyle);
            else Raylib.DrawTextEx(Raylib.GetFontDefault(), line, pos, TextPx, TextPx / 10f, ToRl(color));
        }
        Rlgl.PopMatrix();
        drawCalls++;
    }

    void DrawParticles(ParticleSystem ps, Vector3 right, Vector3 up)
    {
        uint texId = softDot.Id;
        var mt = ps.material?.mainTexture as Texture2D;
        if (mt is not null && Gpu.GetTexture(mt) is { } t) texId = t.Id;
        var tint = ps.material?.color ?? Color.white;
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(texId);
        foreach (ref readonly var p in ps.particles)
        {
            var c = ToRl(p.color * tint);
            if (c.A == 0 || p.size <= 0f) continue;
            var pos = ps.WorldPosition(p);
            var rx = right * (p.size * 0.5f);
            var uy = up * (p.size * 0.5f);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(7);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Vertex(pos - rx - uy, 0, 1); Vertex(pos + rx - uy, 1, 1); Vertex(pos + rx + uy, 1, 0); Vertex(pos - rx + uy, 0, 0);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        drawCalls++;
    }

    static void Vertex(Vector3 p, float u, float v) { Rlgl.TexCoord2f(u, v); Rlgl.Vertex3f(p.X, p.Y, p.Z); }

    // ---------------------------------------------------------------- flares

    void DrawFlares(RenderRegistry reg, Camera cam, Vector3 camPos)
    {
        if (reg.flares.Count == 0) return;
        cam.gameObject.GetComponents(flareLayerScratch);
        bool hasLayer = false;
        foreach (var fl in flareLayerScratch) if (fl.isActiveAndEnabled) hasLayer = true;
        if (!hasLayer) return;
        var fwd = cam.transform.forward;
        var right = cam.transform.right;
        var up = cam.transform.up;
        float tanHalf = cam.orthographic ? 0f : MathF.Tan(cam.fieldOfView * 0.5f * Mathx.Deg2Rad);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(RL.BlendMode.Additive);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var f in reg.flares)
        {
            float b = f.brightness * RenderSettings.flareStrength;
            if (!f.isActiveAndEnabled || b <= 0f || (cam.cullingMask & (1 << f.gameObject.layer)) == 0) continue;
            var pos = f.transform.position;
            var toFlare = pos - camPos;
            float dist = Vector3.Dot(toFlare, fwd);
            if (dist <= cam.nearClipPlane) continue;
            // Pulled a little toward the eye so the lamp's own glass does not hide it.
            var at = pos - Vector3.Normalize(toFlare) * MathF.Min(0.3f, dist * 0.5f);
            float size = cam.orthographic ? cam.orthographicSize * 0.25f * b : dist * tanHalf * 0.35f * MathF.Min(b, 4f);
            uint texId = softDot.Id;
            if (f.flare is not null && Gpu.GetTexture(f.flare) is { } t) texId = t.Id;
            var c = f.color;
            var col = ToRl(new Color(c.r, c.g, c.b, Mathx.Clamp01(c.a * MathF.Min(1f, b))));
            var rx = right * size; var uy = up * size;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(texId);
            Rlgl.Begin(7);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            Vertex(at - rx - uy, 0, 1); Vertex(at + rx - uy, 1, 1); Vertex(at + rx + uy, 1, 0); Vertex(at - rx + uy, 0, 0);
            Rlgl.End();
            Rlgl.SetTexture(0);
            drawCalls++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(RL.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
    }

    // ---------------------------------------------------------------- helpers

    static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);
    static RL.Color ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);
    static void SetVec3(RL.Shader s, int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(s, loc, &v, RL.ShaderUniformDataType.Vec3); }
    static void SetVec4(RL.Shader s, int loc, Vector4 v) { if (loc >= 0) Raylib.SetShaderValue(s, loc, &v, RL.ShaderUniformDataType.Vec4); }

    public void Dispose()
    {
        if (!initialised) return;
        foreach (var v in lit) v?.Dispose();
        skinning.Dispose();
        if (sky.Id != 0) Raylib.UnloadShader(sky);
        if (billboard.Id != 0) Raylib.UnloadShader(billboard);
        if (blit.Id != 0) Raylib.UnloadShader(blit);
        if (smoothBlit.Id != 0) Raylib.UnloadShader(smoothBlit);
        if (view.Id != 0) Raylib.UnloadRenderTexture(view);
        view = default;
        if (softDot.Id != 0) Raylib.UnloadTexture(softDot);
        DisposeFirstDraws();
        initialised = false;
    }
}
