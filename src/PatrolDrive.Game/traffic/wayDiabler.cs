using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;

namespace PatrolDrive.Game;

/// <summary>
/// A traffic car's spawn blocker: a sphere trigger round the car that marks the points it covers, so that no car
/// is spawned on top of it. Its layer meets only point colliders.
/// </summary>
public sealed class wayDiabler : Behaviour
{
    public List<Waypoint> waypoints = new();
    public int count;

    protected override void OnTriggerEnter(Collider other)
    {
        var point = other.gameObject.GetComponent<Waypoint>();
        if (point == null) return;
        count++;
        waypoints.Add(point);
        point.disabledForSpawn = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        var point = other.gameObject.GetComponent<Waypoint>();
        if (point == null) return;
        count--;
        if (count <= 0) waypoints.Clear();
        else waypoints.Remove(point);
        // Freed even when another car's blocker still covers it: the next rig move finds it again.
        point.disabledForSpawn = false;
    }

    /// <summary>Frees every point held and goes: detached from the car, trigger off, then destroyed.</summary>
    public void EnablingWaypointsOnSpawn()
    {
        transform.SetParent(null, true);
        var sphere = GetComponent<SphereCollider>();
        if (sphere != null) sphere.enabled = false;
        foreach (var p in waypoints) if (p != null) p.disabledForSpawn = false;
        Destroy(gameObject);
    }
}
