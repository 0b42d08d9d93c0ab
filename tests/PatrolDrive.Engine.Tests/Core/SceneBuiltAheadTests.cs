using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.Tests.Physics;

namespace PatrolDrive.Engine.Tests.Core;

/// <summary>
/// A scene built ahead of its load (while another one plays) loads exactly as one built at its load: the old
/// scene's objects go, the kept ones stay, the new ones wake in the order they were made, and nothing of the new
/// scene is seen, found, drawn or hit before that.
/// </summary>
public class SceneBuiltAheadTests
{
    sealed class Fixture
    {
        public readonly List<string> journal = new();
        public readonly List<string> loaded = new();
        public bool builderFoundItsOwn;
        public Runtime rt;

        public Fixture()
        {
            rt = new Runtime();
            Visibility.Install(rt);
            rt.RegisterScene(new SceneDefinition(0, "Playing", _ =>
            {
                Rec(new GameObject("old"), "old");
                var keep = new GameObject("keeper");
                Rec(keep, "keeper");
                EngineObject.DontDestroyOnLoad(keep);
            }));
            rt.RegisterScene(new SceneDefinition(1, "Next", _ =>
            {
                RenderSettings.fog = true;
                var first = new GameObject("first");
                Rec(first, "first");
                var inner = new GameObject("inner", first.transform);
                Rec(inner, "inner");
                var hidden = new GameObject("hidden");
                Rec(hidden, "hidden");
                hidden.SetActive(false);
                Rec(new GameObject("second"), "second");
                // What a builder finds by name is its own scene's, as in a load.
                builderFoundItsOwn = GameObject.Find("first/inner") != null && GameObject.Find("old") == null;
            }));
            rt.RegisterScene(new SceneDefinition(2, "Other", _ => Rec(new GameObject("other"), "other")));
            rt.SceneLoaded += s => loaded.Add($"{s.buildIndex}:{GameObject.Find("first") != null}");
            rt.LoadSceneNow(0);
            rt.Run(1);
            journal.Clear();
            loaded.Clear();
        }

        void Rec(GameObject go, string label)
        {
            var r = go.AddComponent<Recorder>();
            r.journal = journal;
            r.label = label;
            r.recordFrames = label == "old";
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LoadingASceneBuiltAheadGivesTheSameLifecycleAsBuildingItAtTheLoad(bool ahead)
    {
        var f = new Fixture();
        if (ahead)
        {
            Assert.True(f.rt.PrepareScene(1));
            Assert.Equal(1, f.rt.PreparedSceneIndex);
            f.rt.Run(2);
            // While it waits, the playing scene plays on and sees nothing of it.
            Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
            Assert.Null(GameObject.Find("first"));
            Assert.All(f.rt.FindObjectsOfType<Recorder>(), r => Assert.Contains(r.label, new[] { "old", "keeper" }));
            Assert.False(RenderSettings.fog);
            Assert.Contains("old:Update", f.journal);
            Assert.All(f.journal, e => Assert.StartsWith("old:", e));
            f.journal.Clear();
        }

        SceneManager.LoadScene(1);
        f.rt.Run(1);

        Assert.True(f.builderFoundItsOwn);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(-1, f.rt.PreparedSceneIndex);
        Assert.Null(GameObject.Find("old"));
        Assert.NotNull(GameObject.Find("keeper"));
        Assert.NotNull(GameObject.Find("first/inner"));
        Assert.Null(GameObject.Find("hidden"));
        Assert.True(RenderSettings.fog);
        Assert.Equal(new[] { "1:True" }, f.loaded);
        // The old scene's frame reactions of the loading frame left out, the lifecycle is the same either way.
        var lifecycle = f.journal.Where(e => !e.StartsWith("old:") || e is "old:OnDisable" or "old:OnDestroy").ToList();
        Assert.Equal(new[]
        {
            "old:OnDisable", "old:OnDestroy",
            "first:Awake", "first:OnEnable", "inner:Awake", "inner:OnEnable", "second:Awake", "second:OnEnable",
        }, lifecycle.Take(8));
        f.rt.Run(1);
        Assert.Contains("first:Start", f.journal);
        Assert.DoesNotContain(f.journal, e => e.StartsWith("hidden:"));
    }

    [Fact]
    public void LoadingAnotherSceneDropsTheOneBuiltAheadWithoutWakingIt()
    {
        var f = new Fixture();
        f.rt.PrepareScene(1);
        var first = f.rt.FindIncludingInactive("first");
        Assert.Null(first); // not in the playing scene, not even inactive

        SceneManager.LoadScene(2);
        f.rt.Run(2);

        Assert.Equal(2, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(-1, f.rt.PreparedSceneIndex);
        Assert.NotNull(GameObject.Find("other"));
        Assert.Null(GameObject.Find("first"));
        Assert.False(RenderSettings.fog);
        Assert.DoesNotContain(f.journal, e => e.StartsWith("first:") || e.StartsWith("inner:") || e.StartsWith("second:"));
        Assert.Contains("other:Awake", f.journal);
    }

    [Fact]
    public void AColliderOfASceneBuiltAheadIsHitOnlyOnceItLoads()
    {
        var rt = PhysicsScene.Make();
        rt.RegisterScene(new SceneDefinition(1, "Wall", _ =>
        {
            var wall = PhysicsScene.Box("wall", new Vector3(0, 0, 10), new Vector3(4, 4, 1));
            // A change after the collider was added marks it for the world at once; it still waits for the load.
            wall.GetComponent<BoxCollider>().size = new Vector3(6, 6, 1);
        }));
        rt.PrepareScene(1);
        rt.Steps(3);
        Assert.False(PatrolDrive.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50f));

        SceneManager.LoadScene(1);
        rt.Steps(2);
        Assert.True(PatrolDrive.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 50f));
        Assert.Equal("wall", hit.collider.gameObject.name);
    }
}
