using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using PatrolDrive.Desktop.Audio;
using PatrolDrive.Desktop.Cli;
using PatrolDrive.Desktop.Scripting;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Host;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.Storage;
using PatrolDrive.Engine.UI;
using PatrolDrive.Game;

namespace PatrolDrive.Desktop.Host;

/// <summary>
/// One run of the game: start-up (data folder, log, preferences, system facts, runtime, systems, content, the
/// start scene), the frame loop (window or headless), and a clean end that always saves preferences and writes
/// the report, also after a crash.
/// </summary>
public sealed class GameHost : IScriptHost, IDisposable
{
    public const int ExitOk = 0, ExitCrashed = 1, ExitBadInput = 2, ExitScriptFailed = 3;
    public const float HeadlessFrameTime = 1f / 60f;
    public const string LogFileName = LogFile.FileName;

    readonly LaunchOptions options;
    readonly RunStats stats = new();
    readonly Stopwatch wall = new();
    readonly StartupTimeline timeline = new();
    readonly object shutdownGate = new();
    ConsoleLogSink consoleLog;
    LogFile fileLog;
    // The run's sinks hear the lines of this run's flow of work (its threads and tasks), not other runs in the process.
    IDisposable consoleListening, fileListening;
    PreferenceStore store;
    Task<PreferenceStore> storeOpening;
    DesktopWindow window;
    DesktopAudio audio;
    ScriptRunner script;
    SceneTimings sceneTimings;
    PosixSignalRegistration sigterm, sigint;
    volatile bool stopRequested;
    bool sceneLoadedThisFrame;
    bool screenshotDone, shutDown;

    public Runtime Runtime { get; private set; }
    public HostBridge Bridge { get; private set; }
    public DesktopHost DesktopHost { get; private set; }
    public string DataDir { get; private set; }
    public IReadOnlyList<string> ScriptFailures => script?.Failures ?? (IReadOnlyList<string>)Array.Empty<string>();

    /// <summary>Registers the game's scenes; the default registers the real content.</summary>
    public Action<Runtime> RegisterContent { get; init; } = ContentRegistration.Register;

    public GameHost(LaunchOptions options) => this.options = options;

    /// <summary>A start-up problem the player can fix (bad script, no such scene, no display): said in one line, no stack.</summary>
    sealed class StartFailed(string message, int exitCode = ExitBadInput) : Exception(message)
    {
        public int ExitCode { get; } = exitCode;
    }

    /// <summary>Runs the game to the end and returns the exit code.</summary>
    public int Run()
    {
        wall.Start();
        int code = ExitOk;
        bool crashed = false;
        try
        {
            Start();
            try { Loop(); }
            finally { stats.Finish(); }
            if (ScriptFailures.Count > 0)
            {
                Log.Error($"script: {ScriptFailures.Count} action(s) failed");
                code = ExitScriptFailed;
            }
        }
        catch (StartFailed e)
        {
            Log.Error(e.Message);
            code = e.ExitCode;
        }
        catch (Exception e)
        {
            Log.Error($"crash: {e}");
            code = ExitCrashed;
            crashed = true;
        }
        Shutdown(code, crashed);
        return code;
    }

