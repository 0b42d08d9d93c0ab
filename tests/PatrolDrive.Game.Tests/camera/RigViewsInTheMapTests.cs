/*
 * Loads Map1 headless with traffic off and works the cameras through simulated input, checking
 * after a number of frames which camera has the view and where it looks. Load comes first in each
 * test: it sets the static driving options, loads the scene and fills the fields that Tap,
 * YawOffCar and the tests read. Keys go in through the input's Overlay, mouse and right stick
 * through its Raw state, and a test that sets one must clear it again to let go. xUnit builds a
 * new instance for each case, so the bed and the fields are not shared, while the static options
 * are.
 */
using System.Numerics;
using PatrolDrive.Content;
using PatrolDrive.Content.Driving;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Game.Tests.Cars;
using PatrolDrive.Packages;

namespace PatrolDrive.Game.Tests.Cameras;

/// <summary>
/// The views of map 3 worked as a player works them, headless with the real rig: the view key and the pad's
/// shoulder, looking round by keys, mouse and right stick with the spring back, and the debug fly camera.
/// </summary>
public class RigViewsInTheMapTests : IDisposable
{
    readonly DrivingBed bed = new();
    CameraRigSwitch rigSwitch;
    Camera cam;
    PoliceCarController car;

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Both flags are written on every call, so a value left by an earlier test cannot carry over,
    /// and before the scene loads, so whatever reads them during loading sees this test's values.
    /// </summary>
    void Load(bool debugFly = false, bool autodrive = false)
    {
        PatrolDrive.Content.Traffic.TrafficOptions.MaxCount = 0;
        DrivingOptions.DebugFly = debugFly;
        DrivingOptions.Autodrive = autodrive;
        GameContent.Register(bed.Rt);
        bed.Rt.LoadSceneNow(GameContent.Map1);
        bed.Frames(3);
        var camGo = bed.Find("Main Camera");
        rigSwitch = camGo.GetComponent<CameraRigSwitch>();
        cam = camGo.GetComponent<Camera>();
        car = bed.Find("PlayerCarLink").GetComponent<PlayerCarLink>().car;
    }

    /// <summary>
    /// Holds the key for one frame and then runs one without it, so that two taps in a row count as
    /// two presses and not as one long hold.
    /// </summary>
    void Tap(KeyCode key)
    {
        bed.Rt.Input.Overlay.Add(key);
        bed.Frames(1);
        bed.Rt.Input.Overlay.Remove(key);
        bed.Frames(1);
    }

    /// <summary>Degrees between where the camera looks and where the car points, on the ground.</summary>
    float YawOffCar()
    {
        var a = cam.transform.forward; var b = car.transform.forward;
        // Without height only the heading is compared: a camera right behind the car but pitched
        // down at it reads 0°. A view straight up or down has no heading left to normalise, and
        // the NaN it gives fails every comparison.
        a.Y = 0; b.Y = 0;
        return Mathx.Angle(Mathx.LookRotation(Vector3.Normalize(a)), Mathx.LookRotation(Vector3.Normalize(b)));
    }

    [Theory]
    [InlineData(KeyCode.V)]
    [InlineData(KeyCode.JoystickButton5)]
    public void TheViewKeyAndThePadsShoulderStepThroughEveryView(KeyCode key)
    {
        Load();
        var vehicleCamera = cam.GetComponent<VehicleCamera>();
        var rig = cam.GetComponent<CameraMove>();
        // -1 stands for the vehicle camera; 0 and up are the rig's own views.
        Assert.Equal(-1, rigSwitch.view);
        Assert.True(vehicleCamera.enabled);
        // The vehicle camera, then the rig's chase, interior and roadside views, then the vehicle camera again.
        foreach (int want in new[] { 0, 1, 2, -1 })
        {
            Tap(key);
            // Thirty frames let the camera reach its new place before the distances below are
            // measured.
            bed.Frames(30);
            Assert.Equal(want, rigSwitch.view);
            // Just one of the two may drive the camera at a time: the rig from view 0 up, the
            // vehicle camera at -1.
            Assert.Equal(want >= 0, rig.isWork);
            Assert.Equal(want < 0, vehicleCamera.enabled);
            Assert.Equal(want == 1, VehicleCamera.firstPerson);
            if (want == 1) Assert.True(Vector3.Distance(cam.transform.position, car.transform.FindDeep("DriverSeat").position) < 0.3f, "the interior view is not at the driver's eye");
            if (want == 0) Assert.True(Vector3.Distance(cam.transform.position, car.transform.position) > 4f, "the chase view is not behind the car");
        }
        Assert.True(bed.Problems.Count == 0, string.Join("\n", bed.Problems));
    }

