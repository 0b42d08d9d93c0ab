using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Packages;

namespace PatrolDrive.Game;

/// <summary>
/// Decides where a traffic car drives: point by point along its way, turning at junctions (by chance, or along a
/// preset <see cref="path"/>), handing each new point to the car's AI controller as its target.
/// </summary>
public sealed class TrafficCar : Behaviour
{
    public CarAIControl aiControl;
    /// <summary>The checker ahead of the car (so cars down a queue can tell what the front one waits on).</summary>
    public AIChecker checker;
    public Waypoints_Holder wayHolder;
    public Waypoint wayPoint;
    public int CurrentWayPoint;
    public float nowDistance;
    /// <summary>The car moves on to the next point when closer than this to the present one.</summary>
    public float changeDistance = 5f;
    public bool TurnPointNow;
    [NonCloned] bool SetFirstPoint;
    public bool KnowPath;
    public List<int> path = new();
    public int pathNow;
    public bool loopPath;
    /// <summary>When set, a turn by chance is replaced by the turn leading farthest from this (a car on the run).</summary>
    public Transform avoid;
    /// <summary>Distance from a junction point at which the car asks for the right of way.</summary>
    public float gateDistance = 12f;
    /// <summary>Waits for the right of way at junctions (a car on the run does not).</summary>
    public bool yieldAtJunctions = true;
    [NonCloned] int heldJunction = -1;

    /// <summary>Brakes hard and holds (false) or drives on (true).</summary>
    public void goBrake(bool CanDriving)
    {
        if (aiControl == null) return;
        aiControl.driving = CanDriving;
        aiControl.brakingGain = CanDriving ? 2f : 5000f;
    }

    protected override void Start()
    {
        if (aiControl == null) aiControl = GetComponent<CarAIControl>();
        if (wayHolder == null || wayHolder.waypoints.Count == 0) { Log.Warning($"traffic car \"{name}\" has no way to drive"); return; }
        CurrentWayPoint = Math.Clamp(CurrentWayPoint, 0, wayHolder.waypoints.Count - 1);
        wayPoint = wayHolder.waypoints[CurrentWayPoint];
        if (aiControl != null) aiControl.target = wayPoint.transform;
        firstLook();
    }

    protected override void Update()
    {
        changeWayPoint();
        GiveWayAtJunction();
    }

    protected override void OnDestroy() => JunctionGates.Release(heldJunction, this);

    /// <summary>Back to how a new copy of <paramref name="template"/> starts (for a car kept and put back); its traffic sets its way.</summary>
    internal void ResetForReuse(TrafficCar template)
    {
        JunctionGates.Release(heldJunction, this);
        heldJunction = -1;
        SetFirstPoint = false;
        wayPoint = null;
        nowDistance = 0f;
        TurnPointNow = false;
        if (template == null) return;
        CurrentWayPoint = template.CurrentWayPoint;
        wayHolder = template.wayHolder;
        changeDistance = template.changeDistance;
        KnowPath = template.KnowPath;
        path.Clear();
        path.AddRange(template.path);
        pathNow = template.pathNow;
        loopPath = template.loopPath;
        avoid = template.avoid;
        gateDistance = template.gateDistance;
        yieldAtJunctions = template.yieldAtJunctions;
    }

    void GiveWayAtJunction()
    {
        if (aiControl == null || wayPoint == null || !yieldAtJunctions) return;
        bool approaching = !TurnPointNow && wayPoint.Turns.Count > 0 && wayPoint.junction >= 0 && nowDistance < gateDistance;
        if (!approaching) { aiControl.waitAtJunction = false; return; }
        bool mayCross = JunctionGates.Request(wayPoint.junction, JunctionGates.Approach(wayPoint.transform.forward), this);
        if (mayCross) heldJunction = wayPoint.junction;
        aiControl.waitAtJunction = !mayCross;
    }

    /// <summary>Chooses the first target after spawning and has the car placed facing it.</summary>
    public void firstLook()
    {
        NextPoint(allowPath: false);
        if (SetFirstPoint) return;
        var place = GetComponent<InstDestroyTraffic>();
        if (place == null) return;
        place.SPLook = wayPoint.transform;
        place.SpawnLocate();
        place.canSetPos = true;
        SetFirstPoint = true;
    }

    /// <summary>Moves on to the next point once the present one is near.</summary>
    public void changeWayPoint()
    {
        if (wayPoint == null) return;
        nowDistance = Vector3.Distance(transform.position, wayPoint.transform.position);
        if (nowDistance < changeDistance) NextPoint(allowPath: true);
    }

    static int Farthest(List<Waypoint> turns, Vector3 from)
    {
        int best = 0; float bestD = -1f;
        for (int i = 0; i < turns.Count; i++)
        {
            if (turns[i] == null) continue;
            float d = Vector3.DistanceSquared(turns[i].transform.position, from);
            if (d > bestD) { bestD = d; best = i; }
        }
        return best;
    }

    void NextPoint(bool allowPath)
    {
        int next;
        if (TurnPointNow || wayPoint == null || wayPoint.Turns.Count == 0)
        {
            // Over the junction: its right of way goes to the next car.
            if (TurnPointNow && heldJunction >= 0) { JunctionGates.Release(heldJunction, this); heldJunction = -1; }
            TurnPointNow = false;
            next = CurrentWayPoint + 1 >= wayHolder.waypoints.Count ? 0 : CurrentWayPoint + 1;
        }
        else
        {
            TurnPointNow = true;
            var turns = wayPoint.Turns;
            int k;
            if (allowPath && KnowPath)
            {
                k = pathNow < path.Count ? path[pathNow] : 0;
                pathNow++;
                if (pathNow >= path.Count) { if (loopPath) pathNow = 0; else KnowPath = false; }
            }
            else if (avoid != null) k = Farthest(turns, avoid.position);
            else k = TrafficDice.Range(0, turns.Count);
            if ((uint)k >= (uint)turns.Count)
            {
                Log.Warning($"traffic car \"{name}\": turn {k} of its path does not exist at {wayPoint.name}, which has {turns.Count}; it takes a turn by chance");
                k = TrafficDice.Range(0, turns.Count);
            }
            var turn = turns[k];
            var way = turn.transform.parent?.gameObject.GetComponent<Waypoints_Holder>();
            if (way == null || way.waypoints.Count == 0) { TurnPointNow = false; next = CurrentWayPoint + 1 >= wayHolder.waypoints.Count ? 0 : CurrentWayPoint + 1; }
            else
            {
                wayHolder = way;
                // The turn point's 1-based id is the list position of the point after it.
                next = turn.id >= way.waypoints.Count ? 0 : turn.id;
            }
        }
        CurrentWayPoint = next;
        wayPoint = wayHolder.waypoints[next];
        if (aiControl != null) aiControl.target = wayPoint.transform;
    }
}
