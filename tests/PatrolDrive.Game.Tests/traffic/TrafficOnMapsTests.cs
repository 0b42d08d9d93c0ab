/*
 * Runs the game's own maps with their traffic and checks the outcome over simulated time, and also
 * checks the lane graph and the set of town cars directly. Load sets the window, the traffic
 * maximum and the self-driving player before registering the content and loading a scene. The long
 * run compares a count taken from the scene with the figures TrafficWatch gathers. The ram test
 * switches traffic off and places its own two cars.
 */
using System.Numerics;
using PatrolDrive.Content;
using PatrolDrive.Content.Driving;
using PatrolDrive.Content.Traffic;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Game.Tests.Cars;
using PatrolDrive.Packages;

namespace PatrolDrive.Game.Tests.Traffic;

/// <summary>The real traffic on the real maps: the town's cars, where they appear and what a mission ram does to one.</summary>
public class TrafficOnMapsTests : IDisposable
{
    readonly DrivingBed bed = new();
    public void Dispose() => bed.Dispose();

    /// <summary>
    /// The options are static settings, written before the scene loads so that they are in place
    /// when its traffic starts.
    /// </summary>
    void Load(int scene, int max = TrafficOptions.DefaultMaxCount)
    {
        bed.Rt.ScreenWidth = 1280; bed.Rt.ScreenHeight = 720;
        TrafficOptions.MaxCount = max;
        DrivingOptions.Autodrive = true;
        GameContent.Register(bed.Rt);
        bed.Rt.LoadSceneNow(scene);
    }