    public enum Look { Keys, Mouse, Stick }

    [Theory]
    [InlineData(Look.Keys, 0)]
    [InlineData(Look.Mouse, 0)]
    [InlineData(Look.Stick, 0)]
    [InlineData(Look.Keys, 1)]
    [InlineData(Look.Stick, 1)]
    public void LookingRoundTurnsTheViewAndItSpringsBackWhenLetGo(Look how, int view)
    {
        Load();
        // Show picks the view directly, without stepping there by key. The 90 frames let it
        // settle, so the angle measured later comes from the input and not from the camera still
        // arriving.
        rigSwitch.Show(view);
        bed.Frames(90);
        float rest = YawOffCar();
        Assert.True(rest < 3f, $"the view starts {rest:0.0}° off the car");

        var raw = bed.Rt.Input.Raw;
        // The input is written again before each of the 30 frames, which keeps it up for the whole
        // turn; the mouse, for example, gets 30 times 12, or 360 units of travel.
        for (int i = 0; i < 30; i++)
        {
            switch (how)
            {
                case Look.Keys: bed.Rt.Input.Overlay.Add(KeyCode.E); break;
                case Look.Mouse: raw.mouseButtons[1] = true; raw.mouseDelta = new Vector2(12f, 0f); break;
                case Look.Stick: raw.rightStick = new Vector2(1f, 0f); break;
            }
            bed.Frames(1);
        }
        float turned = YawOffCar();
        Assert.True(turned > 20f, $"{how} turned the view only {turned:0.0}°");

        // All three devices are released whichever one was used, then the spring has 180 frames,
        // three seconds at 60 a second, to bring the view back.
        bed.Rt.Input.Overlay.Remove(KeyCode.E);
        raw.mouseButtons[1] = false; raw.mouseDelta = Vector2.Zero; raw.rightStick = Vector2.Zero;
        bed.Frames(180);
        float back = YawOffCar();
        Assert.True(back < 3f, $"{how}: the view stayed {back:0.0}° off the car after letting go");
    }

    [Fact]
    public void TheFlyCameraFliesByKeysLooksByStickAndGivesTheViewBack()
    {
        Load(debugFly: true);
        // One press leaves the vehicle camera for view 0, so the end of the test can tell that the
        // fly camera gives back the view it took over and not simply the starting one.
        Tap(KeyCode.V);
        bed.Frames(30);
        var fly = cam.GetComponent<FlyCam>();
        Tap(KeyCode.F8);
        Assert.True(fly.enabled);
        Assert.False(cam.GetComponent<CameraMove>().isWork);
        Assert.False(cam.GetComponent<VehicleCamera>().enabled);

        var start = cam.transform.position;
        // The heading is kept from before the flight; the dot product with it below counts only
        // the distance flown forward, not any drift sideways.
        var forward = cam.transform.forward;
        var carAt = car.transform.position;
        bed.Rt.Input.Overlay.Add(KeyCode.W);
        bed.Frames(60);
        bed.Rt.Input.Overlay.Remove(KeyCode.W);
        Assert.True(Vector3.Dot(cam.transform.position - start, forward) > 1f, "W did not fly forward");
        // W flew the camera only: the car stood where it was (it may settle on its springs, but it rolls nowhere).
        var rolled = car.transform.position - carAt; rolled.Y = 0f;
        Assert.True(rolled.Length() < 0.05f, $"the car rolled {rolled.Length():0.00} m while W flew the camera");

        float yaw = fly.rotationX;
        bed.Rt.Input.Raw.rightStick = new Vector2(1f, 0f);
        bed.Frames(10);
        bed.Rt.Input.Raw.rightStick = Vector2.Zero;
        Assert.True(fly.rotationX > yaw + 5f, "the right stick did not turn the fly camera");

        // The cabin view looks at the wheel from beside the driver, with the glass out of the way until F8.
        Tap(KeyCode.F9);
        var wheel = car.transform.FindDeep("SteerPrefab");
        var glass = car.transform.FindDeep("glass").gameObject.GetComponent<Renderer>();
        Assert.True(Vector3.Distance(cam.transform.position, wheel.position) < 1.2f);
        // A dot product above 0.99 means the wheel lies within about 8° of the middle of the view.
        Assert.True(Vector3.Dot(cam.transform.forward, Vector3.Normalize(wheel.position - cam.transform.position)) > 0.99f);
        Assert.False(glass.enabled);
        Assert.False(VehicleCamera.firstPerson);

        // F8 leaves the fly mode from the cabin view too, and has to undo both: the glass shows
        // again, the keys go back to the car and the rig takes up view 0.
        Tap(KeyCode.F8);
        Assert.False(fly.enabled);
        Assert.False(bed.Rt.FindObjectOfType<CarDriveControls>().keyboardTaken, "the keys still fly a camera that is off");
        Assert.True(glass.enabled);
        Assert.Equal(0, rigSwitch.view);
        Assert.True(cam.GetComponent<CameraMove>().isWork);
        Assert.True(bed.Problems.Count == 0, string.Join("\n", bed.Problems));
    }

