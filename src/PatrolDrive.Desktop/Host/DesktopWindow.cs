using PatrolDrive.Desktop.Cli;
using PatrolDrive.Desktop.Devices;
using PatrolDrive.Desktop.Rendering;
using PatrolDrive.Desktop.UI;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;
using Raylib_cs;

namespace PatrolDrive.Desktop.Host;

/// <summary>
/// The game window: opens it, keeps the runtime's screen size in step with it, toggles full screen on F11 and
/// draws each frame (world, retained UI, then the GUI pass, then a pending screenshot).
/// </summary>
public sealed class DesktopWindow : IFrameRenderer, IDisposable
{
    public const string Title = "PatrolDrive";
    // Pictures asked for during this frame, with whom to tell when one cannot be written (null: the log).
    readonly List<(string path, Action<string> failed)> pendingScreenshots = new();
    bool open;

    GpuResources gpu;
    SceneRenderer sceneRenderer;
    RaylibUiBackend uiBackend;
    readonly FontAtlas fonts;
    UiSystem ui;

    /// <summary>Draw calls of the last frame's world pass (0 before the renderer exists).</summary>
    public int LastDrawCalls => sceneRenderer?.LastDrawCalls ?? 0;

    /// <summary>The GPU copies of the engine's meshes and textures.</summary>
    public GpuResources Gpu => gpu;

    public DesktopWindow(LaunchOptions options)
    {
        // Raylib goes on after a failed display connection and crashes the process, so look before leaping.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("cannot open a window: no display (DISPLAY is not set); use --headless, or xvfb-run for a virtual display");
        RaylibLog.Route();
        // The fonts' first glyphs are rasterised on worker threads while the window opens.
        fonts = FontAtlas.Load();
        fonts.BakeAhead();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.Width, options.Height, Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("cannot open a window (is a display available? --headless runs without one)");
        open = true;
        Raylib.SetWindowMinSize(320, 240);
        // Escape belongs to the game (pause and back), not to raylib's close shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        if (options.Fullscreen) Raylib.ToggleFullscreen();
        Log.Info($"window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} opened");
    }

    public RaylibInputDevice CreateInputDevice() => new();

    /// <summary>Creates what draws the frame; needs the window's GL context, so it runs after the window opened.</summary>
    public void AttachDrawing(Runtime rt, UiSystem uiSystem)
    {
        gpu = new GpuResources();
        GpuPreloader.Install(rt, gpu);
        uiBackend = new RaylibUiBackend(fonts, gpu.GetTexture);
        sceneRenderer = new SceneRenderer(gpu) { TextBackend = uiBackend };
        ui = uiSystem;
        ui.GuiBackend = uiBackend;
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Seconds the last frame took (0 on the very first frame).</summary>
    public float FrameTime => Raylib.GetFrameTime();

    /// <summary>Window-level keys and the screen size, before the game sees the frame.</summary>
    public void BeforeFrame(Runtime rt)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleFullscreen();
        rt.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        rt.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
    }

    /// <summary>
    /// The frame's picture is written to <paramref name="path"/> (relative to the working folder) when it ends;
    /// if it cannot be, <paramref name="failed"/> hears why (without one the reason is a Log.Error line).
    /// </summary>
    public void RequestScreenshot(string path, Action<string> failed = null) => pendingScreenshots.Add((Path.GetFullPath(path), failed));

    public void BeginFrame(Runtime rt)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        sceneRenderer?.Render(rt);
        // The UI lies flat over the world: no depth test against it, raylib's 2D defaults otherwise.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        ui?.Draw(uiBackend);
    }

    public void EndFrame(Runtime rt)
    {
        foreach (var (path, failed) in pendingScreenshots)
        {
            var why = WriteScreenshot(path);
            if (why == null) continue;
            if (failed != null) failed(why);
            else Log.Error($"cannot write the screenshot {path}: {why}");
        }
        pendingScreenshots.Clear();
        long before = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        LastPresentMs = System.Diagnostics.Stopwatch.GetElapsedTime(before).TotalMilliseconds;
    }

    /// <summary>
    /// How long the last EndDrawing took: the buffer swap plus raylib's wait for the 60 fps pace. Reports leave it
    /// out of the frame time so that they show the work a frame costs, not the pacing.
    /// </summary>
    public double LastPresentMs { get; private set; }

    /// <summary>Every screenshot this window wrote, with how colourful it was (a blank picture has one or two colours).</summary>
    public IReadOnlyList<ScreenshotInfo> Screenshots => screenshots;
    readonly List<ScreenshotInfo> screenshots = new();

    /// <summary>Writes the picture; null when done, else why it could not be written.</summary>
    string WriteScreenshot(string path)
    {
        // Everything batched so far must reach the back buffer before it is read.
        Rlgl.DrawRenderBatchActive();
        if (Directory.Exists(path)) return "there is a folder of that name";
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"its folder cannot be made ({e.Message})";
        }
        var image = Raylib.LoadImageFromScreen();
        int colours = ScreenshotInfo.CountColours(image);
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        // Raylib has logged its own reason (no permission, a full disk) just before.
        if (!ok) return "raylib could not save the picture there";
        screenshots.Add(new ScreenshotInfo(path, colours));
        Log.Info($"screenshot written to {path} ({colours} colours)");
        if (colours < ScreenshotInfo.BlankBelow) Log.Warning($"screenshot {path} looks blank: only {colours} colours");
        return null;
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        if (ui != null) ui.GuiBackend = null;
        sceneRenderer?.Dispose();
        uiBackend?.Dispose();
        gpu?.Dispose();
        Raylib.CloseWindow();
    }
}
