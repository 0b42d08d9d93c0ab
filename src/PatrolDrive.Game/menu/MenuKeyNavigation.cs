using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game;

/// <summary>
/// Keys and pad for a panel of buttons: the arrows, the pad's cross or its left stick move a focus frame from
/// button to button (in list order, skipping hidden ones, wrapping round), Enter (Return) or the pad's A presses the one in
/// focus, and Escape or the pad's B presses <see cref="back"/> when there is one. Mouse clicks work as always. It runs
/// only while its panel is shown and no screen of <see cref="covers"/> is over it, and the focus starts on the first
/// button each time the panel opens.
/// </summary>
public sealed class MenuKeyNavigation : Behaviour
{
    public List<Button> buttons = new();
    public Button back;
    /// <summary>Placed round the button in focus, <see cref="framePadding"/> larger; hidden while no button can take the focus.</summary>
    public RectTransform focusFrame;
    /// <summary>How much larger than the button the frame is, in canvas units.</summary>
    public float framePadding = 10f;
    /// <summary>A stick held over to one side moves again after this long, then at <see cref="repeatEvery"/>.</summary>
    public float repeatAfter = 0.45f, repeatEvery = 0.18f;
    /// <summary>Screens laid over the panel (settings, a dialog): while one shows, the keys are that screen's.</summary>
    public GameObject[] covers = Array.Empty<GameObject>();

    [NonCloned] int focus = -1;
    [NonCloned] int stickDirection;
    [NonCloned] float stickWait;
    [NonCloned] int openedFrame = -1;

    /// <summary>The button in focus (null when none is shown).</summary>
    public Button Focused => focus >= 0 && focus < buttons.Count ? buttons[focus] : null;

    protected override void OnEnable()
    {
        focus = -1;
        stickDirection = 0;
        openedFrame = Time.frameCount;
        Move(+1);
    }

    protected override void Update()
    {
        // The key that opened this panel (Enter on the button of another) is not also a press here.
        if (Time.frameCount == openedFrame || Covered()) return;
        // The focus leaves a button that went away (hidden or removed) for the next one shown.
        if (Focused == null || !Focused.gameObject.activeInHierarchy) Move(+1);

        int step = 0;
        if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.LeftArrow)
            || Input.GetKeyDown(KeyCode.JoystickDpadUp) || Input.GetKeyDown(KeyCode.JoystickDpadLeft)) step = -1;
        else if (Input.GetKeyDown(KeyCode.DownArrow) || Input.GetKeyDown(KeyCode.RightArrow)
            || Input.GetKeyDown(KeyCode.JoystickDpadDown) || Input.GetKeyDown(KeyCode.JoystickDpadRight)) step = +1;
        else step = StickStep(Runtime.Current.Input.Raw.leftStick, Time.unscaledDeltaTime);
        if (step != 0) Move(step);

        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.JoystickButton0))
        {
            var b = Focused;
            if (b != null && b.IsInteractable()) b.Press();
        }
        else if (back != null && back.gameObject.activeInHierarchy && (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.JoystickButton1)))
            back.Press();
    }

    protected override void LateUpdate() => PlaceFrame();

    bool Covered()
    {
        foreach (var c in covers) if (c != null && c.activeInHierarchy) return true;
        return false;
    }

    /// <summary>One step at the first push of the stick (up or left is back), then again while it is held over.</summary>
    int StickStep(Vector2 stick, float dt)
    {
        // The stick's larger lean decides; under half way it counts as let go.
        float lean = MathF.Abs(stick.Y) >= MathF.Abs(stick.X) ? -stick.Y : stick.X;
        int dir = lean > 0.5f ? +1 : lean < -0.5f ? -1 : 0;
        if (dir == 0) { stickDirection = 0; return 0; }
        if (dir != stickDirection) { stickDirection = dir; stickWait = repeatAfter; return dir; }
        stickWait -= dt;
        if (stickWait > 0f) return 0;
        stickWait = repeatEvery;
        return dir;
    }

    void Move(int step)
    {
        int n = buttons.Count;
        if (n == 0) { focus = -1; return; }
        int start = focus < 0 ? (step > 0 ? -1 : 0) : focus;
        for (int i = 1; i <= n; i++)
        {
            int k = ((start + step * i) % n + n) % n;
            var b = buttons[k];
            if (b != null && b.gameObject.activeInHierarchy) { focus = k; return; }
        }
        focus = -1;
    }

    void PlaceFrame()
    {
        if (focusFrame == null) return;
        var b = Focused;
        bool shown = b != null && b.gameObject.activeInHierarchy && !Covered();
        if (focusFrame.gameObject.activeSelf != shown) focusFrame.gameObject.SetActive(shown);
        if (!shown) return;
        var target = b.GetComponent<RectTransform>();
        if (target == null) return;
        // The frame sits beside the buttons under the same parent, so the button's own place and size carry over.
        focusFrame.anchorMin = target.anchorMin;
        focusFrame.anchorMax = target.anchorMax;
        focusFrame.pivot = target.pivot;
        focusFrame.anchoredPosition = target.anchoredPosition;
        focusFrame.sizeDelta = target.sizeDelta + new Vector2(framePadding * 2f, framePadding * 2f);
    }
}
