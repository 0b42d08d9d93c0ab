using System.Numerics;
using PatrolDrive.Content;
using PatrolDrive.Content.Driving;
using PatrolDrive.Content.Maps;
using PatrolDrive.Content.Ui;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Game.Tests.Cars;
using PatrolDrive.Packages;

namespace PatrolDrive.Game.Tests.Maps;

/// <summary>
/// Every way out of a map into the sea ends with the car back on its road: driven off a quay, a beach or a road's
/// end with real physics, the car drowns, and after the wait it stands at the map's start, upright and still, with
/// the driving screen back.
/// </summary>
public class SeaRecoveryTests : IDisposable
{
    readonly DrivingBed bed = new();
    public void Dispose() => bed.Dispose();

    const int FramesPerSecond = 60;

    bool Shown(string path) => bed.Find(path).activeInHierarchy;

    public static TheoryData<string, int, float, float, float> WaysIntoTheSea => new()
    {
        // Map 3: the harbour quay on the south edge, between two bollards, facing the sea.
        { "harbour quay", GameContent.Map1, -156f, -150f, 180f },
        // Map 3: the north avenue's end, over the quay wall on the north edge.
        { "north quay", GameContent.Map1, 0f, 215f, 0f },
        // Map 3: the west end of the harbour road.
        { "west quay", GameContent.Map1, -215f, -101.75f, -90f },
        // Map 5: across the sand of the beach into the surf.
        { "beach", GameContent.Map2, 130f, 20f, 90f },
        // Map 5: the coast road's north end, on over the land's north edge.
        { "coast road north", GameContent.Map2, 101.75f, 190f, 0f },
    };

    [Theory]
    [MemberData(nameof(WaysIntoTheSea))]
    public void DrivenIntoTheSeaTheCarIsBackOnItsRoadAfterTheWait(string where, int scene, float x, float z, float yaw)
    {
        DrivingOptions.Autodrive = false;
        GameContent.Register(bed.Rt);
        bed.Rt.LoadSceneNow(scene);
        bed.Frames(2);
        var car = bed.Find("PlayerCarLink").GetComponent<PlayerCarLink>().car;
        var body = car.GetComponent<Rigidbody>();
        var pause = bed.Find("PauseMenu").GetComponent<pauseMenu>();
        var map = MapLibrary.ForScene(scene);
        bed.Frames(10);

        var ground = Physics.Raycast(new Vector3(x, 40f, z), -Vector3.UnitY, out var hit, 80f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore) ? hit.point.Y : 0f;
        body.position = new Vector3(x, ground + 0.6f, z);
        body.rotation = Mathx.Euler(0, yaw, 0);
        body.velocity = body.angularVelocity = Vector3.Zero;
        bed.Frames(20);

        bed.Rt.Input.Overlay.Add(KeyCode.W);
        int toSea = 0;
        while (!pause.waterLoading && toSea < 20 * FramesPerSecond) { bed.Frames(1); toSea++; }
        bed.Rt.Input.Overlay.Remove(KeyCode.W);
        Assert.True(pause.waterLoading, $"{where}: the car never drowned; after {toSea / 60f:0.0} s of gas it is at {car.transform.position}");
        Assert.True(Shown("PauseMenu/DrownScreen"), $"{where}: no drowning screen");
        Assert.False(Shown("PauseMenu/ALLUI"));
        Assert.Equal(VehicleCameraMode.TopDown, pause.camera.mode);

        int waited = 0;
        while (pause.waterLoading && waited < 10 * FramesPerSecond) { bed.Frames(1); waited++; }
        Assert.False(pause.waterLoading, $"{where}: the car was not brought back in 10 s");
        Assert.InRange(waited, (int)(MapHostUi.WaterWait * FramesPerSecond), (int)(MapHostUi.WaterWait * FramesPerSecond) + 2);

        // A second of standing: the car stays where it was put, on its wheels on the street, and the game goes on.
        bed.Frames(FramesPerSecond);
        var p = car.transform.position;
        Assert.True(new Vector2(p.X - map.SpawnPosition.X, p.Z - map.SpawnPosition.Z).Length() < 0.5f, $"{where}: the car stands at {p}, not at the start {map.SpawnPosition}");
        Assert.True(car.transform.up.Y > 0.99f, $"{where}: the car is not upright: up {car.transform.up}");
        Assert.True(car.speedKmh < 1f, $"{where}: the car still moves at {car.speedKmh:0.0} km/h");
        Assert.Equal(4, car.groundedWheels);
        Assert.True(Physics.Raycast(p + Vector3.UnitY, -Vector3.UnitY, out var under, 5f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            && under.collider.transform.IsChildOf(bed.Find("MapPhysics/Street").transform), $"{where}: the car is not over the street");
        Assert.True(Shown("PauseMenu/ALLUI"));
        Assert.False(Shown("PauseMenu/DrownScreen"));
        Assert.Equal(VehicleCameraMode.ThirdPerson, pause.camera.mode);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(pause.drowWwater.Drowned);
    }
}
