using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;

namespace PatrolDrive.Game;

/// <summary>
/// The physics layers of the traffic. Points meet only the spawn probes (spawn areas and spawn blockers); the
/// checkers ahead of the cars meet only cars: the player's (whose horn layer is 8) and the traffic.
/// </summary>
public static class TrafficLayers
{
    public const int PlayerCar = 8, Traffic = 9, Sensor = 10, Point = 11, Probe = 12;

    /// <summary>Names the layers and sets which of them meet; every map with traffic calls it once.</summary>
    public static void Install()
    {
        LayerMask.SetLayerName(PlayerCar, "PlayerCar");
        LayerMask.SetLayerName(Traffic, "Traffic");
        LayerMask.SetLayerName(Sensor, "TrafficSensor");
        LayerMask.SetLayerName(Point, "Waypoint");
        LayerMask.SetLayerName(Probe, "SpawnProbe");
        for (int l = 0; l < 32; l++)
        {
            Physics.IgnoreLayerCollision(Sensor, l, l != PlayerCar && l != Traffic);
            Physics.IgnoreLayerCollision(Point, l, l != Probe);
            Physics.IgnoreLayerCollision(Probe, l, l != Point);
        }
    }

    /// <summary>Puts every collider of the player's car on the horn layer, so traffic sounds its horn at it.</summary>
    public static void MarkPlayer(Transform car)
    {
        if (car == null) return;
        foreach (var c in car.gameObject.GetComponentsInChildren<Collider>())
            if (!c.isTrigger) c.gameObject.layer = PlayerCar;
    }

    /// <summary>Puts every solid collider of a traffic car or the getaway car on the traffic layer.</summary>
    public static void MarkTraffic(GameObject car)
    {
        car.layer = Traffic;
        foreach (var c in car.GetComponentsInChildren<Collider>())
            if (!c.isTrigger) c.gameObject.layer = Traffic;
    }
}
