/*
 * Checks how a requested scene load swaps objects and how objects are looked up. LoadScene only
 * makes a request; the swap happens while the next frame runs, so the tests call Run before
 * looking at the new scene. Recorders share one journal to show the order in which the old scene
 * goes and the new one wakes.
 */
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Tests.Core;

public class SceneLoadTests
{
    [Fact]
    public void LoadReplacesTheSceneAtTheEndOfTheFrameKeepingSurvivors()
    {
        var journal = new List<string>();
        var rt = new Runtime();
        rt.RegisterScene(new SceneDefinition(0, "First", _ =>
        {
            var keep = new GameObject("keeper");
            var rk = keep.AddComponent<Recorder>(); rk.journal = journal; rk.label = "keeper"; rk.recordFrames = false;
            EngineObject.DontDestroyOnLoad(keep);
            var child = new GameObject("keeperChild");
            // The child is not marked as kept itself; it survives through its parent.
            child.transform.SetParent(keep.transform);
            var gone = new GameObject("gone");
            var rg = gone.AddComponent<Recorder>(); rg.journal = journal; rg.label = "gone"; rg.recordFrames = false;
        }));
        rt.RegisterScene(new SceneDefinition(1, "Second", _ =>
        {
            var fresh = new GameObject("fresh");
            var rf = fresh.AddComponent<Recorder>(); rf.journal = journal; rf.label = "fresh"; rf.recordFrames = false;
        }));
        var loadedEvents = new List<string>();
        // Records whether the new scene's object can already be found at the moment the event is
        // raised.
        rt.SceneLoaded += s => loadedEvents.Add($"{s.buildIndex}:{(GameObject.Find("fresh") != null)}");
        rt.LoadSceneNow(0);
        rt.Run(1);
        // Drops the first scene's own start, so the journal holds only what the swap causes.
        journal.Clear();

        SceneManager.LoadScene("Second");
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex); // nothing changes before the frame ends
        rt.Run(1);

        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.NotNull(GameObject.Find("keeper"));
        Assert.NotNull(GameObject.Find("keeper/keeperChild"));
        Assert.Null(GameObject.Find("gone"));
        // The old object is disabled and destroyed before the new one wakes. The keeper has no
        // entry because surviving a load neither disables nor wakes it again.
        Assert.Equal(new[] { "gone:OnDisable", "gone:OnDestroy", "fresh:Awake", "fresh:OnEnable" }, journal);
        Assert.Equal("1:True", loadedEvents.Last()); // the event sees the new scene's objects
    }

    [Fact]
    public void UnknownSceneIsLoggedAndIgnored()
    {
        using var log = Log.Capture();
        var rt = World.Make();
        // World.Make registers only scene 0, so index 42 has no definition.
        SceneManager.LoadScene(42);
        rt.Run(1);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("42"));
    }

    [Fact]
    public void FindByNameTagPathAndType()
    {
        World.Make(_ =>
        {
            var car = new GameObject("car0") { tag = "Player" };
            var chassis = new GameObject("Chassis"); chassis.transform.SetParent(car.transform);
            var nitro = new GameObject("Nitro"); nitro.transform.SetParent(chassis.transform);
            var n1 = new GameObject("nitro1"); n1.transform.SetParent(nitro.transform);
            n1.AddComponent<Recorder>();
            var hidden = new GameObject("hidden") { tag = "Player" };
            // It carries the same tag as the car, so the single "Player" found below shows that
            // tag searches skip inactive objects.
            hidden.SetActive(false);
        });
        var car = GameObject.FindWithTag("Player");
        Assert.Equal("car0", car.name);
        Assert.Single(GameObject.FindGameObjectsWithTag("Player"));
        // Transform.Find takes a path relative to the car, while GameObject.Find below starts at
        // the root's name.
        Assert.Equal("nitro1", car.transform.Find("Chassis/Nitro/nitro1").gameObject.name);
        Assert.Null(car.transform.Find("Chassis/Nitro/nitro3"));
        Assert.NotNull(GameObject.Find("car0/Chassis/Nitro"));
        Assert.Null(GameObject.Find("hidden"));
        Assert.NotNull(Runtime.Current.FindIncludingInactive("hidden"));
        Assert.Equal("nitro1", EngineObject.FindObjectOfType<Recorder>().gameObject.name);
    }
}
