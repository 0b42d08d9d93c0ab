/*
 * Checks that ScenePreparer activates its target only when both the preparation is done and the
 * minimum time is over. A test builds a ScenePreparation from main-thread pieces (Then) and tasks
 * (WaitFor), hands it to Screen and steps frames of 1/60 second. Setting a renderer selects the
 * windowed behaviour, which keeps waiting for slow work. Without one the run is headless, and work
 * left at the end of the minimum time is finished within that frame.
 */
using PatrolDrive.Content.Loading;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game.Tests.State;

/// <summary>A title or loading screen that moves on only once the next scene's work is done, showing that work on its bar.</summary>
public class ScenePreparerTests : IDisposable
{
    readonly GameBed bed = new();
    public void Dispose() => bed.Dispose();

    const float Moment = 1f;
    /// <summary>
    /// Moment in frames: 1 second at the bed's 1/60 second per frame. Change the two together.
    /// </summary>
    const int MomentFrames = 60;

    /// <summary>Stands in for the window: with a renderer the runtime is not headless and its screens wait in real time.</summary>
    sealed class PicturelessWindow : IFrameRenderer
    {
        public void BeginFrame(Runtime runtime) { }
        public void EndFrame(Runtime runtime) { }
    }

    (ScenePreparer preparer, GameObject loader, Image bar) Screen(IScenePreparation preparation)
    {
        ScenePreparer preparer = null; GameObject loader = null; Image bar = null;
        bed.Load(_ =>
        {
            loader = new GameObject("Loader");
            loader.SetActive(false);
            bar = new GameObject("Bar").AddComponent<Image>(i => { i.type = ImageType.Filled; i.fillAmount = 0f; });
            preparer = new GameObject("LoadingTimer").AddComponent<ScenePreparer>(p => { p.preparation = preparation; p.target = loader; p.minSeconds = Moment; p.bar = bar; });
        });
        return (preparer, loader, bar);
    }

    [Fact]
    public void InTheWindowTheLoaderWaitsForTheWorkAndTheBarNeverShowsMoreThanIsDone()
    {
        // Without this the runtime would be headless and would not keep waiting frame after frame
        // for the slow piece.
        bed.Rt.Renderer = new PicturelessWindow();
        var slow = new TaskCompletionSource();
        bool ranOnMainThread = false;
        // The last arguments are weights: the quick piece is 1 of 1 + 3, so progress stands at
        // 0.25 until the slow task completes.
        var preparation = new ScenePreparation("a test scene", bed.Rt)
            .Then("a quick piece", () => ranOnMainThread = true, 1f)
            .WaitFor("a slow piece", slow.Task, 3f);
        var (preparer, loader, bar) = Screen(preparation);

        // Twice the moment: the quick quarter is done, the screen waits for the slow rest.
        for (int i = 0; i < 2 * MomentFrames; i++)
        {
            bed.Frames();
            Assert.True(bar.fillAmount <= preparation.Progress, $"frame {i}: the bar shows {bar.fillAmount} with {preparation.Progress} done");
        }
        Assert.True(ranOnMainThread);
        Assert.Equal(0.25f, preparation.Progress, 3);
        Assert.Equal(0.25f, bar.fillAmount, 3);
        Assert.False(loader.activeSelf);

        // The minimum time passed long ago, so a single frame is enough to fill the bar and move
        // on.
        slow.SetResult();
        bed.Frames();
        Assert.True(preparation.IsDone);
        Assert.Equal(1f, bar.fillAmount);
        Assert.True(loader.activeSelf);
        Assert.False(preparer.enabled);
    }

    [Fact]
    public void WorkDoneEarlyStillLeavesTheScreenItsMomentAndTheBarFillsOverIt()
    {
        bed.Rt.Renderer = new PicturelessWindow();
        // The work is complete from the start, so only the minimum time holds back the bar and the
        // loader.
        var (_, loader, bar) = Screen(new ScenePreparation("a ready scene", bed.Rt).WaitFor("nothing", Task.CompletedTask));
        // 30 frames are half of the moment: the bar has to be well on its way but not full.
        bed.Frames(MomentFrames / 2);
        Assert.InRange(bar.fillAmount, 0.5f, 0.9f);
        Assert.False(loader.activeSelf);
        // Makes 61 frames in all, one more than the moment, since summed steps of 1/60 may fall
        // just short of 1.
        bed.Frames(MomentFrames / 2 + 1);
        Assert.True(loader.activeSelf);
    }

    [Fact]
    public void TheMainThreadsShareWaitsForStartAfterSoATitleFadesInFirst()
    {
        bool ran = false;
        var (preparer, loader, _) = Screen(new ScenePreparation("a test scene", bed.Rt).Then("a main-thread piece", () => ran = true));
        // Still in time, because Screen loads the scene but steps no frame.
        preparer.startAfter = 0.5f;
        // 28 frames are about 0.47 seconds, just before startAfter; the 3 below reach about 0.52,
        // just past it.
        bed.Frames(MomentFrames / 2 - 2);
        Assert.False(ran);
        bed.Frames(3);
        Assert.True(ran);
        // 61 frames in total: the delay runs inside the minimum time and is not added to it.
        bed.Frames(MomentFrames / 2);
        Assert.True(loader.activeSelf);
    }

    [Fact]
    public void HeadlessTheWorkStillRunningWhenTheMomentIsOverIsFinishedInThatFrame()
    {
        // Headless frames do not keep real time: the screen must take the same frames on every run.
        var slow = new TaskCompletionSource();
        var preparation = new ScenePreparation("a test scene", bed.Rt).WaitFor("a slow piece", slow.Task);
        var (_, loader, _) = Screen(preparation);
        // Completes the task from another thread after 300 ms of real time, whatever number of
        // frames has run by then.
        _ = Task.Run(async () => { await Task.Delay(300); slow.SetResult(); });

        int frames = 0;
        // The cap of 600 frames turns a screen that never moves on into a failed test instead of
        // an endless loop.
        while (!loader.activeSelf && frames < 10 * MomentFrames) { bed.Frames(); frames++; }
        // Frame 60 or 61, depending on rounding: the slow task must not add frames, so the
        // preparer has to wait for it within one.
        Assert.InRange(frames, MomentFrames, MomentFrames + 1);
        Assert.True(preparation.IsDone);
        Assert.True(slow.Task.IsCompleted);
    }

    [Fact]
    public void APieceThatFailsIsLoggedAndPassedSoTheScreenStillMovesOn()
    {
        // One piece is a task that has already failed, the other throws when it is run on the main
        // thread. Both must count as done, or the loader would stay inactive.
        using var log = Log.Capture();
        var preparation = new ScenePreparation("a test scene", bed.Rt)
            .WaitFor("a broken piece", Task.FromException(new InvalidOperationException("no paint left")))
            .Then("a throwing piece", () => throw new IOException("disk gone"));
        var (_, loader, _) = Screen(preparation);
        bed.Frames(MomentFrames + 1);
        Assert.True(loader.activeSelf);
        // The warning has to carry both the piece's name and the exception's message, so the log
        // tells which work failed and why.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("a broken piece") && e.Text.Contains("no paint left"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("a throwing piece") && e.Text.Contains("disk gone"));
    }
}
