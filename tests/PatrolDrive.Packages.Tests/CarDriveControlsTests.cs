/*
 * Feeds buttons, tilt, keyboard and gamepad into CarDriveControls and checks the throttle, brake,
 * steering and handbrake values that reach the car. Each test calls Build, which creates car,
 * camera and controls in one scene and runs a step so that the controls have started. A test then
 * changes an input and runs at least one more step before it reads the car. The stored control
 * scheme lives in a PrefsBed that is disposed after each test.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Packages.Tests;

public sealed class CarDriveControlsTests : IDisposable
{
    readonly PrefsBed prefs = new();
    Runtime rt;
    PoliceCarController car;
    CarDriveControls controls;
    VehicleCamera cam;

    public void Dispose() => prefs.Dispose();

    void Build(bool? tiltLeftBehind = null)
    {
        rt = CarBed.Make(_ =>
        {
            // The preferences are attached before the controls are created, so that the controls
            // find the stored scheme when they start.
            prefs.Attach();
            // The mode is static and survives a scene change; presetting it imitates a value left
            // by an earlier scene, while null leaves it alone.
            if (tiltLeftBehind is bool left) CarDriveControls.tiltMode = left;
            car = CarBed.Car(new Vector3(0, 0.3f, 0));
            var camGo = new GameObject("Main Camera");
            camGo.AddComponent<Camera>();
            cam = camGo.AddComponent<VehicleCamera>(c => c.SetTarget(car));
            controls = new GameObject("CarControls").AddComponent<CarDriveControls>(c => { c.car = car; c.vehicleCamera = cam; });
        });
        rt.Steps(1);
    }

    public static TheoryData<object, bool> StoredSchemes => new()
    {
        // what "Controls" holds before the controls start (null: no key) → tilt mode
        { null, false },
        { 1, true },
        { 0, false },
        { 2, false },
        { "1", false },      // stored with the wrong type: read as the default
    };

    [Theory, MemberData(nameof(StoredSchemes))]
    public void StartsInTheSchemeThePreferenceHolds(object stored, bool tilt)
    {
        // A null matches neither pattern, so nothing is written and the key stays absent.
        if (stored is int i) prefs.Store.SetInt("Controls", i);
        if (stored is string s) prefs.Store.SetString("Controls", s);
        // The mode starts as the opposite of the expected result, so the test passes only if the
        // controls overwrite it.
        Build(tiltLeftBehind: !tilt);      // whatever the last scene left behind

        Assert.Equal(tilt, controls.isTilt);
        Assert.Equal(tilt, CarDriveControls.tiltMode);
        Assert.Equal(tilt, car.tiltSteering);
    }

    [Fact]
    public void SwitchingSchemesStoresTheChoiceForTheNextRun()
    {
        Build();
        controls.UseTilt();
        rt.Steps(1);
        Assert.True(CarDriveControls.tiltMode);
        Assert.True(car.tiltSteering);
        // The default of -1 differs from both schemes, so a key that was never written fails here
        // instead of passing as 0 or 1.
        Assert.Equal(1, prefs.Reopen().GetInt("Controls", -1));

        controls.UseButtons();
        rt.Steps(1);
        Assert.False(CarDriveControls.tiltMode);
        Assert.False(car.tiltSteering);
        Assert.Equal(0, prefs.Reopen().GetInt("Controls", -1));
    }

    [Fact]
    public void PedalButtonsActAtOnceAndLetGo()
    {
        Build();
        controls.Gas(); controls.HandBrake();
        rt.Steps(1);
        Assert.Equal((1f, 0f, true), (car.throttleInput, car.brakeInput, car.handbrakeInput));

        controls.UnGas(); controls.UnHandBrake(); controls.BrakePedal();
        rt.Steps(1);
        Assert.Equal((0f, 1f, false), (car.throttleInput, car.brakeInput, car.handbrakeInput));

        controls.UnBrakePedal();
        rt.Steps(1);
        Assert.Equal((0f, 0f, false), (car.throttleInput, car.brakeInput, car.handbrakeInput));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void ButtonSteeringEasesInAndBackOut(int side)
    {
        Build();
        if (side > 0) controls.SteerRight(); else controls.SteerLeft();
        rt.Steps(1);
        // Multiplying by the side mirrors left onto right, so the same ranges serve both cases.
        float first = car.steerInput * side;
        Assert.InRange(first, 0.01f, 0.2f);                       // not a jump to full lock
        rt.Seconds(0.5f);
        Assert.Equal(side, car.steerInput);

        controls.UnSteer();
        rt.Steps(1);
        // One step after the release the steering has begun to return but is still at half lock or
        // more, which rules out a snap to the centre.
        Assert.InRange(car.steerInput * side, 0.5f, 0.99f);
        rt.Seconds(0.5f);
        Assert.Equal(0f, car.steerInput);
    }

    [Fact]
    public void TiltModeSteersFromTheAccelerometerAndIgnoresTheButtons()
    {
        Build();
        controls.UseTilt();
        // The left button stays held through all three readings. An x of 0.3 must steer right by
        // more than 0.4, -0.6 must give full left within a single step, and 0.01 must give exactly
        // 0.
        controls.SteerLeft();
        rt.Input.Raw.acceleration = new Vector3(0.3f, 0f, -1f);
        rt.Steps(1);
        Assert.True(car.steerInput > 0.4f, $"tilted right steers right ({car.steerInput})");
        rt.Input.Raw.acceleration = new Vector3(-0.6f, 0f, -1f);
        rt.Steps(1);
        Assert.Equal(-1f, car.steerInput);
        rt.Input.Raw.acceleration = new Vector3(0.01f, 0f, -1f);
        rt.Steps(1);
        Assert.Equal(0f, car.steerInput);                          // level (inside the dead zone), the held button does nothing
    }

    [Fact]
    public void KeyboardAndGamepadDriveToo()
    {
        Build();
        rt.Input.Overlay.Add(KeyCode.W);
        rt.Input.Overlay.Add(KeyCode.Space);
        rt.Input.Overlay.Add(KeyCode.D);
        // Held keys go through the same kind of easing as the buttons, so half a second is allowed
        // for reaching full lock.
        rt.Seconds(0.5f);
        Assert.Equal((1f, true, 1f), (car.throttleInput, car.handbrakeInput, car.steerInput));
        rt.Input.Overlay.Clear();

        rt.Input.Raw.rightTrigger = 0.5f;
        rt.Input.Raw.leftTrigger = 0.25f;
        rt.Input.Raw.leftStick = new Vector2(-0.8f, 0f);
        // One step is enough here: the stick takes the steering from 1 straight to -0.8, and the
        // triggers arrive as partial pedal values.
        rt.Steps(1);
        Assert.Equal((0.5f, 0.25f, -0.8f, false), (car.throttleInput, car.brakeInput, car.steerInput, car.handbrakeInput));
    }

    [Theory]
    [InlineData(KeyCode.C)]
    [InlineData(KeyCode.JoystickButton3)]
    public void TheCameraKeyChangesTheViewOncePerPress(KeyCode key)
    {
        Build();
        rt.Input.Overlay.Add(key);
        // The key stays down for five steps; if each step counted as a press, the camera would
        // have moved on past first person.
        rt.Steps(5);
        Assert.Equal(VehicleCameraMode.FirstPerson, cam.mode);
        rt.Input.Overlay.Clear();
        rt.Steps(1);
        controls.ChangeCamera();
        Assert.Equal(VehicleCameraMode.TopDown, cam.mode);
    }

    [Fact]
    public void AnAutopilotKeepsTheControlsOffThePedals()
    {
        Build();
        var pilot = car.gameObject.AddComponent<AutoPilot>(a => a.route = new List<Vector3> { new(0, 0, 0), new(0, 0, 100) });
        // The brake button is held to the end of the test. A brake of 0 therefore shows the
        // pilot's precedence, and the same press takes effect one step after the pilot is
        // disabled.
        controls.BrakePedal();
        rt.Seconds(1f);
        Assert.Equal(0f, car.brakeInput);
        Assert.True(car.throttleInput > 0f);
        pilot.enabled = false;
        rt.Steps(1);
        Assert.Equal(1f, car.brakeInput);
    }
}