    [Fact]
    public void WithoutTheDebugModeTheFlyKeysDoNothing()
    {
        Load(debugFly: false);
        Tap(KeyCode.F8);
        Tap(KeyCode.F9);
        Assert.False(cam.GetComponent<FlyCam>().enabled);
        Assert.True(cam.GetComponent<VehicleCamera>().enabled);
    }

    [Fact]
    public void DrivingRoundTheCityTheRoadsideViewLosesTheCarBehindBuildingsForASecondAtMost()
    {
        Load(autodrive: true);
        rigSwitch.Show(2);
        var rig = cam.GetComponent<CameraMove>();
        float hidden = 0f, longest = 0f, travelled = 0f;
        var last = car.transform.position;
        // 2400 frames make 40 seconds of driving at 60 a second.
        for (int i = 0; i < 60 * 40; i++)
        {
            bed.Frames(1);
            travelled += Vector3.Distance(last, car.transform.position);
            last = car.transform.position;
            // The ray runs from 2.2 above the car's origin to the camera and no farther, so a wall
            // behind the camera does not count; nor does a hit on the car's own body.
            var from = car.transform.position + Vector3.UnitY * 2.2f;
            var line = cam.transform.position - from;
            bool blocked = Engine.Physics.Physics.Raycast(from, Vector3.Normalize(line), out var h, line.Length(), rig.layerMask, Engine.Physics.QueryTriggerInteraction.Ignore)
                && h.rigidbody != car.GetComponent<Engine.Physics.Rigidbody>();
            // Only an unbroken stretch adds up: 30 blocked frames, a clear one and 30 more give a
            // longest time of 0.5 s, not 1 s.
            hidden = blocked ? hidden + 1f / 60f : 0f;
            longest = MathF.Max(longest, hidden);
        }
        // A car that stood still could keep a clear line throughout and prove nothing, so it must
        // have covered some ground.
        Assert.True(travelled > 200f, $"the autodrive went only {travelled:0} m");
        // The 0.05 s on top allows three frames beyond the rig's own limit.
        Assert.True(longest <= rig.lostSightTime + 0.05f, $"the car was out of the view's sight for {longest:0.00} s");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryRigViewAllocatesNothingOnceRunning(int view)
    {
        Load(autodrive: true);
        rigSwitch.Show(view);
        // Allocations made once while the scene and the view start up fall into these 240 frames
        // and stay out of the count. The 120 counted frames cover all that the bed runs, not the
        // camera alone, with the car driving.
        bed.Frames(240);
        long allocated = PatrolDrive.Testing.Allocations.During(() => bed.Frames(120));
        Assert.Equal(0, allocated);
    }
}
