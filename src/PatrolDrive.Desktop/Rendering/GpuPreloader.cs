using System.Diagnostics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Desktop.Rendering;

/// <summary>
/// Puts the meshes and textures of a coming scene on the GPU while a title or loading screen shows: a few per
/// frame, after LateUpdate and before drawing, within <see cref="BudgetMs"/> (one item at least, so a big texture
/// still goes). What it uploaded is kept in use until the next list comes, so the renderer's clean-up after a
/// scene change does not unload what the new scene has not looked at yet, to upload it again when it comes into
/// view. When a scene has loaded, whatever it draws that is not on the GPU yet goes up with the load, and one
/// frame later a Debug line says how many copies that first frame still had to upload itself. Once a list is up,
/// the scene renderer draws it once off screen (<see cref="SceneRenderer.PrepareFirstDraws"/>), within the same
/// budget per frame, so a software rasteriser has built its pipelines for it before the scene's first frame. The
/// screen does not wait for those draws (they are a few hundred milliseconds the first time on a cold machine and
/// almost nothing once the driver's own cache has them); what is not drawn when the scene loads is dropped.
/// </summary>
public sealed class GpuPreloader : IGpuPreloader
{
    /// <summary>Milliseconds of uploading per frame.</summary>
    public const double BudgetMs = 6.0;

    readonly GpuResources gpu;
    readonly Runtime runtime;
    // What was uploaded for the current list and the current scene, marked used every frame.
    readonly GpuUploadList kept = new();
    readonly GpuUploadList missed = new();
    GpuUploadList list;
    int nextMesh, nextTexture, frames;
    double uploadMs;

    // The first frame after a load: how many uploads the renderer had done when the scene was built.
    Scene loaded;
    long uploadsAtLoad = -1;
    bool firstFrameDrawn;

    GpuPreloader(Runtime runtime, GpuResources gpu)
    {
        this.runtime = runtime;
        this.gpu = gpu;
    }

    public static GpuPreloader Install(Runtime rt, GpuResources gpu)
    {
        ArgumentNullException.ThrowIfNull(rt);
        ArgumentNullException.ThrowIfNull(gpu);
        var p = new GpuPreloader(rt, gpu);
        rt.AddSystem(p);
        return p;
    }

    public int Pending => list == null ? 0 : list.Meshes.Count - nextMesh + list.Textures.Count - nextTexture;

    /// <summary>What draws a list once it is up (the window's scene renderer); none: the lists are only uploaded.</summary>
    public SceneRenderer FirstDraws { get; set; }
    bool drawingFirst;

    public void Preload(GpuUploadList uploads)
    {
        list = uploads;
        drawingFirst = false;
        nextMesh = nextTexture = frames = 0;
        uploadMs = 0;
        kept.Clear();
    }

    void IRuntimeSystem.AfterLateUpdate()
    {
        CheckFirstFrame();
        Keep();
        if (drawingFirst)
        {
            drawingFirst = FirstDraws.FirstDrawsStep(runtime, BudgetMs);
            return;
        }
        if (list == null || Pending == 0) return;
        long start = Stopwatch.GetTimestamp();
        frames++;
        // Textures first: they are what takes long, meshes go in a moment.
        do
        {
            if (nextTexture < list.Textures.Count) Upload(list.Textures[nextTexture++]);
            else Upload(list.Meshes[nextMesh++]);
        }
        while (Pending > 0 && Stopwatch.GetElapsedTime(start).TotalMilliseconds < BudgetMs);
        uploadMs += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (Pending > 0) return;
        Log.Debug($"GPU: {list.Meshes.Count} meshes and {list.Textures.Count} textures uploaded ahead in {frames} frames ({uploadMs:0} ms of uploading)");
        if (FirstDraws == null) return;
        FirstDraws.PrepareFirstDraws(runtime, list);
        drawingFirst = FirstDraws.PendingFirstDraws > 0;
    }

    void Upload(Texture2D texture)
    {
        if (gpu.GetTexture(texture) != null) kept.Add(texture);
    }

    void Upload(Mesh mesh)
    {
        if (gpu.GetMesh(mesh) != null) kept.Add(mesh);
    }

    /// <summary>Marks the kept copies used this frame: a look-up each, nothing goes up again unless it changed.</summary>
    void Keep()
    {
        var meshes = kept.Meshes;
        for (int i = 0; i < meshes.Count; i++) gpu.GetMesh(meshes[i]);
        var textures = kept.Textures;
        for (int i = 0; i < textures.Count; i++) gpu.GetTexture(textures[i]);
    }

    void IRuntimeSystem.SceneLoaded(Scene scene)
    {
        if (drawingFirst) Log.Debug($"GPU: {FirstDraws.PendingFirstDraws} first draws were not done ahead when scene {scene.buildIndex} loaded");
        drawingFirst = false;
        UploadMissed(scene);
        loaded = scene;
        uploadsAtLoad = gpu.UploadCount;
        firstFrameDrawn = false;
    }

    /// <summary>What the new scene draws and was not uploaded ahead (made by its own build, or missing from its list).</summary>
    void UploadMissed(Scene scene)
    {
        missed.Clear();
        foreach (var root in scene.GetRootGameObjects()) missed.AddDrawnBy(root);
        long before = gpu.UploadCount;
        long start = Stopwatch.GetTimestamp();
        foreach (var t in missed.Textures) Upload(t);
        foreach (var m in missed.Meshes) Upload(m);
        long n = gpu.UploadCount - before;
        if (n > 0) Log.Debug($"GPU: {n} meshes or textures of scene {scene.buildIndex} were not uploaded ahead; they went up with its load ({Stopwatch.GetElapsedTime(start).TotalMilliseconds:0} ms)");
    }

    /// <summary>One frame after a load: the renderer's uploads since the load were the scene's first frame's own.</summary>
    void CheckFirstFrame()
    {
        if (uploadsAtLoad < 0 || loaded == null) return;
        // The scene's first frame has not been drawn yet when its own AfterLateUpdate runs; look in the next one.
        if (!firstFrameDrawn) { firstFrameDrawn = true; return; }
        Log.Debug($"GPU: the first frame of scene {loaded.buildIndex} uploaded {gpu.UploadCount - uploadsAtLoad} meshes or textures itself");
        uploadsAtLoad = -1;
    }
}