    void Start()
    {
        // The store's first connection (SQLite's library and its .NET side) is half of the store's opening and needs
        // no data folder, so it is made first of all; the store, opened once the log listens, then finds it ready.
        if (!options.Headless) SqliteWarmUp.Start();
        consoleLog = new ConsoleLogSink();
        consoleListening = Log.Listen(consoleLog);
        // A --data-dir that is blank or cannot be made is the player's to fix: one line, no stack, before anything opens.
        try { DataDir = DataFolder.Resolve(options.DataDir); }
        catch (Exception e) when (e is IOException or ArgumentException) { throw new StartFailed(e.Message); }
        // A log file that cannot be opened (read-only, a folder in its place) costs the file log, not the run.
        fileLog = LogFile.Open(DataDir, out var logNotes);
        if (fileLog != null) fileListening = Log.Listen(fileLog);
        Log.Info($"PatrolDrive {PatrolDrive.Content.GameVersion.Text} starting{(options.Headless ? " headless" : "")}, data in {DataDir}");
        foreach (var (level, text) in logNotes) Log.Write(level, text);
        // The methods the runtime still compiles at start (generic code over the game's own types, which the
        // precompiled images cannot hold) are recorded in the data folder and compiled on spare cores at the next
        // start, ahead of the main thread's need: about 300 of its 340 compilations before the title.
        if (!options.Headless) StartupJitProfile.Start(DataDir);
        timeline.Mark("log");

        // What takes long and needs nothing of the rest starts on worker threads now: the preference store (SQLite's
        // library, the file, every saved value) and the window's own libraries, while the runtime and the content
        // are set up here. The store is waited for just before the window, which needs the saved quality; the
        // engine's systems are installed while the window opens.
        storeOpening = Task.Run(() => PreferenceStore.Open(DataFolder.PreferencesPath(DataDir)));
        if (!options.Headless) DesktopWindow.LoadLibrariesAhead();

        // The run's settings below live on its runtime, so it exists before they are set.
        var rt = Runtime = new Runtime();
        Application.dataPath = DataDir;
        Application.systemMemorySize = SystemFacts.ReadMemoryMb();
        Application.systemLanguage = options.Lang ?? Application.ReadSystemLocale();
        if (options.Seed is int seed) Rng.Seed(seed);
        PatrolDrive.Content.Driving.DrivingOptions.Autodrive = options.Autodrive;
        PatrolDrive.Content.Driving.DrivingOptions.StartView = options.View;
        PatrolDrive.Content.Driving.DrivingOptions.DebugFly = options.DebugFly;
        PatrolDrive.Content.Driving.DrivingOptions.CarOverride = options.Car;
        PatrolDrive.Content.Driving.DrivingOptions.ExtraCars = options.ExtraCars;
        PatrolDrive.Content.Traffic.TrafficOptions.MaxCount = options.Traffic ?? PatrolDrive.Content.Traffic.TrafficOptions.DefaultMaxCount;
        PatrolDrive.Content.Traffic.TrafficOptions.DebugOverlay = options.DebugOverlay;
        if (options.Car is int car) PatrolDrive.Game.Config.car = car;

        // The script is read before anything heavy starts, so a typo costs no window.
        Script parsed = null;
        if (options.Script != null)
        {
            parsed = Script.Load(options.Script, out var errors);
            if (parsed == null) throw new StartFailed("script rejected:" + Environment.NewLine + string.Join(Environment.NewLine, errors));
        }

        Prefs.Attach(rt);
        rt.ScreenWidth = options.Width;
        rt.ScreenHeight = options.Height;

        DesktopHost = new DesktopHost(rt, DataDir) { Answer = options.HostAnswer };
        if (!options.Headless) PatrolDrive.Game.OpenBrowser.Opener = SystemBrowser.Open;
        Bridge = HostBridge.Install(rt, DesktopHost, PatrolDrive.Game.HostMethods.Protocol);

        RegisterContent(rt);
        timeline.Mark("content");
        if (rt.GetSceneDefinition(options.Scene) == null)
            throw new StartFailed($"there is no scene {options.Scene} (scenes: {string.Join(", ", Enumerable.Range(0, 64).Where(i => rt.GetSceneDefinition(i) != null))})");

        store = storeOpening.Result;
        Prefs.Store = store;
        // The window opens only once the run is known to be able to start.
        // The window says who rasterises; the player's settings (or --quality) then choose what it draws.
        var display = DisplaySettings.For(rt);
        display.ForcedLevel = options.Quality;
        display.ForcedFullScreen = options.Fullscreen;
        // Multisampling is fixed when the window opens, so the level is guessed from what is known already.
        bool msaa = !options.Headless && PlayerSettings.ExpectedLevel(rt) is { } known && QualityPreset.For(known).msaa;
        timeline.Mark("store");

        if (options.Headless) InstallSystems(rt);
        else
        {
            // Opening the window keeps the main thread in the display's and the driver's libraries for a fifth of a
            // second, and the engine's systems (physics above all: Jitter's first world and its warm-up steps) need
            // nothing of it, so they are installed on a worker meanwhile. The window touches only the display
            // settings made above, the worker only what it installs; the runtime is used again once both are done.
            var installing = Task.Run(() =>
            {
                Runtime.Current = rt;
                try { InstallSystems(rt); }
                finally { Runtime.Current = null; }
            });
            try { window = new DesktopWindow(options, display, msaa); }
            catch (InvalidOperationException e)
            {
                WaitQuietly(installing);
                throw new StartFailed(e.Message, ExitCrashed);
            }
            catch (Exception)
            {
                WaitQuietly(installing);
                throw;
            }
            timeline.Mark("window");
            installing.GetAwaiter().GetResult();
            timeline.Mark("systems");
        }
        PlayerSettings.Load(rt);
        timeline.Mark("settings");
        if (window != null)
        {
            PlayerSettings.RememberRasteriser(display.SoftwareRasteriser);
            if (display.Msaa != window.HasMsaa)
                Log.Info($"the window opened {(window.HasMsaa ? "with" : "without")} multisampling; the {PlayerSettings.Name(display.Level)} quality "
                    + $"{(display.Msaa ? "smooths the edges after drawing instead" : "draws with it")} until the next start");
            rt.Renderer = window;
            rt.Input.Device = window.CreateInputDevice();
            window.BeforeFrame(rt);
            window.AttachDrawing(rt, UiSystem.Of(rt));
            timeline.Mark("fonts and renderer");
        }
        // The sound device is opened after the first frame is on screen (OpenDeviceAfterFirstFrame): a player sees
        // the title before the first sound is due.
        audio = DesktopAudio.Start(rt, options.AudioOut == null ? null : Path.GetFullPath(options.AudioOut));
        timeline.Mark("sound");

        // Scripted input layers over the device, so it is attached after the window's device.
        if (parsed != null) script = ScriptRunner.Attach(rt, parsed, this);
        if (options.Screenshot != null) rt.FrameStarting += ScreenshotWhenDue;
        if (options.Headless && options.Frames == null && options.Seconds == null && parsed?.Actions.Any(a => a.Verb == ScriptVerb.Quit) != true)
            Log.Warning("headless run without --frames, --seconds or a script quit: it runs until the game itself quits");
        ListenForStopSignals();

        Log.Info($"language {Application.systemLanguage}, memory {Application.systemMemorySize} MB, seed {Rng.CurrentSeed}");
        sceneTimings = new SceneTimings(rt);
        rt.SceneLoaded += _ => sceneLoadedThisFrame = true;
        rt.LoadSceneNow(options.Scene);
        sceneLoadedThisFrame = false;
        timeline.Mark($"scene {options.Scene} built");
    }

