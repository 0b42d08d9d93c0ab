using PatrolDrive.Engine.Core;

namespace PatrolDrive.Desktop.Host;

/// <summary>
/// What one frame cost, as the host measured it. <see cref="frameMs"/> is the whole frame, from the start of one
/// frame to the start of the next, so it holds everything a player waits for: the simulation, the game's update,
/// the CPU side of drawing, the wait for the rasteriser to finish the picture and put it on screen, and the pause
/// that holds the frame rate at its target. What is not in the named parts is the game's update (Update,
/// LateUpdate, visibility, audio).
/// </summary>
public readonly record struct FrameSample(
    double frameMs, double simulationMs, double drawCpuMs, double rasterWaitMs, double idleMs, int drawCalls, int triangles);

/// <summary>
/// Figures gathered while the game runs, for the --report summary: what each frame cost and how it split, how
/// much it drew, and how many objects and traffic cars were alive. Recording a frame allocates nothing except
/// when the sample buffers double. Frames of the first <see cref="WarmUpSeconds"/> (GPU uploads of the first
/// scene, the code being compiled) are kept apart from the figures, unless the run was no longer than that.
/// </summary>
public sealed class RunStats
{
    /// <summary>Traffic cars carry this tag.</summary>
    public const string TrafficTag = "Car";
    /// <summary>Time at the start of a run whose frames the figures leave out.</summary>
    public const double WarmUpSeconds = 1.0;
    // Counting tagged cars walks every object; a few times a second is plenty for a peak.
    const int CountEvery = 6;

    double[] frameMs = new double[4096], simulationMs = new double[4096], drawCpuMs = new double[4096],
        rasterWaitMs = new double[4096], idleMs = new double[4096];
    int[] drawCalls = new int[4096], triangles = new int[4096];
    double elapsedMs;
    // Processor time at the end of the warm-up and at the end of the run, and the frames recorded by then.
    double processCpuFrom = double.NaN, threadCpuFrom = double.NaN, processCpuTo = double.NaN, threadCpuTo = double.NaN;
    int cpuFramesFrom, cpuFramesTo;

    /// <summary>Every frame recorded, warm-up included.</summary>
    public int Frames { get; private set; }
    /// <summary>Frames recorded during the warm-up.</summary>
    public int WarmUpFrames { get; private set; }
    public int PeakObjects { get; private set; }
    public int PeakCars { get; private set; }
    /// <summary>Seconds into a run from which the frame thread's allocations count as steady (the scene loaded, its first uploads done).</summary>
    public const double SteadyAllocationFromSeconds = 5.0;
    long allocatedAtLastRecord = -1;
    int gen2AtSteady = -1;
    /// <summary>What the frame thread allocated between frames recorded after <see cref="SteadyAllocationFromSeconds"/>.</summary>
    public SteadyAllocation Allocation { get; private set; }
    public int LastDrawCalls => Frames == 0 ? 0 : drawCalls[Frames - 1];
    public int LastTriangles => Frames == 0 ? 0 : triangles[Frames - 1];

