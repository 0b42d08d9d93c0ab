/*
 * Loads a real map scene, steps it frame by frame and checks where the car, the props and the
 * water end up. Tests start with Load, which sets the static driving options, loads the scene and
 * returns the player's car; they then press keys or let the autopilot drive, and read positions
 * and component state. Below tells what solid surface lies under a point, and Place moves the car
 * to a chosen start. Durations are counted in frames, 60 to the second.
 */
using System.Numerics;
using PatrolDrive.Content;
using PatrolDrive.Content.Driving;
using PatrolDrive.Content.Maps;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Game.Tests.Cars;
using PatrolDrive.Packages;

namespace PatrolDrive.Game.Tests.Maps;

/// <summary>The two maps driven headless with real physics: the car on the street, the props, the quay and the sea.</summary>
public class MapDrivingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own bed
    /// and disposes of it at the end.
    /// </summary>
    readonly DrivingBed bed = new();
    public void Dispose() => bed.Dispose();

    PoliceCarController Load(int scene, bool autodrive = false)
    {
        // The options are static and are set before the scene loads, so that they are in place
        // while it is built. A test that needs another option, such as ExtraCars, has to set it
        // before calling Load.
        DrivingOptions.Autodrive = autodrive;
        // The map and the player's car alone: the traffic has its own tests on both maps.
        PatrolDrive.Content.Traffic.TrafficOptions.MaxCount = 0;
        GameContent.Register(bed.Rt);
        bed.Rt.LoadSceneNow(scene);
        bed.Frames(2);
        var car = bed.Find("PlayerCarLink").GetComponent<PlayerCarLink>().car;
        Assert.NotNull(car);
        return car;
    }

    static RoadMap MapOf(int scene) => MapLibrary.ForScene(scene);

    /// <summary>The top of whatever solid lies under a point (triggers and the car itself left out).</summary>
    static (float y, Collider what) Below(Vector3 p)
    {
        // The ray starts 3 m above the point and is 20 m long, so it reaches 17 m below it: from y
        // 0 it covers 3 down to -17.
        var hits = Physics.RaycastAll(p + new Vector3(0, 3, 0), -Vector3.UnitY, 20f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        // Dropping hits that have a rigidbody removes the car and the loose props, and the nearest
        // remaining hit is the surface. With none left the result is negative infinity and a null
        // collider, so callers check the collider before trusting the height.
        var best = hits.Where(h => h.rigidbody == null).OrderBy(h => h.distance).FirstOrDefault();
        return best.collider == null ? (float.NegativeInfinity, null) : (best.point.Y, best.collider);
    }

    /// <summary>
    /// Both velocities are cleared along with the pose, or the car would carry its old motion into
    /// the new place. The yaw is in degrees, and 0 faces +Z.
    /// </summary>
    static void Place(PoliceCarController car, Vector3 at, float yaw)
    {
        var body = car.GetComponent<Rigidbody>();
        body.position = at;
        body.rotation = Mathx.Euler(0, yaw, 0);
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
    }

    [Theory]
    [InlineData(GameContent.Map1)]
    [InlineData(GameContent.Map2)]
    public void TheCarSpawnsOnTheRoadAtItsSpawnPointAndRestsThere(int scene)
    {
        var car = Load(scene);
        var map = MapOf(scene);
        bed.Frames(120);
        Assert.True(bed.Problems.Count == 0, string.Join("\n", bed.Problems));

        var p = car.transform.position;
        // Height is left out here, since the car's y is compared with the street below it further
        // down.
        Assert.True(new Vector2(p.X - map.SpawnPosition.X, p.Z - map.SpawnPosition.Z).Length() < 0.5f, $"the car stands at {p}, not at the spawn point {map.SpawnPosition}");
        // A dot product above 0.99 allows the heading to be about 8 degrees off the spawn yaw.
        Assert.True(Vector3.Dot(car.transform.forward, Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0, map.SpawnYaw, 0))) > 0.99f);
        Assert.False(car.isAirborne);
        Assert.Equal(4, car.groundedWheels);
        Assert.True(car.speedKmh < 1f, $"the car still moves at {car.speedKmh} km/h");
        var (street, what) = Below(p);
        Assert.True(what != null && what.gameObject.isStatic, "there is no static street under the car");
        Assert.True(what.transform.IsChildOf(bed.Find("MapPhysics/Street").transform), $"the car stands on \"{what.gameObject.name}\", not on the street");
        Assert.InRange(p.Y - street, -0.3f, 0.3f);
        // The world's physics stays a few static bodies per block, not one per brick.
        Assert.InRange(PhysicsWorld.ForCurrent().BodyCount, 100, 1500);
    }

    [Theory]
    [InlineData(GameContent.Map1)]
    [InlineData(GameContent.Map2)]
    public void TheSeaIsATriggerOnTheWaterLayerOverASeabed(int scene)
    {
        Load(scene);
        var map = MapOf(scene);
        var water = bed.Find("Water");
        Assert.Equal(4, water.layer);
        Assert.Equal("Water", LayerMask.LayerToName(water.layer));
        // Out at sea past the south quay: the water is there as a trigger, the seabed a few metres down.
        var sea = new Vector3((map.Land.X + map.Land.Z) / 2, -2f, map.Land.Y - 30f);
        // The mask 1 << 4 selects layer 4 alone, and Collide is needed because the water is a
        // trigger, which the query could otherwise pass over.
        var inWater = Physics.OverlapSphere(sea, 0.5f, 1 << 4, QueryTriggerInteraction.Collide);
        Assert.Contains(inWater, c => c.gameObject == water && c.isTrigger);
        // Below ignores triggers, so the ray goes through the water and reports the seabed.
        var (bed_, what) = Below(sea);
        Assert.NotNull(what);
        Assert.InRange(bed_, -8f, -2.5f);
        // On land there is no water.
        Assert.Empty(Physics.OverlapSphere(map.SpawnPosition, 0.5f, 1 << 4, QueryTriggerInteraction.Collide));
    }

    [Theory]
    [InlineData(GameContent.Map1)]
    [InlineData(GameContent.Map2)]
    public void FiveSecondsOfGasAlongTheSpawnLaneCoverGroundAndStayOnTheRoad(int scene)
    {
        var car = Load(scene);
        var map = MapOf(scene);
        bed.Frames(60);
        var start = car.transform.position;
        var ahead = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0, map.SpawnYaw, 0));
        bed.HoldKey(KeyCode.W, 300);
        var end = car.transform.position;
        // The dot product gives the part of the trip that lies along the lane. More than 40 m in
        // 300 frames means an average above 8 m/s from a standing start.
        float along = Vector3.Dot(end - start, ahead);
        Assert.True(along > 40f, $"five seconds of gas covered {along:F1} m");
        // What is left after taking away the forward part is the sideways drift. A trip of 50 m
        // ahead and 0.4 m to the right gives along 50 and a side length of 0.4; height is zeroed
        // so that a slope does not count as drift.
        var side = end - start - ahead * along; side.Y = 0;
        Assert.True(side.Length() < 1.5f, $"the car drifted {side.Length():F2} m out of its lane");
        var (street, what) = Below(end);
        Assert.True(what != null && what.transform.IsChildOf(bed.Find("MapPhysics/Street").transform), $"after the run the car is over \"{what?.gameObject.name}\"");
        Assert.InRange(end.Y - street, -0.3f, 0.6f);
    }

    [Theory]
    [InlineData(GameContent.Map1)]
    [InlineData(GameContent.Map2)]
    public void ThePropsOnThePavementsSleepUntilKnockedAndSomeThingsCanBreak(int scene)
    {
        Load(scene);
        bed.Frames(30);
        var props = bed.Find("Props").transform;
        Assert.True(props.childCount >= 10, $"only {props.childCount} props on the map");
        for (int i = 0; i < props.childCount; i++)
        {
            var prop = props.GetChild(i).gameObject;
            Assert.Equal("props", prop.tag);
            Assert.True(prop.GetComponent<Rigidbody>().IsSleeping(), $"\"{prop.name}\" is awake at {prop.transform.position}");
            var freeze = prop.GetComponent<AwakeFreeze>();
            Assert.Equal(MapProps.PutBackAfter, freeze.DestorWait);
            Assert.Equal(MapProps.PutBackAfter, freeze.maxWait);
            // Standing on a pavement (kerb height), not on the road, and inside no building.
            var (ground, what) = Below(prop.transform.position + new Vector3(0, 0.5f, 0));
            // The prop's own body is filtered out by Below, so the height is that of the ground or
            // of a building part under the ray. Anything more than 3 cm from the kerb height
            // fails, which catches both the road and a roof.
            Assert.True(what != null && MathF.Abs(ground - MapOf(scene).KerbHeight) < 0.03f, $"\"{prop.name}\" stands on \"{what?.gameObject.name}\" at y {ground:F2} (at {prop.transform.position})");
        }
        var breakables = bed.Rt.FindObjectsOfType<destroyrepair>();
        Assert.NotEmpty(breakables);
        Assert.All(breakables, b => Assert.NotNull(b.destroyedPrefab));
    }

    [Fact]
    public void AConeHitByTheCarFliesAndIsPutBackAfterItsDelay()
    {
        var car = Load(GameContent.Map1);
        var map = MapOf(GameContent.Map1);
        var ahead = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0, map.SpawnYaw, 0));
        var place = new Vector3(map.SpawnPosition.X, MapPhysics.StreetTop, map.SpawnPosition.Z) + ahead * 14f;
        var cone = MapProps.Prop(null, MapProps.Kind.Cone, "TestCone", place, 0f);
        bed.Frames(30);
        // Read after the cone has settled, not taken from place, because the put-back check below
        // allows a difference of just 5 cm.
        var standing = cone.transform.position;
        Assert.True(cone.GetComponent<Rigidbody>().IsSleeping());

        bed.Rt.Input.Overlay.Add(KeyCode.W);
        float furthest = 0f;
        // The frames are stepped one at a time to catch the cone's greatest distance, which a
        // single reading at the end could miss if the cone were already on its way back.
        for (int i = 0; i < 240; i++) { bed.Frames(1); furthest = MathF.Max(furthest, Vector3.Distance(cone.transform.position, standing)); }
        bed.Rt.Input.Overlay.Remove(KeyCode.W);
        Assert.True(furthest > 3f, $"the cone moved only {furthest:F2} m when hit");
        Assert.True(cone.GetComponent<AwakeFreeze>().goingToDestroy, "the knock did not arm the cone");

        // The knock happened during the run, so the whole delay counted from here, plus half a
        // second of slack, lies past the moment of return. A delay of 10 s would mean 630 frames.
        bed.Frames((int)(MapProps.PutBackAfter * 60) + 30);
        Assert.True(Vector3.Distance(cone.transform.position, standing) < 0.05f, $"the cone is at {cone.transform.position}, not back at {standing}");
        Assert.True(cone.GetComponent<Rigidbody>().IsSleeping());
        Assert.False(cone.GetComponent<AwakeFreeze>().goingToDestroy);
    }

    [Fact]
    public void ABusStopSignDrivenThroughBreaksAndStandsAgainLater()
    {
        var car = Load(GameContent.Map1);
        var map = MapOf(GameContent.Map1);
        var ahead = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0, map.SpawnYaw, 0));
        var sign = MapProps.BusStop("TestSign", new Vector3(map.SpawnPosition.X, MapPhysics.StreetTop, map.SpawnPosition.Z) + ahead * 14f, map.SpawnYaw);
        var dr = sign.GetComponent<destroyrepair>();
        bed.Frames(30);
        Assert.False(dr.destroyed);
        // The sign stands 14 m ahead in the car's path, and four seconds of gas take the car from
        // rest through it.
        bed.HoldKey(KeyCode.W, 240);
        Assert.True(dr.destroyed, $"the car at {car.transform.position} did not break the sign");
        Assert.NotNull(dr.BrokenClone);
        // While the sign is broken its own collider is off; the repair has to switch it on again,
        // which the last assertion checks.
        Assert.False(sign.GetComponent<MeshCollider>().enabled);
        // The repair delay is read from the knock sensor on the sign's child object, so the wait
        // follows that value if it changes.
        bed.Frames((int)(sign.transform.Find("Sensor").gameObject.GetComponent<BreakOnKnock>().repairAfter * 60) + 30);
        Assert.False(dr.destroyed);
        Assert.True(sign.GetComponent<MeshCollider>().enabled);
    }

    [Fact]
    public void ACarDrivenOffTheQuayComesToRestOnTheSeabed()
    {
        var car = Load(GameContent.Map1);
        var map = MapOf(GameContent.Map1);
        // On the harbour between two bollards and clear of the cranes, facing the sea to the south.
        Place(car, new Vector3(-156f, 0.6f, map.Land.Y + 22f), 180f);
        // The car starts 22 m inland of the south edge, turned 180 degrees so that gas drives it
        // towards lower z; half a second lets it settle first.
        bed.Frames(30);
        bed.Rt.Input.Overlay.Add(KeyCode.W);
        float lowest = float.MaxValue;
        // Gas until the car is over the water, then let it go.
        for (int i = 0; i < 600 && car.transform.position.Z > map.Land.Y - 3f; i++) bed.Frames(1);
        // The loop ends once the car is 3 m past the edge, or after ten seconds if it never gets
        // there, in which case the quay assertion below reports it.
        bed.Rt.Input.Overlay.Remove(KeyCode.W);
        // Four seconds without gas let the car sink, and its lowest point is kept so that a brief
        // dip through the seabed shows even if the car comes back up.
        for (int i = 0; i < 240; i++) { bed.Frames(1); lowest = MathF.Min(lowest, car.transform.position.Y); }
        var p = car.transform.position;
        Assert.True(p.Z < map.Land.Y - 2f, $"the car did not leave the quay; it is at {p}");
        Assert.True(lowest > MapPhysics.SeabedTop - 1.5f, $"the car sank to y {lowest:F1}");
        Assert.True(p.Y < -2f, $"the car is at y {p.Y:F1}, not down in the sea");
        // Being deep enough is not sufficient: a car still falling would pass the height checks
        // too, so its vertical speed must have died down.
        Assert.True(MathF.Abs(car.GetComponent<Rigidbody>().velocity.Y) < 0.5f, $"the car is still falling at {car.GetComponent<Rigidbody>().velocity.Y:F1} m/s");
        Assert.Contains(Physics.OverlapSphere(p, 1f, 1 << 4, QueryTriggerInteraction.Collide), c => c.gameObject.name == "Water");
    }

    [Theory]
    [InlineData(GameContent.Map1, 0f)]
    [InlineData(GameContent.Map2, 25f)]
    public void AutodriveGoesRoundTheMapWithoutGettingStuck(int scene, float climbsTo)
    {
        var car = Load(scene, autodrive: true);
        var trip = bed.Find("TripMeter").GetComponent<TripMeter>();
        // 300 * 60 is 18000 frames, five minutes of driving. The 3000 m asked for below is then an
        // average of 10 m/s, stops and bends included.
        bed.Frames(300 * 60);
        Assert.True(bed.Problems.Count == 0, string.Join("\n", bed.Problems));
        Assert.True(trip.distance > 3000f, $"five minutes of autodrive covered {trip.distance:F0} m");
        // This limits the longest single stop, not the sum of all stops, so short halts on the way
        // are allowed.
        Assert.True(trip.longestStanding < 3f, $"the car stood still for {trip.longestStanding:F1} s at a stretch; it is at {car.transform.position}, {trip.distance:F0} m, finished {car.GetComponent<AutoPilot>().isFinished}, recoveries {car.GetComponent<AutoPilot>().recoveries}");
        Assert.InRange(car.GetComponent<AutoPilot>().recoveries, 0, 1);
        Assert.True(trip.lowestY > -0.5f, $"the car went down to y {trip.lowestY:F1}");
        // The coast's loop goes over the hill to the lookout: the hill road carries the car up there.
        Assert.True(trip.highestY >= climbsTo, $"the car got up to y {trip.highestY:F1} only");
    }

    [Theory]
    [InlineData(GameContent.Map1)]
    [InlineData(GameContent.Map2)]
    public void DrivingOnTheMapAllocatesNothingOnceRunning(int scene)
    {
        Load(scene, autodrive: true);
        // Four seconds of driving come first, so that one-time allocations made while starting up
        // stay out of the measured 120 frames.
        bed.Frames(240);
        long allocated = Allocations.During(() => bed.Frames(120));
        Assert.True(allocated == 0, $"two seconds of driving on map {scene} allocated {allocated} bytes");
    }

    [Fact]
    public void ExtraCarsDriveTheirLanesBesideThePlayer()
    {
        const int extra = 40;
        DrivingOptions.ExtraCars = extra;
        var player = Load(GameContent.Map1);
        var cruisers = bed.Rt.FindObjectsOfType<LaneCruise>();
        Assert.Equal(extra, cruisers.Length);
        Assert.DoesNotContain(cruisers, c => c.car == player);
        // Each car's starting distance along its lane is kept for the progress check. A car that
        // starts at 190 m and wraps to 5 m shows -185 m, which is why a wrap counts as progress
        // there.
        var start = cruisers.ToDictionary(c => c, c => c.lane.Along(c.car.transform.position));

        bed.Frames(180);
        Assert.True(bed.Problems.Count == 0, string.Join("\n", bed.Problems));
        foreach (var c in cruisers)
        {
            var p = c.car.transform.position;
            var up = c.car.transform.up;
            // The car may be up to 1.5 m off its lane, and an up.Y above 0.9 allows a tilt of
            // about 25 degrees.
            Assert.True(c.lane.Off(p) < 1.5f && up.Y > 0.9f, $"{c.name} left its lane or tipped: at {p}, {c.lane.Off(p):0.0} m off, up {up}");
            // Each has moved on along its lane (or wrapped back to its start past the end).
            Assert.True(c.wraps > 0 || c.lane.Along(p) - start[c] > 10f, $"{c.name} did not get going: {c.lane.Along(p) - start[c]:0.0} m in 3 s");
        }
    }
}
