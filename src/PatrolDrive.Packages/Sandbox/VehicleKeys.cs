using PatrolDrive.Engine.InputSystem;

namespace PatrolDrive.Packages;

/// <summary>The keys a sandbox vehicle listens to while its driver is inside; each can be switched off.</summary>
[Serializable]
public struct VehicleKeys
{
    public bool enableStart;
    public KeyCode startTheVehicle;
    public bool enableHandBrake;
    public KeyCode handBrakeInput;
    public bool enableSwitchCameras;
    public KeyCode switchingCameras;

    public static VehicleKeys Default => new()
    {
        enableStart = true, startTheVehicle = KeyCode.F,
        enableHandBrake = true, handBrakeInput = KeyCode.Space,
        enableSwitchCameras = true, switchingCameras = KeyCode.C,
    };
}
