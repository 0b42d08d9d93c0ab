/*
 * Gives the engine tests a behaviour that journals its lifecycle and a short way to build and step
 * a runtime. A test passes World.Make a scene builder that adds Recorders and sets their journal,
 * then calls Run to advance frames and compares the journal's order.
 */
using System.Collections;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Tests.Core;

/// <summary>A behaviour that writes each reaction it receives into a shared journal as "label:Reaction".</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// While this is null, nothing is noted, but the hooks below still run.
    /// </summary>
    public List<string> journal;
    public string label = "r";
    /// <summary>
    /// Silences only the four per-frame reactions, so a test can compare the rest exactly.
    /// </summary>
    public bool recordFrames = true;
    public Action<Recorder> onAwake, onStart, onUpdate;

    void Note(string what) => journal?.Add($"{label}:{what}");
    /// <summary>
    /// The note comes before the hook, so whatever the hook records follows "Awake".
    /// </summary>
    protected internal override void Awake() { Note("Awake"); onAwake?.Invoke(this); }
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() { Note("Start"); onStart?.Invoke(this); }
    protected internal override void FixedUpdate() { if (recordFrames) Note("FixedUpdate"); }
    protected internal override void Update() { if (recordFrames) Note("Update"); onUpdate?.Invoke(this); }
    protected internal override void LateUpdate() { if (recordFrames) Note("LateUpdate"); }
    protected internal override void OnGUI() { if (recordFrames) Note("OnGUI"); }
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");

    public void Ping() => Note("Ping");

    public IEnumerator WaitThenNote(float seconds, string what)
    {
        yield return new WaitSeconds(seconds);
        Note(what);
    }

    public IEnumerator NoteAtEndOfFrame()
    {
        yield return WaitEndOfFrame.Instance;
        Note("EndOfFrame");
    }
}

/// <summary>Builds a fresh runtime with one scene made by <paramref name="build"/>.</summary>
public static class World
{
    /// <summary>
    /// Sixty frames of this length make about one second at time scale 1.
    /// </summary>
    public const float Frame = 1f / 60f;

    public static Runtime Make(Action<Scene> build = null, int index = 0)
    {
        var rt = new Runtime();
        // A null builder becomes an empty scene, and the name follows the index: 0 gives "Test0".
        rt.RegisterScene(new SceneDefinition(index, "Test" + index, build ?? (_ => { })));
        rt.LoadSceneNow(index);
        return rt;
    }

    public static void Run(this Runtime rt, int frames, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) rt.Frame(dt);
    }
}
