using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;

namespace PatrolDrive.Packages.Tests;

/// <summary>Stands in for the game's nitro: keeps every amount the car queued.</summary>
public sealed class NitroRecorder : ICarNitro
{
    public readonly List<float> queued = new();
    public void QueueCollisionNitro(float amount) => queued.Add(amount);
}

/// <summary>Stands in for the game's prop reset: counts how often it was armed.</summary>
public sealed class PropRecorder : Behaviour, IArmableProp
{
    public int armed;
    public void Arm() => armed++;
}

/// <summary>A driver's intent set directly by the test, as the scene controller would hold it.</summary>
public sealed class ScriptedVehicleInput : IVehicleInputSource
{
    public float verticalInput { get; set; }
    public float horizontalInput { get; set; }
    public float mouseXInput { get; set; }
    public float mouseYInput { get; set; }
    public float mouseScrollWheelInput { get; set; }
    public bool isHandBrake { get; set; }
    public VehicleKeys keys { get; set; } = VehicleKeys.Default;
}
