namespace PatrolDrive.Packages;

/// <summary>Where a sandbox vehicle reads its driver's intent from each frame.</summary>
public interface IVehicleInputSource
{
    float verticalInput { get; }
    float horizontalInput { get; }
    float mouseXInput { get; }
    float mouseYInput { get; }
    float mouseScrollWheelInput { get; }
    bool isHandBrake { get; }
    VehicleKeys keys { get; }
}
