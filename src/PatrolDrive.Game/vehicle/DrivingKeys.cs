using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;

namespace PatrolDrive.Game;

/// <summary>
/// The keyboard for what the drive controls leave to the screen: N holds the nitro, H the siren, T switches
/// between tilt and button steering, R asks for the car reset (in a map an offer for a rewarded video; the reset
/// keeps its cool-down). On a gamepad the left face button (X / square) holds the nitro, the right one (B / circle)
/// sounds the siren and the back (select) button asks for the reset.
/// </summary>
public sealed class DrivingKeys : Behaviour
{
    public nitro nitro;
    public SelectCar spawner;
    public changeControls switcher;

    public KeyCode nitroKey = KeyCode.N, sirenKey = KeyCode.H, switchKey = KeyCode.T, resetKey = KeyCode.R;
    public KeyCode nitroButton = KeyCode.JoystickButton2, sirenButton = KeyCode.JoystickButton1, resetButton = KeyCode.JoystickButton6;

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
            if (Input.GetKeyDown(resetKey) || Input.GetKeyDown(resetButton)) spawner.ResetOffer();
        }
        if (switcher != null && Input.GetKeyDown(switchKey)) switcher.ChangeControls();
    }
}
