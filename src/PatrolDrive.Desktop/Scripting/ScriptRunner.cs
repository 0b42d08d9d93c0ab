using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;

namespace PatrolDrive.Desktop.Scripting;

/// <summary>
/// Plays a <see cref="Script"/> against a running game. Each frame, before the input snapshot, it runs the actions
/// whose time (unscaled seconds since the run began) has come, pressing keys through the input overlay and the
/// pointer through a device layered over the real one, exactly where a player's input would arrive.
/// A failed check, click or screenshot is a Log.Error line and a recorded failure; the run goes on so that later
/// checks and screenshots still tell what happened, and ends with exit code 3.
/// A <c>wait-scene</c> stops the script's clock until its scene is on (keys held stay held), so what follows a
/// scene switch is timed from the switch and not from how long a loaded machine took to get there; a
/// <c>wait-object</c> does the same until an object is there and active.
/// </summary>
public sealed class ScriptRunner
{
    readonly Runtime rt;
    readonly Script script;
    readonly IScriptHost host;
    readonly ScriptPointerDevice pointer;
    readonly List<string> failures = new();
    // Keys this script holds: the key and the unscaled time it is let go (a press lets go on the next frame).
    readonly List<(KeyCode key, float until)> held = new();
    int next;
    bool releasePointerNextFrame;
    // A press waits one frame after the pointer moved to its spot, as a hand on a mouse moves and then clicks: a
    // move and a press in one frame would read as a drag from the old spot (and turn an orbit camera). A tap's
    // release has a frame of its own as well, with the pointer still on the spot.
    bool pressPending, pendingIsTap;
    // Seconds the script's clock stood still in waits; script time is run time less this.
    float waited;
    ScriptAction waiting;
    float waitBegan;

    public IReadOnlyList<string> Failures => failures;
    /// <summary>True once every action has run and nothing is held any more.</summary>
    public bool Finished => next >= script.Actions.Count && waiting == null && held.Count == 0 && !releasePointerNextFrame && !pressPending;

    ScriptRunner(Runtime rt, Script script, IScriptHost host)
    {
        this.rt = rt;
        this.script = script;
        this.host = host;
        pointer = new ScriptPointerDevice(rt.Input.Device);
        rt.Input.Device = pointer;
        rt.FrameStarting += OnFrameStarting;
        // When each scene arrives is what a script's timing is written against.
        rt.SceneLoaded += scene => Log.Info($"script: scene {scene.buildIndex} \"{scene.name}\" loaded at {rt.Clock.unscaledTime:0.00}s");
    }

    public static ScriptRunner Attach(Runtime rt, Script script, IScriptHost host) => new(rt, script, host);

    // Frame times add up in floats: 60 frames of 1/60 s come to 0.99999 s, which must still count as "at 1".
    const float Slack = 1e-3f;

    void OnFrameStarting()
    {
        float run = rt.Clock.unscaledTime;
        if (waiting != null && !WaitIsOver(run)) return;
        float now = run - waited + Slack;
        bool tapReleased = releasePointerNextFrame;
        ReleaseDue(now);
        // The frame a tap lets go runs nothing else either: a click counts where the button comes up, and a pointer
        // move due meanwhile (on a slow frame the next line's) would have carried the release off the control.
        if (tapReleased) return;
        if (pressPending)
        {
            // The press frame runs nothing else, so nothing moves the pointer while its button goes down; on a
            // slow frame the actions due meanwhile run one frame late, in their order.
            pointer.Pressed = true;
            releasePointerNextFrame = pendingIsTap;
            pressPending = false;
            return;
        }
        while (waiting == null && !pressPending && next < script.Actions.Count && script.Actions[next].At <= now)
        {
            var a = script.Actions[next++];
            try { Run(a, now); }
            catch (Exception e) { Fail(a, $"failed: {e}"); }
        }
    }

    void BeginWait(ScriptAction a)
    {
        if (Awaited(a)) { Log.Info($"script: {WaitedFor(a)} is {(a.Verb == ScriptVerb.WaitObject ? "on" : "active")} as expected"); return; }
        waiting = a;
        waitBegan = rt.Clock.unscaledTime;
    }

    // What a wait-scene or wait-object waits for: its scene active, or its object there and active.
    bool Awaited(ScriptAction a) => a.Verb == ScriptVerb.WaitObject
        ? rt.FindIncludingInactive(a.Text) is { activeInHierarchy: true }
        : rt.ActiveScene.buildIndex == a.Number;

    string WaitedFor(ScriptAction a) => a.Verb == ScriptVerb.WaitObject ? $"object \"{a.Text}\"" : $"scene {a.Number} \"{rt.ActiveScene.name}\"";

