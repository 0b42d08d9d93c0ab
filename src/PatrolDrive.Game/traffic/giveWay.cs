using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;

namespace PatrolDrive.Game;

/// <summary>
/// A one-shot trigger on a traffic car: the first thing to reach it stops the car following points for good; the
/// trigger then moves aside, is left behind where it is and goes.
/// </summary>
public sealed class giveWay : Behaviour
{
    public TrafficCar trafficControl;
    [NonCloned] bool used;

    protected override void Awake() => transform.localPosition = Vector3.Zero;

    protected override void OnTriggerEnter(Collider other)
    {
        if (used) return;
        used = true;
        transform.localPosition = new Vector3(8f, 0f, 0f);
        if (trafficControl != null) trafficControl.enabled = false;
        transform.SetParent(null, true);
        Destroy(this);
    }
}
