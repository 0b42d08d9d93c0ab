/*
 * Runs parsed scripts against a runtime without a window and checks the pointer, the clicks, the
 * log and the failures after a number of frames. Menu() builds the scene, and Play() parses a
 * text, attaches a ScriptRunner and steps the runtime. Once attached, the runner moves on with
 * each rt.Frame call, so a test can keep stepping the same runtime to play the rest of its script.
 * The tests for waits attach the runner themselves, because they read its failures and its
 * finished state later.
 */
using System.Numerics;
using PatrolDrive.Desktop.Host;
using PatrolDrive.Desktop.Scripting;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Desktop.Tests.Scripting;

/// <summary>Scripts clicking real UI controls, headless, through the same pointer path a player's mouse takes.</summary>
public class ScriptRunnerTests
{
    /// <summary>
    /// Stands in for the window: it says that it takes no screenshots and throws if one is asked
    /// for. Controls are looked up by UiControls.TryLocate, which gives a point to press or the
    /// reason why there is none.
    /// </summary>
    sealed class HeadlessScriptHost(Runtime rt) : IScriptHost
    {
        public bool CanTakeScreenshots => false;
        public void RequestScreenshot(string path, Action<string> failed) => throw new InvalidOperationException("no window");
        public bool TryLocateControl(GameObject target, out Vector2 point, out string whyNot) => UiControls.TryLocate(rt, target, out point, out whyNot);
    }

