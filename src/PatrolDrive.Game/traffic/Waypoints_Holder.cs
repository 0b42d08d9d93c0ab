using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>
/// One traffic way: an ordered loop of points (its child objects). A car past the last point goes on with the
/// first. The editing operations lay the way out; the map builders use them to put ways on the lane lines.
/// </summary>
public sealed class Waypoints_Holder : Behaviour
{
    public bool EditMode;
    public bool showPoint;
    public bool showLines = true;
    public Color color = Color.magenta;
    public List<Waypoint> waypoints = new();
    public bool colorizeWaypoints;
    public bool loopGizmos;
    /// <summary>The point template cloned for each new point.</summary>
    public GameObject wayinst;
    public Vector3 posToSpawn;
    public Vector3 nowPoint;
    public bool useInreaseSpeed;
    public float increaseX = 1f;
    public List<float> speeds = new();
    public bool checksMod;
    public bool circleChecks;

    protected override void Awake()
    {
        if (checksMod) setChecks();
        if (useInreaseSpeed)
        {
            speeds.Clear();
            foreach (var p in waypoints) speeds.Add(p != null ? p.percentspeed : 100f);
        }
    }

    protected override void Update()
    {
        if (!useInreaseSpeed) return;
        for (int i = 0; i < waypoints.Count && i < speeds.Count; i++)
            if (waypoints[i] != null) waypoints[i].percentspeed = speeds[i] * increaseX;
    }

    /// <summary>
    /// Adds a point at the end of the way: at the way's own place for the first point or with
    /// <paramref name="editorcamera"/>, else on the last point with its rotation.
    /// </summary>
    public void addwaypoint(bool editorcamera)
    {
        var clone = NewPoint(transform.position, transform.rotation);
        if (clone == null) return;
        if (waypoints.Count > 0 && !editorcamera && waypoints[^1] != null)
        {
            var last = waypoints[^1].transform;
            clone.transform.SetPositionAndRotation(last.position, last.rotation);
        }
        Append(clone);
    }

    /// <summary>Adds a point at the end of the way, at <paramref name="pos"/> with the way's rotation.</summary>
    public void checkRay(Vector3 pos)
    {
        posToSpawn = pos;
        var clone = NewPoint(pos, transform.rotation);
        if (clone != null) Append(clone);
    }

    GameObject NewPoint(Vector3 at, Quaternion rotation)
    {
        if (wayinst == null) { Log.Warning($"way \"{name}\" has no point template; no point added"); return null; }
        var clone = Instantiate(wayinst, at, rotation);
        clone.transform.SetParent(transform, true);
        clone.SetActive(true);
        return clone;
    }

    void Append(GameObject clone)
    {
        var point = clone.GetComponent<Waypoint>() ?? clone.AddComponent<Waypoint>();
        waypoints.Add(point);
        clone.name = "w" + waypoints.Count;
    }

    /// <summary>Drops every point of the way to the ground, in order.</summary>
    public void groundall()
    {
        foreach (var p in waypoints) p?.ToGround();
    }

    /// <summary>Destroys every point at once, last first, and empties the list.</summary>
    public void deleteallwaypoints()
    {
        if (waypoints.Count == 0) return;
        for (int i = waypoints.Count - 1; i >= 0; i--)
            if (waypoints[i] != null) DestroyImmediate(waypoints[i].gameObject);
        waypoints.Clear();
    }

    /// <summary>Chains the checkpoints of the way's points in order; the last back to the first only with <see cref="circleChecks"/>.</summary>
    public void setChecks()
    {
        for (int i = 0; i < waypoints.Count; i++)
        {
            var here = waypoints[i]?.gameObject.GetComponent<AIChecks>();
            if (here == null) continue;
            if (i + 1 < waypoints.Count) here.nextId = waypoints[i + 1]?.gameObject.GetComponent<AIChecks>();
            else if (circleChecks) here.nextId = waypoints[0]?.gameObject.GetComponent<AIChecks>();
        }
    }
}
