using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;

namespace PatrolDrive.Game;

/// <summary>
/// Moves the player to the next vehicle of the test ground's scene controller, on its enter/exit key or the
/// on-screen button; the one left behind is braked with its cameras off.
/// </summary>
public sealed class VehicleSwitch : Behaviour
{
    public MSSceneController sceneController;

    protected override void Update()
    {
        if (sceneController == null || sceneController.HasError) return;
        var c = sceneController.controls;
        if (c != null && c.enable_enterEndExit_Input && Input.GetKeyDown(c.enterEndExit)) Next();
    }

    public void Next()
    {
        if (sceneController == null || sceneController.HasError || sceneController.vehicles.Length < 2) return;
        sceneController.unClick();
        sceneController.currentVehicle = (sceneController.currentVehicle + 1) % sceneController.vehicles.Length;
        // Any index other than the new current one makes the controller hand the vehicles over.
        sceneController.EnableVehicle(-1);
    }
}
