using PatrolDrive.Engine.Core;

namespace PatrolDrive.Packages;

/// <summary>The camera that follows the player's car.</summary>
public sealed class VehicleCamera : Behaviour
{
    public Transform target;
    public PoliceCarController targetCar;
    public VehicleCameraMode mode;
    public static bool firstPerson;
    public event Action<VehicleCameraMode> ModeChanged;

    public void SetTarget(PoliceCarController car) { targetCar = car; target = car == null ? null : car.transform; }
    public void ChangeCamera() { mode = (VehicleCameraMode)(((int)mode + 1) % 3); firstPerson = mode == VehicleCameraMode.FirstPerson; ModeChanged?.Invoke(mode); }
}
