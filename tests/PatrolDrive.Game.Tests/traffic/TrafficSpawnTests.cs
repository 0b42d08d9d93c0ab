using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Game.Tests.State;

namespace PatrolDrive.Game.Tests.Traffic;

/// <summary>The traffic manager's spawning and the traffic car's placement and despawning, on a small network.</summary>
public class TrafficSpawnTests : IDisposable
{
    readonly GameBed bed = new();
    public TrafficSpawnTests() { PhysicsWorld.Install(bed.Rt); Visibility.Install(bed.Rt); }
    public void Dispose() => bed.Dispose();

    LigtoFastTraffic manager;
    Transform camera;
    readonly List<checkerBox> areas = new();

    /// <summary>A plain car template: a box with the traffic components, a fade over one renderer.</summary>
    static GameObject CarTemplate(bool canSetPos = true)
    {
        var t = GameObject.CreateTemplate("testcar");
        t.tag = "Car";
        var body = new GameObject("body", t.transform);
        body.AddComponent<MeshFilter>().sharedMesh = new Mesh("box") { vertices = new[] { new Vector3(-1, 0, -2), new Vector3(1, 1, 2), new Vector3(1, 0, -2) } };
        var rend = body.AddComponent<MeshRenderer>(r => r.sharedMaterial = new Material("paint"));
        var fade = t.AddComponent<shaderAlpha>(f => f.renderObjs = new Renderer[] { rend });
        t.AddComponent<TrafficCar>(c => c.changeDistance = 0.1f);
        t.AddComponent<InstDestroyTraffic>(d => { d.shader = fade; d.canSetPos = canSetPos; d.waitRepiat = 1f; });
        return t;
    }

    /// <summary>A straight way of ten points along +z from z = 20, the camera at the origin, one or two spawn areas over the way.</summary>
    void Scene(int areaCount, int max, bool canSetPos = true, bool cameraLooksAway = false)
    {
        areas.Clear();
        bed.Load(_ =>
        {
            var camGo = new GameObject("cam");
            camGo.transform.rotation = Mathx.Euler(0, cameraLooksAway ? 180 : 0, 0);
            camGo.AddComponent<Camera>(c => { c.fieldOfView = 60f; c.farClipPlane = 2000f; });
            camera = camGo.transform;
            var root = new GameObject("Traffic");
            var ways = new GameObject("Ways", root.transform);
            var template = GameObject.CreateTemplate("point");
            template.AddComponent<SphereCollider>(s => { s.isTrigger = true; s.radius = 0.5f; });
            template.AddComponent<Waypoint>();
            var way = new GameObject("way", ways.transform).AddComponent<Waypoints_Holder>(h => h.wayinst = template);
            // Driving toward the camera, so the spawn areas take its points.
            for (int i = 0; i < 10; i++) way.checkRay(new Vector3(0, 0, 200 - 20 * i));
            ways.AddComponent<globalChangeName>().ChangeNames();
            var rig = new GameObject("rig");
            manager = root.AddComponent<LigtoFastTraffic>(m =>
            {
                m.PlayerCamera = camera; m.hideDistance = 500f; m.maxCount = max; m.aiCarInst = new[] { CarTemplate(canSetPos) };
                m.posChecker = rig; m.RepiatTime = 100f; m.waitAfterMove = 0.1f;
            });
            for (int k = 0; k < areaCount; k++)
            {
                var go = new GameObject("area" + k, rig.transform);
                go.transform.localPosition = new Vector3(0, 0, 60 + 80 * k);
                go.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(10, 10, 70); });
                areas.Add(go.AddComponent<checkerBox>(c => { c.trafficManager = manager; c.Center = rig.transform; }));
            }
            manager.posCheckers = areas.ToArray();
        });
    }

    /// <summary>The cars in play (not those the traffic keeps parked for later spawns).</summary>
    List<InstDestroyTraffic> Cars() => bed.Rt.ActiveScene.AllObjects.Where(o => o.name.StartsWith("testcar") && !o.IsTemplate && !manager.Pool.IsParked(o))
        .Select(o => o.GetComponent<InstDestroyTraffic>()).Where(c => c != null).ToList();

    [Theory]
    [InlineData(2, 10, 2)]
    [InlineData(2, 1, 1)]    // maxCount − 1 = 0 below the first area's car: only the first area in list order gets one
    public void EachAreaSpawnsOneCarPerRigMoveUpToTheMaximum(int areaCount, int max, int expected)
    {
        Scene(areaCount, max);
        bed.Frames(30);
        Assert.Equal(expected, manager.countCars);
        var cars = Cars();
        Assert.Equal(expected, cars.Count);
        if (expected == 1) Assert.InRange(cars[0].transform.position.Z, 25f, 95f);
    }

    [Fact]
    public void APlacedCarFacesItsFirstTargetAndItsChecksStartUnlessPlacementIsOff()
    {
        Scene(1, 10);
        bed.Frames(30);
        var car = Cars().Single();
        Assert.True(car.fullInst && car.canRepiat);
        Assert.True(Vector3.Dot(car.transform.forward, -Vector3.UnitZ) > 0.99f, $"the car faces {car.transform.forward}, not along its way");

        Scene(1, 10, canSetPos: false);
        bed.Frames(30);
        var still = Cars().Single();
        Assert.False(still.fullInst);
        Assert.False(still.canRepiat);
    }

    [Fact]
    public void TurningTrafficOffParksTheRigAndTakesEveryCarAwayWithinASecondWithoutFading()
    {
        Scene(2, 10);
        bed.Frames(30);
        Assert.Equal(2, manager.countCars);
        LigtoFastTraffic.desibleSpawn = true;
        bed.Frames(61);
        Assert.Equal(LigtoFastTraffic.ParkedRig, manager.posChecker.transform.position);
        Assert.Empty(Cars());
        Assert.Equal(0, manager.countCars);
    }

    [Fact]
    public void ACarFoundTooFarOnceFadesAndGoesEvenWhenThePlayerComesBack()
    {
        Scene(1, 10);
        bed.Frames(30);
        var car = Cars().Single();
        car.hideDistance = 1f;
        bed.Frames(61);
        Assert.True(car.goHide);
        car.hideDistance = 1000f;
        camera.position = car.transform.position - new Vector3(0, 0, 5);
        bed.Frames(120);
        Assert.Empty(Cars());
        Assert.Equal(0, manager.countCars);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(7, true)]
    [InlineData(8, false)]   // the last two points (ids 9 and 10 of 10) are tested against the way's first point...
    [InlineData(9, false)]   // ...which lies farther from the centre than they do: their traffic would drive away
    public void TheDirectionTestUsesTheFirstPointForTheLastTwo(int index, bool listed)
    {
        Scene(1, 10);
        var way = manager.transform.Find("Ways").GetChild(0).gameObject.GetComponent<Waypoints_Holder>();
        var area = areas[0];
        area.DeleteOldPoints();
        // The way runs toward the centre (z falling toward it), so every other point is taken.
        area.Center = new GameObject("centre").transform;
        area.Center.position = new Vector3(0, 0, -1000);
        area.Consider(way.waypoints[index]);
        Assert.Equal(listed, area.waypoints.Contains(way.waypoints[index]));
    }
}
