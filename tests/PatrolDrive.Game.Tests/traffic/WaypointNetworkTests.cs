/*
 * Checks the network that town traffic drives on: ways holding ordered points, the numbering pass
 * over a group of ways, the choice of a goal at a checkpoint, and the blockers that keep a point
 * from counting as free. A test builds its scene inside the bed's load callback, keeps the
 * components it needs in locals and then calls them directly. Frames are stepped only where the
 * physics world or a postponed removal needs one. Physics is installed in the constructor, so it
 * is there before a scene with colliders loads.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Game.Tests.State;

namespace PatrolDrive.Game.Tests.Traffic;

public class WaypointNetworkTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of this class for each case, so cases do not share a
    /// bed or its scene.
    /// </summary>
    readonly GameBed bed = new();
    public WaypointNetworkTests() => PhysicsWorld.Install(bed.Rt);
    public void Dispose() => bed.Dispose();

    static GameObject PointTemplate()
    {
        var t = GameObject.CreateTemplate("point");
        t.AddComponent<Waypoint>();
        return t;
    }

    static Waypoints_Holder Way(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.transform.position = at;
        // The template is handed over in the set-up callback, so the holder has something to copy
        // before a point is asked of it.
        return go.AddComponent<Waypoints_Holder>(h => h.wayinst = PointTemplate());
    }

    [Fact]
    public void AddingToAnEmptyWayPutsW1AtTheWayAndLaterPointsOnTheLastOne()
    {
        Waypoints_Holder way = null;
        // The way stands off the origin, so a point placed at the way cannot be mistaken for one
        // left at zero.
        bed.Load(_ => way = Way(null, "way", new Vector3(1, 2, 3)));
        way.addwaypoint(editorcamera: false);
        Assert.Equal(("w1", new Vector3(1, 2, 3)), (way.waypoints[0].gameObject.name, way.waypoints[0].transform.position));

        // The first point is moved and turned away from its way. Later points can then match it
        // only by taking the last point's pose, not the way's.
        way.waypoints[0].transform.SetPositionAndRotation(new Vector3(5, 0, 5), Mathx.Euler(0, 40, 0));
        for (int i = 0; i < 3; i++) way.addwaypoint(editorcamera: false);
        Assert.Equal(new[] { "w1", "w2", "w3", "w4" }, way.waypoints.Select(p => p.gameObject.name));
        foreach (var p in way.waypoints.Skip(1))
        {
            Assert.Equal(new Vector3(5, 0, 5), p.transform.position);
            Assert.True(Mathx.Angle(Mathx.Euler(0, 40, 0), p.transform.rotation) < 0.01f);
        }
        // Here the flag makes the new point ignore the last one at (5, 0, 5) and land at the way's
        // own position again.
        way.addwaypoint(editorcamera: true);
        Assert.Equal(new Vector3(1, 2, 3), way.waypoints[^1].transform.position);

        way.deleteallwaypoints();
        Assert.Empty(way.waypoints);
        // Checked with no frame in between, so the point objects must leave the way at once and
        // not at the end of a frame.
        Assert.Equal(0, way.transform.childCount);
    }

    [Fact]
    public void ToGroundDropsAPointOntoWhatIsBelowAndLeavesItWithNothingBelow()
    {
        Waypoint over = null, beside = null;
        bed.Load(_ =>
        {
            // The floor's top is at y = 0 (-0.5 + 0.5) and it spans x from -5 to 5. The point at x
            // = 0 is therefore above it and the one at x = 40 has nothing below.
            new GameObject("Floor").AddComponent<BoxCollider>(b => { b.center = new Vector3(0, -0.5f, 0); b.size = new Vector3(10, 1, 10); });
            var way = Way(null, "way", Vector3.Zero);
            way.checkRay(new Vector3(0, 4, 0));
            way.checkRay(new Vector3(40, 4, 0));
            (over, beside) = (way.waypoints[0], way.waypoints[1]);
        });
        bed.Frames(1);
        over.transform.parent.gameObject.GetComponent<Waypoints_Holder>().groundall();
        Assert.True(MathF.Abs(over.transform.position.Y) < 1e-3f, $"dropped to {over.transform.position}");
        Assert.Equal(new Vector3(40, 4, 0), beside.transform.position);
    }

    [Fact]
    public void NumberingNamesWaysAndPointsFromOneAndCountsThePoints()
    {
        globalChangeName names = null;
        Waypoints_Holder first = null, second = null;
        bed.Load(_ =>
        {
            var ways = new GameObject("Ways");
            names = ways.AddComponent<globalChangeName>();
            first = Way(ways.transform, "a", Vector3.Zero);
            second = Way(ways.transform, "b", Vector3.Zero);
            // Three points on one way and two on the other: the total of 5 covers both ways, while
            // the point numbers must start from 1 again on the second.
            for (int i = 0; i < 3; i++) first.checkRay(new Vector3(i, 0, 0));
            for (int i = 0; i < 2; i++) second.checkRay(new Vector3(i, 0, 5));
        });
        names.ChangeNames();
        Assert.Equal(5, names.countWaypoints);
        Assert.Equal(("w1", "w2"), (first.gameObject.name, second.gameObject.name));
        // A point's name is its way's name followed by its own number, so "w2w1" is the first
        // point of the second way.
        Assert.Equal(new[] { "w1w1", "w1w2", "w1w3" }, first.waypoints.Select(p => p.gameObject.name));
        Assert.Equal(new[] { "w2w1", "w2w2" }, second.waypoints.Select(p => p.gameObject.name));
        Assert.Equal(new[] { (1, 1), (1, 2), (1, 3), (2, 1), (2, 2) },
            first.waypoints.Concat(second.waypoints).Select(p => (p.holderId, p.id)));
    }

    [Theory]
    [InlineData(0, false)]   // mode 0: by chance
    [InlineData(1, false)]   // the last checkpoint of an open chain: no next one, so by chance too
    [InlineData(1, true)]    // with a next checkpoint: the goal nearest the last goal
    public void AGoalIsChosenByChanceUnlessAChainedCheckpointPicksTheNearest(int mode, bool chained)
    {
        AIChecks check = null;
        bed.Load(_ =>
        {
            var go = new GameObject("check");
            for (int i = 0; i < 4; i++) new GameObject("goal" + i, go.transform).transform.position = new Vector3(10 * i, 0, 0);
            check = go.AddComponent<AIChecks>();
            if (chained) check.nextId = new GameObject("next").AddComponent<AIChecks>();
        });
        var seen = new HashSet<float>();
        // The fixed seed makes the 60 draws the same on every run, so a pass by chance cannot turn
        // into a failure later.
        var dice = new Random(3);
        // From x = 21 the goals at 0, 10, 20 and 30 are 21, 11, 1 and 9 away, so the nearest is
        // the one at 20.
        for (int i = 0; i < 60; i++) seen.Add(check.getGoal(mode, new Vector3(21, 0, 0), dice).X);
        if (mode == 1 && chained) Assert.Equal(new[] { 20f }, seen);
        else Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void APointIsFreeForSpawningOnlyOnceNoBlockerReachesIt()
    {
        wayDiabler a = null, b = null;
        var point = new Vector3(0, 0, 0);
        // Both blockers are 2 m from the point with a reach of 3, so either one alone is enough to
        // cover it.
        bed.Load(_ => { a = Blocker("a", new Vector3(2, 0, 0)); b = Blocker("b", new Vector3(-2, 0, 0)); });
        bed.Frames(1);
        Assert.True(wayDiabler.AnyCovers(point, 0.5f));
        // No frame is run after the move: the answer has to come from where the blocker is now.
        a.transform.position = new Vector3(50, 0, 0);
        Assert.True(wayDiabler.AnyCovers(point, 0.5f), "the other blocker still reaches it");
        // Its reach and the point's own ball together: 3 + 0.5 from (-2, 0, 0).
        Assert.True(wayDiabler.AnyCovers(new Vector3(1.4f, 0, 0), 0.5f));
        // 1.6 is 3.6 m from the blocker at -2, just past the joint reach of 3.5, and the other
        // blocker is far off at x = 50.
        Assert.False(wayDiabler.AnyCovers(new Vector3(1.6f, 0, 0), 0.5f));

        b.EnablingWaypointsOnSpawn();
        Assert.False(wayDiabler.AnyCovers(point, 0.5f), "a blocker lets go the moment its car goes");
        bed.Frames(1);
        // The engine's own comparison is meant here: a destroyed object equals null although the
        // local still refers to it.
        Assert.True(b == null, "the blocker goes once it has let go");
        // The point tested next is this blocker's exact centre, so only its being switched off can
        // leave the point free.
        a.enabled = false;
        Assert.False(wayDiabler.AnyCovers(new Vector3(50, 0, 0), 0.5f), "a blocker switched off covers nothing");
    }

    static wayDiabler Blocker(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        return go.AddComponent<wayDiabler>(w => w.radius = 3f);
    }
}
