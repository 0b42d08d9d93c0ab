/*
 * Condenses one finished run into an indented JSON object. From takes a single snapshot of the
 * run's statistics, the runtime, the window, the process, the garbage collector and the log
 * counters, and TryWrite serialises that snapshot through ToJson to disk. RunStats.Finish has to
 * run before From, or the processor figures stay at their defaults. Property names become the JSON
 * keys unchanged, so renaming one changes the output for its readers.
 */
using System.Diagnostics;
using System.Text.Json;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Game;

namespace PatrolDrive.Desktop.Host;

/// <summary>
/// The JSON summary of one run that --report writes at exit, crash or not. Frame figures leave out the frames of
/// the first second (<see cref="warmUpFrames"/>: the first scene's GPU uploads, the code being compiled);
/// <see cref="frameTimeMs"/> is the whole frame, present and pacing included, and <see cref="frameSplitMs"/> says
/// where the mean frame went.
/// </summary>
public sealed record RunReport
{
    /// <summary>The game's version that made the run.</summary>
    public string version { get; init; } = PatrolDrive.Content.GameVersion.Text;
    public int frames { get; init; }
    /// <summary>
    /// Zero when the run never outlasted the warm-up: with 40 frames, all in the first second, the
    /// figures count all 40 instead of none.
    /// </summary>
    public int warmUpFrames { get; init; }
    public double seconds { get; init; }
    public double wallSeconds { get; init; }
    public bool headless { get; init; }
    /// <summary>
    /// With 250 counted frames, low1 covers the 2 slowest; if those took 100 ms together, it is 20.
    /// </summary>
    public FrameRate fps { get; init; }
    public Percentiles frameTimeMs { get; init; }
    /// <summary>
    /// The update share is what the measured parts leave over, held at 0 or above: a 16 ms frame
    /// with 2 simulation, 3 draw, 4 raster wait and 5 idle gives 2.
    /// </summary>
    public FrameSplit frameSplitMs { get; init; }
    public Percentiles simulationTimeMs { get; init; }
    public Percentiles drawCpuTimeMs { get; init; }
    public Percentiles rasterWaitTimeMs { get; init; }
    public CpuPerFrame cpuMsPerFrame { get; init; }
    public PerFrame drawCalls { get; init; }
    public PerFrame triangles { get; init; }
    /// <summary>Who drew and at what quality; null in a headless run.</summary>
    public GraphicsInfo graphics { get; init; }
    public Peak objects { get; init; }
    public Peak trafficCars { get; init; }
    /// <summary>The traffic's own figures (spawns, overlaps, standstills, cars round the player); null without traffic.</summary>
    public TrafficWatch.Figures traffic { get; init; }
    public double peakWorkingSetMB { get; init; }
    public GcCounts gcCollections { get; init; }
    /// <summary>
    /// Stays all zeros in a run shorter than RunStats.SteadyAllocationFromSeconds.
    /// </summary>
    public SteadyAllocation steadyAllocation { get; init; }
    public LogCounts logLines { get; init; }
    public SceneInfo scene { get; init; }
    public IReadOnlyList<string> scriptFailures { get; init; } = Array.Empty<string>();
    public IReadOnlyList<ScreenshotInfo> screenshots { get; init; } = Array.Empty<ScreenshotInfo>();
    public bool crashed { get; init; }
    public int exitCode { get; init; }
    public string stateHash { get; init; } = "";

    /// <summary>
    /// Both values are ints, so swapping the arguments would still compile; the final count comes
    /// first.
    /// </summary>
    public readonly record struct Peak(int end, int peak);
    public readonly record struct GcCounts(int gen0, int gen1, int gen2);
    public readonly record struct LogCounts(int debug, int info, int warning, int error);
    public readonly record struct SceneInfo(int index, string name);
    public sealed record GraphicsInfo(string renderer, string glVersion, bool softwareRasteriser, string quality, double renderScale,
        int viewWidth, int viewHeight, bool msaa, bool edgeSmoothing, int lightsPerObject, float detailCullPixels);

