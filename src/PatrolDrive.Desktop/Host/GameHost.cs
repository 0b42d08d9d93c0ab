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
    public const string LogFileName = "patroldrive.log";

    readonly LaunchOptions options;
    readonly RunStats stats = new();
    readonly Stopwatch wall = new();
    readonly object shutdownGate = new();
    ConsoleLogSink consoleLog;
    FileLogSink fileLog;
    PreferenceStore store;
    DesktopWindow window;
    DesktopAudio audio;
    ScriptRunner script;
    SceneTimings sceneTimings;
    PosixSignalRegistration sigterm, sigint;
    volatile bool stopRequested;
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
            Loop();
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
        consoleLog = new ConsoleLogSink();
        Log.AddSink(consoleLog);
        // A --data-dir that cannot be made is the player's to fix: one line, no stack, before anything opens.
        try { DataDir = DataFolder.Resolve(options.DataDir); }
        catch (IOException e) { throw new StartFailed(e.Message); }
        var logPath = Path.Combine(DataDir, LogFileName);
        string rotateProblem = RotateLog(logPath);
        // A log file that cannot be opened (read-only, a folder in its place) costs the file log, not the run.
        string logProblem = null;
        try { fileLog = new FileLogSink(logPath); Log.AddSink(fileLog); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { logProblem = e.Message; }
        Log.Info($"PatrolDrive starting{(options.Headless ? " headless" : "")}, data in {DataDir}");
        if (logProblem != null) Log.Warning($"the log {logPath} cannot be written ({logProblem}); this run logs to the console only");
        if (rotateProblem != null) Log.Warning($"the log {logPath} could not be moved to {logPath}.old ({rotateProblem}); it keeps growing");

        Application.dataPath = DataDir;
        Application.systemMemorySize = SystemFacts.ReadMemoryMb();
        Application.systemLanguage = options.Lang ?? Application.ReadSystemLocale();
        if (options.Seed is int seed) Rng.Seed(seed);
        PatrolDrive.Content.Driving.DrivingOptions.Autodrive = options.Autodrive;
        PatrolDrive.Content.Driving.DrivingOptions.CarOverride = options.Car;
        if (options.Car is int car) PatrolDrive.Game.Config.car = car;

        store = PreferenceStore.Open(DataFolder.PreferencesPath(DataDir));
        Prefs.Store = store;

        // The script is read before anything heavy starts, so a typo costs no window.
        Script parsed = null;
        if (options.Script != null)
        {
            parsed = Script.Load(options.Script, out var errors);
            if (parsed == null) throw new StartFailed("script rejected:" + Environment.NewLine + string.Join(Environment.NewLine, errors));
        }

        var rt = Runtime = new Runtime();
        Prefs.Attach(rt);
        rt.ScreenWidth = options.Width;
        rt.ScreenHeight = options.Height;

        PhysicsWorld.Install(rt);
        var ui = UiSystem.Install(rt);
        SoftwareMixer.Install(rt);
        Visibility.Install(rt);

        DesktopHost = new DesktopHost(rt, DataDir);
        Bridge = HostBridge.Install(rt, DesktopHost);

        RegisterContent(rt);
        if (rt.GetSceneDefinition(options.Scene) == null)
            throw new StartFailed($"there is no scene {options.Scene} (scenes: {string.Join(", ", Enumerable.Range(0, 64).Where(i => rt.GetSceneDefinition(i) != null))})");

        // The window opens only once the run is known to be able to start.
        if (!options.Headless)
        {
            try { window = new DesktopWindow(options); }
            catch (InvalidOperationException e) { throw new StartFailed(e.Message, ExitCrashed); }
            rt.Renderer = window;
            rt.Input.Device = window.CreateInputDevice();
            window.BeforeFrame(rt);
            window.AttachDrawing(rt, ui);
        }
        audio = DesktopAudio.Start(rt, openDevice: window != null, options.AudioOut == null ? null : Path.GetFullPath(options.AudioOut));

        // Scripted input layers over the device, so it is attached after the window's device.
        if (parsed != null) script = ScriptRunner.Attach(rt, parsed, this);
        if (options.Screenshot != null) rt.FrameStarting += ScreenshotWhenDue;
        if (options.Headless && options.Frames == null && options.Seconds == null && parsed?.Actions.Any(a => a.Verb == ScriptVerb.Quit) != true)
            Log.Warning("headless run without --frames, --seconds or a script quit: it runs until the game itself quits");
        ListenForStopSignals();

        Log.Info($"language {Application.systemLanguage}, memory {Application.systemMemorySize} MB, seed {Rng.CurrentSeed}");
        sceneTimings = new SceneTimings(rt);
        rt.LoadSceneNow(options.Scene);
    }

    /// <summary>Largest log kept before a run starts a new one; the previous one stays as ".old".</summary>
    public const long LogRotateBytes = 1 << 20;

    /// <summary>Starts a new log file when the current one has grown past <see cref="LogRotateBytes"/>, so the
    /// log of a game played every day stays small. Returns what went wrong, or null.</summary>
    static string RotateLog(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > LogRotateBytes) File.Move(path, path + ".old", overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
    }

    void Loop()
    {
        var rt = Runtime;
        int frameLimit = options.Frames ?? (options.Headless && options.Seconds is float s ? Math.Max(1, (int)MathF.Round(s * 60f)) : int.MaxValue);
        while (true)
        {
            if (stopRequested) { Log.Info("asked to stop"); break; }
            if (window != null)
            {
                if (window.CloseRequested) { Log.Info("window closed"); break; }
                window.BeforeFrame(rt);
            }
            float dt = window == null ? HeadlessFrameTime : window.FrameTime;

            long start = Stopwatch.GetTimestamp();
            rt.Frame(dt);
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (window == null) stats.Record(rt, ms);
            else stats.Record(rt, Math.Max(0, ms - window.LastPresentMs), window.LastDrawCalls);
            audio?.Pump();
            sceneTimings.FrameEnded();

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
        if (options.Screenshot != null && !screenshotDone && Runtime != null)
            Log.Warning($"screenshot {options.Screenshot} was not taken: the run ended before {options.After} s");
        Step("quit event", () => Runtime?.Quit());
        Step("saving preferences", () => { if (store != null) Prefs.Save(); });
        Step("closing the host", () => DesktopHost?.Dispose());
        Step("closing the sound", () => audio?.Dispose());
        if (options.Report != null)
            Step("writing the report", () => RunReport.From(Runtime, stats, wall.Elapsed, options.Headless, ScriptFailures, window?.Screenshots, crashed, exitCode).TryWrite(options.Report));
        Log.Info("quit");
        Step("closing the window", () => window?.Dispose());
        Step("closing preferences", () =>
        {
            Prefs.Detach();
            if (store != null && Prefs.Store == store) Prefs.Store = null;
            store?.Dispose();
        });
        sigint?.Dispose();
        sigterm?.Dispose();
        if (fileLog != null) { Log.RemoveSink(fileLog); fileLog.Dispose(); }
        if (consoleLog != null) Log.RemoveSink(consoleLog);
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
