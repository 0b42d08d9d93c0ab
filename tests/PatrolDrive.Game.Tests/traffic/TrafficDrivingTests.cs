/*
 * Follows a TrafficCar from point to point through a small network of ways, then tests the
 * AIChecker and giveWay triggers that stop a car. Build lays out the network, Car places a driver
 * on it, and Drive puts the car on each target in turn, so the route is tested without any real
 * driving. The trigger tests use physics instead: Thing makes a solid box, and a few frames let
 * the contact be noticed. Results count ways from 0, so index 2 is the way the comments call way
 * 3.
 */
using System.Numerics;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Game.Tests.State;
using PatrolDrive.Packages;

namespace PatrolDrive.Game.Tests.Traffic;

/// <summary>Where a traffic car drives next, and what its checker does with what comes into it.</summary>
public class TrafficDrivingTests : IDisposable
{
    readonly GameBed bed = new();
    public TrafficDrivingTests() => PhysicsWorld.Install(bed.Rt);
    public void Dispose() => bed.Dispose();

    /// <summary>Way 1 (four points) ends in a junction whose turns are the first points of ways 2 and 3 (three points each).</summary>
    sealed class Network
    {
        public Waypoints_Holder[] ways = new Waypoints_Holder[3];
    }

    /// <summary>
    /// Way w runs along z at x = 100 * w with points 10 m apart, so no two points are near each
    /// other. Turns are added once the points exist, and ChangeNames runs last, on the finished
    /// network.
    /// </summary>
    static Network Build()
    {
        var n = new Network();
        var root = new GameObject("Ways");
        var template = GameObject.CreateTemplate("point");
        template.AddComponent<Waypoint>();
        for (int w = 0; w < 3; w++)
        {
            var way = new GameObject("way", root.transform).AddComponent<Waypoints_Holder>(h => h.wayinst = template);
            for (int i = 0; i < (w == 0 ? 4 : 3); i++) way.checkRay(new Vector3(100 * w, 0, 10 * i));
            n.ways[w] = way;
        }
        // The order of the turns matters: path entry 0 leads to way index 1, and entry 1 to way
        // index 2.
        n.ways[0].waypoints[^1].Turns.AddRange(new[] { n.ways[1].waypoints[0], n.ways[2].waypoints[0] });
        // A junction on way 2's first point: a car arriving there by a turn passes it without turning.
        n.ways[1].waypoints[1].Turns.Add(n.ways[0].waypoints[0]);
        root.AddComponent<globalChangeName>().ChangeNames();
        return n;
    }

    /// <summary>
    /// point is where the car spawns, not its first target. A changeDistance of 1 m against points
    /// 10 m apart means a car standing on one point cannot also reach the next.
    /// </summary>
    static TrafficCar Car(Network n, int way, int point)
        => new GameObject("car").AddComponent<TrafficCar>(t => { t.wayHolder = n.ways[way]; t.CurrentWayPoint = point; t.changeDistance = 1f; });

    /// <summary>Puts the car on its target and lets it switch, <paramref name="times"/> times; returns (way, position) after each.</summary>
    List<(int way, int at)> Drive(Network n, TrafficCar car, int times)
    {
        var seen = new List<(int, int)>();
        for (int i = 0; i < times; i++)
        {
            // Standing on the target puts the car within changeDistance, so a single frame makes
            // it choose its next point.
            car.transform.position = car.wayPoint.transform.position;
            bed.Frames(1);
            seen.Add((Array.IndexOf(n.ways, car.wayHolder), car.CurrentWayPoint));
        }
        return seen;
    }

    [Fact]
    public void AtTheLastPointOfAWayWithoutTurnsTheCarGoesOnWithTheFirst()
    {
        Network n = null; TrafficCar car = null;
        bed.Load(_ => { n = Build(); car = Car(n, 2, 1); });
        bed.Frames(1);
        Assert.Equal(2, car.CurrentWayPoint);            // its first look: the point after its spawn point
        // From the last point (index 2) with no turns the car goes to 0, then 1, and stays on the
        // same way.
        Assert.Equal(new[] { (2, 0), (2, 1) }, Drive(n, car, 2));
    }

    [Fact]
    public void AJunctionReachedByATurnIsPassedAndAPathIsFollowedThenChanceTakesOver()
    {
        Network n = null; TrafficCar car = null;
        // Spawning at point 2 makes point 3, the junction, the first target, so the turn there is
        // made on arrival and follows the path.
        bed.Load(_ => { n = Build(); car = Car(n, 0, 2); car.KnowPath = true; car.path = new List<int> { 1, 0 }; car.loopPath = false; });
        bed.Frames(1);
        Assert.Equal(3, car.CurrentWayPoint);
        // The junction: path entry 1 is way 3, entered at the point after its first (the turn point's id, 1).
        var route = Drive(n, car, 1);
        Assert.Equal((2, 1), route[0]);
        Assert.True(car.TurnPointNow);
        Assert.Equal((2, 2), Drive(n, car, 1)[0]);
        Assert.False(car.TurnPointNow);
        Assert.True(car.KnowPath);
        // One of the two entries is used, so pathNow has moved from 0 to 1 and the path is still
        // known.
        Assert.Equal(1, car.pathNow);
    }

    [Fact]
    public void AfterATurnTheFirstPointOnTheNewWayIsPassedEvenWithTurnsOfItsOwn()
    {
        Network n = null; TrafficCar car = null;
        // The only entry, 0, leads to way index 1, entered at point 1, which has a turn back to
        // way 0. Taking that turn would show as way 0 in the next result.
        bed.Load(_ => { n = Build(); car = Car(n, 0, 2); car.KnowPath = true; car.path = new List<int> { 0 }; });
        bed.Frames(1);
        Assert.Equal((1, 1), Drive(n, car, 1)[0]);   // onto way 2 at its point with a turn of its own
        Assert.Equal((1, 2), Drive(n, car, 1)[0]);   // ...which it passes along its way
        Assert.False(car.KnowPath);                  // the path is used up and not looped: chance from now on
    }

