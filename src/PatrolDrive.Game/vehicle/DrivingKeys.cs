using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;

namespace PatrolDrive.Game;

/// <summary>
/// The keyboard for what the drive controls leave to the screen: N holds the nitro, H the siren, T switches
/// between tilt and button steering, R asks for the car reset (which keeps its cool-down). On a gamepad the
/// left face button (X / square) holds the nitro and the right one (B / circle) sounds the siren.
/// </summary>
public sealed class DrivingKeys : Behaviour
{
    public nitro nitro;
    public SelectCar spawner;
    public changeControls switcher;

    public KeyCode nitroKey = KeyCode.N, sirenKey = KeyCode.H, switchKey = KeyCode.T, resetKey = KeyCode.R;
    public KeyCode nitroButton = KeyCode.JoystickButton2, sirenButton = KeyCode.JoystickButton1;

    protected override void Update()
    {
        if (nitro != null)
        {
            if (Input.GetKeyDown(nitroKey) || Input.GetKeyDown(nitroButton)) nitro.ClickNitro();
            // Let go only when neither is still held, so the pad and the keyboard can share the boost.
            if ((Input.GetKeyUp(nitroKey) || Input.GetKeyUp(nitroButton)) && !Input.GetKey(nitroKey) && !Input.GetKey(nitroButton))
                nitro.ExitNitro();
        }
        if (spawner != null)
        {
            if (Input.GetKeyDown(sirenKey) || Input.GetKeyDown(sirenButton)) spawner.SirenClick();
            if (Input.GetKeyDown(resetKey)) spawner.ResetCar();
        }
        if (switcher != null && Input.GetKeyDown(switchKey)) switcher.ChangeControls();
    }
}