    /// <summary>
    /// Without a runtime the counts fall to 0, the scene to index -1 with an empty name, and
    /// traffic and graphics to null. Null lists become empty ones, but stats is required.
    /// </summary>
    public static RunReport From(Runtime rt, RunStats stats, TimeSpan wall, bool headless, IReadOnlyList<string> failures, IReadOnlyList<ScreenshotInfo> screenshots, bool crashed, int exitCode, DesktopWindow window = null)
    {
        using var self = Process.GetCurrentProcess();
        // Counted afresh because RunStats samples cars only on frames 1, 7, 13 and so on. A
        // sampled peak of 9 with 11 cars alive now is reported as end 11, peak 11.
        int cars = rt == null ? 0 : RunStats.CountCars(rt);
        int objectsNow = rt?.ObjectCount ?? 0;
        return new RunReport
        {
            frames = stats.Frames,
            warmUpFrames = stats.FirstCounted,
            seconds = Math.Round(rt?.Clock.unscaledTime ?? 0, 3),
            wallSeconds = Math.Round(wall.TotalSeconds, 3),
            headless = headless,
            fps = stats.Fps,
            frameTimeMs = stats.FrameTimes,
            frameSplitMs = stats.Split,
            simulationTimeMs = stats.SimulationTimes,
            drawCpuTimeMs = stats.DrawCpuTimes,
            rasterWaitTimeMs = stats.RasterWaitTimes,
            cpuMsPerFrame = stats.Cpu,
            drawCalls = stats.DrawCallsPerFrame,
            triangles = stats.TrianglesPerFrame,
            graphics = Graphics(rt, window),
            objects = new Peak(objectsNow, Math.Max(stats.PeakObjects, objectsNow)),
            trafficCars = new Peak(cars, Math.Max(stats.PeakCars, cars)),
            traffic = rt == null ? null : TrafficWatch.Current,
            peakWorkingSetMB = Math.Round(self.PeakWorkingSet64 / (1024.0 * 1024.0), 1),
            gcCollections = new GcCounts(GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)),
            steadyAllocation = stats.Allocation,
            logLines = new LogCounts(Log.Count(LogLevel.Debug), Log.Count(LogLevel.Info), Log.Count(LogLevel.Warning), Log.Count(LogLevel.Error)),
            scene = rt == null ? new SceneInfo(-1, "") : new SceneInfo(rt.ActiveScene.buildIndex, rt.ActiveScene.name),
            scriptFailures = failures ?? Array.Empty<string>(),
            screenshots = screenshots ?? Array.Empty<ScreenshotInfo>(),
            crashed = crashed,
            exitCode = exitCode,
            stateHash = StateHash.Of(rt),
        };
    }

    static GraphicsInfo Graphics(Runtime rt, DesktopWindow window)
    {
        // The renderer's details come from the window and the quality settings from the runtime,
        // so both are needed.
        if (rt == null || window == null) return null;
        var d = DisplaySettings.For(rt);
        var (w, h) = window.LastViewSize;
        return new GraphicsInfo(window.GlRenderer, window.GlVersion, d.SoftwareRasteriser, PlayerSettings.Name(d.Level), Math.Round(d.RenderScale, 3),
            w, h, window.HasMsaa, d.EdgeSmoothing, d.LightsPerObject, d.DetailCullPixels);
    }

    /// <summary>
    /// JSON numbers cannot hold NaN or infinity, and serialising one throws ArgumentException; this
    /// is why RunStats.Cpu turns an unknown thread time into null.
    /// </summary>
    public string ToJson() => JsonSerializer.Serialize(this, RunReportJson.Default.RunReport);

    /// <summary>Writes the report; a failure to write is a log line, never a second crash.</summary>
    public bool TryWrite(string path)
    {
        try
        {
            // A null or empty path throws an ArgumentException here, which ends in the logged
            // failure below.
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            // Creates missing parent folders too, since WriteAllText does not; an existing folder
            // is left as it is.
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // The JSON is built before the file is opened, so a serialising error leaves an
            // earlier report intact; otherwise that report is replaced.
            File.WriteAllText(full, ToJson());
            // Logged after From took its counts, so this line is not in the report's own logLines.
            Log.Info($"report written to {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"cannot write the report {path}: {e.Message}");
            return false;
        }
    }
}
