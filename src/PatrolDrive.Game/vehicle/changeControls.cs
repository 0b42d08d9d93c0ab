using PatrolDrive.Engine.Core;
using PatrolDrive.Packages;

namespace PatrolDrive.Game;

/// <summary>
/// Switches the police car between steering by buttons and steering by tilting the device. The drive controls
/// keep the choice in the preference "Controls"; this component only swaps the two on-screen control sets.
/// It must be created after the drive controls have read their preference.
/// </summary>
public sealed class changeControls : Behaviour
{
    public GameObject tiltControls;
    public GameObject butControls;
    public CarDriveControls controls;
    public bool controlTilit;

    protected override void Awake()
    {
        controlTilit = CarDriveControls.tiltMode;
        if (tiltControls != null) tiltControls.SetActive(controlTilit);
        if (butControls != null) butControls.SetActive(!controlTilit);
    }

    /// <summary>The on-screen switch button.</summary>
    public void ChangeControls()
    {
        if (controls == null) Log.Warning("changeControls: no drive controls are set, so the steering mode is not stored");
        if (controlTilit)
        {
            if (tiltControls != null) tiltControls.SetActive(false);
            if (butControls != null) butControls.SetActive(true);
            if (controls != null) controls.UseButtons();
            controlTilit = false;
        }
        else
        {
            if (tiltControls != null) tiltControls.SetActive(true);
            if (butControls != null) butControls.SetActive(false);
            if (controls != null) controls.UseTilt();
            controlTilit = true;
        }
    }
}