    public void Record(Runtime rt, in FrameSample s)
    {
        // The frame thread's allocation counter since the last record: this frame's own bytes (the record's own
        // growth is read past at its end).
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (allocatedAtLastRecord >= 0 && elapsedMs >= SteadyAllocationFromSeconds * 1000.0)
        {
            if (gen2AtSteady < 0) gen2AtSteady = GC.CollectionCount(2);
            Allocation = Allocation.With(allocated - allocatedAtLastRecord, elapsedMs / 1000.0) with { gen2Collections = GC.CollectionCount(2) - gen2AtSteady };
        }
        if (Frames == frameMs.Length) Grow();
        int i = Frames++;
        frameMs[i] = s.frameMs;
        simulationMs[i] = s.simulationMs;
        drawCpuMs[i] = s.drawCpuMs;
        rasterWaitMs[i] = s.rasterWaitMs;
        idleMs[i] = s.idleMs;
        drawCalls[i] = s.drawCalls;
        triangles[i] = s.triangles;
        if (elapsedMs < WarmUpSeconds * 1000.0) WarmUpFrames = Frames;
        else if (double.IsNaN(processCpuFrom)) MarkCpu(out processCpuFrom, out threadCpuFrom, out cpuFramesFrom);
        elapsedMs += s.frameMs;
        PeakObjects = Math.Max(PeakObjects, rt.ObjectCount);
        if (Frames % CountEvery == 1) PeakCars = Math.Max(PeakCars, CountCars(rt));
        allocatedAtLastRecord = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Notes the processor time at the end of the frame loop; call it on the thread that ran the frames.</summary>
    public void Finish() => MarkCpu(out processCpuTo, out threadCpuTo, out cpuFramesTo);

    void MarkCpu(out double process, out double thread, out int frames)
    {
        process = CpuClock.ProcessMs();
        thread = CpuClock.ThreadMs();
        frames = Frames;
    }

    /// <summary>Processor time per counted frame, of the whole process and of the thread that ran the frames.</summary>
    public CpuPerFrame Cpu
    {
        get
        {
            int n = cpuFramesTo - cpuFramesFrom;
            if (double.IsNaN(processCpuFrom) || double.IsNaN(processCpuTo) || n <= 0) return default;
            double thread = (threadCpuTo - threadCpuFrom) / n;
            return new CpuPerFrame(Math.Round((processCpuTo - processCpuFrom) / n, 2), double.IsNaN(thread) ? null : Math.Round(thread, 2));
        }
    }

    void Grow()
    {
        int n = Frames * 2;
        Array.Resize(ref frameMs, n); Array.Resize(ref simulationMs, n); Array.Resize(ref drawCpuMs, n);
        Array.Resize(ref rasterWaitMs, n); Array.Resize(ref idleMs, n);
        Array.Resize(ref drawCalls, n); Array.Resize(ref triangles, n);
    }

    public static int CountCars(Runtime rt) => CountTagged(rt.ActiveScene, TrafficTag) + CountTagged(rt.PersistentScene, TrafficTag);

    static int CountTagged(Scene scene, string tag)
    {
        int n = 0;
        var objects = scene.AllObjects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.tag == tag && go.activeInHierarchy) n++;
        }
        return n;
    }

    /// <summary>The first frame the figures count: after the warm-up, or the first frame when nothing would be left.</summary>
    public int FirstCounted => WarmUpFrames < Frames ? WarmUpFrames : 0;
    int Counted => Frames - FirstCounted;

    public Percentiles FrameTimes => Percentiles.Of(frameMs, FirstCounted, Counted);
    public Percentiles SimulationTimes => Percentiles.Of(simulationMs, FirstCounted, Counted);
    public Percentiles DrawCpuTimes => Percentiles.Of(drawCpuMs, FirstCounted, Counted);
    public Percentiles RasterWaitTimes => Percentiles.Of(rasterWaitMs, FirstCounted, Counted);
    public FrameRate Fps => FrameRate.Of(frameMs, FirstCounted, Counted);

    /// <summary>Where the mean frame's time went.</summary>
    public FrameSplit Split
    {
        get
        {
            int from = FirstCounted, n = Counted;
            if (n == 0) return default;
            double frame = Mean(frameMs, from, n), sim = Mean(simulationMs, from, n), draw = Mean(drawCpuMs, from, n),
                raster = Mean(rasterWaitMs, from, n), idle = Mean(idleMs, from, n);
            return new FrameSplit(R(frame), R(sim), R(Math.Max(0, frame - sim - draw - raster - idle)), R(draw), R(raster), R(idle));
        }
    }

    public PerFrame DrawCallsPerFrame => PerFrame.Of(drawCalls, FirstCounted, Counted);
    public PerFrame TrianglesPerFrame => PerFrame.Of(triangles, FirstCounted, Counted);

    static double Mean(double[] a, int from, int n)
    {
        double sum = 0;
        for (int i = from; i < from + n; i++) sum += a[i];
        return sum / n;
    }

    static double R(double v) => Math.Round(v, 3);
}

