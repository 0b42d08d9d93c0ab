using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;

namespace PatrolDrive.Game;

/// <summary>
/// The avatar viewer's keyboard, pad and mouse beside its panel. Keys: C the next clip, H hair, G glasses,
/// O outfit, S skin, Space pause and play, W wireframe, Left/Right turn the figure, Up/Down tilt the view.
/// Pad: A clip, B hair, X outfit, Y skin, left shoulder glasses, right shoulder wireframe, Back pause; the
/// left stick turns the figure and tilts the view. Dragging with the mouse (a press that does not start on the
/// panel) turns the figure and tilts the view; the wheel brings the camera nearer or further. The camera orbits
/// <see cref="lookAt"/> at <see cref="distance"/>, <see cref="pitch"/> degrees above it.
/// </summary>
public sealed class AvatarViewerKeys : Behaviour
{
    public ViewerUI ui;
    /// <summary>What turns when the figure turns (the controller's object, so worn items turn with it).</summary>
    public Transform turntable;
    public Transform viewCamera;
    public Vector3 lookAt = new(0, 1f, 0);
    public float distance = 3.4f, minDistance = 1.6f, maxDistance = 6f;
    public float pitch = 8f, minPitch = -10f, maxPitch = 50f;
    /// <summary>Degrees of turn per pixel of drag, and per second for keys and the stick.</summary>
    public float dragDegreesPerPixel = 0.4f, keyDegreesPerSecond = 90f;

    [NonCloned] bool dragging;
    [NonCloned] Vector2 lastPointer;

    protected override void Start() => PlaceCamera();

    protected override void Update()
    {
        var controller = ui != null ? ui.ed_avatarController : null;
        if (controller != null && controller.enabled) Choices(controller);

        float dt = Time.unscaledDeltaTime;
        float turn = Axis(KeyCode.RightArrow, KeyCode.LeftArrow, Runtime.Current.Input.Raw.leftStick.X) * keyDegreesPerSecond * dt;
        float tilt = Axis(KeyCode.UpArrow, KeyCode.DownArrow, Runtime.Current.Input.Raw.leftStick.Y) * keyDegreesPerSecond * 0.5f * dt;

        var pointer = Input.mousePosition;
        if (Input.GetMouseButtonDown(0)) dragging = ui == null || !ui.panelRect.Contains(pointer);
        else if (!Input.GetMouseButton(0)) dragging = false;
        if (dragging && Input.GetMouseButton(0) && !Input.GetMouseButtonDown(0))
        {
            var d = pointer - lastPointer;
            turn -= d.X * dragDegreesPerPixel;
            tilt += d.Y * dragDegreesPerPixel * 0.5f;
        }
        lastPointer = pointer;

        if (turn != 0f && turntable != null) turntable.rotation = Mathx.Euler(0f, turn, 0f) * turntable.rotation;
        float wheel = Runtime.Current.Input.Raw.wheel;
        if (tilt != 0f || wheel != 0f)
        {
            pitch = Math.Clamp(pitch + tilt, minPitch, maxPitch);
            distance = Math.Clamp(distance - wheel * 0.25f, minDistance, maxDistance);
            PlaceCamera();
        }
    }

    void Choices(AvatarController c)
    {
        if (Input.GetKeyDown(KeyCode.C) || Input.GetKeyDown(KeyCode.JoystickButton0)) ui.NextAnimation();
        if (Input.GetKeyDown(KeyCode.H) || Input.GetKeyDown(KeyCode.JoystickButton1)) c.changeNextHair();
        if (Input.GetKeyDown(KeyCode.G) || Input.GetKeyDown(KeyCode.JoystickButton4)) c.changeNextGlasses();
        if (Input.GetKeyDown(KeyCode.O) || Input.GetKeyDown(KeyCode.JoystickButton2)) c.changeNextOutfit();
        if (Input.GetKeyDown(KeyCode.S) || Input.GetKeyDown(KeyCode.JoystickButton3)) c.changeNextSkin();
        if (Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.JoystickButton6)) ui.TogglePause();
        if (Input.GetKeyDown(KeyCode.W) || Input.GetKeyDown(KeyCode.JoystickButton5)) ui.ToggleWireframe();
    }

    static float Axis(KeyCode plus, KeyCode minus, float stick)
    {
        float v = (Input.GetKey(plus) ? 1f : 0f) - (Input.GetKey(minus) ? 1f : 0f);
        return v == 0f && MathF.Abs(stick) > 0.15f ? Math.Clamp(stick, -1f, 1f) : v;
    }

    /// <summary>Puts the camera on its orbit: in front of the figure (on +z), <see cref="pitch"/> up, looking at <see cref="lookAt"/>.</summary>
    public void PlaceCamera()
    {
        if (viewCamera == null) return;
        float p = pitch * MathF.PI / 180f;
        viewCamera.position = lookAt + new Vector3(0f, MathF.Sin(p), MathF.Cos(p)) * distance;
        viewCamera.LookAt(lookAt);
    }
}
