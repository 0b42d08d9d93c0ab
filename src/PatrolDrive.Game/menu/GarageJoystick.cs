using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game;

/// <summary>
/// The garage's on-screen joystick: a pad that feeds the virtual axes "Analog X" and "Analog Y" while it is held
/// (the knob follows the finger within the pad), and a sprint and a jump button feeding "Sprint" and "Jump".
/// The walker reads these next to the keys and the gamepad stick.
/// </summary>
public sealed class GarageJoystick : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public const string AxisX = "Analog X", AxisY = "Analog Y", Sprint = "Sprint", Jump = "Jump";

    /// <summary>The pad (this object's rect) and the knob drawn inside it.</summary>
    public RectTransform knob;
    /// <summary>How far, in canvas units, the knob can go from the centre.</summary>
    public float range = 60f;

    bool sprintHeld, jumpHeld;

    protected override void OnEnable()
    {
        var v = Input.Virtual;
        if (!v.AxisExists(AxisX)) v.RegisterAxis(AxisX);
        if (!v.AxisExists(AxisY)) v.RegisterAxis(AxisY);
        if (!v.ButtonExists(Sprint)) v.RegisterButton(Sprint);
        if (!v.ButtonExists(Jump)) v.RegisterButton(Jump);
        Centre();
    }

    protected override void OnDisable()
    {
        held = false;
        var v = Input.Virtual;
        v.SetAxis(AxisX, 0f);
        v.SetAxis(AxisY, 0f);
        v.SetButton(Sprint, false);
        v.SetButton(Jump, false);
    }

    bool held;

    public void OnPointerDown(PointerEventData e) { held = true; Follow(e.position); }
    public void OnPointerUp(PointerEventData e) { held = false; Centre(); }

    // While the pad is held the knob follows the pointer, on unscaled time like the rest of the interface.
    protected override void Update()
    {
        if (held) Follow(Input.mousePosition);
    }

    void Follow(Vector2 screen)
    {
        var r = UiSystem.ScreenRectOf(gameObject);
        float half = MathF.Max(1f, MathF.Min(r.width, r.height) * 0.5f);
        // Screen y runs down; the stick's up is forward.
        var d = new Vector2((screen.X - r.center.X) / half, -(screen.Y - r.center.Y) / half);
        if (d.LengthSquared() > 1f) d = Vector2.Normalize(d);
        Input.Virtual.SetAxis(AxisX, d.X);
        Input.Virtual.SetAxis(AxisY, d.Y);
        if (knob != null) knob.anchoredPosition = d * range;
    }

    void Centre()
    {
        Input.Virtual.SetAxis(AxisX, 0f);
        Input.Virtual.SetAxis(AxisY, 0f);
        if (knob != null) knob.anchoredPosition = Vector2.Zero;
    }

    // The two buttons (press and release pairs).
    public void SprintDown() { sprintHeld = true; Input.Virtual.SetButton(Sprint, true); }
    public void SprintUp() { sprintHeld = false; Input.Virtual.SetButton(Sprint, false); }
    public void JumpDown() { jumpHeld = true; Input.Virtual.SetButton(Jump, true); }
    public void JumpUp() { jumpHeld = false; Input.Virtual.SetButton(Jump, false); }

    public bool SprintHeld => sprintHeld;
    public bool JumpHeld => jumpHeld;
}
