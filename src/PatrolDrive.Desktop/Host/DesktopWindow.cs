using System.Diagnostics;
using PatrolDrive.Desktop.Cli;
using PatrolDrive.Desktop.Devices;
using PatrolDrive.Desktop.Rendering;
using PatrolDrive.Desktop.UI;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.UI;
using Raylib_cs;

namespace PatrolDrive.Desktop.Host;

/// <summary>
/// The game window: opens it, finds out who rasterises (a GPU or the CPU), keeps the runtime's screen size and
/// full screen in step with the display settings (F11 switches full screen), and draws each frame (world,
/// retained UI, then the GUI pass, then a pending screenshot), timing the CPU side of drawing apart from the
/// wait for the rasteriser.
/// </summary>
public sealed class DesktopWindow : IFrameRenderer, IDisposable
{
    public const string Title = "PatrolDrive";
    /// <summary>The frame rate the host paces the window to.</summary>
    public const double TargetFps = 60;
    // Pictures asked for during this frame, with whom to tell when one cannot be written (null: the log).
    readonly List<(string path, Action<string> failed)> pendingScreenshots = new();
    bool open;
    readonly DisplaySettings display;
    long drawStart;
    double drawStartCpu;

    GpuResources gpu;
    SceneRenderer sceneRenderer;
    RaylibUiBackend uiBackend;
    readonly WindowIcon icon = new();
    readonly Task<FontAtlas> fontsLoading;
    FontAtlas fonts;
    UiSystem ui;

    /// <summary>Draw calls and triangles of the last frame's world pass (0 before the renderer exists).</summary>
    public int LastDrawCalls => sceneRenderer?.LastDrawCalls ?? 0;
    public int LastTriangles => sceneRenderer?.LastTriangles ?? 0;
    /// <summary>Pixels the 3D view was drawn at last frame.</summary>
    public (int width, int height) LastViewSize => sceneRenderer?.LastViewSize ?? (0, 0);

    /// <summary>The window was opened with 4× multisampling (it can only be chosen when the window opens).</summary>
    public bool HasMsaa { get; private set; }

    /// <summary>What the GL context reported when the window opened.</summary>
    public string GlRenderer { get; private set; } = "";
    public string GlVersion { get; private set; } = "";

    /// <summary>The GPU copies of the engine's meshes and textures.</summary>
    public GpuResources Gpu => gpu;

    /// <summary>
    /// Opens the window, with 4× multisampling when <paramref name="msaa"/> (it cannot be added later), and
    /// records the GL renderer in the display settings.
    /// </summary>
    public DesktopWindow(LaunchOptions options, DisplaySettings display, bool msaa)
    {
        this.display = display ?? throw new ArgumentNullException(nameof(display));
        // Raylib goes on after a failed display connection and crashes the process, so look before leaping.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("cannot open a window: no display (DISPLAY is not set); use --headless, or xvfb-run for a virtual display");
        RaylibLog.Route();
        // The fonts are read and their first glyphs rasterised on worker threads while the window opens.
        fontsLoading = Task.Run(() =>
        {
            var atlas = FontAtlas.Load();
            atlas.BakeAhead();
            return atlas;
        });
        Open(options.Width, options.Height, msaa);
    }

