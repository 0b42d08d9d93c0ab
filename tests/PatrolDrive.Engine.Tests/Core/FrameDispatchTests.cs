/*
 * Drives small behaviours through whole frames and compares the journal they write with the exact
 * expected order of calls. World.Make builds the scene in a callback, and Run then advances the
 * returned runtime by a number of frames. The behaviours override different passes, so the journal
 * shows who was called, while FrameListCount shows who is listed for a pass at all. Callbacks run
 * from Update create or destroy objects in the middle of a pass.
 */
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Tests.Core;

/// <summary>The per-frame passes: who takes part in each, in which order, and what happens to newcomers and leavers.</summary>
public class FrameDispatchTests
{
    /// <summary>
    /// Note uses the journal without a null check, so journal and label must be set before the
    /// first Start.
    /// </summary>
    public abstract class Noting : Behaviour
    {
        public List<string> journal;
        public string label;
        protected void Note(string what) => journal.Add($"{label}:{what}");
        protected internal override void Start() => Note("Start");
    }

    public class UpdatesOnly : Noting
    {
        public Action<UpdatesOnly> onUpdate;
        protected internal override void Update() { Note("Update"); onUpdate?.Invoke(this); }
    }

    public class LateOnly : Noting
    {
        protected internal override void LateUpdate() => Note("LateUpdate");
    }

    /// <summary>Gets its Update from the class it derives from.</summary>
    public sealed class InheritsUpdate : UpdatesOnly { }

    /// <summary>Has a method named Update that only hides the reaction: the runtime does not call it.</summary>
    public sealed class HidesUpdate : Noting
    {
        /// <summary>
        /// "new" starts a separate method: a call through the base class still reaches the base
        /// Update, so this entry must never show up in the journal.
        /// </summary>
        public new void Update() => Note("Update");
    }

    /// <summary>Reacts to nothing per frame.</summary>
    public sealed class Quiet : Noting { }

    static T Add<T>(List<string> journal, string label) where T : Noting, new()
    {
        // AddComponent returns before journal and label are set. That works because nothing here
        // writes an entry before Start, which comes in a later step.
        var b = new GameObject(label).AddComponent<T>();
        b.journal = journal;
        b.label = label;
        return b;
    }

    [Fact]
    public void EachPassCallsOnlyTheBehavioursWhoseClassOverridesItInOrderOfCreation()
    {
        var journal = new List<string>();
        var rt = World.Make(_ =>
        {
            var a = new GameObject("a").AddComponent<Recorder>();
            a.journal = journal; a.label = "a";
            Add<UpdatesOnly>(journal, "u");
            Add<LateOnly>(journal, "l");
            Add<Quiet>(journal, "q");
            var b = new GameObject("b").AddComponent<Recorder>();
            b.journal = journal; b.label = "b";
            Add<InheritsUpdate>(journal, "i");
            Add<HidesUpdate>(journal, "h");
        });
        rt.Run(1, 0.02f);   // exactly one fixed step

        Assert.Equal(new[]
        {
            // Starts first, for every behaviour, then each pass in creation order.
            "a:Start", "u:Start", "l:Start", "q:Start", "b:Start", "i:Start", "h:Start",
            "a:FixedUpdate", "b:FixedUpdate",
            "a:Update", "u:Update", "b:Update", "i:Update",
            "a:LateUpdate", "l:LateUpdate", "b:LateUpdate",
            "a:OnGUI", "b:OnGUI",
        }, journal.Where(e => !e.EndsWith(":Awake") && !e.EndsWith(":OnEnable")));
        // The quiet one and the one that only hides Update are walked by no pass.
        Assert.Equal(2, rt.FrameListCount(FramePhase.FixedUpdate));
        // The four are a, u, b and i: an override inherited from UpdatesOnly counts, the hiding
        // method of h does not. All seven still count as live below, listed or not.
        Assert.Equal(4, rt.FrameListCount(FramePhase.Update));
        Assert.Equal(3, rt.FrameListCount(FramePhase.LateUpdate));
        Assert.Equal(2, rt.FrameListCount(FramePhase.OnGUI));
        Assert.Equal(7, rt.LiveBehaviourCount);
    }

    [Fact]
    public void ABehaviourMadeDuringAPassWaitsForTheNextFrameAndStartsBeforeItsPasses()
    {
        var journal = new List<string>();
        var rt = World.Make(_ =>
        {
            var maker = Add<UpdatesOnly>(journal, "maker");
            // The test on the frame number keeps this to one newcomer; without it each frame would
            // add another.
            maker.onUpdate = m => { if (Time.frameCount == 1) Add<UpdatesOnly>(journal, "new"); };
        });
        rt.Run(2);

        // "new" is made inside the Update pass of frame 1 and gets no Update there. In frame 2 its
        // Start comes before the whole pass, but the older "maker" still updates ahead of it.
        Assert.Equal(new[] { "maker:Start", "maker:Update", "new:Start", "maker:Update", "new:Update" }, journal);
    }

    [Fact]
    public void ADestroyedBehaviourFinishesItsFrameAndLeavesEveryPassAtItsEnd()
    {
        var journal = new List<string>();
        Recorder late = null, gone = null;
        var rt = World.Make(_ =>
        {
            // The killer is created first, so its Update runs before the other two have had theirs
            // in that frame.
            var killer = Add<UpdatesOnly>(journal, "killer");
            late = new GameObject("late").AddComponent<Recorder>();
            late.journal = journal; late.label = "late";
            gone = new GameObject("gone").AddComponent<Recorder>();
            gone.journal = journal; gone.label = "gone";
            killer.onUpdate = k =>
            {
                if (Time.frameCount != 2) return;
                EngineObject.Destroy(late.gameObject);        // at the end of the frame
                EngineObject.DestroyImmediate(gone.gameObject); // at once
            };
        });
        // Frame 1 only brings everyone past Start. The journal is cleared so that it holds nothing
        // but frame 2, in which the killer acts.
        rt.Run(1, 0.02f);
        journal.Clear();
        rt.Run(1, 0.02f);

        // "gone" had its FixedUpdate, then leaves inside the killer's Update and misses its own.
        // "late" completes the remaining passes, and its OnDisable and OnDestroy follow OnGUI.
        Assert.Equal(new[]
        {
            "late:FixedUpdate", "gone:FixedUpdate",
            "killer:Update", "gone:OnDisable", "gone:OnDestroy", "late:Update",
            "late:LateUpdate", "late:OnGUI",
            "late:OnDisable", "late:OnDestroy",
        }, journal.Where(e => !e.StartsWith("killer:") || e == "killer:Update"));
        Assert.Equal(1, rt.LiveBehaviourCount);
        Assert.Equal(0, rt.FrameListCount(FramePhase.FixedUpdate));
        Assert.Equal(1, rt.FrameListCount(FramePhase.Update));

        // A third frame shows that no pass still holds an entry for the two that left.
        journal.Clear();
        rt.Run(1, 0.02f);
        Assert.Equal(new[] { "killer:Update" }, journal);
    }
}
