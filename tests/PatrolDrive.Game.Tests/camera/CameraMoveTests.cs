/*
 * Checks the camera rig that follows the car: its chase view (mode 0), mode 1, the free roadside
 * view (mode 2) and an unknown mode. Build makes the car, the camera and the rig in one scene;
 * tests then add walls as box colliders, switch modes or write the rig's public fields, run frames
 * and compare positions. A new wall needs frames before the rig can react to it, because a physics
 * step has to take it in first. Sixty frames make one second.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Game.Tests.State;

namespace PatrolDrive.Game.Tests.Cameras;

public class CameraMoveTests : IDisposable
{
    readonly GameBed bed = new();
    /// <summary>
    /// The rig's obstacle checks and SightBlocked both query the physics world, so it is installed
    /// before a scene is built.
    /// </summary>
    public CameraMoveTests() => PhysicsWorld.Install(bed.Rt);
    public void Dispose() => bed.Dispose();

    const float Dt = 1f / 60f;

    (CameraMove rig, Camera cam, GameObject car) Build(bool isWork = true, bool dynamic = false, Action<Scene> extra = null)
    {
        CameraMove rig = null; Camera cam = null; GameObject car = null;
        bed.Load(s =>
        {
            // The car is made first because the rig's setup below takes it as its target.
            car = new GameObject("car");
            var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
            // A value the rig does not use itself, so a test can tell whether the rig has changed
            // it: a working rig sets 0.65.
            cam = camGo.AddComponent<Camera>(c => c.nearClipPlane = 0.3f);
            camGo.AddComponent<FlareLayer>();
            rig = camGo.AddComponent<CameraMove>(m => { m.isWork = isWork; m.distance = 10f; m.myAircraft = car; m.DynamicCam = dynamic; m.layerMask = Physics.DefaultRaycastLayers; });
            extra?.Invoke(s);
        });
        return (rig, cam, car);
    }

    /// <summary>
    /// A slab half a unit thick, centred at the height of the aim point. Wall(-4) fills z from
    /// -4.25 to -3.75, across the line from the car to a camera behind it.
    /// </summary>
    static GameObject Wall(float z)
    {
        var wall = new GameObject("wall");
        wall.transform.position = new Vector3(0, 3, z);
        wall.AddComponent<BoxCollider>(b => b.size = new Vector3(40, 40, 0.5f));
        return wall;
    }

    [Fact]
    public void SwitchedOffItChangesNothingAndNeverMoves()
    {
        var (rig, cam, car) = Build(isWork: false);
        bed.Frames(30);
        // Still the value from Build, so a rig that is switched off leaves even the lens settings
        // alone.
        Assert.Equal(0.3f, cam.nearClipPlane);
        Assert.Equal(Vector3.Zero, rig.rotateView);
        Assert.Equal(Vector3.Zero, rig.transform.position);
    }

    [Fact]
    public void ChaseViewSpringsBackBehindTheCarAndFollowsItsYawWithoutLag()
    {
        var (rig, cam, car) = Build();
        Assert.Equal(0.65f, cam.nearClipPlane);
        bed.Frames(1);
        Assert.True(rig.rotateView.Y > 70f, $"the first frames look from the side, yaw offset {rig.rotateView.Y}");
        // Five seconds are enough for the sideways offset to settle at exactly zero, with no small
        // remainder left over.
        bed.Frames(300);
        Assert.Equal(Vector3.Zero, rig.rotateView);
        Assert.False(rig.isRotation);
        // Behind (−z) and above the aim point, at the chase distance, looking at it.
        var aim = car.transform.position + new Vector3(0, 3, 0);
        var at = rig.transform.position;
        Assert.Equal(10f, Vector3.Distance(aim, at), 3);
        Assert.True(at.Z < -9f && at.Y > aim.Y, $"camera at {at}");

        car.transform.rotation = Mathx.Euler(0, 90, 0);
        bed.Frames(2);
        // Turned by 90 degrees the car faces +x, so behind it is now -x; two frames must be enough
        // to get there.
        Assert.True(rig.transform.position.X < -9f, $"with no damping the view turns with the car at once: {rig.transform.position}");
    }

    [Fact]
    public void AWallPullsTheLensInAtOnceAndItBacksOutAtTwoAndAHalfUnitsASecond()
    {
        var (rig, cam, car) = Build();
        // Removes the starting side view, so the camera is straight behind the car and the wall
        // test deals with distance alone.
        rig.rotateView = Vector3.Zero;
        // Started with no car in the way, the lens backs out from the aim point to the chase distance.
        bed.Frames(60);
        Assert.Equal(2.5f, rig.currentDistance, 3);
        // Five seconds at 2.5 units would make 12.5, so the lens has time to reach the chase
        // distance of 10 and must stop there.
        bed.Frames(240);
        Assert.Equal(10f, Vector3.Distance(rig.targetPosition, rig.transform.position), 3);

        var wall = Wall(-4f);
        // A physics step takes the new wall into the world; the first frame after it the lens is in front of it
        // (the sphere of 0.6 touches it first), not easing in.
        bed.Frames(2);
        float d = Vector3.Distance(rig.targetPosition, rig.transform.position);
        // The wall's near face is 3.75 behind the aim point and the sphere touches it 0.6 earlier.
        // The range leaves room for the camera's height, while its lower end rules out a lens that
        // fell back to the aim point.
        Assert.InRange(d, 2f, 4.3f);
        Assert.True(rig.transform.position.Z > -4f);

        EngineObject.DestroyImmediate(wall);
        bed.Frames(1);
        // Read one frame after the wall is gone, so that the next second measures only the backing
        // out.
        float before = rig.currentDistance;
        bed.Frames(60);
        Assert.Equal(before + 2.5f, rig.currentDistance, 3);
        bed.Frames(240);
        // At full distance the lens must be exactly on the unobstructed position.
        Assert.Equal(rig.normalCam, rig.transform.position);
    }

    [Fact]
    public void PitchIsBoundOnlyInTheChaseViewAndAnUnknownModeFreezesTheCamera()
    {
        var (rig, cam, car) = Build();
        bed.Frames(1);
        // The return to the view behind the car is switched off, and no frame runs before the
        // check, so the pitch comes from setRotate alone.
        rig.setResetView(false);
        rig.rotateView = Vector3.Zero;
        rig.setRotate(new Vector3(-30, 0, 0));
        // The asked -30 is held at -22 in the chase view; the same call in mode 1 below goes
        // through unchanged.
        Assert.Equal(-22f, rig.rotateView.X);

        rig.ChangeAngleCam(1);
        Assert.Equal(0.1f, cam.nearClipPlane);
        Assert.False(cam.GetComponent<FlareLayer>().enabled);
        rig.rotateView = Vector3.Zero;
        rig.setRotate(new Vector3(-30, 0, 0));
        Assert.Equal(-30f, rig.rotateView.X);

        rig.ChangeAngleCam(0);
        // An odd value to recognise: it must survive the switch to mode 3, along with the near
        // plane and flare that mode 0 has just restored.
        cam.fieldOfView = 33f;
        rig.ChangeAngleCam(3);
        Assert.Equal((0.65f, 33f, true), (cam.nearClipPlane, cam.fieldOfView, cam.GetComponent<FlareLayer>().enabled));
        var at = rig.transform.position;
        // The car is moved away, so a camera still following it would leave its place.
        car.transform.position = new Vector3(20, 0, 20);
        bed.Frames(5);
        Assert.Equal(at, rig.transform.position);
    }

    /// <summary>
    /// The angle falls evenly from 60 at the car to 8 at 180 units: at 90 it is 60 - 52 * 90 / 180
    /// = 34. Beyond 180 it stays at 8, and 250 is still short of the distance at which a new spot
    /// is taken.
    /// </summary>
    [Theory]
    [InlineData(0f, 60f)]
    [InlineData(90f, 34f)]
    [InlineData(180f, 8f)]
    [InlineData(250f, 8f)]
    public void FreeViewZoomsWithTheGroundDistance(float distance, float fov)
    {
        var (rig, cam, car) = Build();
        bed.Frames(1);
        rig.ChangeAngleCam(2);
        rig.cameraFreePos = car.transform.position + new Vector3(distance, 0, 0);
        rig.transform.position = rig.cameraFreePos;
        bed.Frames(1);
        Assert.Equal(fov, cam.fieldOfView, 3);
        Assert.Equal(rig.cameraFreePos, rig.transform.position);
    }

    [Fact]
    public void FreeViewPicksANewRoadsideSpotOnceTheCarIsPast260()
    {
        var (rig, cam, car) = Build();
        bed.Frames(1);
        rig.ChangeAngleCam(2);
        var spot = rig.cameraFreePos - car.transform.position;
        Assert.InRange(spot.Y, 5f, 9f);
        Assert.InRange(MathF.Abs(spot.Z), 5f, 14f);
        Assert.InRange(MathF.Abs(spot.X), 5f, 14f);
        // One unit past the limit, so a single frame must replace the spot and put the camera on
        // it.
        rig.cameraFreePos = car.transform.position + new Vector3(261f, 0, 0);
        rig.transform.position = rig.cameraFreePos;
        bed.Frames(1);
        var near = rig.cameraFreePos - car.transform.position;
        Assert.True(MathF.Abs(near.X) <= 14f && MathF.Abs(near.Z) <= 14f, $"a new spot near the car, not {near}");
        Assert.Equal(rig.cameraFreePos, rig.transform.position);
    }

    /// <summary>
    /// Runs beside the car along z, filling 0.25 to either side of x, z from -40 to 40 and y up to
    /// 25. Roadside spots lie within 14 units, so the view can get neither round it nor over it.
    /// </summary>
    static GameObject SideWall(float x)
    {
        var wall = new GameObject("side wall");
        wall.transform.position = new Vector3(x, 5, 0);
        wall.AddComponent<BoxCollider>(b => b.size = new Vector3(0.5f, 40, 80));
        return wall;
    }

    /// <summary>
    /// Casts from 2.2 above the car's origin to the spot and no farther, so a wall behind the spot
    /// does not count. The car built here has no collider that could stop the ray.
    /// </summary>
    static bool SightBlocked(GameObject car, Vector3 spot)
    {
        var from = car.transform.position + Vector3.UnitY * 2.2f;
        var line = spot - from;
        return Physics.Raycast(from, Vector3.Normalize(line), line.Length(), Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARoadsideSpotBehindAWallIsTakenOnTheClearSideOrInFrontOfTheWalls(bool wallsBothSides)
    {
        var (rig, cam, car) = Build();
        SideWall(3f);
        if (wallsBothSides) SideWall(-3f);
        bed.Frames(2);
        rig.ChangeAngleCam(2);
        // Spots may differ from call to call, so the rule is tried on thirty of them.
        for (int i = 0; i < 30; i++)
        {
            rig.cameraFreeNewPos();
            var spot = rig.cameraFreePos;
            Assert.False(SightBlocked(car, spot), $"a wall stands between the car and the view at {spot}");
            // With both sides closed the inner faces are at 2.75 either way, so the spot must come
            // in between them. With one wall at +3 it keeps the usual 5 to 14 units, on the
            // negative side.
            if (wallsBothSides) Assert.InRange(spot.X, -2.9f, 2.9f);
            else Assert.InRange(spot.X, -14f, -5f);
            Assert.InRange(spot.Y, 2.2f, 9f);
        }
    }

    [Fact]
    public void TheRoadsideViewMovesOnOnceAWallHasHiddenTheCarForASecond()
    {
        var (rig, cam, car) = Build();
        SideWall(3f);
        bed.Frames(2);
        rig.ChangeAngleCam(2);
        bed.Frames(1);
        // The car drives on behind the wall: the view holds its spot for a second, then takes one it can see from.
        var hidden = new Vector3(8f, 6f, 0f);
        rig.cameraFreePos = hidden;
        // Fifty frames are about 0.83 seconds, still inside the second of patience; twenty more
        // make 1.17 and pass it.
        bed.Frames(50);
        Assert.Equal(hidden, rig.cameraFreePos);
        bed.Frames(20);
        Assert.NotEqual(hidden, rig.cameraFreePos);
        Assert.False(SightBlocked(car, rig.cameraFreePos));
        Assert.Equal(rig.cameraFreePos, rig.transform.position);
    }
}
