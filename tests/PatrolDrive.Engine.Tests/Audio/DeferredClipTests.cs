using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Tests.Audio;

public class DeferredClipTests
{
    /// <summary>Stands in for the desktop window: a runtime with a renderer is not headless.</summary>
    sealed class WindowStandIn : IFrameRenderer
    {
        public void BeginFrame(Runtime runtime) { }
        public void EndFrame(Runtime runtime) { }
    }

    /// <summary>A clip maker that counts its runs and, when given a gate, holds until the test opens it.</summary>
    sealed class Maker
    {
        public int runs;
        public ManualResetEventSlim gate;
        public readonly AudioClip clip = AudioRig.Constant(0.25f, 100, name: "tune");

        public AudioClip Make()
        {
            Interlocked.Increment(ref runs);
            // Bounded, so a frame that wrongly waits for the worker fails the test instead of hanging it.
            gate?.Wait(TimeSpan.FromSeconds(10));
            return clip;
        }
    }

    [Fact]
    public void AFrameNeverWaitsForTheWorkerAndGetsTheClipOnceItIsMade()
    {
        using var gate = new ManualResetEventSlim();
        var maker = new Maker { gate = gate };
        var deferred = new DeferredClip("tune", maker.Make);

        Assert.Null(deferred.TryGet());    // starts the worker, which now holds at the gate
        Assert.Null(deferred.TryGet());
        Assert.False(deferred.isReady);

        gate.Set();
        Assert.True(deferred.Prepare().Wait(TimeSpan.FromSeconds(10)));

        Assert.Same(maker.clip, deferred.TryGet());
        Assert.Equal(1, maker.runs);
    }

    [Fact]
    public void TheClipIsMadeOnceWhoeverAsksAndFromWhateverThread()
    {
        var maker = new Maker();
        var deferred = new DeferredClip("tune", maker.Make);

        // Half start a worker first and wait for it, half make it on their own thread if no one has started yet.
        var asked = Enumerable.Range(0, 8).Select(i => Task.Run(async () =>
        {
            if (i % 2 == 1) await deferred.Prepare();
            return deferred.Wait();
        })).ToArray();
        Task.WaitAll(asked);

        Assert.All(asked, t => Assert.Same(maker.clip, t.Result));
        Assert.Equal(1, maker.runs);
        Assert.Same(maker.clip, deferred.Wait());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APlayingFrameWaitsOnlyWhenTheRunIsHeadless(bool window)
    {
        var rt = new Runtime();
        if (window) rt.Renderer = new WindowStandIn();
        var maker = new Maker();
        var deferred = new DeferredClip("tune", maker.Make);

        var first = deferred.Poll();

        if (window)
        {
            Assert.Null(first);
            Assert.True(deferred.Prepare().Wait(TimeSpan.FromSeconds(10)));
            Assert.Same(maker.clip, deferred.Poll());
        }
        else Assert.Same(maker.clip, first);
        Assert.Equal(1, maker.runs);
    }

    [Fact]
    public void AClipThatCannotBeMadeIsLoggedOnceAndStaysSilent()
    {
        int runs = 0;
        var deferred = new DeferredClip("broken", () => { runs++; throw new InvalidOperationException("no samples"); });
        using var log = Log.Capture();

        Assert.Null(deferred.Wait());
        Assert.Null(deferred.Wait());
        Assert.Null(deferred.TryGet());
        Assert.True(deferred.Prepare().IsCompleted);

        Assert.True(deferred.failed);
        Assert.False(deferred.isReady);
        Assert.Equal(1, runs);
        Assert.Equal(1, log.Entries.Count(e => e.Level == LogLevel.Error && e.Text.Contains("audio: making the clip \"broken\" failed, it stays silent: System.InvalidOperationException: no samples")));
    }

    [Fact]
    public void AClipAlreadyMadeIsReadyAtOnce()
    {
        var clip = AudioRig.Constant(0.5f, 10);
        var deferred = DeferredClip.Of(clip);

        Assert.True(deferred.isReady);
        Assert.Same(clip, deferred.TryGet());
        Assert.True(deferred.Prepare().IsCompleted);
        Assert.Equal(clip.name, deferred.name);
    }
}