    // True once the awaited scene or object is on, or the wait ran out (a failure); the clock then goes on from the wait's own time.
    bool WaitIsOver(float run)
    {
        float stood = run - waitBegan;
        if (Awaited(waiting))
            Log.Info($"script: {WaitedFor(waiting)} came after {stood:0.00}s of waiting");
        else if (stood > waiting.Duration)
            Fail(waiting, waiting.Verb == ScriptVerb.WaitObject
                ? $"object \"{waiting.Text}\" was not on within {waiting.Duration:0.##}s"
                : $"scene {waiting.Number} did not come within {waiting.Duration:0.##}s; scene {rt.ActiveScene.buildIndex} \"{rt.ActiveScene.name}\" is active");
        else return false;
        waited += stood;
        waiting = null;
        return true;
    }

    void ReleaseDue(float now)
    {
        if (releasePointerNextFrame) { pointer.Pressed = false; releasePointerNextFrame = false; }
        for (int i = held.Count - 1; i >= 0; i--)
        {
            if (held[i].until > now) continue;
            var key = held[i].key;
            held.RemoveAt(i);
            if (!IsHeld(key)) rt.Input.Overlay.Remove(key);
        }
    }

    bool IsHeld(KeyCode key)
    {
        foreach (var h in held) if (h.key == key) return true;
        return false;
    }

    void Run(ScriptAction a, float now)
    {
        switch (a.Verb)
        {
            case ScriptVerb.Click: Click(a); break;
            // A press lasts exactly one frame: any time not after now lets it go at the next frame start.
            case ScriptVerb.Key: Hold(a.Key, now); break;
            case ScriptVerb.Hold: Hold(a.Key, a.At + a.Duration); break;
            case ScriptVerb.Pointer: MovePointer(new Vector2(a.X, a.Y)); break;
            case ScriptVerb.Tap: MovePointer(new Vector2(a.X, a.Y)); PressNextFrame(tap: true); break;
            case ScriptVerb.Press: MovePointer(new Vector2(a.X, a.Y)); PressNextFrame(tap: false); break;
            case ScriptVerb.Release: MovePointer(new Vector2(a.X, a.Y)); pointer.Pressed = false; break;
            case ScriptVerb.Screenshot:
                // The picture is written at the end of the frame; a failure then fails this line of the script.
                if (host.CanTakeScreenshots) host.RequestScreenshot(a.Text, why => Fail(a, $"cannot write the screenshot {a.Text}: {why}"));
                else Log.Info($"script: screenshot {a.Text} skipped, there is no window in a headless run");
                break;
            case ScriptVerb.ExpectScene:
                var scene = rt.ActiveScene;
                if (scene.buildIndex != a.Number) Fail(a, $"expected scene {a.Number} but scene {scene.buildIndex} \"{scene.name}\" is active");
                else Log.Info($"script: scene {a.Number} \"{scene.name}\" is active as expected");
                break;
            case ScriptVerb.WaitScene:
            case ScriptVerb.WaitObject: BeginWait(a); break;
            case ScriptVerb.ExpectObject:
                var go = rt.FindIncludingInactive(a.Text);
                if (go == null) Fail(a, $"expected object \"{a.Text}\" does not exist");
                else if (!go.activeInHierarchy) Fail(a, $"expected object \"{a.Text}\" exists but is not active");
                break;
            case ScriptVerb.Log: Log.Info(a.Text); break;
            case ScriptVerb.Quit:
                Log.Info($"script: quit at {rt.Clock.unscaledTime:0.00}s");
                rt.Quit();
                break;
        }
    }

    void Click(ScriptAction a)
    {
        var go = rt.FindIncludingInactive(a.Text);
        if (go == null) { Fail(a, $"cannot click \"{a.Text}\": there is no such object"); return; }
        if (!go.activeInHierarchy) { Fail(a, $"cannot click \"{a.Text}\": it is not active"); return; }
        if (!host.TryLocateControl(go, out var at, out var why)) { Fail(a, $"cannot click \"{a.Text}\": {why}"); return; }
        Log.Info($"script: click {a.Text} at ({at.X:0},{at.Y:0})");
        MovePointer(at);
        PressNextFrame(tap: true);
    }

    void Hold(KeyCode key, float until)
    {
        held.Add((key, until));
        rt.Input.Overlay.Add(key);
    }

    void MovePointer(Vector2 p) { pointer.Owned = true; pointer.Position = p; }

    void PressNextFrame(bool tap) { pressPending = true; pendingIsTap = tap; releasePointerNextFrame = false; }

    void Fail(ScriptAction a, string what)
    {
        var text = $"script {script.Source}:{a.Line}: {what}";
        failures.Add(text);
        Log.Error(text);
    }
}
