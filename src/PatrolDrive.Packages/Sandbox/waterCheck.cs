using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;

namespace PatrolDrive.Packages;

/// <summary>
/// On a sandbox vehicle: the first time its trigger meets the object named "Water", the vehicle's controller
/// is switched off (a drowned engine). Later contacts change nothing.
/// </summary>
#pragma warning disable IDE1006 // the component keeps its lower-case name, as the game calls it
public sealed class waterCheck : Behaviour
{
    public VehiclePhysicsController car;
    public bool already;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || other.gameObject.name != "Water") return;
        if (!already && car != null)
        {
            car.enabled = false;
            Log.Info($"waterCheck: \"{car.gameObject.name}\" went into the water; its engine is off");
        }
        already = true;
    }
}
