using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Packages;

namespace PatrolDrive.Game;

/// <summary>
/// A car of the lane traffic: it drives point by point along its lane, goes on with one of the lanes its lane
/// leads to, and checks once a second whether it is too far from the player; a far car fades and goes.
/// </summary>
public sealed class LaneCar : Behaviour
{
    public CarAIControl aiControl;
    public AIChecker checker;
    public shaderAlpha shader;
    /// <summary>The point the controller drives to; moved along the lane (its own object, not part of the car).</summary>
    [NonCloned] public Transform target;
    [NonCloned] public LaneTraffic traffic;
    [NonCloned] public LaneRef lane;
    [NonCloned] public int point;
    public float changeDistance = 5f;
    [NonCloned] public bool goHide;
    [NonCloned] float checkIn = 1f;
    [NonCloned] float stillFor;
    [NonCloned] bool removed;
    [NonCloned] int heldJunction = -1;
    public float gateDistance = 12f;
    /// <summary>A car this far below its lane has gone through the street.</summary>
    public const float FellBelow = 2.5f;

    TrafficLane Lane => traffic.Map.roads[lane.road].lanes[lane.lane];

    /// <summary>Starts the car on <paramref name="on"/> heading for its point <paramref name="towards"/>.</summary>
    public void Begin(LaneTraffic owner, LaneRef on, int towards)
    {
        traffic = owner;
        lane = on;
        point = towards;
        // A kept car drives to the target it was given at load, or in its first life.
        PrepareTarget();
        target.position = Lane.points[point];
        if (aiControl != null) aiControl.target = target;
    }

    protected override void Update()
    {
        if (traffic == null || target == null || removed) return;
        float d = Vector3.Distance(transform.position, target.position);
        if (d < changeDistance) Advance();
        GiveWay(d);
        if ((checkIn -= Time.deltaTime) > 0f) return;
        checkIn = 1f;
        Check();
    }

    void GiveWay(float distance)
    {
        if (aiControl == null) return;
        var l = Lane;
        bool approaching = point == l.points.Length - 1 && l.junction >= 0 && l.next.Length > 0 && distance < gateDistance;
        if (!approaching) { aiControl.waitAtJunction = false; return; }
        bool mayCross = JunctionGates.Request(l.junction, JunctionGates.Approach(l.points[^1] - l.points[^2]), this);
        if (mayCross) heldJunction = l.junction;
        aiControl.waitAtJunction = !mayCross;
    }

    void Advance()
    {
        var l = Lane;
        // Past the first point of the lane after a junction: its right of way goes to the next car.
        if (heldJunction >= 0 && point >= 1 && point < l.points.Length - 1) { JunctionGates.Release(heldJunction, this); heldJunction = -1; }
        if (point + 1 < l.points.Length) point++;
        else if (l.next.Length > 0)
        {
            lane = l.next[TrafficDice.Range(0, l.next.Length)];
            // The lane's first point is the junction's edge; the car aims one further.
            point = Math.Min(1, Lane.points.Length - 1);
        }
        else point = 0;
        target.position = Lane.points[point];
    }

    void Check()
    {
        var viewer = traffic.viewer;
        if (LigtoFastTraffic.desibleSpawn) { Remove(); return; }
        if (viewer != null && Vector3.Distance(transform.position, viewer.position) > traffic.hideDistance) goHide = true;
        // A car that stands for long without the player's car in front of it (knocked over, caught on a kerb, stuck
        // in a knot of cars) is taken away too, so no jam lasts.
        var rb = aiControl?.car?.rigid;
        bool waitsOnPlayer = checker != null && checker.count > 0 && checker.WaitingOnPlayer(AIChecker.QueueDepth);
        if (rb != null && rb.velocity.Length() < TrafficWatch.StillSpeed && !waitsOnPlayer) stillFor += 1f; else stillFor = 0f;
        if (stillFor >= traffic.removeStillAfter) goHide = true;
        // Knocked down through the street (a hard hit can push a body through the road's surface): out of sight, gone.
        if (transform.position.Y < target.position.Y - FellBelow) { Remove(); return; }
        if (!goHide) return;
        if (shader != null && !shader.hided)
        {
            if (!shader.canChange) { shader.isHide = true; shader.canChange = true; }
            return;
        }
        Remove();
    }

    void Remove()
    {
        if (removed) return;
        removed = true;
        traffic?.Removed(this);
        JunctionGates.Release(heldJunction, this);
        heldJunction = -1;
        // Kept for the next spawn when its traffic has a pool; destroyed otherwise.
        if (traffic != null && traffic.Pool.Keep(gameObject)) return;
        Destroy(gameObject);
    }

    /// <summary>Makes the point the car drives to, unless it has one (a kept car gets its own at load).</summary>
    internal void PrepareTarget()
    {
        if (target == null) target = new GameObject(name + "-target").transform;
    }

    /// <summary>Back to how a new copy of <paramref name="template"/> starts (for a car kept and put back); <see cref="Begin"/> sets its lane.</summary>
    internal void ResetForReuse(LaneCar template)
    {
        JunctionGates.Release(heldJunction, this);
        heldJunction = -1;
        goHide = false;
        checkIn = 1f;
        stillFor = 0f;
        removed = false;
        point = 0;
        lane = default;
        if (template == null) return;
        changeDistance = template.changeDistance;
        gateDistance = template.gateDistance;
    }

    protected override void OnDestroy()
    {
        JunctionGates.Release(heldJunction, this);
        if (target != null) Destroy(target.gameObject);
        if (!removed) { removed = true; traffic?.Removed(this); }
    }
}
