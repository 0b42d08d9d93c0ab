using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;

namespace PatrolDrive.Game;

/// <summary>
/// One point of a traffic way. Its way is its parent object; junction points list the points of other ways a car
/// may turn onto. The point also carries the spawn bookkeeping: listed by a spawn area this cycle (whether a
/// traffic car covers it is asked of the cars' spawn blockers when a spawn area picks it).
/// </summary>
public sealed class Waypoint : Behaviour
{
    /// <summary>1-based index of the point's way under "Ways" (set by numbering).</summary>
    public int holderId;
    /// <summary>1-based position of the point in its way (set by numbering).</summary>
    public int id;
    public float percentspeed = 100f;
    /// <summary>Size of the editor marker.</summary>
    public float radius = 1f;
    public Color color = Color.magenta;
    public bool isTurn;
    public List<Waypoint> Turns = new();
    /// <summary>The junction a junction point leads into, for right of way (−1: none).</summary>
    public int junction = -1;
    [NonCloned] public bool useByChecker;
    public RaycastHit hit;

    /// <summary>Adds a point at the end of this point's way.</summary>
    public void addWaypoint(bool cameraEditor)
    {
        var way = transform.parent?.gameObject.GetComponent<Waypoints_Holder>();
        if (way == null) { Log.Warning($"waypoint \"{name}\" is not on a way; no point added"); return; }
        way.addwaypoint(cameraEditor);
    }

    /// <summary>Drops the point onto whatever is below it; with nothing below it stays where it is.</summary>
    public void ToGround()
    {
        if (Physics.Raycast(transform.position, new System.Numerics.Vector3(0, -1, 0), out hit, float.PositiveInfinity, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
            transform.position = hit.point;
    }
}
