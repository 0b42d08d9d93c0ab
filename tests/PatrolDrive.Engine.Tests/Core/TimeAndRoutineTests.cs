/*
 * Checks the clock and the work that hangs on it: fixed steps, delayed calls and coroutines. The
 * tests step a runtime by frames of known length and compare counts or journal entries with the
 * time that should have passed. Time.timeScale belongs to the current runtime, so it is set after
 * World.Make. Scaled time drives fixed steps and waits; unscaled time keeps running at scale 0.
 */
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Tests.Core;

public class TimeAndRoutineTests
{
    public static TheoryData<float, float, int, int> FixedSteps => new()
    {
        // time scale, frame time, frames → fixed steps run
        { 1f, 1f / 60f, 60, 50 },     // 1 s of game time at 0.02 s per step
        { 0.5f, 1f / 60f, 60, 25 },
        { 0f, 1f / 60f, 60, 0 },      // stopped time runs no fixed step
        { 1f, 1f, 3, 3 * Runtime.MaxFixedStepsPerFrame }, // a slow frame cannot spiral
    };

    [Theory, MemberData(nameof(FixedSteps))]
    public void FixedStepsFollowScaledTimeAndAreCappedPerFrame(float scale, float dt, int frames, int expectedSteps)
    {
        var journal = new List<string>();
        // recordFrames stays true here, since the steps are counted from the journal.
        var rt = World.Make(_ => { var r = new GameObject("a").AddComponent<Recorder>(); r.journal = journal; });
        Time.timeScale = scale;
        rt.Run(frames, dt);
        int steps = journal.Count(e => e.EndsWith("FixedUpdate"));
        Assert.Equal(expectedSteps, steps);
    }

    /// <summary>
    /// A plain count, because the long run would otherwise put hundreds of thousands of strings in
    /// a journal.
    /// </summary>
    sealed class StepCounter : Behaviour
    {
        public long steps;
        protected internal override void FixedUpdate() => steps++;
    }

    [Fact]
    public void ThreeHoursOfFramesAddUpToThreeHoursOfGameTimeAndFixedSteps()
    {
        StepCounter counter = null;
        var rt = World.Make(_ => counter = new GameObject("counter").AddComponent<StepCounter>());
        // Three hours at 60 frames a second: 648,000 frames.
        const int frames = 3 * 60 * 60 * 60;
        rt.Run(frames);

        // The frame time is the float 1/60, a little over a sixtieth: that much and no drift on top.
        double exact = frames * (double)(1f / 60f);
        // Adding up the time in a float would drift; the double must match the product to six
        // decimals, about 10800.00056.
        Assert.Equal(exact, Time.timeAsDouble, 6);
        Assert.InRange(Time.time, 10799.99f, 10800.01f);
        Assert.InRange(Time.unscaledTime, 10799.99f, 10800.01f);
        // 10,800 s / 0.02 s per step.
        Assert.Equal(540_000, counter.steps);
        // The lower bound is one step lower, as fixed time may trail game time by up to 0.02 s.
        Assert.InRange(Time.fixedTime, 10799.98f, 10800.01f);
    }

    [Fact]
    public void TimeScaleZeroStopsGameTimeButNotUnscaledTime()
    {
        var rt = World.Make();
        rt.Run(30);
        float game = Time.time, real = Time.unscaledTime;
        Time.timeScale = 0f;
        rt.Run(30);
        Assert.Equal(game, Time.time);
        Assert.Equal(0f, Time.deltaTime);
        // 30 frames add 0.5 s of real time; 0.45 leaves room for rounding.
        Assert.True(Time.unscaledTime > real + 0.45f);
        Assert.True(Time.unscaledDeltaTime > 0f);
    }

    public static TheoryData<string, float, string[]> TimedWork => new()
    {
        // what is scheduled at t=0, then frames of 1/60 s; expected notes by 1.05 s of game time
        { "invoke 0.5", 0.5f, new[] { "r:Ping" } },
        { "routine 0.5", 0.5f, new[] { "r:Waited" } },
        { "invoke 2", 2f, new string[0] },
    };

    [Theory, MemberData(nameof(TimedWork))]
    public void TimedCallsAndRoutinesRunOnGameTime(string what, float delay, string[] expected)
    {
        var journal = new List<string>();
        Recorder r = null;
        var rt = World.Make(_ => { r = new GameObject("a").AddComponent<Recorder>(); r.journal = journal; r.recordFrames = false; });
        rt.Run(1);
        // The first frame's lifecycle notes go, so only the scheduled work is left to compare.
        journal.Clear();
        switch (what)
        {
            case "invoke 0.5": case "invoke 2": r.Invoke(nameof(Recorder.Ping), delay); break;
            case "routine 0.5": r.StartCoroutine(r.WaitThenNote(delay, "Waited")); break;
        }
        rt.Run(63); // 1.05 s
        Assert.Equal(expected, journal);
    }

    [Fact]
    public void RoutineWaitingSecondsPausesWithTheGameAndStopsWithItsObject()
    {
        var journal = new List<string>();
        Recorder r = null;
        var rt = World.Make(_ => { r = new GameObject("a").AddComponent<Recorder>(); r.journal = journal; r.recordFrames = false; });
        rt.Run(1); journal.Clear();
        r.StartCoroutine(r.WaitThenNote(0.5f, "Waited"));
        Time.timeScale = 0f;
        // Two seconds of real time, four times the wait, with game time standing still.
        rt.Run(120);
        Assert.Empty(journal);
        Time.timeScale = 1f;
        // About 0.67 s of game time, enough to finish the 0.5 s wait.
        rt.Run(40);
        Assert.Equal(new[] { "r:Waited" }, journal);

        journal.Clear();
        r.StartCoroutine(r.WaitThenNote(0.1f, "Never"));
        // Deactivating ends the routine, and activating again does not bring it back, although the
        // 0.5 s that follow exceed its wait.
        r.gameObject.SetActive(false);
        r.gameObject.SetActive(true);
        rt.Run(30);
        Assert.DoesNotContain("r:Never", journal.Where(e => e.EndsWith("Never")));
    }

    [Fact]
    public void EndOfFrameRoutineResumesAfterTheGuiPass()
    {
        var journal = new List<string>();
        var rt = World.Make(_ =>
        {
            var r = new GameObject("a").AddComponent<Recorder>();
            r.journal = journal;
            r.onStart = x => x.StartCoroutine(x.NoteAtEndOfFrame());
        });
        rt.Run(1);
        Assert.Equal("r:EndOfFrame", journal.Last());
        // Frame notes stay on in this test, because the order against OnGUI is what it proves.
        Assert.Equal("r:OnGUI", journal[^2]);
    }

    [Fact]
    public void InvokeOfAMissingMethodIsLogged()
    {
        using var log = Log.Capture();
        Recorder r = null;
        World.Make(_ => r = new GameObject("a").AddComponent<Recorder>());
        // No frame runs afterwards, so the message must come from the Invoke call itself, not from
        // its later execution.
        r.Invoke("NoSuchMethod", 0f);
        Assert.True(log.ContainsFragment("NoSuchMethod"));
    }
}