/// <summary>
/// The mean frame in milliseconds and what it was spent on: the physics steps, the game's update, the CPU side
/// of drawing (the main thread's processor time from the start of drawing to the end of the buffer swap), the
/// rest of that time spent waiting (for the rasteriser, vsync or a free core), and the pause that holds the
/// frame rate at its target.
/// </summary>
public readonly record struct FrameSplit(double frame, double simulation, double update, double drawCpu, double rasterWait, double idle);

/// <summary>
/// Frames per second over the counted frames: <see cref="mean"/> is frames divided by their time, <see cref="low1"/>
/// the rate of the slowest 1% of frames (one over their mean frame time), so a run of hitches shows in it.
/// </summary>
public readonly record struct FrameRate(double mean, double low1)
{
    public static FrameRate Of(double[] frameMs, int from, int count)
    {
        if (count == 0) return default;
        var sorted = frameMs.AsSpan(from, count).ToArray();
        Array.Sort(sorted);
        double total = 0;
        foreach (var v in sorted) total += v;
        int worst = Math.Max(1, count / 100);
        double worstTotal = 0;
        for (int i = count - worst; i < count; i++) worstTotal += sorted[i];
        return new FrameRate(Rate(count, total), Rate(worst, worstTotal));
    }

    static double Rate(int frames, double ms) => ms <= 0 ? 0 : Math.Round(frames * 1000.0 / ms, 1);
}

/// <summary>
/// Bytes the frame thread allocated in steady running: over how many frames they were counted, how many of those
/// allocated at all, the largest frame, when the first allocating frame came (seconds into the run), and the
/// full (generation 2) collections of the whole process meanwhile.
/// </summary>
public readonly record struct SteadyAllocation(long bytes, int frames, int allocatingFrames, long largest, double firstAtSeconds, int gen2Collections)
{
    public SteadyAllocation With(long frameBytes, double atSeconds)
    {
        if (frameBytes <= 0) return this with { frames = frames + 1 };
        return new SteadyAllocation(bytes + frameBytes, frames + 1, allocatingFrames + 1, Math.Max(largest, frameBytes),
            allocatingFrames == 0 ? Math.Round(atSeconds, 2) : firstAtSeconds, gen2Collections);
    }
}

/// <summary>
/// Processor milliseconds per frame: the whole process (on a software rasteriser mostly its threads) and the
/// thread that runs the frames (null where the system cannot tell).
/// </summary>
public readonly record struct CpuPerFrame(double process, double? mainThread);

/// <summary>A count per frame: its mean over the counted frames, the largest, and the last frame's.</summary>
public readonly record struct PerFrame(double mean, int peak, int end)
{
    public static PerFrame Of(int[] values, int from, int count)
    {
        if (count == 0) return default;
        long sum = 0;
        int peak = 0;
        for (int i = from; i < from + count; i++) { sum += values[i]; peak = Math.Max(peak, values[i]); }
        return new PerFrame(Math.Round(sum / (double)count, 1), peak, values[from + count - 1]);
    }
}

/// <summary>Nearest-rank percentiles in milliseconds.</summary>
public readonly record struct Percentiles(double p50, double p90, double p99, double max)
{
    public static Percentiles Of(double[] samples, int count) => Of(samples, 0, count);

    public static Percentiles Of(double[] samples, int from, int count)
    {
        if (count == 0) return default;
        var sorted = samples.AsSpan(from, count).ToArray();
        Array.Sort(sorted);
        return new Percentiles(Rank(sorted, 0.50), Rank(sorted, 0.90), Rank(sorted, 0.99), Math.Round(sorted[^1], 3));
    }

    static double Rank(double[] sorted, double p)
    {
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return Math.Round(sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)], 3);
    }
}