    [Fact]
    public void AtSpawnTheFirstJunctionIsTakenByChanceWhateverThePath()
    {
        var firstTurns = new HashSet<int>();
        for (int seed = 0; seed < 12; seed++)
        {
            // Seeding makes each draw repeatable, and twelve seeds are enough here for both turns
            // to come up.
            TrafficDice.Seed(seed);
            Network n = null; TrafficCar car = null;
            // The car spawns on the junction itself (point 3). If the path were followed, entry 0
            // would give way 1 each time; instead both ways turn up and pathNow stays 0, so the
            // entry is not spent.
            bed.Load(_ => { n = Build(); car = Car(n, 0, 3); car.KnowPath = true; car.path = new List<int> { 0 }; });
            bed.Frames(1);
            firstTurns.Add(Array.IndexOf(n.ways, car.wayHolder));
            Assert.Equal(0, car.pathNow);
        }
        Assert.Equal(new HashSet<int> { 1, 2 }, firstTurns);
    }

    // ---- the checker

    AIChecker Checker(out CarAIControl ai, out AudioSource horn)
    {
        AIChecker checker = null; CarAIControl control = null; AudioSource source = null;
        bed.Load(_ =>
        {
            var car = new GameObject("car");
            control = car.AddComponent<CarAIControl>();
            var driver = car.AddComponent<TrafficCar>(t => t.aiControl = control);
            var go = new GameObject("Checker", car.transform);
            // The trigger box reaches 2 m ahead and behind, which holds the small boxes the tests
            // put near the origin.
            go.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(2, 2, 4); });
            go.AddComponent<Rigidbody>(r => r.isKinematic = true);
            source = go.AddComponent<AudioSource>();
            // The beep lasts one second, far longer than the few frames a test runs, so the horn
            // cannot have run out between two checks.
            checker = go.AddComponent<AIChecker>(c => { c.trafficCar = driver; c.beepAudio = source; c.beepClips = new[] { AudioClip.Create("beep", new float[44100], 1, 44100) }; });
        });
        ai = control; horn = source;
        return checker;
    }

    /// <summary>
    /// A one-metre solid box with a kinematic body: it stays where it is put, and the caller moves
    /// it through the returned body.
    /// </summary>
    static Rigidbody Thing(string name, Vector3 at, int layer)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        go.AddComponent<BoxCollider>(b => b.size = Vector3.One);
        return go.AddComponent<Rigidbody>(r => { r.isKinematic = true; });
    }

    [Fact]
    public void TheCarStaysBrakedUntilTheLastOfTwoThingsHasLeftItsChecker()
    {
        var checker = Checker(out var ai, out _);
        var a = Thing("a", new Vector3(0, 0, 0.5f), 0);
        var b = Thing("b", new Vector3(0, 0, -0.5f), 0);
        bed.Frames(2);
        // Count, driving and braking gain are compared together: the gain stays at 5000 with
        // driving off while anything is inside, and falls to 2 with driving on when the count
        // reaches 0.
        Assert.Equal((2, false, 5000f), (checker.count, ai.driving, ai.brakingGain));
        a.position = new Vector3(50, 0, 0);
        bed.Frames(2);
        Assert.Equal((1, false, 5000f), (checker.count, ai.driving, ai.brakingGain));
        b.position = new Vector3(-50, 0, 0);
        bed.Frames(2);
        Assert.Equal((0, true, 2f), (checker.count, ai.driving, ai.brakingGain));
        Assert.Empty(checker.aiCars);
    }

    [Theory]
    [InlineData(8, true)]
    [InlineData(0, false)]
    [InlineData(9, false)]
    public void OnlyTheHornLayerSoundsTheHornAndAPlayingHornIsNotStartedAgain(int layer, bool sounds)
    {
        var checker = Checker(out _, out var horn);
        Thing("first", new Vector3(0, 0, 0), layer);
        bed.Frames(2);
        Assert.Equal(sounds, horn.isPlaying);
        // On the other layers there is no playing horn to test further.
        if (!sounds) return;
        // Taken before the second box arrives; a horn started again would have gone back to 0 and
        // not be past this time.
        float at = horn.time;
        Thing("second", new Vector3(0, 0, 1), layer);
        bed.Frames(2);
        Assert.True(horn.isPlaying);
        Assert.True(horn.time > at, "the horn went on playing rather than starting again");
    }

    [Fact]
    public void GiveWayStopsTheCarFollowingPointsOnceAndStaysBehind()
    {
        TrafficCar car = null; giveWay trigger = null;
        bed.Load(_ =>
        {
            car = new GameObject("car").AddComponent<TrafficCar>();
            var go = new GameObject("GiveWay", car.transform);
            go.AddComponent<SphereCollider>(s => { s.isTrigger = true; s.radius = 1f; });
            go.AddComponent<Rigidbody>(r => r.isKinematic = true);
            trigger = go.AddComponent<giveWay>(g => g.trafficControl = car);
        });
        // The object is fetched before the frames run, because the component is gone afterwards.
        var go = trigger.gameObject;
        Thing("thing", new Vector3(0, 0, 0), 0);
        bed.Frames(2);
        Assert.False(car.enabled);
        // The variable still holds a reference, so this relies on the engine's own equality, by
        // which a destroyed component equals null.
        Assert.True(trigger == null, "the give-way component removes itself");
        Assert.Null(go.transform.parent);
    }
}
