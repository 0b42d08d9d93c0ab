using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;

namespace PatrolDrive.Packages;

/// <summary>
/// The keyboard and first gamepad for the hover vehicle, beside its on-screen buttons: W/S or Up/Down (the left
/// stick's y) drive, A/D or Left/Right (its x) turn, the pad's A button jumps (Space is the vehicle's own).
/// Writes the same button slots the screen does, only while a key or the stick is in use.
/// </summary>
public sealed class HoverKeys : Behaviour
{
    public HoverController hovercar;
    [NonCloned] bool drove, turned;

    protected override void Update()
    {
        if (hovercar == null) return;
        var stick = Runtime.Current.Input.Raw.leftStick;
        float fwd = (Input.GetKey(KeyCode.W) || Input.GetKey(KeyCode.UpArrow) ? 1f : 0f) - (Input.GetKey(KeyCode.S) || Input.GetKey(KeyCode.DownArrow) ? 1f : 0f);
        float turn = (Input.GetKey(KeyCode.D) || Input.GetKey(KeyCode.RightArrow) ? 1f : 0f) - (Input.GetKey(KeyCode.A) || Input.GetKey(KeyCode.LeftArrow) ? 1f : 0f);
        if (fwd == 0f && MathF.Abs(stick.Y) > 0.15f) fwd = Math.Clamp(stick.Y, -1f, 1f);
        if (turn == 0f && MathF.Abs(stick.X) > 0.15f) turn = Math.Clamp(stick.X, -1f, 1f);
        if (fwd != 0f || drove) { hovercar.ctrl[0] = MathF.Max(fwd, 0f); hovercar.ctrl[1] = MathF.Min(fwd, 0f); drove = fwd != 0f; }
        if (turn != 0f || turned) { hovercar.ctrl[2] = MathF.Min(turn, 0f); hovercar.ctrl[3] = MathF.Max(turn, 0f); turned = turn != 0f; }
        if (Input.GetKeyDown(KeyCode.JoystickButton0)) hovercar.jump();
    }
}