    [Theory]
    [InlineData(GameContent.Map1)]
    [InlineData(GameContent.Map2)]
    public void TrafficFillsTheStreetsRoundThePlayerOutOfSightAndNeverPastItsMaximum(int scene)
    {
        Load(scene, max: 12);
        int peak = 0;
        // Forty steps of 60 frames make 40 s, with the live cars counted once a second.
        for (int s = 0; s < 40; s++)
        {
            bed.Frames(60);
            int live = bed.Rt.ActiveScene.AllObjects.Count(o => o.CompareTag("Car") && o.activeInHierarchy);
            peak = Math.Max(peak, live);
            Assert.True(live <= 12, $"{live} traffic cars at {s + 1} s, the maximum is 12");
        }
        var f = TrafficWatch.Current;
        Assert.NotNull(f);
        Assert.Equal(0, f.spawnedInViewWithin40m);
        Assert.True(f.nearestSpawnMetres >= TrafficWatch.SpawnSightLimit, $"a car appeared {f.nearestSpawnMetres} m from the camera");
        // Both the watch and the count made here must reach exactly 12: never more, but also proof
        // that the streets do fill up.
        Assert.True(f.peakCount == 12 && peak == 12, $"the traffic peaked at {f.peakCount} ({peak} counted)");
        Assert.True(f.meanWithin150m >= 4f, $"only {f.meanWithin150m} cars round the player on average");
        var errors = bed.Log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Text).ToArray();
        Assert.True(errors.Length == 0, string.Join("\n", errors));
    }

    [Theory]
    [InlineData(GameContent.Map1)]
    [InlineData(GameContent.Map2)]
    public void TrafficKeepsRightAndEveryLaneLeadsOnAtItsJunction(int scene)
    {
        // The lanes are worked out from the map alone, so no scene has to be loaded.
        var map = PatrolDrive.Content.Maps.MapLibrary.ForScene(scene);
        var graph = new LaneGraph(map, 8f);
        for (int i = 0; i < graph.Lanes.Count; i++)
        {
            var lane = graph.Lanes[i];
            var centre = map.CentreLine(map.Roads[lane.Road], 8f);
            int mid = lane.Points.Count / 2;
            var p = lane.Points[mid];
            // The heading at the middle of the lane. It needs a point after mid, so a lane must
            // have at least three: with 3, mid is 1 and the next is 2.
            var d = lane.Points[mid + 1] - p;
            // The nearest centre point stands for the middle of the road, and the offset from it
            // tells which side the lane is on. Heading (0, 1) with an offset of (2, 0) gives 2 * 1
            // - 0 * 0 = 2, which is right; an offset of (-2, 0) gives -2 and fails.
            var nearest = centre.OrderBy(c => Vector3.DistanceSquared(c, p)).First();
            var offset = p - nearest;
            // Right of a heading (x, z) in this y-up, left-handed space is (z, −x).
            Assert.True(offset.X * d.Z - offset.Z * d.X > 0f, $"lane {lane.Index} of road {lane.Road} ({(lane.Reverse ? "back" : "forth")}) runs left of the centre line");
            // A lane with nothing after it would leave its cars with nowhere to go.
            Assert.NotEmpty(graph.Next[i]);
        }
    }

    [Fact]
    public void EveryTownCarLooksLikeItsModelInOneOfItsColoursAndNothingLikeAPoliceCar()
    {
        Load(GameContent.Map1);
        var cars = CivilianCars.All(lanes: false);
        Assert.True(CivilianCars.ModelCount >= 6);
        // There is one car for each colour of each model: models with 2, 3 and 4 colours would
        // make 9 cars.
        Assert.Equal(Enumerable.Range(0, CivilianCars.ModelCount).Sum(CivilianCars.ColourCount), cars.Length);
        foreach (var car in cars)
        {
            Assert.Equal("Car", car.tag);
            Assert.Null(car.GetComponent<carControl>());        // no siren, no light bar
            Assert.Null(car.transform.Find("Chassis/LightBar"));
            var body = car.transform.Find("Chassis/body").gameObject.GetComponent<Engine.Rendering.MeshRenderer>();
            Assert.Null(body.sharedMaterial.mainTexture);          // plain paint, no police livery
        }
        // One mesh per model, one material per colour: the sedans share their body, and two colours differ.
        var sedans = cars.Where(c => c.name.Contains("-sedan-")).ToArray();
        var meshes = sedans.Select(c => c.transform.Find("Chassis/body").gameObject.GetComponent<Engine.Rendering.MeshFilter>().sharedMesh).Distinct().Count();
        Assert.Equal(1, meshes);
        Assert.Equal(sedans.Length, sedans.Select(c => c.transform.Find("Chassis/body").gameObject.GetComponent<Engine.Rendering.MeshRenderer>().sharedMaterial).Distinct().Count());
    }

    [Fact]
    public void AMissionRamTurnsATownCarIntoALooseBody()
    {
        // A maximum of 0 keeps other traffic out of the collision.
        Load(GameContent.Map1, max: 0);
        // Set before the cars are made, since the loose-body behaviour tested here belongs to
        // missions.
        LigtoFastTraffic.inMission = true;
        var template = CivilianCars.All(lanes: false)[0];
        var car = EngineObject.Instantiate(template, new Vector3(-150f, 0.5f, -101.75f), Mathx.Euler(0, 90, 0));
        // The rammer stands 15 m behind the car on the same line, and both face +x.
        var rammer = EngineObject.Instantiate(CivilianCars.Getaway(), new Vector3(-165f, 0.5f, -101.75f), Mathx.Euler(0, 90, 0));
        // Without its driver the rammer does not follow waypoints away from that line.
        rammer.GetComponent<TrafficCar>().enabled = false;
        // Half a second for the cars to settle and start up; DumpAway must be on the car before
        // the hit.
        bed.Frames(30);
        Assert.NotNull(car.GetComponent<DumpAway>());
        // At 18 m/s the 15 m between the two centres takes about 0.83 s, so the hit falls within
        // the 60 frames that follow.
        rammer.GetComponent<Rigidbody>().velocity = new Vector3(18, 0, 0);
        bed.Frames(60);

        // A loose body has no driver left: the three driving components are off, the wheel
        // colliders no longer hold it up, and a mass of 1 lets the hit throw it.
        Assert.False(car.GetComponent<TrafficCar>().enabled);
        Assert.False(car.GetComponent<CarAIControl>().enabled);
        Assert.False(car.GetComponent<PoliceCarController>().enabled);
        Assert.Equal(1f, car.GetComponent<Rigidbody>().mass);
        foreach (var wheel in new[] { "FLCollider", "FRCollider", "RLCollider", "RRCollider" })
            Assert.False(car.transform.Find("Colliders/" + wheel).gameObject.GetComponent<Collider>().enabled, wheel);
        Assert.True(car.GetComponent<Rigidbody>().velocity.Length() > 3f, "the rammed car was not knocked away");
    }
}
