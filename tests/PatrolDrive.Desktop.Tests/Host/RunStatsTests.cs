using PatrolDrive.Desktop.Host;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Desktop.Tests.Host;

public class RunStatsTests
{
    [Fact]
    public void FiguresLeaveOutTheWarmUpAndSplitTheMeanFrame()
    {
        var rt = new Runtime();
        var stats = new RunStats();
        // A slow first frame (the uploads) makes the warm-up; then 200 frames of 20 ms with two hitches of 100 ms.
        stats.Record(rt, new FrameSample(1500, 0, 0, 0, 0, 5, 50));
        for (int i = 0; i < 200; i++)
        {
            double frame = i is 50 or 150 ? 100 : 20;
            stats.Record(rt, new FrameSample(frame, simulationMs: 2, drawCpuMs: 6, rasterWaitMs: frame - 11, idleMs: 1, drawCalls: 100 + i % 2, triangles: 1000));
        }

        Assert.Equal(201, stats.Frames);
        Assert.Equal(1, stats.FirstCounted);
        Assert.Equal(20, stats.FrameTimes.p50);
        Assert.Equal(100, stats.FrameTimes.max);
        // 200 frames in 4.16 s; the slowest 1% (two frames) are the hitches.
        Assert.Equal(new FrameRate(48.1, 10), stats.Fps);
        var split = stats.Split;
        Assert.Equal(20.8, split.frame);
        Assert.Equal((2, 6, 1, 2), (split.simulation, split.drawCpu, split.idle, split.update));
        Assert.Equal(9.8, split.rasterWait);
        Assert.Equal(new PerFrame(100.5, 101, 101), stats.DrawCallsPerFrame);
        Assert.Equal(1000, stats.TrianglesPerFrame.peak);
    }

    [Fact]
    public void AShortRunCountsEveryFrame()
    {
        var rt = new Runtime();
        var stats = new RunStats();
        for (int i = 0; i < 3; i++) stats.Record(rt, new FrameSample(100, 0, 0, 0, 0, 0, 0));
        // All three fall in the first second: rather than nothing, the figures cover them all.
        Assert.Equal(0, stats.FirstCounted);
        Assert.Equal(new FrameRate(10, 10), stats.Fps);
    }

    [Fact]
    public void SteadyAllocationCountsWhatFramesAllocateAfterTheSettlingTime()
    {
        var rt = new Runtime();
        var stats = new RunStats();
        byte[] kept = null;
        // Frames of 1 s: the first five start before steady running, and what they allocate is not counted.
        for (int i = 0; i < 12; i++)
        {
            if (i == 2 || i == 8) kept = new byte[4000];
            if (i == 4) GC.Collect(0, GCCollectionMode.Forced, blocking: true);   // a clean start for the counted frames
            stats.Record(rt, new FrameSample(1000, 0, 0, 0, 0, 0, 0));
        }
        GC.KeepAlive(kept);
        var a = stats.Allocation;
        Assert.Equal(7, a.frames);
        Assert.Equal(1, a.allocatingFrames);
        Assert.InRange(a.bytes, 4000, 4100);
        Assert.Equal(a.bytes, a.largest);
        Assert.Equal(8, a.firstAtSeconds);   // the frame that started 8 s in
    }
}
