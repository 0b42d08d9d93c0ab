using PatrolDrive.Engine.Core;

namespace PatrolDrive.Packages;

/// <summary>The on-screen drive controls of the police car, with keyboard and gamepad on top.</summary>
public sealed class CarDriveControls : Behaviour
{
    public static bool tiltMode;
    public PoliceCarController car;
    public VehicleCamera vehicleCamera;

    public void UseTilt() { }
    public void UseButtons() { }
    public void Gas() { }
    public void UnGas() { }
    public void BrakePedal() { }
    public void UnBrakePedal() { }
    public void SteerLeft() { }
    public void SteerRight() { }
    public void UnSteer() { }
    public void HandBrake() { }
    public void UnHandBrake() { }
    public void ChangeCamera() => vehicleCamera?.ChangeCamera();
}