    void Open(int width, int height, bool msaa)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        // Multisampling is a property of the window's framebuffer; a software rasteriser pays for it on every pixel.
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("cannot open a window (is a display available? --headless runs without one)");
        open = true;
        HasMsaa = display.MsaaActive = msaa;
        Raylib.SetWindowMinSize(320, 240);
        // Escape belongs to the game (pause and back), not to raylib's close shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        // The host paces the frames itself (FramePacer), so that the rate it reports is the rate it holds.
        Raylib.SetTargetFPS(0);
        (GlRenderer, GlVersion, _) = GlInfo.Read();
        display.Renderer = GlRenderer;
        display.SoftwareRasteriser = DisplaySettings.IsSoftwareRenderer(GlRenderer);
        Log.Info($"window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} opened{(msaa ? " with 4x multisampling" : "")}; "
            + $"GL {GlVersion} on {(GlRenderer.Length > 0 ? GlRenderer : "an unknown renderer")}{(display.SoftwareRasteriser ? " (a software rasteriser)" : "")}");
    }

    public RaylibInputDevice CreateInputDevice() => new();

    /// <summary>
    /// Loads raylib's library (and the GL and X libraries it links) on a worker thread, so the window's start does
    /// not wait for the loader; the one call made there only reads whether a window is open.
    /// </summary>
    public static void LoadLibrariesAhead() => Task.Run(() =>
    {
        try { Raylib.IsWindowReady(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // Opening the window says so, with the reason, on the main thread.
        }
    });

    /// <summary>Creates what draws the frame; needs the window's GL context, so it runs after the window opened.</summary>
    public void AttachDrawing(Runtime rt, UiSystem uiSystem)
    {
        fonts = fontsLoading.Result;
        gpu = new GpuResources();
        var preloader = GpuPreloader.Install(rt, gpu);
        uiBackend = new RaylibUiBackend(fonts, gpu.GetTexture);
        sceneRenderer = new SceneRenderer(gpu) { TextBackend = uiBackend };
        // A scene's first draws make the driver build its pipelines (tens of milliseconds on a software rasteriser);
        // the preloader has them done ahead, while the title or loading screen shows.
        preloader.FirstDraws = sceneRenderer;
        ui = uiSystem;
        ui.GuiBackend = uiBackend;
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Window-level keys, full screen and the screen size, before the game sees the frame.</summary>
    public void BeforeFrame(Runtime rt)
    {
        icon.SetWhenReady();
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) display.FullScreen = !display.FullScreen;
        if (display.FullScreen != Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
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
        drawStart = Stopwatch.GetTimestamp();
        drawStartCpu = CpuClock.ThreadMs();
        Raylib.BeginDrawing();
        // The scene renderer clears the window itself, unless its scaled view covers it all.
        if (sceneRenderer != null) sceneRenderer.Render(rt);
        else Raylib.ClearBackground(Raylib_cs.Color.Black);
        // The UI lies flat over the world: no depth test against it, raylib's 2D defaults otherwise.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        ui?.Draw(uiBackend);
    }

    public void EndFrame(Runtime rt)
    {
        double wall = Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds, cpu = CpuClock.ThreadMs() - drawStartCpu;
        // A screenshot reads the picture back and writes a file: neither drawing nor waiting for it.
        foreach (var (path, failed) in pendingScreenshots)
        {
            var why = WriteScreenshot(path);
            if (why == null) continue;
            if (failed != null) failed(why);
            else Log.Error($"cannot write the screenshot {path}: {why}");
        }
        pendingScreenshots.Clear();
        long before = Stopwatch.GetTimestamp();
        double beforeCpu = CpuClock.ThreadMs();
        Raylib.EndDrawing();
        LastPresentedAt = Stopwatch.GetTimestamp();
        wall += Stopwatch.GetElapsedTime(before).TotalMilliseconds;
        cpu += CpuClock.ThreadMs() - beforeCpu;
        // Without a thread clock, the blit of the scaled view and the swap count as the wait, the rest as drawing.
        if (double.IsNaN(cpu)) cpu = wall - (sceneRenderer?.LastBlitMs ?? 0) - Stopwatch.GetElapsedTime(before).TotalMilliseconds;
        LastDrawCpuMs = Math.Clamp(cpu, 0, wall);
        LastRasterWaitMs = wall - LastDrawCpuMs;
    }

    /// <summary>
    /// The CPU side of the last frame's drawing: processor time of the main thread from the start of drawing to
    /// the end of the buffer swap (world, UI and GUI handed to GL, the rest of the batch, the picture handed to
    /// the display), a screenshot left out.
    /// </summary>
    public double LastDrawCpuMs { get; private set; }

    /// <summary>When the last frame was handed to the display (<see cref="Stopwatch"/> time, the end of its buffer swap).</summary>
    public long LastPresentedAt { get; private set; }

    /// <summary>
    /// The rest of that time: the main thread waiting for the picture, mostly for a software rasteriser's
    /// threads (at the blit of the scaled view and at the swap), with vsync also for the display's refresh, and on
    /// a busy machine for a free core.
    /// </summary>
    public double LastRasterWaitMs { get; private set; }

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