    static GameObject Panel(string name, Transform parent, Vector2 at, Vector2 size)
    {
        var go = new GameObject(name, parent);
        // The halves centre the rectangle on its parent, so "at" is an offset from the parent's
        // middle.
        go.AddComponent<RectTransform>().Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), at, size);
        go.AddComponent<Image>();
        return go;
    }

    /// <summary>A menu: a play button, a locked button, a hidden button, a button under a cover, and plain art.</summary>
    static (Runtime rt, List<string> clicks) Menu()
    {
        var rt = new Runtime();
        UiSystem.Install(rt);
        // The listeners of all buttons add their names to this one list, so it keeps growing while
        // the returned runtime is stepped and shows the order of the clicks.
        var clicks = new List<string>();
        rt.LoadSceneNow(new SceneDefinition(1, "Menu", _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            var panel = new GameObject("MenuPanel", canvas.transform);
            panel.AddComponent<RectTransform>().Stretch();
            Button MakeButton(string name, Vector2 at)
            {
                var b = Panel(name, panel.transform, at, new(200, 60)).AddComponent<Button>();
                b.onClick.AddListener(() => clicks.Add(name));
                // The label lies centred inside its button, so both have the same middle, and a
                // press there has to find its way from the child to the button.
                Panel("Label", b.transform, Vector2.Zero, new(180, 40));
                return b;
            }
            MakeButton("Play Map 1", new(0, 100));
            MakeButton("Locked", new(0, 0)).interactable = false;
            MakeButton("Hidden", new(0, -100)).gameObject.SetActive(false);
            MakeButton("Covered", new(300, 0));
            // Made after the Covered button and so above it. It reaches from 100 to 500 across,
            // which hides the whole button at 200 to 400.
            Panel("Cover", panel.transform, new(300, 0), new(400, 200));
            Panel("Logo", panel.transform, new(-400, 0), new(100, 100));
        }));
        return (rt, clicks);
    }

    /// <summary>
    /// Fails at once if the text does not parse. The returned failures are a copy taken after the
    /// given frames; the runner stays attached, so tests that pass 1 frame step the runtime further
    /// to play the script itself.
    /// </summary>
    static List<string> Play(Runtime rt, string text, int frames)
    {
        var script = Script.Parse(text, "menu.txt", out var errors);
        Assert.Empty(errors);
        var runner = ScriptRunner.Attach(rt, script, new HeadlessScriptHost(rt));
        for (int i = 0; i < frames; i++) rt.Frame(1 / 60f);
        return runner.Failures.ToList();
    }

    [Fact]
    public void AClickPressesAndReleasesAtTheCentreOfTheControl()
    {
        var (rt, clicks) = Menu();
        // 60 frames make one second, enough for both clicks to be pressed and released.
        var failures = Play(rt, "at 0.1 click Canvas/MenuPanel/Play Map 1\nat 0.5 click Canvas/MenuPanel/Play Map 1/Label", 60);

        Assert.Empty(failures);
        // Clicking the label presses the button it belongs to, as a player's press would.
        Assert.Equal(new[] { "Play Map 1", "Play Map 1" }, clicks);
        // The pointer stays where the last click put it. That click was on the label, whose middle
        // is also the button's.
        var centre = UiSystem.ScreenRectOf(rt.FindIncludingInactive("Canvas/MenuPanel/Play Map 1")).center;
        Assert.Equal(centre, rt.Input.mousePosition);
        Assert.False(rt.Input.GetMouseButton(0));
    }

    [Theory]
    [InlineData("Canvas/MenuPanel/Nope", "there is no such object")]
    [InlineData("Canvas/MenuPanel/Hidden", "it is not active")]
    [InlineData("Canvas/MenuPanel/Locked", "it is not interactable")]
    [InlineData("Canvas/MenuPanel/Covered", "it is covered by \"Canvas/MenuPanel/Cover\"")]
    [InlineData("Canvas/MenuPanel/Logo", "it is not a UI control (nothing there takes a press)")]
    public void AClickThatAPlayerCouldNotMakeFailsTheRun(string path, string why)
    {
        var (rt, clicks) = Menu();
        using var log = Log.Capture();

        var failures = Play(rt, $"at 0.1 click {path}", 20);

        // The same text must be in the runner's failures and in the log, and no button may have
        // received the click.
        var expected = $"script menu.txt:1: cannot click \"{path}\": {why}";
        Assert.Equal(new[] { expected }, failures);
        Assert.True(log.Contains(expected));
        Assert.Empty(clicks);
    }

    [Fact]
    public void WaitingForTheNextActionAllocatesNothing()
    {
        var (rt, _) = Menu();
        // The host bridge checks for answers every frame too.
        PatrolDrive.Engine.Host.HostBridge.Install(rt, new DesktopHost(rt, null), PatrolDrive.Game.HostMethods.Protocol);
        // These 30 frames last 0.5 s, so the pointer line is done before measuring starts. The 120
        // measured frames end near 2.5 s, long before the quit at 200, so they contain nothing but
        // waiting.
        Play(rt, "at 0.1 pointer 10 10\nat 200 quit", 30);
        Assert.Equal(0, Allocations.During(() => { for (int i = 0; i < 120; i++) rt.Frame(1 / 60f); }));
    }

    [Fact]
    public void ATapOutsideEveryControlClicksNothing()
    {
        var (rt, clicks) = Menu();
        // The first tap is in a corner, away from the menu. The second lands on Play Map 1, which
        // lies above the middle of the screen.
        var failures = Play(rt, "at 0.1 tap 5 5\nat 0.3 tap 640 260", 40);
        Assert.Empty(failures);
        Assert.Equal(new[] { "Play Map 1" }, clicks);
    }

    [Fact]
    public void AWaitForASceneStopsTheScriptClockUntilTheSceneComesOrTheWaitRunsOut()
    {
        var (rt, _) = Menu();
        // Scene 2 is only registered here, so the wait cannot end before the test loads it.
        rt.RegisterScene(new SceneDefinition(2, "Map", _ => { }));
        using var log = Log.Capture();
        var script = Script.Parse("at 0.5 wait-scene 2 5\nat 0.6 log after the switch\nat 0.7 wait-scene 1 0.5\nat 0.8 log after the timeout", "walk.txt", out var errors);
        Assert.Empty(errors);
        var runner = ScriptRunner.Attach(rt, script, new HeadlessScriptHost(rt));

        // The scene comes 2 s into the run, long after the line's own time: what follows is timed from its arrival.
        for (int i = 0; i < 120; i++) rt.Frame(1 / 60f);
        Assert.False(log.Contains("after the switch"));
        rt.LoadSceneNow(2);
        // The log line is 0.1 s after the wait line, which is 6 frames. After 4 frames it must
        // still be silent, and after 10 it must have run.
        for (int i = 0; i < 4; i++) rt.Frame(1 / 60f);
        Assert.False(log.Contains("after the switch"));
        for (int i = 0; i < 6; i++) rt.Frame(1 / 60f);
        Assert.True(log.Contains("after the switch"));

        // Scene 1 never comes back: the wait fails after its half second and the script goes on.
        for (int i = 0; i < 60; i++) rt.Frame(1 / 60f);
        Assert.Equal(new[] { "script walk.txt:3: scene 1 did not come within 0.5s; scene 2 \"Map\" is active" }, runner.Failures);
        Assert.True(log.Contains("after the timeout"));
        Assert.True(runner.Finished);
    }

    [Fact]
    public void APressHoldsTheButtonDownWhileThePointerDragsUntilTheRelease()
    {
        var (rt, _) = Menu();
        var seen = new List<(bool held, System.Numerics.Vector2 at)>();
        // The single frame ends before 0.1, so the loop below sees every step from the press on.
        Play(rt, "at 0.1 press 100 100\nat 0.2 pointer 150 120\nat 0.3 release 200 140", 1);
        for (int i = 0; i < 30; i++) { rt.Frame(1 / 60f); seen.Add((rt.Input.GetMouseButton(0), rt.Input.mousePosition)); }
        Assert.Contains((true, new System.Numerics.Vector2(100, 100)), seen);
        Assert.Contains((true, new System.Numerics.Vector2(150, 120)), seen);
        Assert.Equal((false, new System.Numerics.Vector2(200, 140)), seen[^1]);
        // The release moves the pointer and lets the button go within one frame, so the button is
        // never seen held at the last spot.
        Assert.DoesNotContain(seen, s => s.held && s.at == new System.Numerics.Vector2(200, 140));
    }

    [Theory]
    [InlineData(1 / 60f)]
    [InlineData(0.25f)] // a loaded machine: several lines of the script fall due in one frame
    public void AButtonGoesDownOnlyAFrameAfterThePointerReachedItsSpot(float frame)
    {
        var (rt, _) = Menu();
        // Play steps one frame of 1/60 s, so nothing is due yet. With frames of 0.25 s the next
        // one ends near 0.27, and the four lines from 0.1 to 0.25 fall due together.
        Play(rt, "at 0.1 pointer 10 10\nat 0.15 tap 300 300\nat 0.2 tap 600 400\nat 0.25 press 50 60\nat 0.3 release 70 80", 1);
        var downs = new List<(System.Numerics.Vector2 at, System.Numerics.Vector2 moved)>();
        for (int i = 0; i < 40; i++)
        {
            rt.Frame(frame);
            if (rt.Input.GetMouseButtonDown(0)) downs.Add((rt.Input.mousePosition, rt.Input.Raw.mouseDelta));
        }
        // A delta of zero in the frame of the press means that the pointer had arrived in an
        // earlier frame. Two taps and one press give three downs; the pointer and release lines
        // give none.
        Assert.Equal(new[] { (new System.Numerics.Vector2(300, 300), System.Numerics.Vector2.Zero), (new(600, 400), System.Numerics.Vector2.Zero), (new(50, 60), System.Numerics.Vector2.Zero) }, downs);
        Assert.False(rt.Input.GetMouseButton(0));
    }

    /// <summary>
    /// A control counts a click where the button comes up. On a slow frame the line after a tap (the pointer moving
    /// on to the next control) falls due in the frame the tap lets go; it must wait, or the click lands off the control.
    /// </summary>
    [Theory]
    [InlineData(1 / 60f)]
    [InlineData(0.25f)]
    public void ATapComesUpWhereItWentDown(float frame)
    {
        var (rt, _) = Menu();
        Play(rt, "at 0.1 tap 300 300\nat 0.15 pointer 600 400\nat 0.2 tap 600 400\nat 0.25 pointer 50 60", 1);
        var downs = new List<System.Numerics.Vector2>();
        var ups = new List<System.Numerics.Vector2>();
        for (int i = 0; i < 40; i++)
        {
            rt.Frame(frame);
            if (rt.Input.GetMouseButtonDown(0)) downs.Add(rt.Input.mousePosition);
            if (rt.Input.GetMouseButtonUp(0)) ups.Add(rt.Input.mousePosition);
        }
        var spots = new[] { new System.Numerics.Vector2(300, 300), new System.Numerics.Vector2(600, 400) };
        Assert.Equal(spots, downs);
        Assert.Equal(spots, ups);
        // The last move has to wait for the second tap's release, but it must not be lost.
        Assert.Equal(new System.Numerics.Vector2(50, 60), rt.Input.mousePosition);
    }

    [Fact]
    public void AWaitForAnObjectStopsTheClockUntilItIsOnOrTheWaitRunsOut()
    {
        var (rt, _) = Menu();
        using var log = Log.Capture();
        // wait-object takes its seconds before the name, while wait-scene takes them after the
        // number.
        var script = Script.Parse("at 0.5 wait-object 5 NextCar(Clone)\nat 0.6 log after the car\nat 0.7 wait-object 0.5 Nowhere\nat 0.8 log after the timeout", "cars.txt", out var errors);
        Assert.Empty(errors);
        var runner = ScriptRunner.Attach(rt, script, new HeadlessScriptHost(rt));

        // The object is made inactive first: a wait needs it on, not merely there.
        for (int i = 0; i < 60; i++) rt.Frame(1 / 60f);
        // No frame runs between making the object and switching it off, so the runner never sees
        // it active.
        var car = new GameObject("NextCar(Clone)");
        car.SetActive(false);
        for (int i = 0; i < 60; i++) rt.Frame(1 / 60f);
        Assert.False(log.Contains("after the car"));
        car.SetActive(true);
        // As with scenes, the next line is due 0.1 s, or 6 frames, after the wait ends: 4 frames
        // are too few and 10 are enough.
        for (int i = 0; i < 4; i++) rt.Frame(1 / 60f);
        Assert.False(log.Contains("after the car"));
        for (int i = 0; i < 6; i++) rt.Frame(1 / 60f);
        Assert.True(log.Contains("after the car"));

        for (int i = 0; i < 60; i++) rt.Frame(1 / 60f);
        Assert.Equal(new[] { "script cars.txt:3: object \"Nowhere\" was not on within 0.5s" }, runner.Failures);
        Assert.True(log.Contains("after the timeout"));
        Assert.True(runner.Finished);
    }
}
