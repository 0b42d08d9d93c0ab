/*
 * Checks where VehicleCamera places itself around a car in its chase, driver's seat and top-down
 * views, and how it moves between them. Build sets up car and camera, hands the car to the camera
 * with SetTarget and runs a second, so the tests start from a settled chase view. ChangeCamera
 * then moves on one view at a time, and the tests step the runtime before reading the camera's
 * position.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Packages.Tests;

public class VehicleCameraTests
{
    /// <summary>
    /// Runs extra last within the scene builder, when car and camera already exist, so a test can
    /// add a wall or a second car. Yaw turns the car at its start.
    /// </summary>
    static (Runtime rt, PoliceCarController car, VehicleCamera cam) Build(Action<Scene> extra = null, float yaw = 0f)
    {
        PoliceCarController car = null; VehicleCamera cam = null;
        var rt = CarBed.Make(s =>
        {
            car = CarBed.Car(new Vector3(0, 0.3f, 0), yaw);
            var go = new GameObject("Main Camera");
            go.AddComponent<Camera>();
            cam = go.AddComponent<VehicleCamera>();
            extra?.Invoke(s);
        });
        cam.SetTarget(car);
        rt.Seconds(1f);
        return (rt, car, cam);
    }

    [Fact]
    public void ChangeCameraCyclesTheViewsAndTellsListeners()
    {
        var (rt, _, cam) = Build();
        var seen = new List<VehicleCameraMode>();
        var firstPersonFlags = new List<bool>();
        // Reads the static flag inside the event, which shows that it is already up to date when
        // listeners are told of the new view.
        cam.ModeChanged += m => { seen.Add(m); firstPersonFlags.Add(VehicleCamera.firstPerson); };

        // Three changes lead back to the chase view. That also leaves the static firstPerson flag
        // false, so it does not carry over into another test.
        for (int i = 0; i < 3; i++) { cam.ChangeCamera(); rt.Steps(1); }

        Assert.Equal(new[] { VehicleCameraMode.FirstPerson, VehicleCameraMode.TopDown, VehicleCameraMode.ThirdPerson }, seen);
        Assert.Equal(new[] { true, false, false }, firstPersonFlags);
        Assert.False(VehicleCamera.firstPerson);
    }

    [Fact]
    public void EachViewSitsWhereItShould()
    {
        var (rt, car, cam) = Build(yaw: 90f);               // the car faces +x
        // Taken once and reused for the later views, which works because the car stays parked.
        var p = car.transform.position;
        var chase = cam.transform.position;
        Assert.True(chase.X < p.X - 4f, $"chase view behind the car ({chase})");
        Assert.InRange(chase.Y - p.Y, 1.5f, 3.5f);
        Assert.True(Vector3.Dot(cam.transform.forward, Vector3.UnitX) > 0.9f, "looking the way the car faces");

        cam.ChangeCamera();
        rt.Steps(1);
        var seat = car.transform.Find("DriverSeat");
        Assert.True(VehicleCamera.firstPerson);
        Assert.True(Vector3.Distance(seat.position, cam.transform.position) < 1e-3f);
        Assert.True(Vector3.Dot(cam.transform.forward, car.transform.forward) > 0.999f);

        cam.ChangeCamera();
        rt.Steps(1);
        Assert.True(cam.transform.position.Y > p.Y + 20f);
        Assert.True(cam.transform.forward.Y < -0.99f, "looking straight down");
        // Looking straight down leaves the screen's rotation open, so the up vector is checked
        // separately: it must point along the car's heading, +x here.
        Assert.True(Vector3.Dot(cam.transform.up, Vector3.UnitX) > 0.99f, "nose up the screen");
    }

    [Fact]
    public void ChaseViewFollowsSmoothlyAsTheCarDrivesOff()
    {
        var (rt, car, cam) = Build();
        car.throttleInput = 1f;
        float biggestJump = 0f;
        var last = cam.transform.position;
        for (int i = 0; i < 300; i++)
        {
            rt.Steps(1);
            biggestJump = MathF.Max(biggestJump, Vector3.Distance(last, cam.transform.position));
            last = cam.transform.position;
        }
        float behind = car.transform.position.Z - cam.transform.position.Z;
        Assert.InRange(behind, 4f, 12f);                         // kept up with a car doing ~80 km/h
        // At 80 km/h the car covers about 0.44 m a step, so a metre leaves room for catching up
        // but not for a visible jump.
        Assert.True(biggestJump < 1f, $"moved {biggestJump:F2} m in one frame");
    }

    [Fact]
    public void ChaseViewIsPulledInFrontOfAWallBehindTheCar()
    {
        // The wall is 0.5 m thick around z = -4, so its near face lies at -3.75. An unobstructed
        // chase view sits more than 4 m behind the car and would end up in or beyond it.
        var (rt, car, cam) = Build(_ => CarBed.Box("wall", new Vector3(0f, 2f, -4f), new Vector3(10f, 4f, 0.5f)));
        rt.Steps(2);
        Assert.True(cam.transform.position.Z > -3.75f, $"camera at z = {cam.transform.position.Z:F2}, the wall's face is at -3.75");
        Assert.True(cam.transform.position.Z < car.transform.position.Z, "still behind the car");
    }

    [Fact]
    public void FollowsTheNewCarAfterSetTarget()
    {
        PoliceCarController second = null;
        var (rt, _, cam) = Build(_ => second = CarBed.Car(new Vector3(40f, 0.3f, 0f)));
        cam.SetTarget(second);
        // A single step must cover the 40 m to the new car, so a change of target has to jump
        // there and not glide as the chase view does when following.
        rt.Steps(1);
        Assert.Same(second.transform, cam.target);
        Assert.InRange(cam.transform.position.X, 39f, 41f);
    }
}
