using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Packages;

/// <summary>A drivable sandbox vehicle of the scene controller.</summary>
public sealed class VehiclePhysicsController : Behaviour
{
    public IVehicleInputSource input;
    public bool isInsideTheCar;
    public bool handBrakeTrue;
    public bool disableVehicle;
    public bool engineOn;
    public int currentCamera;
    public Camera[] cameras = Array.Empty<Camera>();

    public void EnableCameras(int index) { }
}
