using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;

namespace PatrolDrive.Game;

/// <summary>
/// A spawn area on the traffic rig: a trigger that lists the free points inside it whose traffic drives toward
/// <see cref="Center"/> (the player), then picks one of them at random to spawn on.
/// </summary>
public sealed class checkerBox : Behaviour
{
    public List<Waypoint> waypoints = new();
    public int count;
    public LigtoFastTraffic trafficManager;
    public Transform Center;
    [NonCloned] public Waypoint SpawnPoint;
    public int nWay;
    public int nholder;
    [NonCloned] public bool goChecking;
    public bool canSpawnMoveOutside;

    /// <summary>The points inside the area now (kept from the enter and exit reactions).</summary>
    [NonCloned] readonly List<Waypoint> inside = new();

    protected override void OnTriggerEnter(Collider other)
    {
        var point = other.gameObject.GetComponent<Waypoint>();
        if (point == null) return;
        inside.Add(point);
        Consider(point);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var point = other.gameObject != null ? other.gameObject.GetComponent<Waypoint>() : null;
        if (point != null) inside.Remove(point);
    }

    /// <summary>Switched on (again): the points already inside are looked at afresh, as after a move.</summary>
    protected override void OnEnable() => Moved();

    /// <summary>
    /// After the rig moved: the points that stay inside raise no new enter, so they are reported afresh here
    /// (those of the old place that the box no longer covers are left to leave).
    /// </summary>
    public void Moved()
    {
        var box = GetComponent<BoxCollider>();
        for (int i = 0; i < inside.Count; i++)
        {
            var p = inside[i];
            if (p == null) continue;
            if (box != null)
            {
                var local = transform.InverseTransformPoint(p.transform.position) - box.center;
                var half = box.size / 2f;
                if (MathF.Abs(local.X) > half.X || MathF.Abs(local.Y) > half.Y || MathF.Abs(local.Z) > half.Z) continue;
            }
            Consider(p);
        }
    }

    /// <summary>Lists <paramref name="point"/> when it is free, not a junction and (unless told otherwise) leads toward the centre.</summary>
    public void Consider(Waypoint point)
    {
        if (point == null || point.useByChecker || point.Turns.Count > 0) return;
        var way = point.transform.parent?.gameObject.GetComponent<Waypoints_Holder>();
        if (way == null || way.waypoints.Count == 0) return;
        // The point after it: list position id + 1 (ids are 1-based), or the first for the last two points.
        var next = point.id + 1 < way.waypoints.Count ? way.waypoints[point.id + 1] : way.waypoints[0];
        if (!canSpawnMoveOutside && Center != null && next != null)
        {
            var c = Center.position;
            if (System.Numerics.Vector3.Distance(point.transform.position, c) <= System.Numerics.Vector3.Distance(next.transform.position, c)) return;
        }
        waypoints.Add(point);
        count++;
        point.useByChecker = true;
        goChecking = true;
    }

    protected override void Update()
    {
        if (!goChecking || waypoints.Count == 0) return;
        var pick = waypoints[TrafficDice.Range(0, waypoints.Count)];
        if (pick == null || CoveredByACar(pick) || Occupied(pick)) return;
        SpawnPoint = pick;
        nWay = pick.id;
        nholder = pick.holderId;
        goChecking = false;
    }

    /// <summary>Within the spawn blocker of a traffic car, the point's own ball included.</summary>
    static bool CoveredByACar(Waypoint point)
    {
        var ball = point.GetComponent<SphereCollider>();
        var scale = System.Numerics.Vector3.Abs(point.transform.lossyScale);
        float margin = ball != null ? ball.radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)) : 0f;
        return wayDiabler.AnyCovers(point.transform.position, margin);
    }

    /// <summary>Nothing is spawned where a car stands, even outside every car's spawn blocker.</summary>
    public float clearance = 6f;

    bool Occupied(Waypoint point)
        => Physics.CheckSphere(point.transform.position + new System.Numerics.Vector3(0, 1f, 0), clearance,
            (1 << TrafficLayers.PlayerCar) | (1 << TrafficLayers.Traffic), QueryTriggerInteraction.Ignore);

    /// <summary>Forgets every listed point and the choice.</summary>
    public void DeleteOldPoints()
    {
        foreach (var p in waypoints) if (p != null) p.useByChecker = false;
        SpawnPoint = null;
        waypoints.Clear();
        count = 0;
    }
}