    /// <summary>The engine systems every run has: physics, the retained UI, the software mixer, renderer visibility.</summary>
    static void InstallSystems(Runtime rt)
    {
        PhysicsWorld.Install(rt);
        UiSystem.Install(rt);
        SoftwareMixer.Install(rt);
        Visibility.Install(rt);
    }

    static void WaitQuietly(Task task)
    {
        // A start that failed already says why; the worker's own failure, if any, would only repeat it.
        try { task.Wait(); }
        catch (AggregateException) { }
    }

    /// <summary>Largest log kept before a run starts a new one; the previous one stays as ".old".</summary>
    public const long LogRotateBytes = LogFile.RotateBytes;

    void Loop()
    {
        var rt = Runtime;
        int frameLimit = options.Frames ?? (options.Headless && options.Seconds is float s ? Math.Max(1, (int)MathF.Round(s * 60f)) : int.MaxValue);
        var pacer = window == null ? null : new FramePacer(DesktopWindow.TargetFps);
        float dt = window == null ? HeadlessFrameTime : (float)(1.0 / DesktopWindow.TargetFps);
        long frameStart = Stopwatch.GetTimestamp();
        while (true)
        {
            if (stopRequested) { Log.Info("asked to stop"); break; }
            if (window != null)
            {
                if (window.CloseRequested) { Log.Info("window closed"); break; }
                window.BeforeFrame(rt);
            }

            rt.Frame(dt);
            audio?.Pump();
            // A frame that loaded a scene is not followed by the rest of its slot: the new scene's first frame
            // starts at once, so it shows a frame time after the old scene's last picture, not two.
            if (sceneLoadedThisFrame) { sceneLoadedThisFrame = false; pacer?.StartOver(); }
            double idle = pacer?.WaitForNextFrame() ?? 0;
            // The whole frame, start to start: a player waits for all of it.
            long now = Stopwatch.GetTimestamp();
            double frameMs = Stopwatch.GetElapsedTime(frameStart, now).TotalMilliseconds;
            frameStart = now;
            if (window != null && stats.Frames == 0)
            {
                timeline.FirstFramePresented(window.LastPresentedAt);
                audio?.OpenDevice();
            }
            stats.Record(rt, new FrameSample(frameMs, rt.LastSimulationMs, window?.LastDrawCpuMs ?? 0, window?.LastRasterWaitMs ?? 0,
                idle, window?.LastDrawCalls ?? 0, window?.LastTriangles ?? 0));
            if (window != null) dt = (float)(frameMs / 1000.0);
            sceneTimings.FrameEnded(window?.LastPresentedAt ?? now);

            if (rt.QuitRequested) break;
            if (stats.Frames >= frameLimit) { Log.Info($"ran {stats.Frames} frames"); break; }
            if (window != null && options.Seconds is float secs && rt.Clock.unscaledTime >= secs) { Log.Info($"ran {secs} seconds"); break; }
        }
    }

