using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Game;

namespace PatrolDrive.Content.Driving;

/// <summary>
/// The keyboard for what the drive controls leave to the screen: N holds the nitro, H the siren, T switches
/// between tilt and button steering, R asks for the car reset (which keeps its cool-down).
/// </summary>
public sealed class DrivingKeys : Behaviour
{
    public nitro nitro;
    public SelectCar spawner;
    public changeControls switcher;

    public KeyCode nitroKey = KeyCode.N, sirenKey = KeyCode.H, switchKey = KeyCode.T, resetKey = KeyCode.R;

    protected override void Update()
    {
        if (nitro != null)
        {
            if (Input.GetKeyDown(nitroKey)) nitro.ClickNitro();
            if (Input.GetKeyUp(nitroKey)) nitro.ExitNitro();
        }
        if (spawner != null)
        {
            if (Input.GetKeyDown(sirenKey)) spawner.SirenClick();
            if (Input.GetKeyDown(resetKey)) spawner.ResetCar();
        }
        if (switcher != null && Input.GetKeyDown(switchKey)) switcher.ChangeControls();
    }
}
