/*
 * Checks when a component receives its reactions as it is created, switched on and off, and
 * destroyed. Each test builds a world, runs some frames and reads a journal that Recorder
 * components fill, or compares an object with null. Destroyed objects compare equal to null
 * although the C# reference is still set, and the destruction tests depend on that. Most tests
 * clear the journal after the first frames so that only the action under test remains.
 */
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Tests.Core;

public class LifecycleTests
{
    static List<string> Only(List<string> journal, params string[] keep)
        => journal.Where(e => keep.Any(k => e.EndsWith(":" + k))).ToList();

    [Fact]
    public void SceneObjectsGetFieldsBeforeAwakeAndReactionsInFrameOrder()
    {
        var journal = new List<string>();
        string seenInAwake = null;
        World.Make(_ =>
        {
            var go = new GameObject("a");
            var r = go.AddComponent<Recorder>();
            r.journal = journal;
            r.label = "set-by-builder";
            // The label is assigned after AddComponent has returned, yet Awake sees it: inside the
            // builder callback Awake is held back until the fields can be filled.
            r.onAwake = x => seenInAwake = x.label;
        }).Run(1, 0.025f); // one frame covering exactly one fixed step

        Assert.Equal("set-by-builder", seenInAwake);
        Assert.Equal(new[]
        {
            "set-by-builder:Awake", "set-by-builder:OnEnable", "set-by-builder:Start", "set-by-builder:FixedUpdate",
            "set-by-builder:Update", "set-by-builder:LateUpdate", "set-by-builder:OnGUI",
        }, journal);
    }

    /// <summary>
    /// Each name must match a case in the switch of the test below. A name without one does
    /// nothing, so the journal stays empty and the comparison fails.
    /// </summary>
    public static TheoryData<string, string[]> Transitions => new()
    {
        // action on an awake, started, enabled recorder → reactions it causes
        { "disable component", new[] { "OnDisable" } },
        { "deactivate object", new[] { "OnDisable" } },
        { "deactivate parent", new[] { "OnDisable" } },
        { "disable then enable", new[] { "OnDisable", "OnEnable" } },
        { "deactivate then activate", new[] { "OnDisable", "OnEnable" } },
        { "destroy", new[] { "OnDisable", "OnDestroy" } },
        { "destroy parent", new[] { "OnDisable", "OnDestroy" } },
        { "destroy component", new[] { "OnDisable", "OnDestroy" } },
    };

    [Theory, MemberData(nameof(Transitions))]
    public void EnableActivateAndDestroyRaiseTheirReactionsOnce(string action, string[] expected)
    {
        var journal = new List<string>();
        Recorder r = null; GameObject parent = null;
        var rt = World.Make(_ =>
        {
            parent = new GameObject("parent");
            var child = new GameObject("child");
            child.transform.SetParent(parent.transform);
            r = child.AddComponent<Recorder>();
            // Calls made every frame are kept out of the journal, so the frames run after the
            // action add nothing to the expected list.
            r.journal = journal; r.recordFrames = false;
        });
        rt.Run(2);
        journal.Clear();

        switch (action)
        {
            case "disable component": r.enabled = false; break;
            case "deactivate object": r.gameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            // Both switches happen between two frames and must still raise both reactions; they
            // may not cancel out because the end state equals the start.
            case "disable then enable": r.enabled = false; r.enabled = true; break;
            case "deactivate then activate": r.gameObject.SetActive(false); r.gameObject.SetActive(true); break;
            case "destroy": EngineObject.Destroy(r.gameObject); break;
            case "destroy parent": EngineObject.Destroy(parent); break;
            case "destroy component": EngineObject.Destroy(r); break;
        }
        // Destroy waits for the end of a frame, so frames must run before the check. The second
        // one would also show a reaction raised twice.
        rt.Run(2);
        Assert.Equal(expected.Select(e => "r:" + e), journal);
    }

    [Fact]
    public void InactiveAndDisabledComponentsGetNoFrameCallsAndStartWaitsForFirstEnable()
    {
        var journal = new List<string>();
        Recorder onInactive = null, disabled = null;
        var rt = World.Make(_ =>
        {
            var a = new GameObject("inactive");
            onInactive = a.AddComponent<Recorder>();
            onInactive.journal = journal; onInactive.label = "inactive";
            // Switched off while the builder is still running, so the object was never active when
            // Awake would have come.
            a.SetActive(false);
            var b = new GameObject("disabled");
            disabled = b.AddComponent<Recorder>();
            disabled.journal = journal; disabled.label = "disabled";
            disabled.enabled = false;
        });
        rt.Run(3);
        // Awake runs for a disabled component on an active object, nothing else; nothing at all on the inactive one.
        Assert.Equal(new[] { "disabled:Awake" }, journal);

        journal.Clear();
        // The first activation makes up for all that was held back: Awake and OnEnable, then Start
        // ahead of the fixed step in the very next frame.
        onInactive.gameObject.SetActive(true);
        rt.Run(1, 0.02f);
        Assert.Equal(new[] { "inactive:Awake", "inactive:OnEnable", "inactive:Start", "inactive:FixedUpdate",
            "inactive:Update", "inactive:LateUpdate", "inactive:OnGUI" }, journal);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrameAndImmediateDestroyAtOnce()
    {
        var journal = new List<string>();
        GameObject a = null, b = null;
        var rt = World.Make(_ =>
        {
            a = new GameObject("a"); b = new GameObject("b");
            var ra = a.AddComponent<Recorder>(); ra.journal = journal; ra.label = "a"; ra.recordFrames = false;
            var rb = b.AddComponent<Recorder>(); rb.journal = journal; rb.label = "b"; rb.recordFrames = false;
            // Asks in the same Update that called Destroy: the object must not compare equal to
            // null until the frame is over.
            ra.onUpdate = x => { if (Time.frameCount == 2) { EngineObject.Destroy(a); journal.Add(a == null ? "a gone" : "a still here"); } };
        });
        rt.Run(2);
        Assert.Contains("a still here", journal);
        Assert.True(a == null);
        Assert.Null(GameObject.Find("a"));

        EngineObject.DestroyImmediate(b);
        Assert.True(b == null);
        // No frame runs after DestroyImmediate, so these last two entries were written during the
        // call itself.
        Assert.Equal(new[] { "b:OnDisable", "b:OnDestroy" }, journal.Skip(journal.Count - 2));
    }

    [Fact]
    public void DelayedDestroyCountsGameTime()
    {
        GameObject a = null;
        var rt = World.Make(_ => a = new GameObject("a"));
        EngineObject.Destroy(a, 0.5f);
        // The frame counts assume a default step between 0.5 / 35 ≈ 0.0143 s and 0.5 / 20 = 0.025
        // s: 20 frames stay short of the delay, and 15 more pass it.
        rt.Run(20);
        Assert.False(a == null);
        Time.timeScale = 0f;
        rt.Run(60);
        Assert.False(a == null); // stopped time does not count
        // The countdown goes on from where it stood, since 15 frames alone would not reach 0.5 s
        // at a step such as 1/60 s. This also puts back the static time scale.
        Time.timeScale = 1f;
        rt.Run(15);
        Assert.True(a == null);
    }
}
