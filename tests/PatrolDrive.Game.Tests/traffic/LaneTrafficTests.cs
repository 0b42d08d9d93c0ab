/*
 * Tests LaneTraffic on a small hand-made map, and InitTraffic against a recorder in place of real
 * traffic. Scene builds the roads, the camera and the car template, and leaves the traffic, player
 * and camera in fields for the test to use. The tests then name the vehicle, choose the map and
 * ask for cars, in that order, and check where the cars landed and how many there are.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Game.Tests.State;
using PatrolDrive.Packages;

namespace PatrolDrive.Game.Tests.Traffic;

/// <summary>The lane traffic's three operations and its start-up.</summary>
public class LaneTrafficTests : IDisposable
{
    readonly GameBed bed = new();
    /// <summary>
    /// Physics and visibility are installed before any scene is loaded, and the fixed window size
    /// gives every test the same picture shape.
    /// </summary>
    public LaneTrafficTests() { PhysicsWorld.Install(bed.Rt); Visibility.Install(bed.Rt); bed.Rt.ScreenWidth = 1280; bed.Rt.ScreenHeight = 720; }
    public void Dispose() => bed.Dispose();

    LaneTraffic traffic;
    Transform player, camera;

    /// <summary>Two roads of one lane each, straight along +z from z = 0 to 300 (x = 0 and x = 40), the player at the start.</summary>
    void Scene(Vector3 cameraAt, float cameraYaw = 0f)
    {
        bed.Load(_ =>
        {
            player = new GameObject("player").transform;
            var cam = new GameObject("cam");
            cam.transform.SetPositionAndRotation(cameraAt, Mathx.Euler(0, cameraYaw, 0));
            cam.AddComponent<Camera>(c => c.fieldOfView = 60f);
            camera = cam.transform;
            var template = GameObject.CreateTemplate("lanecar");
            template.tag = "Car";
            template.AddComponent<CarAIControl>();
            template.AddComponent<LaneCar>();
            TrafficLane Lane(float x) => new() { points = Enumerable.Range(0, 31).Select(i => new Vector3(x, 0, 10 * i)).ToArray() };
            var map = new TrafficRoadMap { roads = new[] { new TrafficRoad { lanes = new[] { Lane(0) } }, new TrafficRoad { lanes = new[] { Lane(40) } } } };
            // With 1000 s between refills no timed refill falls within a test, so the count comes
            // from the calls the test makes.
            traffic = new GameObject("LaneTraffic").AddComponent<LaneTraffic>(t => { t.maps.Add(map); t.templates = new[] { template }; t.viewer = camera; t.maxCount = 3; t.refillEvery = 1000f; });
        });
    }

    [Fact]
    public void SettingTheMapReopensEveryRoadAndSpawnsLandOnTheChosenRoadOutOfSightAndApart()
    {
        Scene(new Vector3(0, 2, -6));
        // Closed beforehand, so that finding it open proves SetActiveMap opened it.
        traffic.maps[0].roads[0].open = false;
        traffic.SetActiveVehicle(player);
        traffic.SetActiveMap(0);
        Assert.True(traffic.maps[0].roads.All(r => r.open));
        // Road 1 is the one at x = 40. A request may find no fitting place and add nothing, so one
        // to three cars are accepted.
        for (int i = 0; i < 3; i++) traffic.SpawnRandom(1, 0);
        Assert.InRange(traffic.countCars, 1, 3);
        foreach (var car in traffic.Cars)
        {
            var p = car.transform.position;
            Assert.True(MathF.Abs(p.X - 40f) < 1e-3f, $"a car at {p}, not on road 1; lane {car.lane}");
            float d = Vector3.Distance(p, camera.position);
            // Two limits apply: no car nearer than spawnMin, and one nearer than spawnInViewMin
            // only where the camera does not see it.
            Assert.True(d >= traffic.spawnMin && (d >= traffic.spawnInViewMin || !LaneTraffic.InView(camera, p)), $"a car at {p}, {d:0} m from the camera");
        }
        // Starting j at i + 1 compares each pair once and never a car with itself.
        for (int i = 0; i < traffic.Cars.Count; i++)
            for (int j = i + 1; j < traffic.Cars.Count; j++)
                Assert.True(Vector3.Distance(traffic.Cars[i].transform.position, traffic.Cars[j].transform.position) >= traffic.clearance);
    }

    [Fact]
    public void NoVehicleIsAddedPastTheMaximumOrWithoutAPlaceFarEnough()
    {
        Scene(new Vector3(0, 2, -6));
        traffic.SetActiveVehicle(player);
        traffic.SetActiveMap(0);
        for (int i = 0; i < 20; i++) traffic.SpawnRandom(-1, -1);
        Assert.True(traffic.countCars <= 3);

        // Loading again replaces the traffic and starts from no cars. The farthest lane point,
        // (40, 0, 300), is about 309 m from this camera, well short of the 500 m set next.
        Scene(new Vector3(0, 2, -6));
        traffic.spawnMin = 500f;                 // farther than any lane reaches: a call adds none
        traffic.SetActiveVehicle(player);
        traffic.SetActiveMap(0);
        traffic.SpawnRandom(-1, -1);
        Assert.Equal(0, traffic.countCars);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    public void InitTrafficSetsThePlayerAndTheMapThenAsksForItsCount(int aiCount, int asked)
    {
        var log = new List<string>();
        bed.Load(_ =>
        {
            var p = new GameObject("player").transform;
            // The recorder takes the calls in place of real traffic, so no map 3 has to exist.
            new GameObject("init").AddComponent<InitTraffic>(i => { i.player = p; i.map = 3; i.AiCount = aiCount; i.traffic = new Recorder(log); });
        });
        bed.Frames(1);
        // The whole log is compared, so order counts too: vehicle, map, then one spawn for each
        // car asked for, and none for a count of 0.
        Assert.Equal(new[] { "vehicle player", "map 3" }.Concat(Enumerable.Repeat("spawn -1 -1", asked)), log);
    }

    /// <summary>
    /// Turns each call and its arguments into one line of text in the list the test holds.
    /// </summary>
    sealed class Recorder(List<string> log) : ILaneTraffic
    {
        public void SetActiveVehicle(Transform vehicle) => log.Add("vehicle " + vehicle.gameObject.name);
        public void SetActiveMap(int map) => log.Add("map " + map);
        public void SpawnRandom(int road, int lane) => log.Add($"spawn {road} {lane}");
    }
}