    void ScreenshotWhenDue()
    {
        if (screenshotDone || Runtime.Clock.unscaledTime < options.After) return;
        screenshotDone = true;
        if (CanTakeScreenshots) RequestScreenshot(options.Screenshot, null);
        else Log.Info($"screenshot {options.Screenshot} skipped, there is no window in a headless run");
    }

    void ListenForStopSignals()
    {
        // A terminal's Ctrl+C or a supervisor's SIGTERM ends the run through the normal exit, saving everything.
        sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnStopSignal);
        sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStopSignal);
    }

    void OnStopSignal(PosixSignalContext context)
    {
        // The first signal asks for a clean stop; a second one, if the game is stuck, ends the process at once.
        if (stopRequested) return;
        context.Cancel = true;
        stopRequested = true;
    }

    /// <summary>Ends the run once: quit event, preferences, report, "quit", window. Safe to call after a crash.</summary>
    public void Shutdown(int exitCode, bool crashed)
    {
        lock (shutdownGate)
        {
            if (shutDown) return;
            shutDown = true;
        }
        // A crash may end the run on another thread; the run's state (preferences, settings) is on its runtime.
        if (Runtime != null) Runtime.Current = Runtime;
        if (options.Screenshot != null && !screenshotDone && Runtime != null)
            Log.Warning($"screenshot {options.Screenshot} was not taken: the run ended before {options.After} s");
        Step("quit event", () => Runtime?.Quit());
        Step("saving preferences", () => { if (store != null) Prefs.Save(); });
        Step("closing the host", () => DesktopHost?.Dispose());
        Step("closing the sound", () => audio?.Dispose());
        if (options.Report != null)
            Step("writing the report", () => RunReport.From(Runtime, stats, wall.Elapsed, options.Headless, ScriptFailures, window?.Screenshots, crashed, exitCode, window).TryWrite(options.Report));
        Log.Info("quit");
        Step("closing the window", () => window?.Dispose());
        Step("closing preferences", () =>
        {
            // A start that failed before the store was taken still closes the one its worker opened.
            if (store == null && storeOpening != null) store = storeOpening.Result;
            Prefs.Detach();
            if (store != null && Prefs.Store == store) Prefs.Store = null;
            store?.Dispose();
        });
        sigint?.Dispose();
        sigterm?.Dispose();
        if (fileLog != null) { fileListening?.Dispose(); fileLog.Dispose(); }
        consoleListening?.Dispose();
    }

    static void Step(string what, Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Error($"{what} failed at exit: {e}"); }
    }

    public void Dispose() => Shutdown(ExitOk, false);

    // ---------------------------------------------------------------- script host

    public bool CanTakeScreenshots => window != null;

    public void RequestScreenshot(string path, Action<string> failed) => window?.RequestScreenshot(path, failed);

    public bool TryLocateControl(GameObject target, out Vector2 screenPoint, out string whyNot)
        => UiControls.TryLocate(Runtime, target, out screenPoint, out whyNot);
}
