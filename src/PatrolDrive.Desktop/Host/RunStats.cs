using PatrolDrive.Engine.Core;

namespace PatrolDrive.Desktop.Host;

/// <summary>
/// Figures gathered while the game runs, for the --report summary: the time of each frame and of its physics
/// steps, and how many objects and traffic cars were alive. Recording a frame allocates nothing except when
/// the sample buffers double.
/// </summary>
public sealed class RunStats
{
    /// <summary>Traffic cars carry this tag.</summary>
    public const string TrafficTag = "Car";
    // Counting tagged cars walks every object; a few times a second is plenty for a peak.
    const int CountEvery = 6;

    double[] frameMs = new double[4096];
    double[] simulationMs = new double[4096];
    public int Frames { get; private set; }
    public int PeakObjects { get; private set; }
    public int PeakCars { get; private set; }
    public int PeakDrawCalls { get; private set; }
    public int LastDrawCalls { get; private set; }

    public void Record(Runtime rt, double frameTimeMs, int drawCalls = 0)
    {
        LastDrawCalls = drawCalls;
        PeakDrawCalls = Math.Max(PeakDrawCalls, drawCalls);
        if (Frames == frameMs.Length)
        {
            Array.Resize(ref frameMs, Frames * 2);
            Array.Resize(ref simulationMs, Frames * 2);
        }
        frameMs[Frames] = frameTimeMs;
        simulationMs[Frames] = rt.LastSimulationMs;
        Frames++;
        PeakObjects = Math.Max(PeakObjects, rt.ObjectCount);
        if (Frames % CountEvery == 1) PeakCars = Math.Max(PeakCars, CountCars(rt));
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

    public Percentiles FrameTimes => Percentiles.Of(frameMs, Frames);
    public Percentiles SimulationTimes => Percentiles.Of(simulationMs, Frames);
}

/// <summary>Nearest-rank percentiles in milliseconds.</summary>
public readonly record struct Percentiles(double p50, double p90, double p99, double max)
{
    public static Percentiles Of(double[] samples, int count)
    {
        if (count == 0) return default;
        var sorted = samples.AsSpan(0, count).ToArray();
        Array.Sort(sorted);
        return new Percentiles(Rank(sorted, 0.50), Rank(sorted, 0.90), Rank(sorted, 0.99), Math.Round(sorted[^1], 3));
    }

    static double Rank(double[] sorted, double p)
    {
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return Math.Round(sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)], 3);
    }
}
