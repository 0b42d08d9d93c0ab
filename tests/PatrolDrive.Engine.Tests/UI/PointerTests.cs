/*
 * Checks how the pointer meets the UI: which graphics a ray finds and in what order, and how
 * presses, touches, hover and drags reach buttons, sliders and toggles. A test first calls NewUi,
 * then builds canvases and boxes, and most then play input through the Runtime extensions of
 * UiKit, which write raw input and run one frame per call. Results are read from listener
 * journals, plain lists or control state. Boxes are placed from the lower-left corner in canvas
 * units, while pointer positions count y downwards from the top, so points are either flipped by
 * hand or taken from CentreOf.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.UI;
using static PatrolDrive.Engine.Tests.UI.UiKit;

namespace PatrolDrive.Engine.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// Keeps the order RaycastAll filled the list in, so a comparison with these names checks the
    /// stacking as well as which graphics were hit.
    /// </summary>
    static List<string> Names(UiSystem ui, Vector2 p)
    {
        var hits = new List<GameObject>();
        ui.RaycastAll(p, hits);
        return hits.Select(h => h.name).ToList();
    }

    // Every scene puts three images over the point (640, 360); the table says what the pointer finds there.
    public static TheoryData<string, Action<GameObject, GameObject, GameObject>, string[]> Stacks => new()
    {
        { "later siblings and higher canvases are on top", (_, _, _) => { }, new[] { "top", "middle", "bottom" } },
        { "a group that does not block lets the pointer through", (_, m, _) => m.AddComponent<CanvasGroup>().blocksRaycasts = false, new[] { "top", "bottom" } },
        { "a group blocks its children too", (_, m, _) => { m.AddComponent<CanvasGroup>().blocksRaycasts = false; BoxAt("inner", m, 0, 0, 1280, 720); }, new[] { "top", "bottom" } },
        { "a non-interactable group still catches the pointer", (_, m, _) => m.AddComponent<CanvasGroup>().interactable = false, new[] { "top", "middle", "bottom" } },
        { "graphics that are not raycast targets are skipped", (_, _, t) => t.GetComponent<Image>().raycastTarget = false, new[] { "middle", "bottom" } },
        { "inactive objects are skipped", (_, _, t) => t.SetActive(false), new[] { "middle", "bottom" } },
        { "a disabled canvas is skipped", (b, _, _) => b.transform.parent.GetComponent<Canvas>().enabled = false, new[] { "top" } },
        { "equal orders keep their first order when switched off and on", (b, _, t) =>
            {
                // With both canvases at order 0 only the tie-break is left. This canvas was
                // created before the other, so its image must come last in the hits, and switching
                // it off and on must not move it to the front.
                var high = t.transform.parent.GetComponent<Canvas>();
                high.sortingOrder = 0;
                high.gameObject.SetActive(false); high.gameObject.SetActive(true); // made first, so still below
            }, new[] { "middle", "bottom", "top" } },
        { "transparent images still catch the pointer", (_, _, t) => t.GetComponent<Image>().color = Color.clear, new[] { "top", "middle", "bottom" } },
    };

    [Theory, MemberData(nameof(Stacks))]
    public void RaycastFindsTopMostGraphicsFirst(string why, Action<GameObject, GameObject, GameObject> change, string[] expected)
    {
        // The higher canvas is created first on purpose: drawing in creation order alone would put
        // "top" at the end, so the expected result needs the sorting order.
        var (_, ui) = NewUi();
        var high = Canvas("High", sortingOrder: 5); // made first, drawn last
        var low = Canvas("Low");
        // Each box holds the probe point (640, 360): this one spans the whole 1280 x 720 screen,
        // the middle one x 540..740 and the top one x 600..680.
        var bottom = BoxAt("bottom", low, 0, 0, 1280, 720);
        var middle = BoxAt("middle", low, 540, 260, 200, 200);
        var top = BoxAt("top", high, 600, 320, 80, 80);
        // Runs once all three images exist, because the cases reach a canvas through an image's
        // parent or add children to an image.
        change(bottom, middle, top);

        Assert.True(expected.SequenceEqual(Names(ui, new Vector2(640, 360))), $"{why}: got {string.Join(", ", Names(ui, new Vector2(640, 360)))}");
    }

    static (Runtime rt, Button button, Listener l) OneButton()
    {
        var (rt, _) = NewUi();
        var canvas = Canvas("Canvas");
        var go = BoxAt("Play", canvas, 100, 100, 200, 80); // screen x 100..300, y 540..620
        var button = go.AddComponent<Button>();
        var l = canvas.AddComponent<Listener>();
        // The listener sits on the canvas and keeps its default label "l", which gives journal
        // entries such as "l:Hit". The journal therefore holds the order of all three events in
        // one list.
        button.onClick.AddPersistent(l, nameof(Listener.Hit));
        button.onPointerDown.AddPersistent(l, nameof(Listener.Down));
        button.onPointerUp.AddPersistent(l, nameof(Listener.Up));
        return (rt, button, l);
    }

    /// <summary>
    /// Chosen against the button's screen rectangle, x 100..300 and y 540..620: (200, 580) and
    /// (290, 610) lie in it, (600, 300) does not.
    /// </summary>
    static readonly Vector2 Inside = new(200, 580), Inside2 = new(290, 610), Outside = new(600, 300);

    public static TheoryData<string, Vector2, Vector2, string[]> Presses => new()
    {
        { "press and release inside", Inside, Inside, new[] { "l:Down", "l:Up", "l:Hit" } },
        { "moving inside before release still clicks", Inside, Inside2, new[] { "l:Down", "l:Up", "l:Hit" } },
        { "released outside: up but no click", Inside, Outside, new[] { "l:Down", "l:Up" } },
        { "pressed outside, released inside: nothing", Outside, Inside, Array.Empty<string>() },
    };

    [Theory, MemberData(nameof(Presses))]
    public void ButtonClicksOnlyWhenPressAndReleaseAreOverIt(string why, Vector2 press, Vector2 release, string[] expected)
    {
        var (rt, _, l) = OneButton();
        rt.MouseDown(press);
        // Adds a frame with the button held between press and release. For Inside to Outside the
        // midpoint (400, 440) becomes (400, 580), which is already off the button; for Inside to
        // Inside2 it is (245, 580), still on it.
        rt.MouseTo(Vector2.Lerp(press, release, 0.5f) with { Y = press.Y });
        rt.MouseUp(release);
        Assert.True(expected.SequenceEqual(l.journal), $"{why}: {string.Join(", ", l.journal)}");
    }

    [Fact]
    public void LockedButtonsDoNotClickAndClicksWorkWhileTimeIsStopped()
    {
        var (rt, button, l) = OneButton();
        // A click takes two frames, press and release, and both must be handled although scaled
        // time stands still.
        Time.timeScale = 0f;
        rt.Click(Inside);
        Assert.Equal(new[] { "l:Down", "l:Up", "l:Hit" }, l.journal);

        // Emptied so that the final check covers the two locked clicks and nothing from the first
        // one.
        l.journal.Clear();
        // A locked button reports neither down nor up, not just no click, although its graphic can
        // still be found by a raycast.
        button.gameObject.AddComponent<CanvasGroup>().interactable = false;
        rt.Click(Inside);
        button.interactable = true; // still locked by the group
        rt.Click(Inside);
        Assert.Empty(l.journal);
        Time.timeScale = 1f;
    }

    [Fact]
    public void HeldPedalReportsDownOnceAndUpOnReleaseWhileAnotherFingerSteers()
    {
        var (rt, _) = NewUi();
        var canvas = Canvas("Canvas");
        var l = canvas.AddComponent<Listener>();
        var gas = BoxAt("Gas", canvas, 1100, 50, 120, 200).AddComponent<PointerEvents>();
        gas.onPointerDown.AddPersistent(l, nameof(Listener.Down));
        gas.onPointerUp.AddPersistent(l, nameof(Listener.Up));
        var left = BoxAt("Left", canvas, 50, 50, 120, 120).AddComponent<Button>();
        var steer = new List<string>();
        left.onPointerDown.AddListener(() => steer.Add("down"));
        left.onPointerUp.AddListener(() => steer.Add("up"));
        // Taken from the laid-out rectangles, which gives pointer coordinates directly: Gas spans
        // y 50..250 from the bottom, so its centre is (1160, 570) on screen.
        var gasAt = CentreOf(gas.gameObject); var leftAt = CentreOf(left.gameObject);

        // Touches replaces the whole list for its frame, so a finger that stays down has to be
        // named again in every call.
        rt.Touches((1, gasAt, TouchPhase.Began));
        // Five held frames must add no further "l:Down"; the journal is compared only after the
        // second finger has come and gone.
        for (int i = 0; i < 5; i++) rt.Touches((1, gasAt, TouchPhase.Stationary));
        rt.Touches((1, gasAt, TouchPhase.Stationary), (2, leftAt, TouchPhase.Began));
        // Finger 2 ends while finger 1 is still listed. The up belongs to the Left button alone,
        // which shows that presses are tracked per finger.
        rt.Touches((1, gasAt, TouchPhase.Stationary), (2, leftAt, TouchPhase.Ended));
        Assert.Equal(new[] { "l:Down" }, l.journal);
        Assert.Equal(new[] { "down", "up" }, steer);

        // A shift of 5 pixels stays well inside the 120 x 200 pedal, so it must cause neither an
        // up nor a second down.
        rt.Touches((1, gasAt + new Vector2(5, 5), TouchPhase.Moved));
        rt.Touches((1, gasAt, TouchPhase.Ended));
        Assert.Equal(new[] { "l:Down", "l:Up" }, l.journal);

        // A finger that disappears without an end is released too.
        rt.Touches((3, gasAt, TouchPhase.Began));
        // With no arguments the list is empty, so finger 3 is gone without an Ended phase and the
        // pedal must still get its up.
        rt.Touches();
        Assert.Equal(new[] { "l:Down", "l:Up", "l:Down", "l:Up" }, l.journal);
    }

    [Fact]
    public void HoverAndPressTintTheButtonAndEnterExitBubbleFromItsLabel()
    {
        var (rt, button, _) = OneButton();
        // The stretched text covers the button, so the pointer hits this child while the handlers
        // and the tint sit on its parent.
        var label = new GameObject("Label", button.transform);
        label.AddComponent<RectTransform>().Stretch();
        label.AddComponent<Text>().text = "Play";
        var events = button.gameObject.AddComponent<PointerEvents>();
        var seen = new List<string>();
        events.onPointerEnter.AddListener(() => seen.Add("enter"));
        events.onPointerExit.AddListener(() => seen.Add("exit"));
        var image = button.GetComponent<Image>();

        rt.MouseTo(Inside); // over the label, which is the top-most graphic
        Assert.Equal(SelectionState.Highlighted, button.currentState);
        Assert.Equal(button.colors.highlightedColor, image.tint);
        rt.MouseDown(Inside);
        Assert.Equal(SelectionState.Pressed, button.currentState);
        Assert.Equal(button.colors.pressedColor, image.tint);
        // Moves the pointer away and lets go in the same frame; the button must end up neither
        // Pressed nor Highlighted.
        rt.MouseUp(Outside);
        Assert.Equal(SelectionState.Normal, button.currentState);
        // One entry each: pressing while already over the label must not count as entering again.
        Assert.Equal(new[] { "enter", "exit" }, seen);
    }

    [Fact]
    public void SliderFollowsPressAndDragAlongItsTrack()
    {
        var (rt, _) = NewUi();
        var canvas = Canvas("Canvas");
        var sliderGo = BoxAt("Size", canvas, 100, 100, 400, 40); // screen x 100..500
        var fillArea = new GameObject("Fill Area", sliderGo.transform);
        fillArea.AddComponent<RectTransform>().Stretch();
        var fill = BoxAt("Fill", fillArea, 0, 0, 0, 0);
        var slider = sliderGo.AddComponent<Slider>();
        slider.fillRect = fill.GetComponent<RectTransform>();
        // With no size of its own the fill is shaped by its anchors only, so the slider can size
        // it by moving anchorMax.
        fill.GetComponent<RectTransform>().sizeDelta = Vector2.Zero;
        slider.minValue = 0; slider.maxValue = 10; slider.wholeNumbers = true;
        slider.SetValueWithoutNotify(0);
        var values = new List<float>();
        // Added after the range and the start value are set, so the list holds only what the
        // pointer causes.
        slider.onValueChanged.AddListener(values.Add);
        float y = CentreOf(sliderGo).Y;

        // The value is the share of the 400 pixel track times 10: (200 - 100) / 400 gives 2.5. The
        // expected 2 here and 8 for 7.5 mean that halves go to the even number.
        rt.MouseDown(new Vector2(200, y));          // a quarter along: 2.5 rounds to 2
        rt.MouseTo(new Vector2(400, y));            // 7.5 rounds to 8
        Assert.Equal(8f, slider.value);
        Assert.Equal(new Vector2(0.8f, 1f), slider.fillRect.anchorMax);
        // The anchor 0.8 of the 400 pixel track gives a fill 320 wide, starting at the track's
        // left edge.
        Assert.Equal(new Rect(100, CentreOf(sliderGo).Y - 20, 320, 40), UiSystem.ScreenRectOf(fill));
        rt.MouseTo(new Vector2(900, y));            // past the end: clamped
        rt.MouseUp(new Vector2(900, y));
        // If the drag were still active, x 150 would give 1.25 and add a fourth value, 1, to the
        // list.
        rt.MouseTo(new Vector2(150, y));            // no longer held: no change
        Assert.Equal(new[] { 2f, 8f, 10f }, values);
        Assert.Equal(10f, slider.value);
    }

    [Fact]
    public void StartingValuesFromSceneDataRaiseNoEvents()
    {
        var (rt, _) = NewUi();
        var canvas = Canvas("Canvas");
        var l = canvas.AddComponent<Listener>();
        // Values assigned between BeginBuild and EndBuild count as scene data, and changing them
        // must not call the wired methods.
        rt.BeginBuild();
        var slider = BoxAt("Size", canvas, 0, 0, 100, 20).AddComponent<Slider>();
        slider.onValueChanged.AddPersistent(l, nameof(Listener.Value));
        slider.maxValue = 10;
        slider.value = 4;
        var toggle = BoxAt("Random", canvas, 0, 50, 20, 20).AddComponent<Toggle>();
        toggle.onValueChanged.AddPersistent(l, nameof(Listener.Hit));
        toggle.isOn = true;
        rt.EndBuild();
        // Runs a frame before the check, so an event held back until after the build would show up
        // too.
        rt.Frame(1 / 60f);
        Assert.Empty(l.journal);

        // The same wiring must fire now, which proves that the empty journal above was not caused
        // by dead connections.
        slider.value = 5;
        toggle.isOn = false;
        Assert.Equal(new[] { "l:Value 5", "l:Hit" }, l.journal);
    }

    [Fact]
    public void ToggleFlipsOnClickAndAGroupKeepsOneOn()
    {
        var (rt, _) = NewUi();
        var canvas = Canvas("Canvas");
        var group = canvas.AddComponent<ToggleGroup>();
        // Makes a toggle that starts off, with a small check image as its graphic. The boxes at x
        // 100 and 300 are 100 wide and do not overlap, so each click reaches one toggle.
        Toggle Make(string name, float x)
        {
            var go = BoxAt(name, canvas, x, 100, 100, 40);
            var check = BoxAt("Check", go, 0, 0, 20, 20);
            var t = go.AddComponent<Toggle>();
            t.graphic = check.GetComponent<Image>();
            t.group = group;
            t.SetIsOnWithoutNotify(false);
            return t;
        }
        var male = Make("Male", 100); var female = Make("Female", 300);
        var log = new List<string>();
        male.onValueChanged.AddListener(v => log.Add($"male {v}"));
        female.onValueChanged.AddListener(v => log.Add($"female {v}"));

        rt.Click(CentreOf(male.gameObject));
        rt.Click(CentreOf(female.gameObject));
        rt.Click(CentreOf(female.gameObject)); // the one that is on stays on
        // The second click switches male off before female reports True, and the third adds
        // nothing because the group refuses to be left without a choice.
        Assert.Equal(new[] { "male True", "male False", "female True" }, log);
        Assert.Equal(0f, male.graphic.toggleAlpha);
        Assert.Equal(1f, female.graphic.toggleAlpha);
    }
}
